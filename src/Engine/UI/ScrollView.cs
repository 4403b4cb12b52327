using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>A clipped viewport over a larger content rectangle that the wheel, a drag or a scroll bar moves.</summary>
public sealed class ScrollView : Component
{
    /// <summary>The rectangle that moves (a child of this object).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Scrolls sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Scroll position from 0 (start) to 1 (end) along the scrolling axis.</summary>
    public float NormalizedPosition { get; set; }

    /// <summary>Keeps the content inside its scroll range (run by the layout pass).</summary>
    internal void Settle() { }
}
