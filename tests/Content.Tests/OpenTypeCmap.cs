using System.Buffers.Binary;

namespace Fipple.Content.Tests;

/// <summary>Reads the set of mapped codepoints from an OpenType/TrueType font's cmap (subtable formats 4 and 12).</summary>
internal static class OpenTypeCmap
{
    public static SortedSet<int> Codepoints(byte[] font)
    {
        var span = font.AsSpan();
        int tables = U16(span, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (16 * i);
            if (span.Slice(record, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(span, record + 8);
        }
        if (cmap < 0) throw new FormatException("no cmap table");

        var result = new SortedSet<int>();
        int subtables = U16(span, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int offset = cmap + (int)U32(span, cmap + 4 + (8 * i) + 4);
            switch (U16(span, offset))
            {
                case 4:
                    ReadFormat4(span, offset, result);
                    break;
                case 12:
                    ReadFormat12(span, offset, result);
                    break;
            }
        }
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> s, int table, SortedSet<int> result)
    {
        int segments = U16(s, table + 6) / 2;
        int ends = table + 14, starts = ends + (2 * segments) + 2, deltas = starts + (2 * segments), ranges = deltas + (2 * segments);
        for (int seg = 0; seg < segments; seg++)
        {
            int end = U16(s, ends + (2 * seg)), start = U16(s, starts + (2 * seg));
            int delta = (short)U16(s, deltas + (2 * seg));
            int rangeAt = ranges + (2 * seg), range = U16(s, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(s, rangeAt + range + (2 * (c - start)));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> s, int table, SortedSet<int> result)
    {
        long groups = U32(s, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int at = table + 16 + (int)(12 * g);
            long start = U32(s, at), end = U32(s, at + 4), glyph = U32(s, at + 8);
            for (long c = start; c <= end; c++)
            {
                if (glyph + (c - start) != 0) result.Add((int)c);
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);

    private static long U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
