using Fipple.Engine.Objects;

/// <summary>The dark edges down both sides of a white key. Each is at least a little over half a screen pixel
/// wide, so the divider two neighbouring keys make together always covers a whole pixel column, wherever the
/// boundary falls between pixels.</summary>
public class KeyEdges : Component
{
    // A little over half a pixel: the rasteriser fills a pixel only when its centre is inside a shape, and a
    // divider narrower than a pixel can fall between two centres and vanish.
    private const float MinScreenWidth = 0.52f;

    public RectTransform? left;
    public RectTransform? right;
    /// <summary>The shade along the front of the key, which runs between the edges.</summary>
    public RectTransform? lip;
    /// <summary>Width of an edge in the key's units when that is wide enough on screen.</summary>
    public float width;

    /// <summary>The width of each edge in the key's units at this many screen pixels per unit.</summary>
    public float WidthAt(float pixelsPerUnit) =>
        pixelsPerUnit > 0 ? MathF.Max(width, MinScreenWidth / pixelsPerUnit) : width;

    /// <summary>Sizes the edges (and the lip between them) for this many screen pixels per unit.</summary>
    public void FitToPixels(float pixelsPerUnit)
    {
        float w = WidthAt(pixelsPerUnit);
        SetWidth(left, w);
        SetWidth(right, w);
        SetWidth(lip, -2 * w);
    }

    private static void SetWidth(RectTransform? rect, float x)
    {
        if (rect != null && rect.SizeDelta.X != x) rect.SizeDelta = rect.SizeDelta with { X = x };
    }
}
