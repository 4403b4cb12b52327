using System.Numerics;

/// <summary>A triangle mesh under construction: positions, normals, indices (counter-clockwise seen from
/// outside in a right-handed view, which the renderers draw from both sides anyway).</summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<int> Indices = new();

    private int Add(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(n);
        return Positions.Count - 1;
    }

    private void Quad(int a, int b, int c, int d)
    {
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
        Indices.Add(a); Indices.Add(c); Indices.Add(d);
    }

    /// <summary>A surface of revolution about y: rings of (y, radius) from top to bottom, with flat caps.</summary>
    public static MeshData Lathe(IReadOnlyList<(float Y, float Radius)> rings, int sides = 48, bool capTop = true, bool capBottom = true)
    {
        var m = new MeshData();
        int start = 0;
        for (int i = 0; i < rings.Count; i++)
        {
            // The normal leans by the profile's slope around this ring.
            var prev = rings[Math.Max(0, i - 1)];
            var next = rings[Math.Min(rings.Count - 1, i + 1)];
            float dy = next.Y - prev.Y, dr = next.Radius - prev.Radius;
            // Outward normal in the (radial, y) plane, perpendicular to the profile.
            var slope = dy == 0 && dr == 0 ? new Vector2(1, 0) : Vector2.Normalize(new Vector2(-dy, dr));
            for (int s = 0; s <= sides; s++)
            {
                float a = s * 2 * MathF.PI / sides;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                m.Add(new Vector3(dir.X * rings[i].Radius, rings[i].Y, dir.Z * rings[i].Radius),
                    Vector3.Normalize(dir * slope.X + Vector3.UnitY * slope.Y));
            }
        }
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + i * (sides + 1) + s, b = a + sides + 1;
                m.Quad(a, a + 1, b + 1, b);
            }
        if (capTop) m.Cap(rings[0].Y, rings[0].Radius, Vector3.UnitY, sides);
        if (capBottom) m.Cap(rings[^1].Y, rings[^1].Radius, -Vector3.UnitY, sides);
        return m;
    }

    private void Cap(float y, float r, Vector3 normal, int sides)
    {
        int centre = Add(new Vector3(0, y, 0), normal);
        int first = Positions.Count;
        for (int s = 0; s <= sides; s++)
        {
            float a = s * 2 * MathF.PI / sides;
            Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), normal);
        }
        for (int s = 0; s < sides; s++)
        {
            Indices.Add(centre); Indices.Add(first + s); Indices.Add(first + s + 1);
        }
    }

    /// <summary>A tapered capsule along +z from 0 to <paramref name="length"/>: radius r0 at the start, r1 at
    /// the end, a half sphere on each end.</summary>
    public static MeshData Capsule(float length, float r0, float r1, int sides = 20, int capRings = 6)
    {
        var m = new MeshData();
        var rows = new List<(float Z, float R, float Nz)>();
        for (int i = capRings; i >= 1; i--)
        {
            float a = i * MathF.PI / 2 / capRings;
            rows.Add((-r0 * MathF.Sin(a), r0 * MathF.Cos(a), -MathF.Sin(a)));
        }
        rows.Add((0, r0, 0));
        rows.Add((length, r1, 0));
        for (int i = 1; i <= capRings; i++)
        {
            float a = i * MathF.PI / 2 / capRings;
            rows.Add((length + r1 * MathF.Sin(a), r1 * MathF.Cos(a), MathF.Sin(a)));
        }
        int ringSize = sides + 1;
        // A pole on each end closes the caps.
        int south = m.Add(new Vector3(0, 0, -r0), -Vector3.UnitZ);
        int first = m.Positions.Count;
        foreach (var (z, r, nz) in rows)
            for (int s = 0; s <= sides; s++)
            {
                float a = s * 2 * MathF.PI / sides;
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                float nr = MathF.Sqrt(MathF.Max(0, 1 - nz * nz));
                m.Add(new Vector3(radial.X * r, radial.Y * r, z), Vector3.Normalize(radial * nr + Vector3.UnitZ * nz));
            }
        int north = m.Add(new Vector3(0, 0, length + r1), Vector3.UnitZ);
        for (int s = 0; s < sides; s++) { m.Indices.Add(south); m.Indices.Add(first + s + 1); m.Indices.Add(first + s); }
        for (int i = 0; i + 1 < rows.Count; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = first + i * ringSize + s, b = a + ringSize;
                m.Quad(a, a + 1, b + 1, b);
            }
        int last = first + (rows.Count - 1) * ringSize;
        for (int s = 0; s < sides; s++) { m.Indices.Add(north); m.Indices.Add(last + s); m.Indices.Add(last + s + 1); }
        return m;
    }

    /// <summary>A unit sphere (scale it into an ellipsoid).</summary>
    public static MeshData Sphere(int sides = 28, int rings = 16)
    {
        var m = new MeshData();
        for (int i = 0; i <= rings; i++)
        {
            float v = i * MathF.PI / rings;
            for (int s = 0; s <= sides; s++)
            {
                float u = s * 2 * MathF.PI / sides;
                var p = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                m.Add(p, p);
            }
        }
        for (int i = 0; i < rings; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = i * (sides + 1) + s, b = a + sides + 1;
                m.Quad(a, b, b + 1, a + 1);
            }
        return m;
    }

    /// <summary>A flat disc (or the half of it on the +y side when <paramref name="half"/>) in the xy plane
    /// facing -z, of radius <paramref name="r"/>; with <paramref name="inner"/> above 0 a ring.</summary>
    public static MeshData Disc(float r, bool half = false, float inner = 0, int sides = 32)
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        float from = 0, to = half ? MathF.PI : 2 * MathF.PI;
        int steps = half ? sides / 2 : sides;
        if (inner <= 0)
        {
            int centre = m.Add(Vector3.Zero, n);
            for (int s = 0; s <= steps; s++)
            {
                float a = from + (to - from) * s / steps;
                m.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0), n);
            }
            for (int s = 0; s < steps; s++) { m.Indices.Add(centre); m.Indices.Add(centre + s + 2); m.Indices.Add(centre + s + 1); }
            return m;
        }
        for (int s = 0; s <= steps; s++)
        {
            float a = from + (to - from) * s / steps;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            m.Add(dir * inner, n);
            m.Add(dir * r, n);
        }
        for (int s = 0; s < steps; s++) m.Quad(2 * s, 2 * s + 2, 2 * s + 3, 2 * s + 1);
        return m;
    }

    /// <summary>A box centred on the origin with the given half sizes.</summary>
    public static MeshData Box(Vector3 half)
    {
        var m = new MeshData();
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int f = 0; f < 6; f++)
        {
            var n = axes[f % 3] * (f < 3 ? 1 : -1);
            var u = axes[(f + 1) % 3];
            var v = Vector3.Cross(n, u);
            var c = n * Vector3.Dot(half, Vector3.Abs(n));
            var du = u * Vector3.Dot(half, Vector3.Abs(u));
            var dv = v * Vector3.Dot(half, Vector3.Abs(v));
            int a = m.Add(c - du - dv, n), b = m.Add(c + du - dv, n), cc = m.Add(c + du + dv, n), d = m.Add(c - du + dv, n);
            m.Quad(a, b, cc, d);
        }
        return m;
    }
}
