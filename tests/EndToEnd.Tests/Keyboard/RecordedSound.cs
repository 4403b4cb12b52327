using System.Buffers.Binary;

namespace Fipple.Tests.EndToEnd.Keyboard;

/// <summary>
/// What a sound recorder wrote (16-bit PCM WAV, any channel count, mixed down to one channel), with the
/// measurements the keyboard checks need: where sound is heard, and the strongest pitch in a stretch.
/// </summary>
internal sealed class RecordedSound
{
    private RecordedSound(double[] samples, int sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    public double[] Samples { get; }

    public int SampleRate { get; }

    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>Reads a file that may still be open for writing: the data runs to the end of the file
    /// whatever the header says.</summary>
    public static RecordedSound Read(string path)
    {
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException($"{path} is not a WAV file ({span.Length} bytes).");
        int channels = 0, rate = 0, bits = 0;
        for (int pos = 12; pos + 8 <= span.Length;)
        {
            var id = span.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            if (id.SequenceEqual("fmt "u8))
            {
                var body = span.Slice(pos + 8, size);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1) throw new FormatException($"{path}: {bits}-bit, {channels} channels.");
                var data = span[(pos + 8)..];
                int frames = data.Length / (2 * channels);
                var samples = new double[frames];
                for (int i = 0; i < frames; i++)
                {
                    double sum = 0;
                    for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(data[(2 * (i * channels + c))..]);
                    samples[i] = sum / channels / 32768.0;
                }
                return new RecordedSound(samples, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new FormatException($"{path} has no data yet.");
    }

    /// <summary>The level (RMS) of a stretch.</summary>
    public double Rms(double fromSeconds, double toSeconds)
    {
        int a = Math.Max(0, (int)(fromSeconds * SampleRate)), b = Math.Min(Samples.Length, (int)(toSeconds * SampleRate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += Samples[i] * Samples[i];
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    /// <summary>The stretches, at 10 ms resolution, whose level is above <paramref name="threshold"/>,
    /// joined across gaps shorter than 50 ms.</summary>
    public List<(double Start, double End)> Sounding(double threshold = 0.01)
    {
        const double step = 0.01;
        var spans = new List<(double Start, double End)>();
        double? start = null, lastLoud = null;
        for (double t = 0; t + step <= Seconds; t += step)
        {
            bool loud = Rms(t, t + step) > threshold;
            if (loud)
            {
                start ??= t;
                lastLoud = t + step;
            }
            else if (start != null && t - lastLoud!.Value > 0.05)
            {
                spans.Add((start.Value, lastLoud.Value));
                start = null;
            }
        }
        if (start != null) spans.Add((start.Value, lastLoud!.Value));
        return spans;
    }

    /// <summary>The strongest frequency between <paramref name="lowHz"/> and <paramref name="highHz"/> in a
    /// stretch (Hann window, a fine scan of the spectrum, refined between the best neighbours).</summary>
    public double PeakFrequency(double fromSeconds, double toSeconds, double lowHz, double highHz)
    {
        int a = Math.Max(0, (int)(fromSeconds * SampleRate)), b = Math.Min(Samples.Length, (int)(toSeconds * SampleRate));
        int n = b - a;
        var windowed = new double[n];
        for (int i = 0; i < n; i++) windowed[i] = Samples[a + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));

        double Power(double hz)
        {
            // Goertzel at an arbitrary frequency.
            double w = 2 * Math.PI * hz / SampleRate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            for (int i = 0; i < n; i++)
            {
                double s = windowed[i] + coeff * s1 - s2;
                s2 = s1;
                s1 = s;
            }
            return s1 * s1 + s2 * s2 - coeff * s1 * s2;
        }

        double best = lowHz, bestPower = -1, stepHz = 1.0;
        for (double hz = lowHz; hz <= highHz; hz += stepHz)
        {
            double p = Power(hz);
            if (p > bestPower) { bestPower = p; best = hz; }
        }
        for (int round = 0; round < 3; round++)
        {
            stepHz /= 10;
            double centre = best;
            for (double hz = centre - 10 * stepHz; hz <= centre + 10 * stepHz; hz += stepHz)
            {
                double p = Power(hz);
                if (p > bestPower) { bestPower = p; best = hz; }
            }
        }
        return best;
    }
}
