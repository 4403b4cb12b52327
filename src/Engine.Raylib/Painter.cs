using System.Numerics;
using System.Runtime.InteropServices;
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
    private uint _plainTexture = uint.MaxValue;
    private bool _withUvs;
    private List<ShapeVertex>? _recording;
    private Color _color;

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
        Use(texture);
        if (!smooth)
        {
            Rlgl.CheckRenderBatchLimit(FanVertices(n));
            Rlgl.Begin(DrawMode.Quads);
            SetColor(color);
            Fan(points, uvs);
            Rlgl.End();
            return;
        }
        Offset(points, Fringe / 2, _inner, _outer, outwardSign: 1f);
        Rlgl.CheckRenderBatchLimit(FanVertices(n) + 4 * n);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        Fan(_inner, uvs);
        Band(_inner, _outer, uvs, uvs, color);
        Rlgl.End();
    }

    /// <summary>The band between an outer and an inner closed loop of equal length, both edges smoothed.</summary>
    public void FillRing(List<Vector2> outer, List<Vector2> inner, List<Vector2> outerUvs, List<Vector2> innerUvs, Color color, uint texture)
    {
        int n = outer.Count;
        if (n < 3 || inner.Count != n || color.A == 0) return;
        Use(texture);
        float f = Fringe / 2;
        Offset(outer, f, _inner, _outer, outwardSign: 1f);
        // On the inner loop the solid side faces outwards and the fringe fades towards the centre.
        Offset(inner, f, _ringInnerSolid, _ringInnerFringe, outwardSign: -1f);
        Rlgl.CheckRenderBatchLimit(16 * n);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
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
        Use(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        Vertex(tl, uv0);
        Vertex(bl, new Vector2(uv0.X, uv1.Y));
        Vertex(br, uv1);
        Vertex(tr, new Vector2(uv1.X, uv0.Y));
        Rlgl.End();
    }

    /// <summary>From now on the vertices of the fills are also kept in <paramref name="into"/> (cleared first),
    /// so that an unchanged shape can be sent again with <see cref="Replay"/>; null stops keeping them.</summary>
    public void Record(List<ShapeVertex>? into)
    {
        into?.Clear();
        _recording = into;
    }

    /// <summary>Sends vertices kept by <see cref="Record"/> again, with the texture they were drawn with.</summary>
    public void Replay(List<ShapeVertex> vertices, uint texture)
    {
        if (vertices.Count == 0) return;
        Use(texture);
        Rlgl.CheckRenderBatchLimit(vertices.Count);
        Rlgl.Begin(DrawMode.Quads);
        var first = vertices[0].Color;
        BatchVertex.Color(first.R, first.G, first.B, first.A);
        uint last = Pack(first);
        foreach (ref readonly var v in CollectionsMarshal.AsSpan(vertices))
        {
            uint packed = Pack(v.Color);
            if (packed != last)
            {
                BatchVertex.Color(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                last = packed;
            }
            if (_withUvs) BatchVertex.TexCoord(v.Uv.X, v.Uv.Y);
            BatchVertex.Position(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
    }

    /// <summary>A colour as one number (red in the low byte).</summary>
    public static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private void SetColor(Color color)
    {
        _color = color;
        BatchVertex.Color(color.R, color.G, color.B, color.A);
    }

    /// <summary>Ends the frame's clipping.</summary>
    public void Finish() => SetClip(null);

    // The plain white texture looks the same at any texture coordinate: its shapes send none.
    private void Use(uint texture)
    {
        if (_plainTexture == uint.MaxValue) _plainTexture = Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(texture);
        _withUvs = texture != _plainTexture;
    }

    // Everything goes to raylib's batch as quads: the batch keeps a texture bound across draws of one mode
    // only, and raylib's own drawing uses quads. A convex polygon is a fan from its first point, two
    // triangles to a quad (raylib splits a quad into 0-1-2 and 0-2-3), an odd last triangle repeating its
    // last corner.
    private void Fan(List<Vector2> points, List<Vector2> uvs)
    {
        int n = points.Count;
        for (int i = 1; i < n - 1; i += 2)
        {
            int last = Math.Min(i + 2, n - 1);
            Vertex(points[0], uvs[0]);
            Vertex(points[i], uvs[i]);
            Vertex(points[i + 1], uvs[i + 1]);
            Vertex(points[last], uvs[last]);
        }
    }

    private static int FanVertices(int n) => 4 * ((n - 1) / 2);

    private void Vertex(Vector2 p, Vector2 uv)
    {
        if (_withUvs) BatchVertex.TexCoord(uv.X, uv.Y);
        BatchVertex.Position(p.X, p.Y);
        _recording?.Add(new ShapeVertex(p, uv, _color));
    }

    /// <summary>Quads from the solid loop (full colour) to the fringe loop (transparent).</summary>
    private void Band(List<Vector2> solid, List<Vector2> fringe, List<Vector2> solidUvs, List<Vector2> fringeUvs, Color color)
    {
        int n = solid.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            SetColor(color);
            Vertex(solid[i], solidUvs[i]);
            SetColor(new Color(color.R, color.G, color.B, (byte)0));
            Vertex(fringe[i], fringeUvs[i]);
            Vertex(fringe[j], fringeUvs[j]);
            SetColor(color);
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
