namespace Fipple.Engine.Raylib;

/// <summary>One glyph in em units (font size 1): its advance, and its quad relative to the pen on the
/// baseline (x right, y down), plus where it sits in the font's atlas.</summary>
internal readonly record struct GlyphMetrics(float Advance, float Left, float Top, float Width, float Height,
    float AtlasX, float AtlasY, float AtlasWidth, float AtlasHeight);
