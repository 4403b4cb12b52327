using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle covers the screen in canvas units: the reference size
/// (1080x1920) scaled uniformly so that it fits, then widened or heightened to the screen's shape.
/// The canvas centre is the world origin; y points up. The host refits it every frame, so it follows
/// window resizes. A canvas inside another canvas's tree is drawn as part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>The size the layout is authored for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Canvases are drawn in ascending sort order (ties in creation order), later ones on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => SetVisual(ref _sortOrder, value);
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>
    /// A strip along the bottom of the screen, in canvas units, that this canvas's content keeps clear of
    /// (a banner drawn by another canvas sits there). The content is scaled down uniformly to the height
    /// above the strip and widened to keep the screen's width, so a layout that fits the whole screen fits
    /// above the strip unchanged. Clamped to half the screen's height.
    /// </summary>
    public float BottomInset
    {
        get => _bottomInset;
        set
        {
            if (value == _bottomInset) return;
            _bottomInset = value;
            RequestRedraw();
        }
    }

    private float _bottomInset;

    /// <summary>The uniform scale of the content that <see cref="BottomInset"/> calls for (1 without one).</summary>
    public float ContentScale { get; private set; } = 1f;

    /// <summary>True when no canvas sits above this one (only such canvases are fitted to the screen).</summary>
    public bool IsTopLevel
    {
        get
        {
            for (var p = GameObject.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Fits a top-level canvas's rectangle to the current screen (above its bottom inset); a nested
    /// canvas is left as laid out.</summary>
    public void Refresh()
    {
        var screen = Host.Screen;
        if (screen.Width <= 0 || screen.Height <= 0 || !IsTopLevel) return;
        ScaleFactor = ScaleFor(screen);
        var rect = GameObject.RectTransform;
        if (rect == null) return;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        float width = screen.Width / ScaleFactor, height = screen.Height / ScaleFactor;
        float inset = Math.Clamp(BottomInset, 0f, height / 2);
        ContentScale = (height - inset) / height;
        rect.AnchoredPosition = new Vector2(0, inset / 2);
        rect.SizeDelta = new Vector2(width / ContentScale, height);
        var scale = new Vector3(ContentScale, ContentScale, 1f);
        if (rect.LocalScale != scale) rect.LocalScale = scale;
    }

    /// <summary>Converts a screen pixel position (origin top-left, y down) to canvas world units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => ScreenToCanvas(screen, Host.Screen);

    /// <summary>Converts canvas world units to a screen pixel position (origin top-left, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 world)
    {
        var size = Host.Screen;
        float scale = ScaleFor(size);
        return new Vector2(world.X * scale + size.Width / 2f, size.Height / 2f - world.Y * scale);
    }

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public static float ScaleFor(ScreenSize screen) =>
        screen.Width <= 0 || screen.Height <= 0 ? 1f : MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);

    /// <summary>Converts a screen pixel position to canvas world units for a screen of this size.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen, ScreenSize size)
    {
        float scale = ScaleFor(size);
        return new Vector2((screen.X - size.Width / 2f) / scale, (size.Height / 2f - screen.Y) / scale);
    }

    /// <inheritdoc />
    protected internal override void Awake() => Refresh();

    /// <inheritdoc />
    protected internal override void OnEnable() => Host.Events.AddCanvas(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Host.Events.RemoveCanvas(this);
}
