using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>An on/off switch. Every change of state notifies the listeners with the new state before the
/// setter returns; setting the state it already has notifies nobody. In a group, switching one on first
/// switches the group's other toggles off (each notifies its own listeners), then notifies its own.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Called with the new state on every change.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Whether clicks are accepted.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The one-of-many group the toggle belongs to, or null. Joining while on switches the group's others off.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.SwitchOthersOff(this, notify: true);
        }
    }

    /// <summary>The state; switching it on switches the group's other toggles off, and listeners are notified.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (value) _group?.SwitchOthersOff(this, notify: true);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without notifying anybody; switching on still switches the group's others off, silently.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (value) _group?.SwitchOthersOff(this, notify: false);
    }

    /// <summary>A click flips the state, except that the on toggle of a group that forbids switching off stays on (and notifies nobody).</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => Group = null;
}
