using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>Turns the main screen into its 3D version once the 3D instrument is there: the 3D view shows
/// through the canvas in the drawn instrument's column, clear of the controls around it (the camera button
/// names the position); the 3D instrument takes the place of the drawn one and its key.</summary>
public class Screen3d : Component
{
    /// <summary>Space kept between the 3D view and the elements around it (canvas units).</summary>
    public const float AreaMargin = 12;

    private ThemeController? theme;
    private RectTransform? flute;
    private RectTransform? caption;
    private Canvas? canvas;
    private Camera? camera;
    private ControlCamera? control;
    private readonly List<RectTransform> obstacles = new();

    /// <summary>The 3D view's rectangle on the canvas (y up), caption included; empty while there is none.</summary>
    internal RectF Area { get; private set; }

    protected override void Start()
    {
        // The player's hand order: with the right hand on top the model is shown mirrored, as the photo is.
        theme = ThemeController.Of(Host);
        if (theme != null)
        {
            theme.Changed += FollowHands;
            FollowHands();
        }

        var canvasObject = Host.Objects.FindIncludingInactive("Canvas");
        canvas = canvasObject?.GetComponent<Canvas>();
        var background = canvasObject?.GetComponent<Image>();
        if (background != null) background.Color = Color.Clear;
        var topBar = Host.Objects.FindIncludingInactive("TopBar 3D");
        topBar?.SetActive(true);
        // The drawn instrument goes, and its rectangle no longer catches the pointer, so that a drag over
        // the 3D instrument reaches the free camera.
        var fluteObject = Host.Objects.FindIncludingInactive("Flute");
        fluteObject?.FindChild("Body")?.SetActive(false);
        if (fluteObject?.GetComponent<Image>() is { } area) area.RaycastTarget = false;
        flute = fluteObject?.RectTransform;
        HideDiagramKey();

        camera = GameObject.GetComponentInChildren<Camera>(true);
        control = GameObject.GetComponentInChildren<ControlCamera>(true);
        caption = Host.Objects.FindIncludingInactive("TextPositionCamera3D")?.RectTransform;
        if (caption?.GameObject.GetComponentInChildren<Text>(true) is { } text)
        {
            text.Alignment = TextAlignment.MiddleLeft;
            text.FontSize = 34;
        }
        CollectObstacles(topBar);
        GiveTheHandsRoom();
        // Another instrument is another size: its views are framed anew.
        if (GameObject.GetComponentInChildren<Instrument3d>(true) is { } model) model.BodyChanged += Refit;
        PlaceView();
    }

    protected override void Update() => PlaceView();

    protected override void OnDestroy()
    {
        if (theme != null) theme.Changed -= FollowHands;
        if (GameObject.GetComponentInChildren<Instrument3d>(true) is { } model) model.BodyChanged -= Refit;
        if (FindObjectOfType<DesktopLayout>() is { } layout) layout.instrumentBreadth = 0;
    }

    private void Refit()
    {
        GiveTheHandsRoom();
        control?.FitToView();
    }

    // The wide layout widens the instrument's place for the hands of the body shown (a margin beside them).
    private void GiveTheHandsRoom()
    {
        if (FindObjectOfType<DesktopLayout>() is not { } layout) return;
        float breadth = (GameObject.GetComponentInChildren<Instrument3d>(true)?.HandsBreadth() ?? 0) * 1.08f;
        if (layout.instrumentBreadth == breadth) return;
        layout.instrumentBreadth = breadth;
        layout.Relayout();
    }

    private void FollowHands()
    {
        GameObject.GetComponentInChildren<Instrument3d>()?.SetMirrored(theme?.LeftHanded ?? false);
        control?.FitToView();
    }

    // The key explains the drawn diagram's discs; the 3D holes mark covers their own way.
    private void HideDiagramKey()
    {
        var details = FindObjectOfType<ChartDetails>();
        if (details?.legend != null)
        {
            details.legend.SetActive(false);
            details.legend = null;
        }
    }

    private void CollectObstacles(GameObject? topBar)
    {
        obstacles.Clear();
        if (topBar?.RectTransform is { } bar) obstacles.Add(bar);
        if (GameObject.GetComponent<Manager3dMode>()?.ButtonPanorama?.GameObject.RectTransform is { } button) obstacles.Add(button);
        // The rest is the list the screen's layout declares.
        if (FindObjectOfType<DesktopLayout>() is { } layout) obstacles.AddRange(layout.viewObstacles);
    }

    // Works the 3D view's rectangle out from where the screen's elements are now.
    private void PlaceView()
    {
        if (camera == null || canvas == null || flute == null) return;
        RectF area = default;
        if (flute.GameObject.ActiveInHierarchy)
        {
            Span<RectF> around = stackalloc RectF[obstacles.Count];
            int n = 0;
            foreach (var rect in obstacles)
                if (rect.GameObject.ActiveInHierarchy) around[n++] = Bounds(rect);
            var screen = Bounds(canvas.GameObject.RectTransform!);
            var found = View3dArea.Between(Bounds(flute), screen, around[..n]);
            area = new RectF(found.X + AreaMargin, found.Y + AreaMargin,
                MathF.Max(0, found.Width - 2 * AreaMargin), MathF.Max(0, found.Height - 2 * AreaMargin));
        }
        Area = area;
        PlaceCaption(area);

        var meshes = area.Height > 0 ? area : default;
        var viewport = ToScreen(meshes);
        var before = camera.Viewport;
        if (before == viewport) return;
        camera.Viewport = viewport;
        if (before is not { } b || b.Width * viewport.Height != viewport.Width * b.Height) control?.FitToView();
    }

    // The camera button names the position; the label over the view, which the display switches on, stays
    // on and written but is not drawn, so that the position has one caption.
    private void PlaceCaption(RectF area)
    {
        if (caption == null) return;
        foreach (var text in caption.GameObject.GetComponentsInChildren<Text>(true))
            if (text.Enabled) text.Enabled = false;
    }

    // Canvas rectangle to screen units from the lower-left corner.
    private RectF ToScreen(RectF r)
    {
        var screen = Host.Screen;
        float s = canvas!.ScaleFactor;
        return new RectF(r.X * s + screen.Width / 2f, r.Y * s + screen.Height / 2f, r.Width * s, r.Height * s);
    }

    /// <summary>The axis-aligned rectangle a UI element covers on the canvas (world units, y up).</summary>
    internal static RectF Bounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
