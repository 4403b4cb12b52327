using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

namespace Fipple.Engine.Raylib;

/// <summary>
/// Outlines of the plain image shapes in the element's local space (y up), as convex polygons or, for
/// the ring, an outer and an inner loop of the same length. Curves get enough points for their size on
/// screen that no facet strays visibly from the curve.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>How far a facet may stray from the true curve, in screen pixels.</summary>
    public const float TolerancePixels = 0.25f;

    /// <summary>Points for a curve of the given radius in screen pixels covering <paramref name="turns"/> of a full
    /// turn, so that no facet strays from the curve by more than <see cref="TolerancePixels"/>.</summary>
    public static int Segments(float radiusPixels, float turns)
    {
        int minimum = Math.Max(2, (int)MathF.Ceiling(8 * turns));
        int maximum = (int)MathF.Ceiling(1024 * turns);
        if (radiusPixels <= TolerancePixels) radiusPixels = TolerancePixels * 2;
        float step = 2f * MathF.Acos(1f - TolerancePixels / radiusPixels);
        int n = Math.Clamp((int)MathF.Ceiling(2f * MathF.PI * turns / step), minimum, maximum);
        // A point on every quarter turn, so that curves touch the sides of their rectangle exactly.
        int quarters = Math.Max(1, (int)MathF.Round(4 * turns));
        return (n + quarters - 1) / quarters * quarters;
    }

    /// <summary>Fills <paramref name="outline"/> (and for a ring <paramref name="inner"/>) with the shape inside
    /// <paramref name="rect"/>; <paramref name="pixelsPerUnit"/> is the element's scale on screen.</summary>
    public static void Build(ImageShape shape, RectF rect, float cornerRadius, float outlineWidth, float pixelsPerUnit,
        List<Vector2> outline, List<Vector2> inner)
    {
        outline.Clear();
        inner.Clear();
        var c = rect.Center;
        float rx = rect.Width / 2, ry = rect.Height / 2;
        float rPix = MathF.Max(rx, ry) * pixelsPerUnit;
        switch (shape)
        {
            case ImageShape.RoundedRectangle:
                RoundedRectangle(rect, cornerRadius, pixelsPerUnit, outline);
                break;
            case ImageShape.Ellipse:
                Arc(c, rx, ry, 0f, 2f * MathF.PI, Segments(rPix, 1f), closed: true, outline);
                break;
            case ImageShape.HalfEllipseLeft:
                Arc(c, rx, ry, MathF.PI / 2, 3 * MathF.PI / 2, Segments(rPix, 0.5f), closed: false, outline);
                break;
            case ImageShape.HalfEllipseRight:
                Arc(c, rx, ry, -MathF.PI / 2, MathF.PI / 2, Segments(rPix, 0.5f), closed: false, outline);
                break;
            case ImageShape.HalfEllipseTop:
                Arc(c, rx, ry, 0f, MathF.PI, Segments(rPix, 0.5f), closed: false, outline);
                break;
            case ImageShape.HalfEllipseBottom:
                Arc(c, rx, ry, MathF.PI, 2 * MathF.PI, Segments(rPix, 0.5f), closed: false, outline);
                break;
            case ImageShape.Ring:
            {
                int n = Segments(rPix, 1f);
                float w = Math.Clamp(outlineWidth, 0f, MathF.Min(rx, ry));
                Arc(c, rx, ry, 0f, 2f * MathF.PI, n, closed: true, outline);
                Arc(c, rx - w, ry - w, 0f, 2f * MathF.PI, n, closed: true, inner);
                break;
            }
            case ImageShape.TriangleDown:
                outline.Add(new Vector2(rect.XMin, rect.YMax));
                outline.Add(new Vector2(rect.XMax, rect.YMax));
                outline.Add(new Vector2(c.X, rect.YMin));
                break;
            case ImageShape.TriangleUp:
                outline.Add(new Vector2(rect.XMin, rect.YMin));
                outline.Add(new Vector2(c.X, rect.YMax));
                outline.Add(new Vector2(rect.XMax, rect.YMin));
                break;
            default:
                AddRectangle(rect, outline);
                break;
        }
    }

    private static void AddRectangle(RectF rect, List<Vector2> outline)
    {
        outline.Add(new Vector2(rect.XMin, rect.YMin));
        outline.Add(new Vector2(rect.XMin, rect.YMax));
        outline.Add(new Vector2(rect.XMax, rect.YMax));
        outline.Add(new Vector2(rect.XMax, rect.YMin));
    }

    private static void RoundedRectangle(RectF rect, float radius, float pixelsPerUnit, List<Vector2> outline)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2);
        if (r <= 0f)
        {
            AddRectangle(rect, outline);
            return;
        }
        int n = Segments(r * pixelsPerUnit, 0.25f);
        // Corners counter-clockwise from the lower right, each a quarter turn.
        Arc(new Vector2(rect.XMax - r, rect.YMin + r), r, r, -MathF.PI / 2, 0f, n, closed: false, outline);
        Arc(new Vector2(rect.XMax - r, rect.YMax - r), r, r, 0f, MathF.PI / 2, n, closed: false, outline);
        Arc(new Vector2(rect.XMin + r, rect.YMax - r), r, r, MathF.PI / 2, MathF.PI, n, closed: false, outline);
        Arc(new Vector2(rect.XMin + r, rect.YMin + r), r, r, MathF.PI, 3 * MathF.PI / 2, n, closed: false, outline);
        // Where the corners take a whole side, two corners meet in one point; given twice, it would fold the
        // fringe's inner loop and the fan over it would fill a sliver twice.
        DropRepeatedPoints(outline);
    }

    private static void DropRepeatedPoints(List<Vector2> loop)
    {
        const float same = 1e-4f;
        int kept = 0;
        for (int i = 0; i < loop.Count; i++)
            if (kept == 0 || Vector2.DistanceSquared(loop[i], loop[kept - 1]) > same * same) loop[kept++] = loop[i];
        loop.RemoveRange(kept, loop.Count - kept);
        while (loop.Count > 3 && Vector2.DistanceSquared(loop[^1], loop[0]) <= same * same) loop.RemoveAt(loop.Count - 1);
    }

    /// <summary>Points on an elliptic arc from angle <paramref name="from"/> to <paramref name="to"/>; a closed
    /// arc leaves out the repeated end point.</summary>
    private static void Arc(Vector2 centre, float rx, float ry, float from, float to, int segments, bool closed, List<Vector2> into)
    {
        int count = closed ? segments : segments + 1;
        for (int i = 0; i < count; i++)
        {
            float a = from + (to - from) * i / segments;
            into.Add(new Vector2(centre.X + rx * MathF.Cos(a), centre.Y + ry * MathF.Sin(a)));
        }
    }
}
