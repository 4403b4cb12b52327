using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>
/// A small, fixed hole diagram in the look of the main chart (open hole with its rim, covered disc, half
/// covers, the thumb hole's back ring), drawn upright: mouthpiece up. Shaken holes of a trill get their own
/// look, an orange disc with a halo. Each hole is an object "Hole{n}" whose child "Covered", "Half" or
/// "Shaken" says how it is shown.
/// </summary>
internal static class FingeringDiagram
{
    /// <summary>Builds the diagram <paramref name="height"/> units tall, centred at <paramref name="centre"/> of its parent.</summary>
    public static GameObject Build(GameHost host, GameObject parent, Vector2 centre, float height, string holes, string shaken = "")
    {
        var size = RecorderDrawing.Size;
        var root = Ui.Create(host, "Diagram", parent, Ui.Center, Ui.Center, Ui.Center, centre, size);
        root.Transform.LocalScale = new Vector3(height / size.Y);

        Part(host, root, "BodyEdge", new(0, 0), new(112, size.Y), ChartStyle.WoodEdge, ImageShape.RoundedRectangle, 56);
        Part(host, root, "Body", new(0, 0), new(102, size.Y - 10), ChartStyle.Wood, ImageShape.RoundedRectangle, 51);
        Part(host, root, "HeadEdge", new(0, 474), new(124, 291), ChartStyle.WoodEdge, ImageShape.RoundedRectangle, 28);
        Part(host, root, "Head", new(0, 474), new(116, 283), ChartStyle.Wood, ImageShape.RoundedRectangle, 24);
        Part(host, root, "Window", new(0, 532), new(46, 28), ChartStyle.WoodDark, ImageShape.RoundedRectangle, 6);

        var states = States(holes, shaken);
        for (int n = 0; n < RecorderDrawing.HoleCentres.Length; n++)
            BuildHole(host, root, n, states.GetValueOrDefault(n, HoleShown.Open));
        return root;
    }

    internal enum HoleShown { Open, Covered, Half, Shaken }

    /// <summary>How each hole is shown for a hole list and the holes shaken on top of it.</summary>
    internal static Dictionary<int, HoleShown> States(string holes, string shaken)
    {
        var states = new Dictionary<int, HoleShown>();
        foreach (var token in holes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(token.TrimEnd('h'), out int n)) states[n] = token.EndsWith('h') ? HoleShown.Half : HoleShown.Covered;
        foreach (var token in shaken.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(token.TrimEnd('h'), out int n)) states[n] = HoleShown.Shaken;
        return states;
    }

    private static void BuildHole(GameHost host, GameObject root, int number, HoleShown shown)
    {
        bool isDouble = number >= DiagramLook.FirstDoubleHole;
        float d = isDouble ? DiagramLook.SmallHoleSize : DiagramLook.HoleSize;
        var size = isDouble ? new Vector2(DiagramLook.SmallHoleOffset * 2 + d, d) : new Vector2(d, d);
        var hole = Ui.Create(host, "Hole" + number, root, Ui.Center, Ui.Center, Ui.Center, RecorderDrawing.HoleCentres[number], size);
        Vector2[] circles = isDouble ? new[] { new Vector2(-DiagramLook.SmallHoleOffset, 0), new Vector2(DiagramLook.SmallHoleOffset, 0) } : new[] { Vector2.Zero };

        if (number == 0)
            Part(host, hole, "BackRing", Vector2.Zero, new(d + 22, d + 22), ChartStyle.Muted.WithAlpha(0.55f), ImageShape.Ring, outline: 3);
        foreach (var c in circles)
        {
            Part(host, hole, "Disc", c, new(d, d), ChartStyle.HoleOpen, ImageShape.Ellipse);
            Part(host, hole, "Rim", c, new(d, d), ChartStyle.HoleRim, ImageShape.Ring, outline: 5);
        }

        if (shown == HoleShown.Open) return;
        var look = Ui.Stretch(host, shown.ToString(), hole);
        switch (shown)
        {
            case HoleShown.Covered:
                foreach (var c in circles) Part(host, look, "Disc", c, new(d, d), ChartStyle.Ink, ImageShape.Ellipse);
                break;
            case HoleShown.Half when isDouble:
                // Half covering a double hole closes one of its two small holes, as on the main chart.
                Part(host, look, "Disc", circles[1], new(d, d), ChartStyle.Ink, ImageShape.Ellipse);
                break;
            case HoleShown.Half:
                Part(host, look, "Disc", Vector2.Zero, new(d, d), ChartStyle.Ink, ImageShape.HalfEllipseBottom);
                break;
            case HoleShown.Shaken:
                foreach (var c in circles)
                {
                    Part(host, look, "Disc", c, new(d * 0.62f, d * 0.62f), ChartStyle.Shaken, ImageShape.Ellipse);
                    Part(host, look, "Halo", c, new(d + 18, d + 18), ChartStyle.Shaken, ImageShape.Ring, outline: 6);
                }
                break;
        }
    }

    private static Image Part(GameHost host, GameObject parent, string name, Vector2 centre, Vector2 size, Color color,
        ImageShape shape = ImageShape.Rectangle, float radius = 16, float outline = 4)
    {
        var image = Ui.Create(host, name, parent, Ui.Center, Ui.Center, Ui.Center, centre, size).AddImage(color, shape, raycastTarget: false);
        image.CornerRadius = radius;
        image.OutlineWidth = outline;
        return image;
    }
}
