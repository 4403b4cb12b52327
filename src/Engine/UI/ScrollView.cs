using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>
/// A viewport (this object's rectangle) over a larger content rectangle that the wheel or a drag moves.
/// Drawing and pointer hits below the view are clipped to it by a <see cref="RectMask"/> on the same
/// object (added when the view wakes, if it has none). The content never leaves its range: along
/// a scrolling axis it covers the view, or, when smaller, sits at the start (top, or left). Give the view
/// an image (it may be transparent) so that drags and the wheel over gaps between items reach it.
/// </summary>
public sealed class ScrollView : Component, IScrollHandler, IDragHandler
{
    private float? _pendingHorizontal;
    private float? _pendingVertical;

    /// <summary>The rectangle that moves: a child of this object, or a grandchild through an unrotated, unscaled viewport child.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Scrolls sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>An optional scroll bar handle: its anchors are set each frame to show the visible part of
    /// the content within the handle's parent (the track), along the vertical axis when it scrolls, else the horizontal.</summary>
    public RectTransform? ScrollbarHandle { get; set; }

    /// <summary>Scroll position from 0 (start) to 1 (end) along the scrolling axis: the vertical one when
    /// <see cref="Vertical"/>, else the horizontal one.</summary>
    public float NormalizedPosition
    {
        get => Vertical ? VerticalNormalizedPosition : HorizontalNormalizedPosition;
        set
        {
            if (Vertical) VerticalNormalizedPosition = value;
            else HorizontalNormalizedPosition = value;
        }
    }

    /// <summary>Sideways position from 0 (content's left edge at the view's left) to 1 (right edges meet);
    /// 0 when the content is not wider than the view.</summary>
    public float HorizontalNormalizedPosition
    {
        get => TryMeasure(out var content, out var view) ? Fraction(view.XMin - content.XMin, content.Width - view.Width) : 0f;
        set
        {
            _pendingHorizontal = Math.Clamp(value, 0f, 1f);
            Clamp(keepPending: true);
        }
    }

    /// <summary>Vertical position from 0 (content's top at the view's top) to 1 (bottoms meet);
    /// 0 when the content is not taller than the view.</summary>
    public float VerticalNormalizedPosition
    {
        get => TryMeasure(out var content, out var view) ? Fraction(content.YMax - view.YMax, content.Height - view.Height) : 0f;
        set
        {
            _pendingVertical = Math.Clamp(value, 0f, 1f);
            Clamp(keepPending: true);
        }
    }

    /// <summary>Moves the content by a distance in this view's units (y up) on the scrolling axes, then clamps it to its range.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        _pendingHorizontal = _pendingVertical = null;
        if (delta != Vector2.Zero && Content != null) MoveContent(delta);
        Clamp(keepPending: false);
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (GetComponent<RectMask>() == null) GameObject.AddComponent<RectMask>();
    }

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        // A wheel turned away from the user shows what lies before: the top, or the left of a sideways view.
        float distance = eventData.ScrollDelta * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0, -distance) : new Vector2(distance, 0));
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!Planar.Invert(Transform.LocalToWorldMatrix, out var worldToView)) return;
        var delta = Vector3.TransformNormal(new Vector3(eventData.Delta, 0), worldToView);
        ScrollBy(new Vector2(delta.X, delta.Y));
    }

    /// <summary>Applies a position that was set, keeps the content in its range and updates the scroll bar
    /// (run by the layout pass, after the content was sized).</summary>
    internal void Settle() => Clamp(keepPending: false);

    // A position set before the content has its size (while a scene is built) is kept until the next
    // layout pass has sized the content.
    private void Clamp(bool keepPending)
    {
        if (!TryMeasure(out var content, out var view)) return;
        var move = Vector2.Zero;
        if (Horizontal)
        {
            float excess = content.Width - view.Width;
            float left = excess <= 0 ? view.XMin : Math.Clamp(content.XMin, view.XMin - excess, view.XMin);
            if (_pendingHorizontal is { } h && excess > 0) left = view.XMin - h * excess;
            move.X = left - content.XMin;
        }
        if (Vertical)
        {
            float excess = content.Height - view.Height;
            float top = excess <= 0 ? view.YMax : Math.Clamp(content.YMax, view.YMax, view.YMax + excess);
            if (_pendingVertical is { } v && excess > 0) top = view.YMax + v * excess;
            move.Y = top - content.YMax;
        }
        if (!keepPending) _pendingHorizontal = _pendingVertical = null;
        if (move != Vector2.Zero) MoveContent(move);
        UpdateScrollbar(content, view);
    }

    private void UpdateScrollbar(RectF content, RectF view)
    {
        var handle = ScrollbarHandle;
        if (handle == null) return;
        bool vertical = Vertical;
        float contentLength = vertical ? content.Height : content.Width;
        float viewLength = vertical ? view.Height : view.Width;
        float visible = contentLength <= viewLength || contentLength <= 0 ? 1f : viewLength / contentLength;
        float position = NormalizedPosition;
        Vector2 min = handle.AnchorMin, max = handle.AnchorMax, size = handle.SizeDelta, at = handle.AnchoredPosition;
        if (vertical)
        {
            min.Y = (1 - visible) * (1 - position);
            max.Y = min.Y + visible;
            size.Y = at.Y = 0;
        }
        else
        {
            min.X = (1 - visible) * position;
            max.X = min.X + visible;
            size.X = at.X = 0;
        }
        handle.AnchorMin = min;
        handle.AnchorMax = max;
        handle.SizeDelta = size;
        handle.AnchoredPosition = at;
    }

    /// <summary>The content's bounds and the view's rectangle, both in this view's local space.</summary>
    private bool TryMeasure(out RectF content, out RectF view)
    {
        content = view = default;
        var target = Content;
        if (target == null || GameObject.RectTransform is not { } own) return false;
        if (!Planar.Invert(own.LocalToWorldMatrix, out var worldToView)) return false;
        content = UiDrawList.WorldBounds(target.LocalToWorldMatrix * worldToView, target.Rect);
        view = own.Rect;
        return true;
    }

    private void MoveContent(Vector2 viewDelta)
    {
        var target = Content!;
        var parentToWorld = target.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        if (!Planar.Invert(parentToWorld, out var worldToParent)) return;
        var viewToParent = Transform.LocalToWorldMatrix * worldToParent;
        var delta = Vector3.TransformNormal(new Vector3(viewDelta, 0), viewToParent);
        target.AnchoredPosition += new Vector2(delta.X, delta.Y);
    }

    private static float Fraction(float offset, float range) => range <= 0 ? 0f : Math.Clamp(offset / range, 0f, 1f);
}
