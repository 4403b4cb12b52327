namespace Fipple.Engine.UI;

/// <summary>Receives the press of the pointer over its element.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over the element.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that began over its element (wherever the release is).</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that pressed this element was released.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a click: a release over the same element that was pressed.</summary>
public interface IPointerClickHandler
{
    /// <summary>The element was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives pointer movement while a press that began over it (or a child) is held.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved while pressed.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives wheel movement over its element.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel moved over the element.</summary>
    void OnScroll(PointerEventData eventData);
}
