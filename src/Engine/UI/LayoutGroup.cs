using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>
/// Places the active children of its object one after another, in child order, each frame. Every child
/// keeps its own size along the layout axis (and across it unless <see cref="StretchChildren"/>); the
/// children are anchored at the group's upper-left corner and positioned from there.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Space between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>Space kept free inside the rectangle.</summary>
    public Padding Padding { get; set; }

    /// <summary>Set this object's size along the layout axis to hold exactly its children and padding (for scroll content).</summary>
    public bool FitContent { get; set; }

    /// <summary>Stretch each child across the other axis (to the rectangle minus the padding).</summary>
    public bool StretchChildren { get; set; }

    /// <summary>Where the row of children sits in the rectangle when it does not fill it.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    private protected abstract bool IsHorizontal { get; }

    /// <summary>Positions the children now (the host does this every frame).</summary>
    public void Arrange()
    {
        var own = GameObject.RectTransform;
        if (own == null) return;
        bool horizontal = IsHorizontal;
        var transform = GameObject.Transform;

        var rect = own.Rect;
        float main = 0;
        int count = 0;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform child || !Takes(child)) continue;
            var size = child.SizeIn(rect);
            main += horizontal ? size.X : size.Y;
            count++;
        }
        var pad = Padding;
        float lead = horizontal ? pad.Left : pad.Top;
        main += (count > 1 ? Spacing * (count - 1) : 0) + lead + (horizontal ? pad.Right : pad.Bottom);
        if (FitContent)
        {
            if (horizontal) own.Width = main;
            else own.Height = main;
            rect = own.Rect;
        }

        float available = horizontal ? rect.Width : rect.Height;
        float crossStart = horizontal ? pad.Top : pad.Left;
        float crossExtent = (horizontal ? rect.Height - pad.Top - pad.Bottom : rect.Width - pad.Left - pad.Right);
        var (mainAlign, crossAlign) = Fractions(ChildAlignment, horizontal);
        float cursor = lead + (available - main) * mainAlign;

        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform child || !Takes(child)) continue;
            var size = child.SizeIn(rect);
            float along = horizontal ? size.X : size.Y;
            float across = StretchChildren ? crossExtent : (horizontal ? size.Y : size.X);
            float crossOffset = crossStart + (crossExtent - across) * crossAlign;
            // Offsets from the upper-left corner, measured right and down.
            float right = horizontal ? cursor : crossOffset;
            float down = horizontal ? crossOffset : cursor;
            var childSize = horizontal ? new Vector2(along, across) : new Vector2(across, along);
            child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = childSize;
            child.AnchoredPosition = new Vector2(right + child.Pivot.X * childSize.X, -(down + (1 - child.Pivot.Y) * childSize.Y));
            cursor += along + Spacing;
        }
    }

    private static bool Takes(RectTransform child) => child.GameObject.ActiveSelf && !child.GameObject.IsDestroyRequested;

    /// <summary>The alignment as fractions of the free space: along the layout axis, then across it
    /// (0 = left or top, 1 = right or bottom).</summary>
    private static (float Along, float Across) Fractions(TextAlignment alignment, bool horizontal)
    {
        int index = (int)alignment;
        float x = (index % 3) / 2f;
        float y = (index / 3) / 2f;
        return horizontal ? (x, y) : (y, x);
    }
}
