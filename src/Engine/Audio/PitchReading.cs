namespace Fipple.Engine.Audio;

/// <summary>One pitch estimate: the fundamental in hertz (0 when nothing periodic was found), how far the
/// sound is from periodic (YIN's aperiodicity, 0 for a perfect tone), its RMS level, and how many of the
/// window's newest samples the estimate describes.</summary>
public readonly record struct PitchReading(double Frequency, double Aperiodicity, float Level, int Span = 0)
{
    /// <summary>Nothing periodic: silence, noise, or a tone outside the searched range.</summary>
    public static PitchReading None(double aperiodicity, float level) => new(0, aperiodicity, level);

    /// <summary>True when a pitch was found.</summary>
    public bool IsVoiced => Frequency > 0;
}
