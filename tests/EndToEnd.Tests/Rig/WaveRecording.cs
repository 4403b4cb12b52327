using System.Buffers.Binary;

namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A recorded 16-bit PCM WAV file as mono samples, with the loudness and pitch measurements the tests make.</summary>
public sealed class WaveRecording
{
    private WaveRecording(float[] samples, int rate)
    {
        Samples = samples;
        SampleRate = rate;
    }

    /// <summary>Samples from -1 to 1, channels averaged.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>Reads a 16-bit PCM WAV file (a streamed one with unfinished sizes too, and one the recorder
    /// still has open).</summary>
    public static WaveRecording Read(string path)
    {
        byte[] data;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            data = copy.ToArray();
        }
        if (data.Length < 12 || !data.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{path}' is not a WAV file ({data.Length} bytes).");
        int pos = 12, channels = 2, rate = 44100, bits = 16;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(pos + 22));
            }
            else if (id == "data")
            {
                if (bits != 16 || channels < 1) throw new InvalidDataException($"'{path}' holds {bits}-bit sound in {channels} channels, not 16-bit PCM.");
                int start = pos + 8;
                int length = size <= 0 || start + size > data.Length ? data.Length - start : size;
                int frames = length / (2 * channels);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(start + (f * channels + c) * 2)) / 32768f;
                    samples[f] = sum / channels;
                }
                return new WaveRecording(samples, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"'{path}' has no sound data.");
    }

    /// <summary>Root-mean-square level of a stretch (seconds from the start).</summary>
    public double Rms(double from, double to)
    {
        int a = Math.Clamp((int)(from * SampleRate), 0, Samples.Length), b = Math.Clamp((int)(to * SampleRate), a, Samples.Length);
        if (b == a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += Samples[i] * Samples[i];
        return Math.Sqrt(sum / (b - a));
    }

    /// <summary>The stretches (seconds from the start, at 10 ms resolution) whose level is above
    /// <paramref name="level"/>, joined across quieter gaps shorter than 50 ms.</summary>
    public List<(double Start, double End)> Sounding(double level = 0.01)
    {
        const double step = 0.01;
        var spans = new List<(double Start, double End)>();
        double? start = null, lastLoud = null;
        for (double t = 0; t + step <= Seconds; t += step)
        {
            if (Rms(t, t + step) > level)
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

    /// <summary>Seconds from the start to the first sample louder than <paramref name="level"/> at or after
    /// <paramref name="after"/> seconds, or null.</summary>
    public double? Onset(float level, double after = 0)
    {
        for (int i = Math.Max(0, (int)(after * SampleRate)); i < Samples.Length; i++)
            if (Math.Abs(Samples[i]) > level) return (double)i / SampleRate;
        return null;
    }

    /// <summary>The strongest frequency of a stretch, found by a fine scan of the spectrum between two bounds.</summary>
    public double Pitch(double from, double to, double lowHz = 100, double highHz = 4000)
    {
        int a = Math.Clamp((int)(from * SampleRate), 0, Samples.Length), b = Math.Clamp((int)(to * SampleRate), a, Samples.Length);
        double best = 0, bestPower = -1;
        for (double f = lowHz; f <= highHz; f += 0.5)
        {
            double w = 2 * Math.PI * f / SampleRate, re = 0, im = 0;
            for (int i = a; i < b; i++)
            {
                // A Hann window keeps the neighbouring bins from leaking into the peak.
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * (i - a) / (b - a));
                re += Samples[i] * hann * Math.Cos(w * i);
                im += Samples[i] * hann * Math.Sin(w * i);
            }
            double power = re * re + im * im;
            if (power > bestPower) { bestPower = power; best = f; }
        }
        return best;
    }
}
