using System.Buffers.Binary;

namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>Reads an X window dump (the format Xvfb keeps its screen in): a big-endian header, a colour
/// map, then pixels in the server's byte order, decoded through the header's colour masks.</summary>
public static class XwdFile
{
    /// <summary>Decodes a TrueColor dump of 24 or 32 bits per pixel.</summary>
    public static RgbImage Read(string path)
    {
        byte[] data;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            data = new byte[f.Length];
            f.ReadExactly(data);
        }
        uint H(int field) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(field * 4));
        int headerSize = (int)H(0), width = (int)H(4), height = (int)H(5), byteOrder = (int)H(7);
        int bitsPerPixel = (int)H(11), bytesPerLine = (int)H(12), colours = (int)H(19);
        uint red = H(14), green = H(15), blue = H(16);
        if (bitsPerPixel is not (24 or 32)) throw new NotSupportedException($"XWD with {bitsPerPixel} bits per pixel.");
        int offset = headerSize + colours * 12, step = bitsPerPixel / 8;
        var image = new RgbImage(width, height);
        for (int y = 0; y < height; y++)
        {
            int row = offset + y * bytesPerLine;
            for (int x = 0; x < width; x++)
            {
                int p = row + x * step;
                uint v = step == 4
                    ? (byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(p)) : BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p)))
                    : (byteOrder == 0 ? (uint)(data[p] | data[p + 1] << 8 | data[p + 2] << 16) : (uint)(data[p] << 16 | data[p + 1] << 8 | data[p + 2]));
                image.Set(x, y, Channel(v, red), Channel(v, green), Channel(v, blue));
            }
        }
        return image;
    }

    private static byte Channel(uint value, uint mask)
    {
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        return (byte)(((value & mask) >> shift) * 255 / max);
    }
}
