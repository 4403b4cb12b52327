using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>Places the active children of its object one after another, in child order, each frame.</summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Space between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>Space kept free inside the rectangle.</summary>
    public Padding Padding { get; set; }

    /// <summary>Grow this object's rectangle along the layout axis to hold all children (for scroll content).</summary>
    public bool FitContent { get; set; }

    /// <summary>Stretch each child across the other axis.</summary>
    public bool StretchChildren { get; set; }

    /// <summary>Positions the children now.</summary>
    public abstract void Arrange();
}
