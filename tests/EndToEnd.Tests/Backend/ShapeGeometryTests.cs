using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Raylib;
using Fipple.Engine.UI;

namespace Fipple.Tests.EndToEnd.Backend;

/// <summary>The outlines of plain image shapes and their anti-aliasing fringe.</summary>
public sealed class ShapeGeometryTests
{
    private static readonly RectF Box = new(-40, -60, 80, 120);

    public static TheoryData<ImageShape> AllShapes() => new(Enum.GetValues<ImageShape>());

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_shape_stays_inside_its_rectangle_and_touches_its_sides(ImageShape shape)
    {
        var outline = new List<Vector2>();
        var inner = new List<Vector2>();
        ShapeGeometry.Build(shape, Box, 20, 8, pixelsPerUnit: 1, outline, inner);
        Assert.True(outline.Count >= 3);
        Assert.All(outline.Concat(inner), p => Assert.True(Box.Contains(p) || Near(p, Box), $"{p} is outside"));
        // The four half ellipses reach one side less; everything else spans the whole box.
        float width = outline.Max(p => p.X) - outline.Min(p => p.X), height = outline.Max(p => p.Y) - outline.Min(p => p.Y);
        Assert.Equal(shape is ImageShape.HalfEllipseLeft or ImageShape.HalfEllipseRight ? 40f : 80f, width, 2);
        Assert.Equal(shape is ImageShape.HalfEllipseTop or ImageShape.HalfEllipseBottom ? 60f : 120f, height, 2);
        Assert.Equal(shape == ImageShape.Ring ? outline.Count : 0, inner.Count);
    }

    [Theory]
    [InlineData(ImageShape.HalfEllipseLeft, -1, 0)]
    [InlineData(ImageShape.HalfEllipseRight, 1, 0)]
    [InlineData(ImageShape.HalfEllipseTop, 0, 1)]
    [InlineData(ImageShape.HalfEllipseBottom, 0, -1)]
    public void A_half_ellipse_is_the_named_half_of_the_inscribed_ellipse(ImageShape shape, int sideX, int sideY)
    {
        var outline = new List<Vector2>();
        ShapeGeometry.Build(shape, Box, 0, 0, 1, outline, new List<Vector2>());
        var c = Box.Center;
        Assert.All(outline, p => Assert.True((p.X - c.X) * sideX >= -1e-3f && (p.Y - c.Y) * sideY >= -1e-3f));
        Assert.All(outline, p => Assert.InRange(Square((p.X - c.X) / 40) + Square((p.Y - c.Y) / 60), 0f, 1.0001f));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(8f)]
    public void Curves_get_enough_points_that_no_facet_strays_visibly_from_the_circle(float pixelsPerUnit)
    {
        var circle = new List<Vector2>();
        ShapeGeometry.Build(ImageShape.Ellipse, new RectF(-40, -40, 80, 80), 0, 0, pixelsPerUnit, circle, new List<Vector2>());
        for (int i = 0; i < circle.Count; i++)
        {
            var middle = (circle[i] + circle[(i + 1) % circle.Count]) / 2;
            Assert.True((40 - middle.Length()) * pixelsPerUnit <= ShapeGeometry.TolerancePixels + 1e-3f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fringe_straddles_the_edge_by_half_a_pixel_whatever_the_winding(bool reversed)
    {
        var square = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        if (reversed) square.Reverse();
        var inward = new List<Vector2>();
        var outward = new List<Vector2>();
        Painter.Offset(square, 0.5f, inward, outward, outwardSign: 1f);
        Assert.All(inward, p => Assert.True(p.X is 0.5f or 9.5f && p.Y is 0.5f or 9.5f, $"{p}"));
        Assert.All(outward, p => Assert.True(p.X is -0.5f or 10.5f && p.Y is -0.5f or 10.5f, $"{p}"));
    }

    // A pill (corners of half the height) has no straight sides; a repeated point where two corners meet
    // would fold the fringe's inner loop, and the fan over it would fill a sliver twice (a dotted seam
    // through a translucent fill).
    [Theory]
    [InlineData(80f, 80f, 40f)]
    [InlineData(348f, 80f, 40f)]
    [InlineData(80f, 348f, 40f)]
    [InlineData(348f, 80f, 60f)]
    [InlineData(348f, 80f, 20f)]
    public void A_rounded_rectangle_has_no_repeated_point_and_its_fringe_stays_convex(float width, float height, float radius)
    {
        var outline = new List<Vector2>();
        ShapeGeometry.Build(ImageShape.RoundedRectangle, new RectF(-width / 2, -height / 2, width, height), radius, 0, 1, outline, new List<Vector2>());
        for (int i = 0; i < outline.Count; i++)
            Assert.True(Vector2.Distance(outline[i], outline[(i + 1) % outline.Count]) > 1e-3f, $"points {i} and {i + 1} are the same");
        var inward = new List<Vector2>();
        Painter.Offset(outline, 0.5f, inward, new List<Vector2>(), outwardSign: 1f);
        for (int i = 0; i < inward.Count; i++)
        {
            Vector2 a = inward[i], b = inward[(i + 1) % inward.Count], c = inward[(i + 2) % inward.Count];
            float turn = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            Assert.True(turn >= -1e-4f, $"the inner loop turns back at point {i + 1}: {a} {b} {c}");
        }
    }

    private static float Square(float v) => v * v;

    private static bool Near(Vector2 p, RectF r) =>
        p.X >= r.XMin - 1e-3f && p.X <= r.XMax + 1e-3f && p.Y >= r.YMin - 1e-3f && p.Y <= r.YMax + 1e-3f;
}
