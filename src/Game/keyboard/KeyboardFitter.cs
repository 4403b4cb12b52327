using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>Scales the keyboard, laid out at its own height, uniformly to the height of the piano panel and
/// stretches it across the panel's width, whatever size the screen and its layout give the panel. A key
/// row narrower than its view is centred in it; a wider one starts at the view's left edge and scrolls.
/// The edges between the white keys are kept wide enough to show on screen at that scale.</summary>
public class KeyboardFitter : Component
{
    public RectTransform? panel;
    public float designHeight;
    /// <summary>The row of white keys, inside the scrolling view it is centred in.</summary>
    public HorizontalLayoutGroup? keysRow;
    private Canvas? canvas;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var body = GameObject.RectTransform;
        if (panel == null || body == null || designHeight <= 0) return;
        var size = panel.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float scale = size.Y / designHeight;
        var fitted = new Vector2(size.X / scale, designHeight);
        if (body.SizeDelta != fitted) body.SizeDelta = fitted;
        var scaled = new Vector3(scale, scale, 1);
        if (body.LocalScale != scaled) body.LocalScale = scaled;
        CentreKeys();
    }

    // Equal padding on both sides makes a short row exactly as wide as the view, so it stays put and shows
    // no scroll handle; without free space the padding is gone and the row scrolls as before.
    private void CentreKeys()
    {
        if (keysRow == null || keysRow.Transform.Parent is not RectTransform view) return;
        var row = keysRow.Transform;
        float keys = 0;
        int count = 0;
        float pixelsPerUnit = PixelsPerUnit(row);
        for (int i = 0; i < row.ChildCount; i++)
        {
            // Keys of a rebuild still waiting for their end-of-frame destroy no longer count.
            if (row.GetChild(i) is not RectTransform key || !key.GameObject.ActiveSelf || key.GameObject.IsDestroyRequested) continue;
            keys += key.Width;
            count++;
            key.GameObject.GetComponent<KeyEdges>()?.FitToPixels(pixelsPerUnit);
        }
        if (count > 1) keys += keysRow.Spacing * (count - 1);
        float side = MathF.Max(0, (view.Width - keys) / 2);
        var padding = keysRow.Padding;
        if (padding.Left != side || padding.Right != side) keysRow.Padding = padding with { Left = side, Right = side };
    }

    /// <summary>Screen pixels per unit of the key row (0 before the row is on a canvas).</summary>
    private float PixelsPerUnit(Transform row)
    {
        if (canvas == null || canvas.IsDestroyed)
        {
            canvas = null;
            for (var t = row.Parent; t != null && canvas == null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsTopLevel: true } found) canvas = found;
            if (canvas == null) return 0;
        }
        var m = row.LocalToWorldMatrix;
        return MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * canvas.ScaleFactor;
    }
}
