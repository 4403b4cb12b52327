using Fipple.Engine.Rendering;
using Fipple.Sheet;

/// <summary>
/// The hole diagram's shape shared by the small diagrams of the all-notes page and the printed chart: the
/// hole places come from the main chart's drawing, so that all three read alike.
/// </summary>
internal static class DiagramLook
{
    public const float HoleSize = 62;
    public const float SmallHoleSize = 38;
    public const float SmallHoleOffset = 24;
    public const int FirstDoubleHole = 6;

    /// <summary>The geometry handed to the chart renderer.</summary>
    public static DiagramGeometry Geometry() => new()
    {
        Width = RecorderDrawing.Size.X,
        Height = RecorderDrawing.Size.Y,
        HoleCentres = Array.ConvertAll(RecorderDrawing.HoleCentres, c => (c.X, c.Y)),
        HoleSize = HoleSize,
        SmallHoleSize = SmallHoleSize,
        SmallHoleOffset = SmallHoleOffset,
        FirstDoubleHole = FirstDoubleHole,
    };

    /// <summary>The printed chart's colours: always the light palette, whatever the screen shows.</summary>
    public static SheetPalette PrintPalette() => new()
    {
        Paper = Argb(Color.White),
        Ink = Argb(ChartStyle.Ink),
        Muted = Argb(ChartStyle.Muted),
        Line = Argb(ChartStyle.Line),
        Wood = Argb(ChartStyle.Wood),
        WoodEdge = Argb(ChartStyle.WoodEdge),
        HoleOpen = Argb(ChartStyle.HoleOpen),
        HoleRim = Argb(ChartStyle.HoleRim),
        Covered = Argb(ChartStyle.Ink),
        Shaken = Argb(ChartStyle.Shaken),
        Accent = Argb(ChartStyle.Accent),
    };

    private static uint Argb(Color c)
    {
        static uint Channel(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
        return Channel(c.A) << 24 | Channel(c.R) << 16 | Channel(c.G) << 8 | Channel(c.B);
    }
}
