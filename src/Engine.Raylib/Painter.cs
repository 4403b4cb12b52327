using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fipple.Engine.Raylib;

/// <summary>
/// Emits triangles to raylib's batch in screen units: convex polygons and rings with a one-pixel
/// anti-aliased fringe, textured quads, and the scissor rectangle.
/// </summary>
internal sealed class Painter
{
    private readonly List<Vector2> _inner = new();
    private readonly List<Vector2> _outer = new();
    private readonly List<Vector2> _ringInnerSolid = new();
    private readonly List<Vector2> _ringInnerFringe = new();
    private (int X, int Y, int W, int H)? _scissor;

    /// <summary>Framebuffer pixels per screen unit.</summary>
    public float PixelScale { get; set; } = 1f;

    private float Fringe => 1f / PixelScale;

    /// <summary>Clips what follows to a rectangle in screen units (origin top-left), or stops clipping.</summary>
    public void SetClip(Rectangle? clip)
    {
        (int, int, int, int)? wanted = null;
        if (clip is { } c)
        {
            float s = PixelScale;
            int x0 = (int)MathF.Floor(c.X * s), y0 = (int)MathF.Floor(c.Y * s);
            int x1 = (int)MathF.Ceiling((c.X + c.Width) * s), y1 = (int)MathF.Ceiling((c.Y + c.Height) * s);
            wanted = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        if (wanted == _scissor) return;
        Rlgl.DrawRenderBatchActive();
        _scissor = wanted;
        if (wanted is { } r)
        {
            Rlgl.EnableScissorTest();
            // GL counts scissor rows from the bottom of the framebuffer.
            Rlgl.Scissor(r.Item1, Rl.GetRenderHeight() - (r.Item2 + r.Item4), r.Item3, r.Item4);
        }
        else Rlgl.DisableScissorTest();
    }

    /// <summary>A convex polygon (screen points, any winding) with texture coordinates; <paramref name="smooth"/>
    /// adds the anti-aliased fringe.</summary>
    public void FillConvex(List<Vector2> points, List<Vector2> uvs, Color color, uint texture, bool smooth)
    {
        int n = points.Count;
        if (n < 3 || color.A == 0) return;
        Rlgl.SetTexture(texture);
        if (!smooth)
        {
            Rlgl.CheckRenderBatchLimit(4 * (n - 2));
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = 1; i < n - 1; i++) Triangle(points[0], uvs[0], points[i], uvs[i], points[i + 1], uvs[i + 1]);
            Rlgl.End();
            return;
        }
        Offset(points, Fringe / 2, _inner, _outer, outwardSign: 1f);
        Rlgl.CheckRenderBatchLimit(4 * (n - 2) + 4 * n);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < n - 1; i++) Triangle(_inner[0], uvs[0], _inner[i], uvs[i], _inner[i + 1], uvs[i + 1]);
        Band(_inner, _outer, uvs, uvs, color);
        Rlgl.End();
    }

    /// <summary>The band between an outer and an inner closed loop of equal length, both edges smoothed.</summary>
    public void FillRing(List<Vector2> outer, List<Vector2> inner, List<Vector2> outerUvs, List<Vector2> innerUvs, Color color, uint texture)
    {
        int n = outer.Count;
        if (n < 3 || inner.Count != n || color.A == 0) return;
        Rlgl.SetTexture(texture);
        float f = Fringe / 2;
        Offset(outer, f, _inner, _outer, outwardSign: 1f);
        // On the inner loop the solid side faces outwards and the fringe fades towards the centre.
        Offset(inner, f, _ringInnerSolid, _ringInnerFringe, outwardSign: -1f);
        Rlgl.CheckRenderBatchLimit(16 * n);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(_inner[i], outerUvs[i]);
            Vertex(_inner[j], outerUvs[j]);
            Vertex(_ringInnerSolid[j], innerUvs[j]);
            Vertex(_ringInnerSolid[i], innerUvs[i]);
        }
        Band(_inner, _outer, outerUvs, outerUvs, color);
        Band(_ringInnerSolid, _ringInnerFringe, innerUvs, innerUvs, color);
        Rlgl.End();
    }

    /// <summary>A textured quad given by its four screen corners (top-left, top-right, bottom-right, bottom-left).</summary>
    public void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, Color color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(tl, uv0);
        Vertex(bl, new Vector2(uv0.X, uv1.Y));
        Vertex(br, uv1);
        Vertex(tr, new Vector2(uv1.X, uv0.Y));
        Rlgl.End();
    }

    /// <summary>Ends the frame's clipping.</summary>
    public void Finish() => SetClip(null);

    // Everything goes to raylib's batch as quads (a triangle repeats its last corner): the batch keeps a
    // texture bound across draws of one mode only, and raylib's own drawing uses quads.
    private static void Triangle(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc)
    {
        Vertex(a, ua);
        Vertex(b, ub);
        Vertex(c, uc);
        Vertex(c, uc);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Quads from the solid loop (full colour) to the fringe loop (transparent).</summary>
    private static void Band(List<Vector2> solid, List<Vector2> fringe, List<Vector2> solidUvs, List<Vector2> fringeUvs, Color color)
    {
        int n = solid.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(solid[i], solidUvs[i]);
            Rlgl.Color4ub(color.R, color.G, color.B, 0);
            Vertex(fringe[i], fringeUvs[i]);
            Vertex(fringe[j], fringeUvs[j]);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(solid[j], solidUvs[j]);
        }
    }

    /// <summary>Moves every point of a closed loop by <paramref name="half"/> inwards (into
    /// <paramref name="inward"/>) and outwards (into <paramref name="outward"/>) along its mitred normal;
    /// a negative sign swaps the two sides.</summary>
    internal static void Offset(List<Vector2> loop, float half, List<Vector2> inward, List<Vector2> outward, float outwardSign)
    {
        inward.Clear();
        outward.Clear();
        int n = loop.Count;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float orient = (area >= 0 ? 1f : -1f) * outwardSign;
        for (int i = 0; i < n; i++)
        {
            var prev = loop[(i + n - 1) % n];
            var here = loop[i];
            var next = loop[(i + 1) % n];
            var n0 = EdgeNormal(prev, here, orient);
            var n1 = EdgeNormal(here, next, orient);
            var sum = n0 + n1;
            Vector2 normal;
            if (sum.LengthSquared() < 1e-8f) normal = n1 == Vector2.Zero ? n0 : n1;
            else
            {
                normal = Vector2.Normalize(sum);
                // Mitre so that both edges move by the same distance; sharp tips are held at four times.
                float cos = Vector2.Dot(normal, n1 == Vector2.Zero ? n0 : n1);
                normal /= MathF.Max(cos, 0.25f);
            }
            inward.Add(here - normal * half);
            outward.Add(here + normal * half);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float orient)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return Vector2.Zero;
        return new Vector2(d.Y, -d.X) * (orient / len);
    }
}
