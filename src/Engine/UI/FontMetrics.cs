using System.Buffers.Binary;

namespace Fipple.Engine.UI;

/// <summary>
/// The horizontal metrics of an OpenType or TrueType font (its cmap, hmtx, hhea and head tables), enough to
/// measure how wide a line of text is and how many lines a label wraps to, without a window or a renderer.
/// Measures in ems: multiply by the font size.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallbackAdvance;

    private FontMetrics(float ascent, float descent, float fallbackAdvance)
    {
        Ascent = ascent;
        Descent = descent;
        _fallbackAdvance = fallbackAdvance;
    }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    /// <summary>Reads a font file; throws <see cref="FormatException"/> when it is not one.</summary>
    public static FontMetrics Read(byte[] font)
    {
        var s = font.AsSpan();
        int head = Table(s, "head"u8), hhea = Table(s, "hhea"u8), hmtx = Table(s, "hmtx"u8), cmap = Table(s, "cmap"u8);
        float unitsPerEm = U16(s, head + 18);
        if (unitsPerEm <= 0) throw new FormatException("bad unitsPerEm");
        float ascent = (short)U16(s, hhea + 4) / unitsPerEm, descent = -(short)U16(s, hhea + 6) / unitsPerEm;
        int metrics = U16(s, hhea + 34);
        float Advance(int glyph) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + 4 * Math.Min(glyph, metrics - 1))) / unitsPerEm;

        var result = new FontMetrics(ascent, descent, Advance(0));
        var glyphs = new Dictionary<int, int>();
        int subtables = U16(s, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int offset = cmap + (int)U32(s, cmap + 4 + 8 * i + 4);
            switch (U16(s, offset))
            {
                case 4: Format4(s, offset, glyphs); break;
                case 12: Format12(s, offset, glyphs); break;
            }
        }
        foreach (var (codepoint, glyph) in glyphs) result._advances[codepoint] = Advance(glyph);
        return result;
    }

    /// <summary>True when the font maps the codepoint.</summary>
    public bool Has(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>Advance of one codepoint in ems (the missing-glyph advance when the font lacks it).</summary>
    public float AdvanceOf(int codepoint) => _advances.TryGetValue(codepoint, out float a) ? a : _fallbackAdvance;

    /// <summary>Width of one line of text in ems.</summary>
    public float Width(string line)
    {
        float width = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length) cp = char.ConvertToUtf32(line[i], line[++i]);
            width += AdvanceOf(cp);
        }
        return width;
    }

    /// <summary>The lines a label shows when it breaks at spaces to fit <paramref name="maxWidth"/> ems (and at
    /// line feeds); a word wider than the line stays whole on its own line, so callers can see it overflow.</summary>
    public List<string> Wrap(string text, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(candidate) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    private static int Table(ReadOnlySpan<byte> s, ReadOnlySpan<byte> tag)
    {
        int tables = U16(s, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (s.Slice(record, 4).SequenceEqual(tag)) return (int)U32(s, record + 8);
        }
        throw new FormatException($"no {System.Text.Encoding.ASCII.GetString(tag)} table");
    }

    private static void Format4(ReadOnlySpan<byte> s, int table, Dictionary<int, int> glyphs)
    {
        int segments = U16(s, table + 6) / 2;
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int seg = 0; seg < segments; seg++)
        {
            int end = U16(s, ends + 2 * seg), start = U16(s, starts + 2 * seg);
            int delta = (short)U16(s, deltas + 2 * seg);
            int rangeAt = ranges + 2 * seg, range = U16(s, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(s, rangeAt + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) glyphs.TryAdd(c, glyph);
            }
        }
    }

    private static void Format12(ReadOnlySpan<byte> s, int table, Dictionary<int, int> glyphs)
    {
        long groups = U32(s, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int at = table + 16 + (int)(12 * g);
            long start = U32(s, at), end = U32(s, at + 4), glyph = U32(s, at + 8);
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) glyphs[(int)c] = (int)(glyph + (c - start));
        }
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);

    private static long U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
