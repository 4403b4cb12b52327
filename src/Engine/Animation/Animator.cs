using Fipple.Engine.Objects;

namespace Fipple.Engine.Animation;

/// <summary>An animation state machine: plays a state by name at once (no blending) and keeps integer and
/// boolean parameters. When states are declared, playing an undeclared one logs a warning and changes nothing.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _states = new(StringComparer.Ordinal);

    /// <summary>The state playing now ("" before any).</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>The declared states (empty: any name is accepted).</summary>
    public IReadOnlyCollection<string> States => _states;

    /// <summary>Raised after every <see cref="Play"/> that switched to a state, with its name (also when it
    /// was already current: playing restarts it).</summary>
    public event Action<string>? StatePlayed;

    /// <summary>Declares a state that <see cref="Play"/> accepts.</summary>
    public void AddState(string stateName) => _states.Add(stateName);

    /// <summary>Switches to a state at once.</summary>
    public void Play(string stateName)
    {
        stateName ??= "";
        if (_states.Count > 0 && !_states.Contains(stateName))
        {
            Host.Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        CurrentState = stateName;
        StatePlayed?.Invoke(stateName);
    }

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>An integer parameter (0 when never set).</summary>
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A boolean parameter (false when never set).</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
}
