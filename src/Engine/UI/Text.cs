namespace Fipple.Engine.UI;

/// <summary>A text label: lines separated by "\n", drawn in the element's rectangle.</summary>
public sealed class Text : Graphic
{
    /// <summary>Creates a label; labels do not catch the pointer unless asked to.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Content { get; set; } = "";

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 48;

    /// <summary>Placement inside the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Which packaged font draws it: "ui" (default) or "music" (clefs and music signs).</summary>
    public string Font { get; set; } = "ui";

    /// <summary>Break lines that are wider than the rectangle at spaces.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrink the font (down to half) until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;
}
