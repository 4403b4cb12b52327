using System.Buffers.Binary;

namespace Fipple.Engine.Audio;

/// <summary>Reads the header of a RIFF/WAVE file of PCM or float samples.</summary>
public static class WaveFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>A clip record for a PCM or float WAV file (name = file name without extension), or null
    /// when the file is not one. A data chunk cut short by the end of the file counts what is there.</summary>
    public static AudioClip? ReadClip(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[12];
            if (f.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12) return null;
            if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;

            int channels = 0, rate = 0, bits = 0, blockAlign = 0;
            bool haveFormat = false;
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> fmt = stackalloc byte[16];
            while (f.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
            {
                var id = chunk[..4];
                long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                long remaining = f.Length - f.Position;
                if (id.SequenceEqual("fmt "u8))
                {
                    if (size < 16 || size > remaining) return null;
                    f.ReadExactly(fmt);
                    ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                    blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                    if (format is not (FormatPcm or FormatFloat or FormatExtensible)) return null;
                    haveFormat = true;
                    f.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                }
                else if (id.SequenceEqual("data"u8))
                {
                    if (!haveFormat || channels <= 0 || rate <= 0 || bits <= 0) return null;
                    if (blockAlign <= 0) blockAlign = channels * ((bits + 7) / 8);
                    long bytes = Math.Min(size, remaining);
                    float length = (float)((double)(bytes / blockAlign) / rate);
                    return new AudioClip(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path), length, rate, channels);
                }
                else
                {
                    if (size + (size & 1) > remaining) return null;
                    f.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
