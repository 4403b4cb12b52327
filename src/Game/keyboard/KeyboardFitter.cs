using System.Numerics;
using Fipple.Engine.Objects;

/// <summary>Scales the keyboard, laid out at its own height, uniformly to the height of the piano panel and
/// stretches it across the panel's width, whatever size the screen and its layout give the panel.</summary>
public class KeyboardFitter : Component
{
    public RectTransform? panel;
    public float designHeight;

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
    }
}
