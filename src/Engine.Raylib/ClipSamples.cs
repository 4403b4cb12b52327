using System.Buffers.Binary;

namespace Fipple.Engine.Raylib;

/// <summary>A clip's samples as 16-bit integers, channels interleaved: what a voice streams to the device.
/// 8-, 24- and 32-bit PCM and 32-bit float files are converted once when read.</summary>
internal sealed class ClipSamples
{
    /// <summary>More channels than this are not played (a voice streams them through a buffer on the stack).</summary>
    public const int MaxChannels = 8;

    private ClipSamples(short[] data, int channels, int sampleRate)
    {
        Data = data;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public short[] Data { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Frames (one sample per channel each).</summary>
    public int Frames => Data.Length / Channels;

    /// <summary>Bytes held.</summary>
    public long Bytes => Data.LongLength * sizeof(short);

    /// <summary>The samples of a RIFF/WAVE file, or null when it holds none this reader knows.</summary>
    public static ClipSamples? Read(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var s = file.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8)) return null;
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(s[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= s.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(s[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 14)..]);
                // WAVE_FORMAT_EXTENSIBLE names the real format in its sub-format's first two bytes.
                if (format == 0xFFFE && size >= 26 && body + 26 <= s.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is <= 0 or > MaxChannels || rate <= 0) return null;
                int length = (int)Math.Min(size, s.Length - body);
                var data = Convert(s.Slice(body, length), format, bits);
                if (data == null) return null;
                // A cut-off last frame is dropped.
                if (data.Length % channels != 0) Array.Resize(ref data, data.Length - data.Length % channels);
                return new ClipSamples(data, channels, rate);
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        return null;
    }

    private static short[]? Convert(ReadOnlySpan<byte> bytes, int format, int bits)
    {
        short[] samples;
        switch (format, bits)
        {
            case (1, 16):
                samples = new short[bytes.Length / 2];
                if (BitConverter.IsLittleEndian) System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes[..(samples.Length * 2)]).CopyTo(samples);
                else for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(i * 2)..]);
                return samples;
            case (1, 8):
                samples = new short[bytes.Length];
                for (int i = 0; i < samples.Length; i++) samples[i] = (short)((bytes[i] - 128) << 8);
                return samples;
            case (1, 24):
                samples = new short[bytes.Length / 3];
                for (int i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[i * 3 + 1] | (bytes[i * 3 + 2] << 8));
                return samples;
            case (1, 32):
                samples = new short[bytes.Length / 4];
                for (int i = 0; i < samples.Length; i++) samples[i] = (short)(BinaryPrimitives.ReadInt32LittleEndian(bytes[(i * 4)..]) >> 16);
                return samples;
            case (3, 32):
                samples = new short[bytes.Length / 4];
                for (int i = 0; i < samples.Length; i++)
                {
                    float v = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
                    samples[i] = (short)Math.Clamp(float.IsNaN(v) ? 0 : v * 32767f, -32768f, 32767f);
                }
                return samples;
            default:
                return null;
        }
    }
}
