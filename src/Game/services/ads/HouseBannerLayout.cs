using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// Lays a house banner out in its slot: a centred column as wide as the slot less <see cref="margin"/> on each
/// side, up to <see cref="maxWidth"/>; the tip's text takes the column beside the title pill, narrowed from
/// the right to the least width at which it still needs no more lines than at the full width, so that the
/// lines come out even and none holds a lone word; a tip too long for the banner's height gets a smaller
/// size first. Laid out again when the slot's width or the tip changes.
/// </summary>
public class HouseBannerLayout : Component
{
    public RectTransform? column;
    public Text? tipText;
    public float margin = 20;
    public float maxWidth = 2000;
    /// <summary>The column's room left of the tip's text (the pill and the gap after it).</summary>
    public float textLeft = 200;
    /// <summary>The tip's type size; a tip too long for the banner's height at it gets the largest that fits.</summary>
    public float tipSize = 36;

    // Slack for the window's own glyph advances, which are rounded to the atlas's pixels.
    private const float SlackEms = 0.3f;

    private float laidOutFor = -1;
    private string? laidOutTip;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (column?.Parent is not RectTransform slot || tipText == null) return;
        if (slot.Width != laidOutFor || !ReferenceEquals(tipText.Content, laidOutTip)) Refresh();
    }

    /// <summary>Lays the banner out now (called as soon as the tip changes, before the frame is drawn).</summary>
    public void Refresh()
    {
        if (column?.Parent is not RectTransform slot || tipText?.GameObject.RectTransform is not { } text) return;
        laidOutFor = slot.Width;
        laidOutTip = tipText.Content;
        float width = MathF.Max(0, MathF.Min(slot.Width - 2 * margin, maxWidth));
        if (column.SizeDelta.X != width) column.SizeDelta = new System.Numerics.Vector2(width, column.SizeDelta.Y);

        float full = MathF.Max(0, width - textLeft);
        var metrics = SharedTypeSize.Metrics(Host);
        if (metrics != null)
            tipText.FontSize = SharedTypeSize.LargestFitting(metrics, tipText.Content, full, text.Height, tipText.LineSpacing, tipSize, tipSize / 2, int.MaxValue);
        float balanced = BalancedWidth(metrics, tipText.Content, full, tipText.FontSize);
        text.OffsetMin = new System.Numerics.Vector2(textLeft, text.OffsetMin.Y);
        text.OffsetMax = new System.Numerics.Vector2(balanced - full, text.OffsetMax.Y);
    }

    /// <summary>The least width up to <paramref name="full"/> at which <paramref name="text"/> at
    /// <paramref name="fontSize"/> breaks at spaces into no more lines than at <paramref name="full"/>; the full
    /// width for text on one line, text that does not break at spaces, or without the font's metrics.</summary>
    public static float BalancedWidth(FontMetrics? metrics, string text, float full, float fontSize)
    {
        if (metrics == null || fontSize <= 0 || full <= 0 || string.IsNullOrEmpty(text)) return full;
        float fullEms = full / fontSize;
        int lines = metrics.Wrap(text, fullEms).Count;
        if (lines < 2) return full;
        float low = 0, high = fullEms;
        for (int step = 0; step < 24 && high - low > 0.01f; step++)
        {
            float middle = (low + high) / 2;
            if (metrics.Wrap(text, middle).Count <= lines) high = middle;
            else low = middle;
        }
        return MathF.Min(full, (high + SlackEms) * fontSize);
    }
}
