namespace Fipple.Engine.Raylib;

/// <summary>The glyphs a text layout can use: a chain of fonts searched in order for each character.</summary>
internal interface IGlyphSource
{
    /// <summary>The first font of the chain that has the codepoint and that glyph, or false.</summary>
    bool TryFind(int codepoint, out int face, out GlyphMetrics glyph);

    /// <summary>Height of the line above the baseline, in em (the chain's first font).</summary>
    float Ascent { get; }

    /// <summary>Depth of the line below the baseline, in em, positive (the chain's first font).</summary>
    float Descent { get; }
}
