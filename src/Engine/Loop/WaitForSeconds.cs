namespace Fipple.Engine.Loop;

/// <summary>Yielded from a routine: resume once this many seconds of game time have passed, and never in
/// the same frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in seconds; zero or less resumes at the next frame.</summary>
    public float Seconds { get; } = seconds;
}
