namespace Fipple.Content;

/// <summary>
/// Synthesises one recorder note: a strong fundamental with weak upper partials, a little filtered breath
/// noise (seeded), a soft attack, a gentle vibrato that starts after the onset and a release that ends in silence.
/// The carrier runs at exactly the equal-tempered frequency; vibrato swings symmetrically around it.
/// </summary>
internal static class RecorderSynth
{
    public const int SampleRate = 44100;
    public const double Seconds = 2.0;

    private const double AttackSeconds = 0.045;
    private const double ReleaseSeconds = 0.30;
    private const double VibratoStart = 0.50;
    private const double VibratoRise = 0.45;
    private const double VibratoRate = 5.2;
    private const double VibratoDepth = 0.0015; // relative frequency swing, about ±2.6 cents
    private const double TremoloDepth = 0.05;
    private const double Gain = 0.42;

    // Relative partial amplitudes of a recorder tone (1 = fundamental).
    private static readonly double[] Partials = [1.0, 0.11, 0.065, 0.025, 0.014, 0.006];

    public static short[] Render(int midi)
    {
        double f0 = DetMath.MidiFrequency(midi);
        int count = (int)(Seconds * SampleRate);
        var samples = new short[count];

        var amps = new double[Partials.Length];
        for (int k = 0; k < Partials.Length; k++)
        {
            double fk = f0 * (k + 1);
            double roll = fk / 4000.0;
            amps[k] = fk < 14000.0 ? Partials[k] / (1.0 + (roll * roll)) : 0.0;
        }
        amps[0] = 1.0;

        var noise = new Noise(0x9E3779B97F4A7C15UL ^ (ulong)midi);
        var breath = Biquad.BandPass(f0 / SampleRate, 6.0);
        var hiss = Biquad.BandPass(Math.Min(6000.0, 4.0 * f0) / SampleRate, 0.8);

        double phase = 0.0;
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;
            double vib = VibratoWeight(t) * DetMath.Sin2Pi(VibratoRate * t);
            double tone = 0.0;
            for (int k = 0; k < amps.Length; k++)
            {
                if (amps[k] != 0.0) tone += amps[k] * DetMath.Sin2Pi(((k + 1) * phase) + (0.13 * k));
            }
            phase += f0 * (1.0 + (VibratoDepth * vib)) / SampleRate;
            if (phase > 1e6) phase -= Math.Floor(phase);

            double white = noise.Next();
            double chiff = t < 0.06 ? 1.0 + (4.0 * (1.0 - (t / 0.06))) : 1.0;
            double air = chiff * ((0.060 * breath.Step(white)) + (0.030 * hiss.Step(white)));

            double level = Envelope(t, n, count) * (1.0 + (TremoloDepth * vib));
            double value = Gain * level * (tone + air);
            double scaled = Math.Round(value * 32767.0, MidpointRounding.AwayFromZero);
            samples[n] = (short)Math.Clamp(scaled, -32767.0, 32767.0);
        }
        return samples;
    }

    private static double VibratoWeight(double t)
    {
        if (t <= VibratoStart) return 0.0;
        if (t >= VibratoStart + VibratoRise) return 1.0;
        return RaisedCosine((t - VibratoStart) / VibratoRise);
    }

    private static double Envelope(double t, int n, int count)
    {
        double attack = t < AttackSeconds ? RaisedCosine(t / AttackSeconds) : 1.0;
        double sustain = 1.0 - (0.12 * t / Seconds);
        int releaseSamples = (int)(ReleaseSeconds * SampleRate);
        int left = count - 1 - n;
        double release = left < releaseSamples ? RaisedCosine((double)left / releaseSamples) : 1.0;
        return attack * sustain * release;
    }

    // 0 at x = 0 rising smoothly to 1 at x = 1.
    private static double RaisedCosine(double x) => 0.5 - (0.5 * DetMath.Cos2Pi(0.5 * x));

    /// <summary>xorshift64* white noise in [-1, 1).</summary>
    private sealed class Noise(ulong seed)
    {
        private ulong _state = seed == 0 ? 1UL : seed;

        public double Next()
        {
            _state ^= _state >> 12;
            _state ^= _state << 25;
            _state ^= _state >> 27;
            ulong r = _state * 0x2545F4914F6CDD1DUL;
            return ((r >> 11) * (1.0 / 9007199254740992.0) * 2.0) - 1.0;
        }
    }

    /// <summary>RBJ band-pass biquad (constant 0 dB peak gain), coefficients from the deterministic sine.</summary>
    private sealed class Biquad
    {
        private readonly double _b0, _b2, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        private Biquad(double b0, double b2, double a1, double a2)
        {
            _b0 = b0;
            _b2 = b2;
            _a1 = a1;
            _a2 = a2;
        }

        /// <summary>Centre frequency in cycles per sample, quality factor q.</summary>
        public static Biquad BandPass(double cyclesPerSample, double q)
        {
            double cos = DetMath.Cos2Pi(cyclesPerSample);
            double alpha = DetMath.Sin2Pi(cyclesPerSample) / (2.0 * q);
            double a0 = 1.0 + alpha;
            return new Biquad(alpha / a0, -alpha / a0, -2.0 * cos / a0, (1.0 - alpha) / a0);
        }

        public double Step(double x)
        {
            double y = (_b0 * x) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
