using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>Keeps a picker page's panel as tall as its list needs, between a least and a greatest
/// height; a longer list scrolls inside the greatest. The list is measured as the page opens, so the
/// first frame already has the right size.</summary>
public class PickerPageFit : Component
{
    public RectTransform? panel;
    public RectTransform? content;
    /// <summary>The panel's height outside the list (title and close button).</summary>
    public float chromeHeight;
    public float minHeight = 600;
    public float maxHeight = 1480;

    private LayoutGroup? contentLayout;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (panel == null || content == null) return;
        contentLayout ??= content.GameObject.GetComponent<LayoutGroup>();
        contentLayout?.Arrange();
        float height = Math.Clamp(content.Height + chromeHeight, minHeight, maxHeight);
        if (panel.Height != height) panel.Height = height;
    }
}
