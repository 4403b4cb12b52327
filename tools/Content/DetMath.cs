namespace Fipple.Content;

/// <summary>
/// Sine and powers from additions and multiplications only, so that the synthesised clips come out
/// bit for bit the same on every machine (the runtime's Math.Sin and Math.Pow may differ in the last bit).
/// </summary>
internal static class DetMath
{
    /// <summary>sin(2πx) for x in cycles.</summary>
    public static double Sin2Pi(double cycles)
    {
        double x = cycles - Math.Floor(cycles); // [0, 1)
        // Fold onto [-0.25, 0.25] where the series converges fast.
        if (x > 0.75) x -= 1.0;
        else if (x > 0.25) x = 0.5 - x;
        double r = x * (2.0 * Math.PI);
        double r2 = r * r;
        // Taylor series to r^15; error below 1e-12 on [-π/2, π/2].
        double t = 1.0 / 1307674368000.0;
        t = t * -r2 + 1.0 / 6227020800.0;
        t = t * -r2 + 1.0 / 39916800.0;
        t = t * -r2 + 1.0 / 362880.0;
        t = t * -r2 + 1.0 / 5040.0;
        t = t * -r2 + 1.0 / 120.0;
        t = t * -r2 + 1.0 / 6.0;
        t = t * -r2 + 1.0;
        return r * t;
    }

    /// <summary>cos(2πx) for x in cycles.</summary>
    public static double Cos2Pi(double cycles) => Sin2Pi(cycles + 0.25);

    /// <summary>2^(semitones/12) for a whole number of semitones.</summary>
    public static double SemitoneRatio(int semitones)
    {
        // 2^(1/12) to 17 digits; repeated products of it stay within a few ulps.
        const double step = 1.0594630943592953;
        double r = 1.0;
        int n = Math.Abs(semitones);
        for (int i = 0; i < n % 12; i++) r *= step;
        for (int i = 0; i < n / 12; i++) r *= 2.0;
        return semitones < 0 ? 1.0 / r : r;
    }

    /// <summary>Equal-tempered frequency of a MIDI note with A4 = 440 Hz.</summary>
    public static double MidiFrequency(int midi) => 440.0 * SemitoneRatio(midi - 69);
}
