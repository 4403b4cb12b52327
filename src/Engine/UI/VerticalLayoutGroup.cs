namespace Fipple.Engine.UI;

/// <summary>Places the active children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override bool IsHorizontal => false;
}
