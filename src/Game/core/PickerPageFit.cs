using Fipple.Engine.Objects;

/// <summary>Keeps a picker page's panel as tall as its list needs, between a least and a greatest
/// height; a longer list scrolls inside the greatest.</summary>
public class PickerPageFit : Component
{
    public RectTransform? panel;
    public RectTransform? content;
    /// <summary>The panel's height outside the list (title and close button).</summary>
    public float chromeHeight;
    public float minHeight = 600;
    public float maxHeight = 1480;

    protected override void Update()
    {
        if (panel == null || content == null) return;
        float height = Math.Clamp(content.Height + chromeHeight, minHeight, maxHeight);
        if (panel.Height != height) panel.Height = height;
    }
}
