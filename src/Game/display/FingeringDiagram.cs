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

        var held = Tokens(holes);
        var shook = Tokens(shaken);
        for (int n = 0; n < RecorderDrawing.HoleCentres.Length; n++)
            BuildHole(host, root, n, held, shook);
        return root;
    }

    internal enum HoleShown { Open, Covered, Half, Shaken }

    /// <summary>Hole number -> whether its token carries the half marker ("0h" -> 0: true).</summary>
    internal static Dictionary<int, bool> Tokens(string list)
    {
        var tokens = new Dictionary<int, bool>();
        foreach (var token in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(token.TrimEnd('h'), out int n)) tokens[n] = token.EndsWith('h');
        return tokens;
    }

    /// <summary>How the two small holes of a double hole show, left and right: half covering closes the right
    /// one; shaking a half-covered pair moves that one finger, and a shaken "Nh" uncovers the left one only.</summary>
    internal static (HoleShown Left, HoleShown Right) SmallHoles(bool held, bool heldHalf, bool shaken, bool shakenHalf)
    {
        if (shaken && shakenHalf) return (HoleShown.Shaken, HoleShown.Covered);
        if (shaken) return heldHalf ? (HoleShown.Open, HoleShown.Shaken) : (HoleShown.Shaken, HoleShown.Shaken);
        if (!held) return (HoleShown.Open, HoleShown.Open);
        return heldHalf ? (HoleShown.Open, HoleShown.Covered) : (HoleShown.Covered, HoleShown.Covered);
    }

    private static void BuildHole(GameHost host, GameObject root, int number, Dictionary<int, bool> held, Dictionary<int, bool> shook)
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

        bool isHeld = held.TryGetValue(number, out bool heldHalf);
        bool isShaken = shook.TryGetValue(number, out bool shakenHalf);
        if (!isHeld && !isShaken) return;
        var shown = isShaken ? HoleShown.Shaken : heldHalf ? HoleShown.Half : HoleShown.Covered;
        var look = Ui.Stretch(host, shown switch { HoleShown.Shaken => "Shaken", HoleShown.Half => "Half", _ => "Covered" }, hole);
        if (isDouble)
        {
            var (left, right) = SmallHoles(isHeld, heldHalf, isShaken, shakenHalf);
            SmallHole(host, look, circles[0], d, left);
            SmallHole(host, look, circles[1], d, right);
        }
        else if (shown == HoleShown.Shaken) ShakenDisc(host, look, Vector2.Zero, d);
        else Part(host, look, "Disc", Vector2.Zero, new(d, d), ChartStyle.Ink, shown == HoleShown.Half ? ImageShape.HalfEllipseBottom : ImageShape.Ellipse);
    }

    private static void SmallHole(GameHost host, GameObject look, Vector2 centre, float d, HoleShown shown)
    {
        if (shown == HoleShown.Covered) Part(host, look, "Disc", centre, new(d, d), ChartStyle.Ink, ImageShape.Ellipse);
        else if (shown == HoleShown.Shaken) ShakenDisc(host, look, centre, d);
    }

    /// <summary>The shaken look: a disc in the shaken colour inside a halo of it.</summary>
    internal static void ShakenDisc(GameHost host, GameObject parent, Vector2 centre, float d)
    {
        Part(host, parent, "ShakenDisc", centre, new(d * 0.62f, d * 0.62f), ChartStyle.Shaken, ImageShape.Ellipse);
        Part(host, parent, "Halo", centre, new(d + 18, d + 18), ChartStyle.Shaken, ImageShape.Ring, outline: 6);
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
