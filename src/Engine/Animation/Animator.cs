using Fipple.Engine.Objects;

namespace Fipple.Engine.Animation;

/// <summary>An animation state machine: plays a state by name at once and keeps integer and boolean parameters.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>The state playing now ("" before any).</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>Switches to a state at once.</summary>
    public void Play(string stateName) => CurrentState = stateName;

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>An integer parameter (0 when never set).</summary>
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A boolean parameter (false when never set).</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
}
