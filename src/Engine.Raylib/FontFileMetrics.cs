using System.Buffers.Binary;

namespace Fipple.Engine.Raylib;

/// <summary>The vertical metrics of an OpenType/TrueType file that raylib's rasteriser scales by:
/// units per em (head) and the ascender and descender (hhea).</summary>
internal readonly record struct FontFileMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>Reads the metrics, or null when the file is not a single sfnt font.</summary>
    public static FontFileMetrics? Read(string path)
    {
        try { return Parse(File.ReadAllBytes(path)); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public static FontFileMetrics? Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return null;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // TrueType outlines (0x00010000 or 'true') or CFF outlines ('OTTO'); collections ('ttcf') are not read by raylib.
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int unitsPerEm = 0, ascender = 0, descender = 0;
        bool head = false, hhea = false;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (record + 16 > data.Length) return null;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[record..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            if (tag == 0x68656164 && offset + 20 <= data.Length) // 'head'
            {
                unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(offset + 18)..]);
                head = true;
            }
            else if (tag == 0x68686561 && offset + 8 <= data.Length) // 'hhea'
            {
                ascender = BinaryPrimitives.ReadInt16BigEndian(data[(offset + 4)..]);
                descender = BinaryPrimitives.ReadInt16BigEndian(data[(offset + 6)..]);
                hhea = true;
            }
        }
        if (!head || !hhea || unitsPerEm <= 0 || ascender - descender <= 0) return null;
        return new FontFileMetrics(unitsPerEm, ascender, descender);
    }
}
