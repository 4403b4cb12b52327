using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>A clickable element: its listeners run on every click while it is interactable.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    /// <summary>Called on each click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Whether clicks are accepted.</summary>
    public bool Interactable { get; set; } = true;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
