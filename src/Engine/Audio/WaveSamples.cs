using System.Buffers.Binary;

namespace Fipple.Engine.Audio;

/// <summary>Reads the samples of a RIFF/WAVE file (8, 16, 24 or 32-bit PCM, 32 or 64-bit float, any number
/// of channels) as one mono channel of floats in -1..1.</summary>
public static class WaveSamples
{
    /// <summary>The file's samples, its channels averaged. Throws <see cref="InvalidDataException"/> with a
    /// short reason when the file is not a WAV file of that kind, and the usual I/O errors when it cannot be read.</summary>
    public static (float[] Samples, int SampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + size > bytes.Length) throw new InvalidDataException("its format chunk is damaged");
                var fmt = bytes.AsSpan(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // WAVE_FORMAT_EXTENSIBLE names the real format in the first two bytes of its sub-format.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("its samples come before their format");
                return (Decode(bytes.AsSpan(body, (int)Math.Min(size, bytes.Length - body)), format, channels, rate, bits, blockAlign), rate);
            }
            at = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        throw new InvalidDataException(haveFormat ? "it has no samples" : "it has no format chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, int blockAlign)
    {
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool real = format == 3 && bits is 32 or 64;
        if (!pcm && !real) throw new InvalidDataException($"its sample format ({format}, {bits} bits) is not PCM or float");
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("its format chunk is damaged");
        int width = bits / 8;
        if (blockAlign < channels * width) blockAlign = channels * width;
        int frames = data.Length / blockAlign;
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            for (int c = 0; c < channels; c++)
            {
                var s = data.Slice(f * blockAlign + c * width, width);
                sum += (pcm, bits) switch
                {
                    (true, 8) => (s[0] - 128) / 128.0,
                    (true, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768.0,
                    (true, 24) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608.0,
                    (true, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0,
                    (false, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                    _ => BinaryPrimitives.ReadDoubleLittleEndian(s),
                };
            }
            samples[f] = (float)(sum / channels);
        }
        return samples;
    }
}
