using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// Keeps a label of a scaled drawing (the hole numbers and hand names of the instrument) no smaller on screen
/// than <see cref="reference"/>, the text it is read with (the legend's): while the drawing is scaled down,
/// the label's type grows from its own <see cref="size"/>, and its rectangle's height with it. A label beside a
/// line (<see cref="besideAt"/> above 0) keeps its near edge that far from its parent's centre.
/// </summary>
public class LegibleLabel : Component
{
    public Text? label;
    public Text? reference;
    /// <summary>The label's type size at the drawing's own scale.</summary>
    public float size = 40;
    /// <summary>The rectangle's height per unit of type size.</summary>
    public float lineHeight = 1.45f;
    /// <summary>Distance from the parent's centre to the label's near long edge, along the parent's x; 0 keeps the label centred where it was built.</summary>
    public float besideAt;

    private float applied = -1;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (label == null || GameObject.RectTransform is not { } rect) return;
        float wanted = size;
        if (reference != null)
        {
            float own = DrawnScale(rect);
            if (own > 1e-4f) wanted = MathF.Max(size, reference.FontSize * DrawnScale(reference.GameObject.Transform) / own);
        }
        if (MathF.Abs(wanted - applied) < 0.01f) return;
        applied = wanted;
        label.FontSize = wanted;
        float height = wanted * lineHeight;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        if (besideAt > 0) rect.AnchoredPosition = new Vector2(besideAt + height / 2, rect.AnchoredPosition.Y);
    }

    /// <summary>Canvas units per unit of the element's own space.</summary>
    public static float DrawnScale(Transform transform)
    {
        var m = transform.LocalToWorldMatrix;
        return new Vector2(m.M11, m.M12).Length();
    }
}
