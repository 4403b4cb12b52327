using Fipple.Engine.UI;

namespace Fipple.Engine.Raylib;

/// <summary>A glyph placed by <see cref="TextLayout"/>: its font, metrics, and its pen position on the
/// baseline relative to the top-left corner of the rectangle (y down), at the layout's font size.</summary>
internal readonly record struct PlacedGlyph(int Face, GlyphMetrics Glyph, float X, float Baseline);

/// <summary>
/// Lays a label out in its rectangle: lines split at "\n", optional wrapping at spaces (and between CJK
/// characters; a word longer than the line breaks anywhere), shrinking to fit down to half the size,
/// line spacing and the nine alignments. Reused between frames, so an unchanged label costs nothing.
/// </summary>
internal sealed class TextLayout
{
    private const float Epsilon = 1e-3f;
    private const int Questionmark = '?';
    private readonly List<(int Codepoint, int Face, GlyphMetrics Glyph, bool Found)> _chars = new();
    private readonly List<(int Start, int End, float Width)> _lines = new();

    /// <summary>The glyphs to draw, in reading order.</summary>
    public List<PlacedGlyph> Glyphs { get; } = new();

    /// <summary>The font size used (smaller than asked when shrunk to fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Number of lines laid out.</summary>
    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the block of lines, from the first line's ascent to the last one's descent.</summary>
    public float Height { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; <paramref name="missing"/> hears each codepoint that no font has.</summary>
    public void Build(string text, IGlyphSource glyphs, float fontSize, float width, float height, TextAlignment alignment,
        bool wrap, bool shrink, float lineSpacing, Action<int>? missing = null)
    {
        Glyphs.Clear();
        _lines.Clear();
        Decode(text, glyphs, missing);
        float size = Math.Max(0f, fontSize);
        if (shrink && size > 0 && !Fits(glyphs, size, width, height, wrap, lineSpacing))
        {
            // The largest size between half and the full size that fits, to a hundredth of the size.
            float lo = size / 2, hi = size;
            if (Fits(glyphs, lo, width, height, wrap, lineSpacing))
            {
                while (hi - lo > fontSize * 0.01f)
                {
                    float mid = (lo + hi) / 2;
                    if (Fits(glyphs, mid, width, height, wrap, lineSpacing)) lo = mid; else hi = mid;
                }
            }
            size = lo;
        }
        FontSize = size;
        BreakLines(wrap && size > 0 ? width / size : float.PositiveInfinity);
        Place(glyphs, size, width, height, alignment, lineSpacing);
    }

    private void Decode(string text, IGlyphSource glyphs, Action<int>? missing)
    {
        _chars.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            if (cp == '\n') { _chars.Add((cp, -1, default, true)); continue; }
            if (cp == '\t') cp = ' ';
            if (glyphs.TryFind(cp, out int face, out var glyph)) { _chars.Add((cp, face, glyph, true)); continue; }
            missing?.Invoke(cp);
            if (glyphs.TryFind(Questionmark, out face, out glyph)) _chars.Add((cp, face, glyph, false));
        }
    }

    private bool Fits(IGlyphSource glyphs, float size, float width, float height, bool wrap, float lineSpacing)
    {
        BreakLines(wrap ? width / size : float.PositiveInfinity);
        float widest = 0;
        foreach (var line in _lines) widest = Math.Max(widest, line.Width);
        return widest * size <= width + Epsilon && BlockHeight(glyphs, lineSpacing) * size <= height + Epsilon;
    }

    private float BlockHeight(IGlyphSource glyphs, float lineSpacing) =>
        _lines.Count == 0 ? 0 : glyphs.Ascent + glyphs.Descent + (_lines.Count - 1) * lineSpacing;

    /// <summary>Splits the characters into lines no wider than <paramref name="maxWidth"/> em.</summary>
    private void BreakLines(float maxWidth)
    {
        _lines.Clear();
        int start = 0;
        for (int i = 0; i <= _chars.Count; i++)
        {
            if (i < _chars.Count && _chars[i].Codepoint != '\n') continue;
            BreakParagraph(start, i, maxWidth);
            start = i + 1;
        }
    }

    private void BreakParagraph(int start, int end, float maxWidth)
    {
        int lineStart = start, lastBreak = -1;
        float width = 0;
        int i = start;
        while (i < end)
        {
            var c = _chars[i];
            if (IsSpace(c.Codepoint))
            {
                width += c.Glyph.Advance;
                lastBreak = i + 1;
                i++;
                continue;
            }
            if (i > lineStart && CanBreakBefore(i)) lastBreak = i;
            if (width + c.Glyph.Advance > maxWidth + Epsilon && i > lineStart && HasInk(lineStart, i))
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, cut);
                lineStart = cut;
                while (lineStart < end && IsSpace(_chars[lineStart].Codepoint)) lineStart++;
                lastBreak = -1;
                width = 0;
                for (int k = lineStart; k < i; k++) width += _chars[k].Glyph.Advance;
                if (lineStart > i) i = lineStart;
                continue;
            }
            width += c.Glyph.Advance;
            i++;
        }
        AddLine(lineStart, end);
    }

    private bool HasInk(int start, int end)
    {
        for (int k = start; k < end; k++)
            if (!IsSpace(_chars[k].Codepoint)) return true;
        return false;
    }

    private void AddLine(int start, int end)
    {
        int last = end;
        while (last > start && IsSpace(_chars[last - 1].Codepoint)) last--;
        float width = 0;
        for (int k = start; k < last; k++) width += _chars[k].Glyph.Advance;
        _lines.Add((start, last, width));
    }

    private void Place(IGlyphSource glyphs, float size, float width, float height, TextAlignment alignment, float lineSpacing)
    {
        float blockHeight = BlockHeight(glyphs, lineSpacing) * size;
        float widest = 0;
        foreach (var line in _lines) widest = Math.Max(widest, line.Width * size);
        Width = widest;
        Height = blockHeight;
        float top = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => 0,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => height - blockHeight,
            _ => (height - blockHeight) / 2,
        };
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float lineWidth = line.Width * size;
            float x = alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => 0,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => width - lineWidth,
                _ => (width - lineWidth) / 2,
            };
            float baseline = top + (glyphs.Ascent + l * lineSpacing) * size;
            for (int k = line.Start; k < line.End; k++)
            {
                var c = _chars[k];
                if (c.Face >= 0 && !IsSpace(c.Codepoint)) Glyphs.Add(new PlacedGlyph(c.Face, c.Glyph, x, baseline));
                x += c.Glyph.Advance * size;
            }
        }
    }

    private static bool IsSpace(int cp) => cp is ' ' or 0x3000 or 0xA0;

    private bool CanBreakBefore(int i)
    {
        int here = _chars[i].Codepoint, before = _chars[i - 1].Codepoint;
        if (IsClosing(here) || IsOpening(before)) return false;
        return IsCjk(here) || IsCjk(before);
    }

    /// <summary>Ideographs, kana, hangul and full-width forms: lines may break between any two of them.</summary>
    internal static bool IsCjk(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x2FFFF);

    // Punctuation that must not start a line, and that must not end one.
    private static bool IsClosing(int cp) => cp is '、' or '。' or '，' or '．' or '：' or '；' or '！' or '？' or '）' or '」'
        or '』' or '】' or '〕' or '〉' or '》' or 'ー' or '…' or ',' or '.' or '!' or '?' or ')' or ':' or ';';

    private static bool IsOpening(int cp) => cp is '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '(';
}
