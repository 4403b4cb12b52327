using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>
/// Draws the recorder and its hole diagram inside the instrument's rectangle. The art lives in a child
/// turned by half a turn, so that the instrument reads upright while the rectangle itself is turned
/// (the upright view) and upside down when it is not. Coordinates below are in that upright view:
/// x to the right, y towards the mouthpiece, origin at the rectangle's centre.
/// </summary>
internal static class RecorderDrawing
{
    /// <summary>Size of the instrument's rectangle before scaling.</summary>
    public static readonly Vector2 Size = new(300, 1380);

    private const float HoleSize = 62;
    private const float SmallHoleSize = 38;
    private const float SmallHoleOffset = 24;

    /// <summary>Hole centres (upright view), by hole number: the thumb hole beside the column, then the
    /// front holes from the mouthpiece down; holes 6 and 7 are double holes.</summary>
    public static readonly Vector2[] HoleCentres =
    {
        new(-100, 306),
        new(0, 255), new(0, 163), new(0, 72),
        new(0, -60), new(0, -152), new(0, -243), new(0, -535),
    };

    /// <summary>Builds the art and the holes; returns the hole elements in hole-number order.</summary>
    public static List<GameObject> Build(GameHost host, GameObject flute)
    {
        var body = Stretch(host, "Body", flute);
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

        DrawInstrument(host, body);

        // The holes live in the turned art: the view switches set each hole's absolute angle before they
        // turn the instrument, which leaves the holes square with it (a half hole keeps its side).
        var holesParent = Stretch(host, "Holes", body);
        var holes = new List<GameObject>();
        for (int number = 0; number < HoleCentres.Length; number++)
            holes.Add(BuildHole(host, holesParent, number));
        return holes;
    }

    private static void DrawInstrument(GameHost host, GameObject body)
    {
        // Outline first (a slightly larger darker silhouette), then the wood on top. The mouthpiece is at
        // y = 690, the foot at y = -690.
        var outline = Stretch(host, "Outline", body);
        Part(host, outline, "Foot", new(0, -542), new(112, 299), ChartStyle.WoodEdge, ImageShape.RoundedRectangle, 22);
        Part(host, outline, "Bell", new(0, -661), new(132, 52), ChartStyle.WoodEdge, ImageShape.RoundedRectangle, 24);
        Part(host, outline, "Tube", new(0, -30), new(104, 761), ChartStyle.WoodEdge);
        Part(host, outline, "Head", new(0, 474), new(120, 287), ChartStyle.WoodEdge, ImageShape.RoundedRectangle, 26);
        Part(host, outline, "Beak", new(0, 603), new(104, 173), ChartStyle.WoodEdge, ImageShape.HalfEllipseTop);

        var wood = Stretch(host, "Wood", body);
        Part(host, wood, "Foot", new(0, -542), new(108, 294), ChartStyle.Wood, ImageShape.RoundedRectangle, 20);
        Part(host, wood, "Bell", new(0, -661), new(128, 48), ChartStyle.WoodShade, ImageShape.RoundedRectangle, 22);
        Part(host, wood, "Tube", new(0, -30), new(100, 757), ChartStyle.Wood);
        Part(host, wood, "Head", new(0, 474), new(116, 282), ChartStyle.Wood, ImageShape.RoundedRectangle, 24);
        Part(host, wood, "Beak", new(0, 603), new(100, 168), ChartStyle.Wood, ImageShape.HalfEllipseTop);
        Part(host, wood, "HeadRing", new(0, 339), new(126, 16), ChartStyle.WoodShade, ImageShape.RoundedRectangle, 8);
        Part(host, wood, "FootRing", new(0, -399), new(120, 14), ChartStyle.WoodShade, ImageShape.RoundedRectangle, 7);
        Part(host, wood, "Sheen", new(-28, 0), new(9, 1191), ChartStyle.Surface.WithAlpha(0.35f), ImageShape.RoundedRectangle, 4);
        Part(host, wood, "Windway", new(0, 621), new(28, 6), ChartStyle.WoodEdge, ImageShape.RoundedRectangle, 3);
        Part(host, wood, "Window", new(0, 532), new(46, 28), ChartStyle.WoodDark, ImageShape.RoundedRectangle, 6);

        // The thumb hole is on the back: a faint bridge ties it to the column.
        var thumb = HoleCentres[0];
        float bridgeLeft = thumb.X + HoleSize / 2, bridgeRight = -50;
        Part(host, body, "ThumbBridge", new((bridgeLeft + bridgeRight) / 2, thumb.Y), new(bridgeRight - bridgeLeft + 8, 8), ChartStyle.Faint, ImageShape.RoundedRectangle, 4);
    }

    private static GameObject BuildHole(GameHost host, GameObject parent, int number)
    {
        bool isDouble = number >= 6;
        bool isThumb = number == 0;
        var size = isDouble ? new Vector2(SmallHoleOffset * 2 + SmallHoleSize, SmallHoleSize) : new Vector2(HoleSize, HoleSize);
        var hole = Node(host, "Hole" + number, parent, HoleCentres[number], size);

        var open = Stretch(host, "Open", hole);
        if (isThumb)
            Part(host, open, "BackRing", Vector2.Zero, new(HoleSize + 22, HoleSize + 22), ChartStyle.Muted.WithAlpha(0.55f), ImageShape.Ring, outline: 3);
        foreach (var centre in Circles(isDouble))
        {
            float d = isDouble ? SmallHoleSize : HoleSize;
            Part(host, open, "Disc", centre, new(d, d), ChartStyle.HoleOpen, ImageShape.Ellipse);
            Part(host, open, "Rim", centre, new(d, d), ChartStyle.HoleRim, ImageShape.Ring, outline: 5);
        }

        var covered = Stretch(host, "Covered", hole);
        var halo = Stretch(host, "Halo", covered);
        foreach (var centre in Circles(isDouble))
        {
            float d = (isDouble ? SmallHoleSize : HoleSize) + 16;
            Part(host, halo, "Ring", centre, new(d, d), ChartStyle.Accent.WithAlpha(0.45f), ImageShape.Ring, outline: 5);
        }
        BuildLook(host, covered, "Stick", ChartStyle.Ink, isDouble);
        BuildLook(host, covered, "Fill", ChartStyle.Accent, isDouble).SetActive(false);
        covered.SetActive(false);
        return hole;
    }

    // A look of the covered marker: child 0 the fully covered drawing, child 1 the half-covered one.
    private static GameObject BuildLook(GameHost host, GameObject covered, string name, Color color, bool isDouble)
    {
        var look = Stretch(host, name, covered);
        var full = Stretch(host, "Full", look);
        var half = Stretch(host, "Half", look);
        if (isDouble)
        {
            foreach (var centre in Circles(true))
                Part(host, full, "Disc", centre, new(SmallHoleSize, SmallHoleSize), color, ImageShape.Ellipse);
            // Half covering a double hole closes one of its two small holes.
            Part(host, half, "Disc", new(SmallHoleOffset, 0), new(SmallHoleSize, SmallHoleSize), color, ImageShape.Ellipse);
        }
        else
        {
            Part(host, full, "Disc", Vector2.Zero, new(HoleSize, HoleSize), color, ImageShape.Ellipse);
            Part(host, half, "Disc", Vector2.Zero, new(HoleSize, HoleSize), color, ImageShape.HalfEllipseBottom);
        }
        half.SetActive(false);
        return look;
    }

    private static Vector2[] Circles(bool isDouble) =>
        isDouble ? new[] { new Vector2(-SmallHoleOffset, 0), new Vector2(SmallHoleOffset, 0) } : new[] { Vector2.Zero };

    private static GameObject Stretch(GameHost host, string name, GameObject parent) => Ui.Stretch(host, name, parent);

    private static GameObject Node(GameHost host, string name, GameObject parent, Vector2 centre, Vector2 size) =>
        Ui.Create(host, name, parent, Ui.Center, Ui.Center, Ui.Center, centre, size);

    private static Image Part(GameHost host, GameObject parent, string name, Vector2 centre, Vector2 size, Color color,
        ImageShape shape = ImageShape.Rectangle, float radius = 16, float outline = 4)
    {
        var image = Node(host, name, parent, centre, size).AddImage(color, shape, raycastTarget: false);
        image.CornerRadius = radius;
        image.OutlineWidth = outline;
        return image;
    }
}
