namespace Fipple.Engine.UI;

/// <summary>Places the active children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override bool IsHorizontal => true;
}
