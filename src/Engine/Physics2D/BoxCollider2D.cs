using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Engine.Physics2D;

/// <summary>
/// A rectangular hit area in its object's local space, centred on the object's origin (a UI object's
/// pivot) plus <see cref="Offset"/>. The object's position, rotation and scale, and those of its parents,
/// place it in the world; only active and enabled colliders are hit.
/// </summary>
public sealed class BoxCollider2D : Component
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre of the box relative to the object's origin, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Sizes and centres the box on its object's UI rectangle as it is now (nothing for a 3D object).</summary>
    public void FitToRect()
    {
        if (GameObject.RectTransform is not { } rect) return;
        var r = rect.Rect;
        Size = new Vector2(r.Width, r.Height);
        Offset = r.Center;
    }

    /// <summary>True when the world point (x, y) lies inside the box as placed in the world (edges included).</summary>
    public bool OverlapPoint(Vector2 worldPoint) => TryHit(worldPoint, out _);

    /// <summary>Hit test seen along the world z axis; <paramref name="worldZ"/> is the depth of the box's
    /// centre (lower is nearer the viewer).</summary>
    internal bool TryHit(Vector2 worldPoint, out float worldZ)
    {
        var m = Transform.LocalToWorldMatrix;
        worldZ = 0;
        // The box lies in its local z = 0 plane: solve world.xy = local.xy * M for local.xy.
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det)) return false;
        float dx = worldPoint.X - m.M41, dy = worldPoint.Y - m.M42;
        float lx = (dx * m.M22 - dy * m.M21) / det;
        float ly = (dy * m.M11 - dx * m.M12) / det;
        var half = Vector2.Abs(Size) / 2;
        if (MathF.Abs(lx - Offset.X) > half.X || MathF.Abs(ly - Offset.Y) > half.Y) return false;
        worldZ = Vector3.Transform(new Vector3(Offset, 0), m).Z;
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Host.Physics.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Host.Physics.Remove(this);
}
