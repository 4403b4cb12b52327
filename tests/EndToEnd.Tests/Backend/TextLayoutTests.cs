using Fipple.Engine.Raylib;
using Fipple.Engine.UI;

namespace Fipple.Tests.EndToEnd.Backend;

/// <summary>Line breaking, shrinking, alignment and font fallback of labels, on a fixed-width test font.</summary>
public sealed class TextLayoutTests
{
    // Every glyph is half an em wide; the second face has only the music signs.
    private sealed class FixedFont : IGlyphSource
    {
        public float Ascent => 0.8f;
        public float Descent => 0.2f;

        public bool TryFind(int codepoint, out int face, out GlyphMetrics glyph)
        {
            glyph = new GlyphMetrics(0.5f, 0, -0.7f, 0.5f, 0.7f, 0, 0, 1, 1);
            face = codepoint is '♯' or '♭' or 0x1D11E ? 1 : codepoint < 0x2000 || TextLayout.IsCjk(codepoint) ? 0 : -1;
            return face >= 0;
        }
    }

    private static readonly FixedFont Font = new();

    private static string[] Lines(TextLayout layout, string text)
    {
        // Glyphs of one line share a baseline; rebuild each line's text from the glyphs' pen positions.
        var chars = text.Replace("\n", "").Replace(" ", "").ToCharArray();
        return layout.Glyphs.Select((g, i) => (g.Baseline, Char: chars[i]))
            .GroupBy(g => g.Baseline).Select(g => new string(g.Select(c => c.Char).ToArray())).ToArray();
    }

    [Theory]
    [InlineData("aaa bbb ccc", 35f, new[] { "aaabbb", "ccc" })]       // "aaa bbb" is exactly 35 wide at size 10
    [InlineData("aaa bbb ccc", 34f, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("aaaaaaaaaa", 20f, new[] { "aaaa", "aaaa", "aa" })]   // a word longer than the line breaks anywhere
    [InlineData("高音竖笛", 10f, new[] { "高音", "竖笛" })]              // CJK breaks between characters
    [InlineData("高音。竖笛", 10f, new[] { "高", "音。", "竖笛" })]       // but never before a closing full stop
    [InlineData("a\nb c", 100f, new[] { "a", "bc" })]
    public void Wrapping_breaks_at_spaces_between_CJK_characters_and_inside_overlong_words(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, Font, 10, width, 100, TextAlignment.UpperLeft, wrap: true, shrink: false, lineSpacing: 1.2f);
        Assert.Equal(expected, Lines(layout, text));
        Assert.All(layout.Glyphs, g => Assert.True(g.X + 5 <= width + 1e-3f || layout.Glyphs.Count(o => o.Baseline == g.Baseline) == 1));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break_and_lines_are_spaced_by_the_line_spacing()
    {
        var layout = new TextLayout();
        layout.Build("aaaa aaaa\nbb", Font, 10, 20, 100, TextAlignment.UpperLeft, wrap: false, shrink: false, lineSpacing: 1.5f);
        Assert.Equal(2, layout.LineCount);
        var baselines = layout.Glyphs.Select(g => g.Baseline).Distinct().ToArray();
        Assert.Equal(new[] { 8f, 23f }, baselines);
        Assert.Equal(45f, layout.Width, 3);
        Assert.Equal(10 * (0.8f + 0.2f + 1.5f), layout.Height, 3);
    }

    [Theory]
    [InlineData("aaaa", false, 30f, 100f, 15f)]              // 4 glyphs x 0.5 em fill 30 at size 15
    [InlineData("aa aa aa", true, 40f, 25f, 12.5f)]          // two lines, "aa aa" and "aa": the height decides
    [InlineData("aaaaaaaaaaaaaaaa", true, 10f, 50f, 10f)]    // never below half the size, even when it does not fit
    [InlineData("aa", false, 100f, 100f, 20f)]               // fits already: unchanged
    public void Shrinking_finds_the_largest_size_that_fits_down_to_half(string text, bool wrap, float width, float height, float expected)
    {
        var layout = new TextLayout();
        layout.Build(text, Font, 20, width, height, TextAlignment.MiddleCenter, wrap, shrink: true, lineSpacing: 1f);
        Assert.InRange(layout.FontSize, expected - 0.2f, expected + 1e-3f);
        if (expected > 10f)
        {
            Assert.True(layout.Width <= width + 1e-3f);
            Assert.True(layout.Height <= height + 1e-3f);
        }
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 8f)]
    [InlineData(TextAlignment.MiddleCenter, 40f, 53f)]
    [InlineData(TextAlignment.LowerRight, 80f, 98f)]
    public void Alignment_places_the_block_in_its_rectangle(TextAlignment alignment, float firstX, float baseline)
    {
        var layout = new TextLayout();
        layout.Build("aaaa", Font, 10, 100, 100, alignment, wrap: false, shrink: false, lineSpacing: 1f);
        Assert.Equal(firstX, layout.Glyphs[0].X, 3);
        Assert.Equal(baseline, layout.Glyphs[0].Baseline, 3);
    }

    [Fact]
    public void Each_character_comes_from_the_first_font_that_has_it_and_a_missing_one_shows_as_a_question_mark()
    {
        var missing = new List<int>();
        var layout = new TextLayout();
        layout.Build("C♯ 𝄞☃", Font, 10, 100, 100, TextAlignment.UpperLeft, wrap: false, shrink: false, lineSpacing: 1f, missing.Add);
        Assert.Equal(new[] { 0, 1, 1, 0 }, layout.Glyphs.Select(g => g.Face));
        Assert.Equal(new[] { 0x2603 }, missing);
        // The surrogate pair of the clef is one glyph; the space keeps its advance.
        Assert.Equal(new[] { 0f, 5f, 15f, 20f }, layout.Glyphs.Select(g => g.X));
    }
}
