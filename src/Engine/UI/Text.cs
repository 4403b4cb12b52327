namespace Fipple.Engine.UI;

/// <summary>A text label: lines separated by "\n", drawn in the element's rectangle.</summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _fontSize = 48;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;
    private string _font = "ui";
    private bool _wrap;
    private bool _shrinkToFit;
    private float _lineSpacing = 1.15f;

    /// <summary>Creates a label; labels do not catch the pointer unless asked to.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Content
    {
        get => _content;
        set => SetVisual(ref _content, value);
    }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetVisual(ref _fontSize, value);
    }

    /// <summary>Placement inside the rectangle.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetVisual(ref _alignment, value);
    }

    /// <summary>Which packaged font draws it: "ui" (default) or "music" (clefs and music signs).</summary>
    public string Font
    {
        get => _font;
        set => SetVisual(ref _font, value);
    }

    /// <summary>Break lines that are wider than the rectangle at spaces.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => SetVisual(ref _wrap, value);
    }

    /// <summary>Shrink the font (down to half) until the text fits the rectangle.</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => SetVisual(ref _shrinkToFit, value);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetVisual(ref _lineSpacing, value);
    }
}
