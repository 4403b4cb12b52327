using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>The scroll bar under the key row: a press on the track brings the handle there, dragging the
/// handle moves the row. The handle shows which part of the row is in view and hides when all of it is.</summary>
public class KeysScrollbar : Component, IPointerDownHandler, IDragHandler
{
    public ScrollView? scrollView;
    public RectTransform? handle;
    private float grabOffset;

    protected override void Update()
    {
        if (handle == null) return;
        var image = handle.GameObject.GetComponent<Image>();
        if (image != null) image.Enabled = VisibleFraction() < 0.999f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        float at = TrackFraction(eventData.WorldPosition);
        float centre = HandleCentre();
        float half = VisibleFraction() / 2;
        // Grabbing the handle keeps it under the pointer where it was taken; a press beside it moves it there.
        grabOffset = Math.Abs(at - centre) <= half ? at - centre : 0;
        MoveHandleTo(at - grabOffset);
    }

    public void OnDrag(PointerEventData eventData) => MoveHandleTo(TrackFraction(eventData.WorldPosition) - grabOffset);

    private void MoveHandleTo(float centre)
    {
        if (scrollView == null) return;
        float visible = VisibleFraction();
        if (visible >= 1) return;
        scrollView.HorizontalNormalizedPosition = Math.Clamp((centre - visible / 2) / (1 - visible), 0f, 1f);
    }

    private float VisibleFraction() => handle == null ? 1f : Math.Clamp(handle.AnchorMax.X - handle.AnchorMin.X, 0f, 1f);

    private float HandleCentre() => handle == null ? 0.5f : (handle.AnchorMin.X + handle.AnchorMax.X) / 2;

    // Where a world point lies along the track, from 0 (left end) to 1 (right end).
    private float TrackFraction(Vector2 world)
    {
        var track = handle?.Parent as RectTransform ?? GameObject.RectTransform;
        if (track == null) return 0;
        var local = track.InverseTransformPoint(new Vector3(world, 0));
        var rect = track.Rect;
        return rect.Width <= 0 ? 0 : (local.X - rect.X) / rect.Width;
    }
}
