using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>Makes its toggles one-of-many: switching one on switches the others off, so at most one is on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the on toggle may be switched off by the user, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles in the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void SwitchOthersOff(Toggle on, bool notify)
    {
        // Every other toggle is off before any listener runs, so each listener sees exactly one toggle on.
        List<Toggle>? switchedOff = null;
        foreach (var t in _toggles)
        {
            if (t == on || !t.IsOn) continue;
            t.SetIsOnWithoutNotify(false);
            (switchedOff ??= new List<Toggle>()).Add(t);
        }
        if (!notify || switchedOff == null) return;
        foreach (var t in switchedOff) t.OnValueChanged.Invoke(false);
    }
}
