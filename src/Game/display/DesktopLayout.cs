using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// The main screen in a window wider than it is tall: the instrument large in the centre, the note name,
/// staff, variants and play controls in a column beside it, the photo card on the other side, the top bar
/// and the toolbar across, and the piano panel along the bottom below the chart. The arrangement is worked
/// out from the window size and the view state alone (piano shown, which of photo and instrument are
/// shown), so one size always gives one layout however the window got there; it is worked out again
/// whenever one of them changes. A window that becomes portrait again gets back the places the portrait
/// layout gave every element, including those the views set in the meantime.
/// </summary>
public class DesktopLayout : Component
{
    /// <summary>Height of the piano panel as a fraction of the window height in the wide layout.</summary>
    public const float PianoHeightFraction = 0.3f;

    /// <summary>Share of the chart area's height the instrument (or the enlarged photo) takes.</summary>
    public const float FillFraction = 0.96f;

    /// <summary>Scale of the side column's controls in the wide layout.</summary>
    public const float SideScale = 1.2f;

    public RectTransform? stage;
    public RectTransform? band;
    public RectTransform? photo;
    public RectTransform? flute;
    public RectTransform? currentNote;
    public RectTransform? logo;
    public RectTransform? staff;
    public RectTransform? variantsPanel;
    public RectTransform? playControls;
    public RectTransform? legend;
    /// <summary>Other controls of the side column, stacked under the variants in this order (the trill control).</summary>
    public RectTransform[] sideExtras = Array.Empty<RectTransform>();
    /// <summary>The switch that names the diagram's view: the last of the side column.</summary>
    public RectTransform? viewSwitch;
    /// <summary>Controls in the portrait layout's lower part, which the piano panel covers there: they are put
    /// away while the panel is open in a portrait window, and stay in the side column of a wide one.</summary>
    public GameObject[] awayUnderPortraitPanel = Array.Empty<GameObject>();
    public RectTransform? piano;
    public RectTransform? pianoTab;
    public RectTransform[] pages = Array.Empty<RectTransform>();
    /// <summary>What a view drawn through the canvas (the 3D instrument) must keep clear of, in every arrangement.</summary>
    public RectTransform[] viewObstacles = Array.Empty<RectTransform>();
    public float topBarHeight = 200;
    public float toolbarTop = 130;
    public float portraitStageWidth = 1080;
    public float maxPortraitStageWidth = 1440;
    /// <summary>Height kept free above the toolbar (or the piano panel) for a panel there, such as the
    /// listen panel while it is shown.</summary>
    public float bottomReserve;
    /// <summary>Least width of the instrument's place as a share of its height: the 3D view's hands reach well
    /// beyond the drawn instrument's outline, and the photo card and the side column keep clear of them.</summary>
    public float instrumentBreadth;

    private readonly List<Managed> managed = new();
    private bool isWide;
    private (float W, float H, bool Piano, bool Photo, bool Flute, float PhotoScale, float FluteScale, float Reserve, bool Legend, float Breadth) lastKey;

    /// <summary>True while the wide arrangement is applied.</summary>
    public bool IsWide => isWide;

    // One element under this layout: what the portrait layout (or a view) last gave it, and what this wrote.
    private sealed class Managed
    {
        public required RectTransform Rect;
        public RectState Portrait;
        public RectState Written;
    }

    private record struct RectState(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector3 Scale)
    {
        public static RectState Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta, r.LocalScale);

        public readonly void To(RectTransform r)
        {
            r.AnchorMin = AnchorMin;
            r.AnchorMax = AnchorMax;
            r.Pivot = Pivot;
            r.AnchoredPosition = Position;
            r.SizeDelta = Size;
            r.LocalScale = Scale;
        }
    }

    protected override void Start()
    {
        foreach (var rect in new[] { stage, band, photo, flute, currentNote, logo, staff, variantsPanel, playControls, legend, piano, viewSwitch })
            if (rect != null) managed.Add(new Managed { Rect = rect });
        foreach (var page in pages) managed.Add(new Managed { Rect = page });
        foreach (var extra in sideExtras) managed.Add(new Managed { Rect = extra });
        Relayout();
    }

    protected override void Update() => Relayout();

    /// <summary>Lays the screen out for the current window size and view state if either changed.</summary>
    public void Relayout()
    {
        var screen = Host.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        bool wide = screen.Width > screen.Height;
        bool awayNow = !wide && (piano?.GameObject.ActiveSelf ?? false);
        foreach (var control in awayUnderPortraitPanel)
            if (control.ActiveSelf == awayNow) control.SetActive(!awayNow);
        if (!wide)
        {
            if (isWide) RestorePortrait();
            isWide = false;
            FitPortraitStage();
            return;
        }

        var size = CanvasSize();
        var key = (W: size.X, H: size.Y, Piano: piano?.GameObject.ActiveSelf ?? false,
            Photo: photo?.GameObject.ActiveSelf ?? false, Flute: flute?.GameObject.ActiveSelf ?? false,
            PhotoScale: photo?.LocalScale.Y ?? 1, FluteScale: flute?.LocalScale.Y ?? 1, Reserve: bottomReserve,
            Legend: legend != null && LegendShown(legend.GameObject), Breadth: instrumentBreadth);
        if (isWide && key == lastKey && !SomeoneMoved()) return;
        if (!isWide)
            foreach (var m in managed) m.Portrait = RectState.Of(m.Rect);
        else
            foreach (var m in managed) KeepPortraitChanges(m);
        isWide = true;
        lastKey = key;
        ApplyWide();
        foreach (var m in managed) m.Written = RectState.Of(m.Rect);
    }

    // Another part of the screen set a value since this layout wrote it (a view switch, the piano panel):
    // that value is the portrait layout's from now on.
    private static void KeepPortraitChanges(Managed m)
    {
        var now = RectState.Of(m.Rect);
        var p = m.Portrait;
        var w = m.Written;
        p.AnchorMin = Kept(now.AnchorMin, w.AnchorMin, p.AnchorMin);
        p.AnchorMax = Kept(now.AnchorMax, w.AnchorMax, p.AnchorMax);
        p.Pivot = Kept(now.Pivot, w.Pivot, p.Pivot);
        p.Position = Kept(now.Position, w.Position, p.Position);
        p.Size = Kept(now.Size, w.Size, p.Size);
        if (now.Scale != w.Scale) p.Scale = now.Scale;
        m.Portrait = p;
    }

    // Each coordinate on its own: the views often set only the height of a place.
    private static Vector2 Kept(Vector2 now, Vector2 written, Vector2 portrait) =>
        new(now.X != written.X ? now.X : portrait.X, now.Y != written.Y ? now.Y : portrait.Y);

    private bool SomeoneMoved()
    {
        foreach (var m in managed)
            if (RectState.Of(m.Rect) != m.Written) return true;
        return false;
    }

    private void RestorePortrait()
    {
        foreach (var m in managed)
        {
            KeepPortraitChanges(m);
            m.Portrait.To(m.Rect);
        }
    }

    // The portrait columns follow the window's width up to their widest, as at start-up.
    private void FitPortraitStage()
    {
        if (stage == null) return;
        var canvas = CanvasSize();
        float width = MathF.Min(MathF.Max(canvas.X, portraitStageWidth), maxPortraitStageWidth);
        width = MathF.Min(width, canvas.X);
        if (stage.SizeDelta.X != width) stage.SizeDelta = new Vector2(width, stage.SizeDelta.Y);
    }

    // The main canvas's own rectangle: the window in canvas units, or, above a banner's strip, the content
    // area the canvas keeps (as tall as the window in its own units, and wider).
    private Vector2 CanvasSize()
    {
        if (CanvasRect() is { } rect) return rect.Size;
        var screen = Host.Screen;
        float scale = Canvas.ScaleFor(screen);
        return new Vector2(screen.Width / scale, screen.Height / scale);
    }

    // The band's scale at which the photo's picture (the card less its mat) is drawn at its own size.
    private float PhotoPixelScale(RectTransform card)
    {
        float pixels = Canvas.ScaleFor(Host.Screen);
        var picture = card.SizeDelta - new Vector2(16, 16);
        var scale = new Vector2(MathF.Abs(card.LocalScale.X), MathF.Abs(card.LocalScale.Y));
        if (picture.X <= 0 || picture.Y <= 0 || scale.X <= 0 || scale.Y <= 0 || pixels <= 0) return float.MaxValue;
        return MathF.Min(Constants.PHOTO_PIXELS.X / (picture.X * scale.X * pixels), Constants.PHOTO_PIXELS.Y / (picture.Y * scale.Y * pixels));
    }

    private RectTransform? CanvasRect()
    {
        for (var go = stage?.GameObject.Parent; go != null; go = go.Parent)
            if (go.GetComponent<Canvas>() is { IsTopLevel: true }) return go.RectTransform;
        return null;
    }

    private void ApplyWide()
    {
        var canvas = CanvasSize();
        float w = canvas.X, h = canvas.Y;
        bool pianoShown = piano?.GameObject.ActiveSelf ?? false;

        // The piano panel along the bottom; its tab rises above its upper edge.
        float pianoTop = -h / 2 + h * PianoHeightFraction;
        if (piano != null)
        {
            piano.AnchorMin = Vector2.Zero;
            piano.AnchorMax = new Vector2(1, PianoHeightFraction);
            piano.Pivot = new Vector2(0.5f, 0);
            piano.AnchoredPosition = Vector2.Zero;
            piano.SizeDelta = Vector2.Zero;
        }
        float tabRise = pianoTab == null ? 0 : pianoTab.SizeDelta.Y * (1 - pianoTab.Pivot.Y) + pianoTab.AnchoredPosition.Y;
        float top = h / 2 - topBarHeight - 24;
        float bottom = (pianoShown ? pianoTop + MathF.Max(0, tabRise) + 16 : -h / 2 + toolbarTop + 24) + bottomReserve;
        float areaHeight = top - bottom;
        float centreY = (top + bottom) / 2;

        if (stage != null)
        {
            stage.AnchorMin = new Vector2(0.5f, 0);
            stage.AnchorMax = new Vector2(0.5f, 1);
            stage.Pivot = new Vector2(0.5f, 0.5f);
            stage.AnchoredPosition = Vector2.Zero;
            stage.SizeDelta = new Vector2(w, 0);
            stage.LocalScale = Vector3.One;
        }

        // The band carries the photo and the instrument at their own scales; scaling the band makes the one
        // that limits fill the chart area's height.
        bool photoShown = photo?.GameObject.ActiveSelf ?? false;
        bool fluteShown = flute?.GameObject.ActiveSelf ?? false;
        float fill = areaHeight * FillFraction;
        float bandScale = float.MaxValue;
        if (fluteShown && flute != null) bandScale = MathF.Min(bandScale, fill / (flute.SizeDelta.Y * MathF.Abs(flute.LocalScale.Y)));
        if (photoShown && photo != null) bandScale = MathF.Min(bandScale, fill / (photo.SizeDelta.Y * MathF.Abs(photo.LocalScale.Y)));
        if (bandScale == float.MaxValue) bandScale = 1;
        // The enlarged photo stops at its own pixels, beyond which it would only blur.
        if (photoShown && photo != null) bandScale = MathF.Min(bandScale, PhotoPixelScale(photo));

        // The side column: name, staff, variants, the extras, the legend and the view switch stacked; the play
        // controls beside them.
        float k = SideScale;
        var stack = new List<RectTransform>();
        if (currentNote != null)
        {
            currentNote.SizeDelta = new Vector2(360, 240);
            stack.Add(currentNote);
        }
        if (staff != null) stack.Add(staff);
        // Shown or not, each keeps its place, so the column does not jump from note to note.
        if (variantsPanel != null) stack.Add(variantsPanel);
        stack.AddRange(sideExtras);
        // The legend's place only while it is shown: the zoomed views put the legend itself away.
        if (legend != null && !pianoShown && LegendShown(legend.GameObject)) stack.Add(legend);
        if (viewSwitch != null) stack.Add(viewSwitch);
        float columnWidth = 0;
        foreach (var r in stack) columnWidth = MathF.Max(columnWidth, r.SizeDelta.X * k);
        float playWidth = playControls == null ? 0 : playControls.SizeDelta.X * k;

        float fluteWidth = flute == null ? 0 : flute.SizeDelta.X * MathF.Abs(flute.LocalScale.X) * bandScale;
        float photoWidth = photo == null ? 0 : photo.SizeDelta.X * MathF.Abs(photo.LocalScale.X) * bandScale;
        float gap = 80;
        float fluteX = 0;
        if (!fluteShown) fluteWidth = 0;
        else if (instrumentBreadth * fill > fluteWidth)
        {
            // As wide as the hands need, as far as the photo card and the side column leave room.
            float leftRoom = w / 2 - 40 - (photoShown ? photoWidth + gap + 120 : 0);
            float rightRoom = w / 2 - 40 - gap - columnWidth - 60 - playWidth;
            fluteWidth = MathF.Max(fluteWidth, MathF.Min(instrumentBreadth * fill, 2 * MathF.Min(leftRoom, rightRoom)));
        }

        if (band != null)
        {
            band.AnchorMin = band.AnchorMax = new Vector2(0.5f, 0.5f);
            band.Pivot = new Vector2(0.5f, 0.5f);
            band.AnchoredPosition = new Vector2(0, centreY);
            band.SizeDelta = new Vector2(w / bandScale, 0);
            band.LocalScale = new Vector3(bandScale, bandScale, 1);
        }

        // The photo card on the left of the instrument, the name, staff and controls on its right.
        float sideLeft = fluteX + fluteWidth / 2 + gap;
        float photoCentreX = fluteShown
            ? MathF.Max(-w / 2 + 40 + photoWidth / 2, fluteX - fluteWidth / 2 - gap - photoWidth / 2 - 120)
            : -w / 4;
        if (!fluteShown && photoShown) sideLeft = photoCentreX + photoWidth / 2 + gap;
        PlaceCentre(flute, new Vector2(fluteX, centreY));
        PlaceCentre(photo, new Vector2(photoCentreX, centreY));

        // What of the side column does not fit under the area's top goes on in a second column beyond the
        // play controls; where even that leaves the window, the one column is drawn smaller to fit.
        float columnX = sideLeft + columnWidth / 2;
        float playX = columnX + columnWidth / 2 + 60 + playWidth / 2;
        const float stackGap = 36;
        float StackHeight(IEnumerable<RectTransform> rects, float scale) =>
            rects.Aggregate(-stackGap * scale, (sum, r) => sum + (r.SizeDelta.Y * k + stackGap) * scale);
        // As many as fit in the first column.
        int first = stack.Count;
        while (first > 1 && StackHeight(stack.Take(first), 1) > areaHeight) first--;
        var second = stack.Skip(first).ToList();
        float secondWidth = 0;
        foreach (var r in second) secondWidth = MathF.Max(secondWidth, r.SizeDelta.X * k);
        float secondX = playX + playWidth / 2 + 60 + secondWidth / 2;
        float secondTop = top;
        if (logo != null && secondX + secondWidth / 2 > w / 2 - 40 - logo.SizeDelta.X)
            secondTop = top - logo.SizeDelta.Y - stackGap;
        bool twoColumns = second.Count > 0 && secondX + secondWidth / 2 <= w / 2 - 40
            && StackHeight(second, 1) <= secondTop - bottom;
        float fit = 1;
        if (!twoColumns)
        {
            first = stack.Count;
            second.Clear();
            float height = StackHeight(stack, 1);
            if (height > areaHeight) fit = areaHeight / height;
        }
        float firstHeight = StackHeight(stack.Take(first), fit);
        float firstTop = centreY + MathF.Min(firstHeight / 2, areaHeight / 2);
        Stack(stack.Take(first), columnX - columnWidth * (1 - fit) / 2, firstTop, k * fit, stackGap * fit);
        // The second column ends level with the first, so the view switch sits beside the legend.
        if (second.Count > 0)
            Stack(second, secondX, MathF.Min(secondTop, MathF.Max(firstTop - firstHeight, bottom) + StackHeight(second, 1)), k, stackGap);
        if (playControls != null)
            SetCentred(playControls, new Vector2(sideLeft + columnWidth * fit + 60 + playWidth / 2, centreY), k);
        if (logo != null)
            SetCentred(logo, new Vector2(w / 2 - 40 - logo.SizeDelta.X / 2, top - logo.SizeDelta.Y / 2), 1);
        // In the zoomed views the panel opens without putting the legend away: it waits in a corner under it.
        if (legend != null && pianoShown)
            SetCentred(legend, new Vector2(-w / 2 + 40 + legend.SizeDelta.X * k / 2, -h / 2 + 20 + legend.SizeDelta.Y * k / 2), k);

        // The picker pages open over the chart at a size that suits the window's height.
        foreach (var page in pages)
        {
            page.AnchoredPosition = new Vector2(page.AnchoredPosition.X, 0);
            page.LocalScale = Vector3.One;
        }
    }

    private static bool LegendShown(GameObject slot)
    {
        if (!slot.ActiveSelf) return false;
        for (int i = 0; i < slot.ChildCount; i++)
            if (slot.GetChild(i).ActiveSelf) return true;
        return slot.ChildCount == 0;
    }

    // Stacks the controls downwards from a top edge, centred on one x.
    private static void Stack(IEnumerable<RectTransform> rects, float x, float y, float scale, float gap)
    {
        foreach (var r in rects)
        {
            float height = r.SizeDelta.Y * scale;
            SetCentred(r, new Vector2(x, y - height / 2), scale);
            y -= height + gap;
        }
    }

    // Anchored and pivoted at the stage's centre, so that the position is the element's centre.
    private static void SetCentred(RectTransform rect, Vector2 centre, float scale)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = centre;
        rect.LocalScale = new Vector3(scale, scale, 1);
    }

    // Moves an element of the band so that its drawn rectangle is centred on a canvas point, whatever its
    // pivot and turn; its own scale and turn stay as the views set them.
    private void PlaceCentre(RectTransform? rect, Vector2 centre)
    {
        if (rect == null || band == null) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var now = (new Vector2(corners[0].X, corners[0].Y) + new Vector2(corners[2].X, corners[2].Y)) / 2;
        // Canvas units to world units: the canvas may be shifted and scaled to keep clear of a banner.
        var canvas = CanvasRect();
        var world3 = canvas == null ? new Vector3(centre, 0) : Vector3.Transform(new Vector3(centre, 0), canvas.LocalToWorldMatrix);
        float scale = band.LocalScale.X * (canvas?.LocalScale.X ?? 1);
        rect.AnchoredPosition += (new Vector2(world3.X, world3.Y) - now) / scale;
    }
}
