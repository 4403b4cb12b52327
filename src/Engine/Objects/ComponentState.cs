namespace Fipple.Engine.Objects;

/// <summary>
/// Lifecycle of a component. Allowed moves: Created → Awake → Enabled ⇄ Disabled, and any state → Destroyed.
/// </summary>
public enum ComponentState
{
    /// <summary>Added, but its object has not been active yet.</summary>
    Created,
    /// <summary><c>Awake</c> has run; not enabled.</summary>
    Disabled,
    /// <summary>Enabled and active: <c>OnEnable</c> has run.</summary>
    Enabled,
    /// <summary>Gone; no more steps.</summary>
    Destroyed,
}
