using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>An on/off switch. Every change of state notifies the listeners with the new state before the
/// setter returns; setting the state it already has notifies nobody.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Called with the new state on every change.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Whether clicks are accepted.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The one-of-many group the toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    /// <summary>The state; changing it switches the group's other toggles off and notifies listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (value) _group?.NotifyOn(this);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without notifying anybody.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }
}
