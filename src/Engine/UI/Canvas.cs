using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle covers the screen in canvas units: the reference size
/// (1080x1920) scaled uniformly so that it fits, then widened or heightened to the screen's shape.
/// The canvas centre is the world origin; y points up.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The size the layout is authored for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Canvases are drawn in ascending sort order (ties in creation order), later ones on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Fits the canvas rectangle to the current screen.</summary>
    public void Refresh()
    {
        var screen = Host.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        ScaleFactor = MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
        var rect = GameObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(screen.Width / ScaleFactor, screen.Height / ScaleFactor);
    }

    /// <summary>Converts a screen pixel position (origin top-left, y down) to canvas world units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var size = Host.Screen;
        return new Vector2((screen.X - size.Width / 2f) / ScaleFactor, (size.Height / 2f - screen.Y) / ScaleFactor);
    }

    /// <inheritdoc />
    protected internal override void Awake() => Refresh();
}
