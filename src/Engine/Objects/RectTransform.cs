using System.Numerics;

namespace Fipple.Engine.Objects;

/// <summary>
/// A UI rectangle placed relative to its parent rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), the pivot's position relative to the anchors, and the size beyond the anchors.
/// Units are those of the canvas (1080x1920 reference); y points up.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that is placed and rotated about, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Size added to the distance between the anchors (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot; AnchoredPosition = anchoredPosition; SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>The parent's rectangle in the parent's local space, or a zero-size rectangle at the origin.</summary>
    public RectF ParentRect => Parent is RectTransform p ? p.Rect : new RectF(0, 0, 0, 0);

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public RectF Rect => RectIn(ParentRect);

    /// <summary>The current size: the anchors' span of the parent plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size => SizeIn(ParentRect);

    /// <summary>Width of the rectangle; setting it changes <see cref="SizeDelta"/> and keeps the anchors.</summary>
    public float Width
    {
        get => Size.X;
        set => SizeDelta = new Vector2(SizeDelta.X + (value - Size.X), SizeDelta.Y);
    }

    /// <summary>Height of the rectangle; setting it changes <see cref="SizeDelta"/> and keeps the anchors.</summary>
    public float Height
    {
        get => Size.Y;
        set => SizeDelta = new Vector2(SizeDelta.X, SizeDelta.Y + (value - Size.Y));
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Position relative to the parent's pivot, derived from the anchors and the anchored position;
    /// setting it moves the anchored position and keeps the anchors.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference + AnchoredPosition, _z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            Set(ref _z, value.Z);
        }
    }

    /// <summary>The world position of the four corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>True when a world point (x, y) lies inside the rectangle as drawn.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Planar.Invert(LocalToWorldMatrix, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private Vector2 AnchorReference() => AnchorReferenceIn(ParentRect);

    // The *In variants take the parent's rectangle from the caller, so that a walk down the tree computes
    // each rectangle once instead of climbing to the root for every node.
    internal Vector2 SizeIn(RectF parent) =>
        new Vector2((AnchorMax.X - AnchorMin.X) * parent.Width, (AnchorMax.Y - AnchorMin.Y) * parent.Height) + SizeDelta;

    internal RectF RectIn(RectF parent)
    {
        var size = SizeIn(parent);
        return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    internal Matrix4x4 LocalMatrixIn(RectF parent) =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation)
        * Matrix4x4.CreateTranslation(new Vector3(AnchorReferenceIn(parent) + AnchoredPosition, _z));

    private Vector2 AnchorReferenceIn(RectF parent)
    {
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return new Vector2(parent.X + parent.Width * anchor.X, parent.Y + parent.Height * anchor.Y);
    }
}
