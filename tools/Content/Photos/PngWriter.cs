using System.IO.Compression;

namespace Fipple.Content.Photos;

/// <summary>Writes 8-bit PNG files: truecolour, or indexed when the picture has at most 256 colours.</summary>
public static class PngWriter
{
    private static readonly uint[] s_crc = MakeCrcTable();

    /// <summary>Encodes an RGB buffer (3 bytes a pixel, rows top to bottom).</summary>
    public static byte[] Encode(byte[] rgb, int width, int height)
    {
        var palette = new Dictionary<int, int>();
        for (int i = 0; i < rgb.Length && palette.Count <= 256; i += 3)
        {
            int key = rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2];
            if (!palette.ContainsKey(key)) palette[key] = palette.Count;
        }
        bool indexed = palette.Count <= 256;
        int bpp = indexed ? 1 : 3;
        var raw = new byte[(width * bpp + 1) * height];
        var prior = new byte[width * bpp];
        var line = new byte[width * bpp];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int s = (y * width + x) * 3;
                if (indexed) line[x] = (byte)palette[rgb[s] << 16 | rgb[s + 1] << 8 | rgb[s + 2]];
                else { line[x * 3] = rgb[s]; line[x * 3 + 1] = rgb[s + 1]; line[x * 3 + 2] = rgb[s + 2]; }
            }
            // Indexed rows go unfiltered; truecolour rows use the Paeth filter.
            raw[o++] = (byte)(indexed ? 0 : 4);
            for (int i = 0; i < line.Length; i++)
            {
                if (indexed) { raw[o++] = line[i]; continue; }
                int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                raw[o++] = (byte)(line[i] - Paeth(a, b, c));
            }
            (prior, line) = (line, prior);
        }

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteInt(header, 0, width);
        WriteInt(header, 4, height);
        header[8] = 8;
        header[9] = (byte)(indexed ? 3 : 2);
        Chunk(png, "IHDR", header);
        if (indexed)
        {
            var plte = new byte[palette.Count * 3];
            foreach (var (colour, index) in palette)
            {
                plte[index * 3] = (byte)(colour >> 16);
                plte[index * 3 + 1] = (byte)(colour >> 8);
                plte[index * 3 + 2] = (byte)colour;
            }
            Chunk(png, "PLTE", plte);
        }
        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", data.ToArray());
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteInt(len, 0, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        uint crc = 0xFFFFFFFF;
        foreach (var b in body) crc = s_crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var crcBytes = new byte[4];
        WriteInt(crcBytes, 0, (int)(crc ^ 0xFFFFFFFF));
        s.Write(crcBytes);
    }

    private static void WriteInt(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
