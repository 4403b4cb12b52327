using System.Buffers.Binary;
using System.Numerics;

namespace Fipple.Content.Tests;

/// <summary>A 16-bit PCM clip read from a RIFF/WAVE file, with the measurements the tests make on it.</summary>
internal sealed class WavClip
{
    public int Channels { get; private init; }

    public int SampleRate { get; private init; }

    public int BitsPerSample { get; private init; }

    public int Format { get; private init; }

    public double[] Samples { get; private init; } = [];

    public double Seconds => (double)Samples.Length / SampleRate;

    public static WavClip Read(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (!span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8)) throw new FormatException("not RIFF/WAVE");
        int format = 0, channels = 0, rate = 0, bits = 0;
        double[]? samples = null;
        for (int pos = 12; pos + 8 <= span.Length;)
        {
            var id = span.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            var body = span.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = new double[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768.0;
            }
            pos += 8 + size + (size & 1);
        }
        return new WavClip { Format = format, Channels = channels, SampleRate = rate, BitsPerSample = bits, Samples = samples ?? throw new FormatException("no data chunk") };
    }

    public double Rms(double fromSeconds, double toSeconds)
    {
        int a = (int)(fromSeconds * SampleRate), b = Math.Min(Samples.Length, (int)(toSeconds * SampleRate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += Samples[i] * Samples[i];
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    /// <summary>
    /// The strongest spectral peak of the whole clip (Hann window, zero-padded FFT, Gaussian interpolation
    /// between bins) and its level; also the level of the strongest component near a given frequency.
    /// </summary>
    public Spectrum Analyse()
    {
        const int size = 1 << 18;
        var buffer = new double[size];
        int n = Math.Min(Samples.Length, size);
        for (int i = 0; i < n; i++) buffer[i] = Samples[i] * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (n - 1))));
        Complex[] spectrum = FftSharp.FFT.ForwardReal(buffer);
        var magnitude = spectrum.Select(c => c.Magnitude).ToArray();
        return new Spectrum(magnitude, (double)SampleRate / size);
    }

    /// <summary>Magnitudes by bin and the width of a bin in Hz.</summary>
    public sealed record Spectrum(double[] Magnitude, double BinHz)
    {
        /// <summary>Interpolated frequency of the highest peak above 50 Hz.</summary>
        public double PeakFrequency()
        {
            int start = (int)(50 / BinHz), k = start;
            for (int i = start; i < Magnitude.Length - 1; i++) if (Magnitude[i] > Magnitude[k]) k = i;
            double a = Math.Log(Magnitude[k - 1]), b = Math.Log(Magnitude[k]), c = Math.Log(Magnitude[k + 1]);
            return (k + (0.5 * (a - c) / (a - (2 * b) + c))) * BinHz;
        }

        /// <summary>Highest magnitude within ±cents of a frequency.</summary>
        public double LevelNear(double hz, double cents = 30)
        {
            double r = Math.Pow(2, cents / 1200);
            int a = (int)(hz / r / BinHz), b = Math.Min(Magnitude.Length - 1, (int)Math.Ceiling(hz * r / BinHz));
            double max = 0;
            for (int i = a; i <= b; i++) max = Math.Max(max, Magnitude[i]);
            return max;
        }
    }
}
