using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// A button that reports a click, and a hold that repeats every <c>buttonEventInterval</c> seconds of frame
/// time while it stays pressed. The click is never suppressed: a release over the button after any number
/// of hold repeats still clicks.
/// </summary>
public class LongPressButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Raised at every hold repeat. A plain list: a handler added twice is called twice.</summary>
    public readonly UiEvent OnButtonEvent = new();

    /// <summary>Raised at every click.</summary>
    public readonly UiEvent OnButtonClickEvent = new();

    private readonly float buttonEventInterval;
    private bool isMouseDown;
    private float mouseDownTime;

    public LongPressButton() => buttonEventInterval = 0.3f;

    public void OnPointerDown(PointerEventData eventData)
    {
        // mouseDownTime is already 0: every release resets it.
        isMouseDown = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isMouseDown = false;
        mouseDownTime = 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (OnButtonClickEvent.Count > 0) OnButtonClickEvent.Invoke();
    }

    protected override void Update()
    {
        if (!isMouseDown) return;
        // Summed in 32-bit floats, frame by frame: at 60 frames per second the 18th frame is the first
        // whose sum exceeds the interval, at 30 frames per second the 10th.
        mouseDownTime += Host.Time.DeltaTime;
        if (mouseDownTime > buttonEventInterval)
        {
            // What lies beyond the interval is dropped, so one long frame gives a single repeat.
            mouseDownTime = 0;
            if (OnButtonEvent.Count > 0) OnButtonEvent.Invoke();
        }
    }
}
