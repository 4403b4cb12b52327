namespace Fipple.Sheet;

/// <summary>Where the holes of the fingering diagram sit and how large they are, in the diagram's own units:
/// x to the right, y towards the mouthpiece, origin at the centre of a <see cref="Width"/> by
/// <see cref="Height"/> box. Hole 0 is the thumb hole, on the back.</summary>
public sealed class DiagramGeometry
{
    /// <summary>Width of the instrument's box.</summary>
    public required float Width { get; init; }

    /// <summary>Height of the instrument's box (mouthpiece to foot).</summary>
    public required float Height { get; init; }

    /// <summary>The holes by hole number.</summary>
    public required IReadOnlyList<DiagramHoleShape> Holes { get; init; }

    /// <summary>Width of the body's tube.</summary>
    public float TubeWidth { get; init; } = 114;

    /// <summary>The head joint: centre height, width and height.</summary>
    public (float Y, float Width, float Height) Head { get; init; } = (520, 130, 300);

    /// <summary>The window below the mouthpiece: centre height, width and height.</summary>
    public (float Y, float Width, float Height) Window { get; init; } = (582, 50, 30);
}

/// <summary>One hole: its centre, the diameter of its (larger) disc and, for a double hole, of the smaller
/// disc, with each disc's offset from the centre along x. Half covering a double hole closes the larger disc.</summary>
public sealed record DiagramHoleShape(float X, float Y, float Big, float Small = 0, float BigOffset = 0, float SmallOffset = 0)
{
    /// <summary>True for a double hole.</summary>
    public bool IsDouble => Small > 0;
}

/// <summary>The chart's colours as 0xAARRGGBB.</summary>
public sealed class SheetPalette
{
    /// <summary>Page background.</summary>
    public required uint Paper { get; init; }
    /// <summary>Text and covered holes.</summary>
    public required uint Ink { get; init; }
    /// <summary>Secondary text.</summary>
    public required uint Muted { get; init; }
    /// <summary>Cell borders and rules.</summary>
    public required uint Line { get; init; }
    /// <summary>The instrument's body.</summary>
    public required uint Wood { get; init; }
    /// <summary>The body's outline.</summary>
    public required uint WoodEdge { get; init; }
    /// <summary>An open hole's inside.</summary>
    public required uint HoleOpen { get; init; }
    /// <summary>An open hole's rim.</summary>
    public required uint HoleRim { get; init; }
    /// <summary>A covered hole.</summary>
    public required uint Covered { get; init; }
    /// <summary>A hole shaken in a trill.</summary>
    public required uint Shaken { get; init; }
    /// <summary>Headings.</summary>
    public required uint Accent { get; init; }
}

/// <summary>The font files the chart is set in: the text (with the accidentals) and, optionally, the one with
/// the treble clef.</summary>
public sealed record SheetFonts(string TextFont, string? MusicFont = null);

/// <summary>Paper sizes.</summary>
public enum Paper
{
    /// <summary>210 x 297 mm.</summary>
    A4,
    /// <summary>8.5 x 11 in.</summary>
    Letter,
}

/// <summary>The file kinds a chart is written as.</summary>
public enum SheetFormat
{
    /// <summary>One PDF page per sheet.</summary>
    Pdf,
    /// <summary>One picture with the pages one below the other.</summary>
    Png,
    /// <summary>One vector picture with the pages one below the other.</summary>
    Svg,
}

/// <summary>Reads formats from file names.</summary>
public static class SheetFormats
{
    /// <summary>The format named by a path's extension (.pdf, .png, .svg, any letter case), or null.</summary>
    public static SheetFormat? FromPath(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".pdf" => SheetFormat.Pdf,
        ".png" => SheetFormat.Png,
        ".svg" => SheetFormat.Svg,
        _ => null,
    };
}
