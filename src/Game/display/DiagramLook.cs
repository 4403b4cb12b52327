using Fipple.Engine.Rendering;
using Fipple.Sheet;

/// <summary>
/// The hole diagram's shape shared by the small diagrams of the all-notes page and the printed chart: the
/// hole places come from the main chart's drawing, so that all three read alike.
/// </summary>
internal static class DiagramLook
{
    /// <summary>The geometry handed to the chart renderer: the main drawing's box and hole centres, and each
    /// hole's discs as <see cref="RecorderDrawing"/> draws them for <paramref name="body"/>.</summary>
    public static DiagramGeometry Geometry(RecorderBody body)
    {
        var holes = new DiagramHoleShape[RecorderDrawing.HoleCentres.Length];
        for (int n = 0; n < holes.Length; n++)
        {
            var c = RecorderDrawing.HoleCentres[n];
            var (big, small, bigCentre, smallCentre) = RecorderDrawing.Discs(body, n);
            holes[n] = new DiagramHoleShape(c.X, c.Y, big, small, bigCentre.X, smallCentre.X);
        }
        // The body's tube, head and window are those of RecorderDrawing's instrument.
        return new DiagramGeometry
        {
            Width = RecorderDrawing.Size.X,
            Height = RecorderDrawing.Size.Y,
            Holes = holes,
            TubeWidth = 114,
            Head = (520, 130, 300),
            Window = (582, 50, 30),
        };
    }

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
