using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>
/// Delivers the primary pointer to the UI. The element hit is the topmost raycast-target graphic under the
/// pointer (the last one drawn, inside its clip); each notification goes to the first object, from the hit
/// upwards through its ancestors, that carries an active handler of that kind, and to every such handler
/// on that object. Press goes to <see cref="IPointerDownHandler"/>; release to the
/// <see cref="IPointerUpHandler"/> found at the press, wherever the pointer is; a click
/// (<see cref="IPointerClickHandler"/>) when the release is over the same click handler that was pressed;
/// movement while held to the press's <see cref="IDragHandler"/> once it passed <see cref="DragThreshold"/>
/// (which cancels the click of a different element); the wheel to the <see cref="IScrollHandler"/> under
/// the pointer. Handler exceptions are logged and the frame goes on.
/// </summary>
public sealed class EventSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly UiDrawList _hits = new();
    private readonly LayoutPass _layout;

    private bool _pressed;
    private bool _dragging;
    private bool _upSent;
    private GameObject? _pressHit;
    private GameObject? _upTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private Vector2 _pressScreen;
    private Vector2 _lastWorld;

    internal EventSystem(GameHost host)
    {
        _host = host;
        _layout = new LayoutPass(this);
    }

    /// <summary>How far, in screen pixels, a held pointer must move before it drags (and a click on another
    /// element under it is cancelled).</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The element hit by the press that is held now, or null.</summary>
    public GameObject? PressedObject => _pressed ? _pressHit : null;

    /// <summary>True while the held press is dragging.</summary>
    public bool IsDragging => _pressed && _dragging;

    /// <summary>The object of the topmost raycast-target graphic under a screen position (pixels, origin
    /// top-left), as the next press would hit it; null when there is none.</summary>
    public GameObject? Raycast(Vector2 screenPosition)
    {
        _hits.Build(_host);
        return _hits.Raycast(ToWorld(screenPosition))?.GameObject;
    }

    /// <summary>Fits the canvases to the screen, arranges the layout groups and settles the scroll views now.
    /// The host does this every frame before the UI events and again before drawing.</summary>
    public void UpdateLayout() => _layout.Run();

    /// <summary>Handles this frame's pointer input.</summary>
    internal void Process()
    {
        var input = _host.Input;
        if (!input.PointerPressed && !input.PointerReleased && input.WheelDelta == 0 && !_pressed) return;
        var screen = input.PointerPosition;
        var world = ToWorld(screen);
        if (input.PointerPressed) Press(screen, world);
        else if (_pressed) Move(screen, world);
        if (input.PointerReleased) Release(screen, world);
        if (input.WheelDelta != 0) Scroll(screen, world, input.WheelDelta);
    }

    private void Press(Vector2 screen, Vector2 world)
    {
        var hit = HitAt(world);
        _pressed = true;
        _dragging = _upSent = false;
        _pressHit = hit;
        _pressScreen = screen;
        _lastWorld = world;
        // Every target is fixed before the first notification, which may change the tree.
        var downTarget = FindHandler<IPointerDownHandler>(hit);
        _upTarget = FindHandler<IPointerUpHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        if (downTarget != null)
            Send<IPointerDownHandler>(downTarget, Data(screen, world, Vector2.Zero, 0), static (h, d) => h.OnPointerDown(d), activeOnly: true);
    }

    private void Move(Vector2 screen, Vector2 world)
    {
        if (_dragTarget == null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(screen, _pressScreen) < DragThreshold) return;
            _dragging = true;
            if (_clickTarget != _dragTarget) _clickTarget = null;
            // The drag takes the pointer over: a pressed element below it is released now.
            if (_upTarget != null && _upTarget != _dragTarget)
            {
                _upSent = true;
                Send<IPointerUpHandler>(_upTarget, Data(screen, world, Vector2.Zero, 0), static (h, d) => h.OnPointerUp(d), activeOnly: false);
            }
        }
        var delta = world - _lastWorld;
        if (delta == Vector2.Zero) return;
        _lastWorld = world;
        if (!_dragTarget.IsDestroyed)
            Send<IDragHandler>(_dragTarget, Data(screen, world, delta, 0), static (h, d) => h.OnDrag(d), activeOnly: true);
    }

    private void Release(Vector2 screen, Vector2 world)
    {
        if (!_pressed) return;
        Move(screen, world);
        var data = Data(screen, world, Vector2.Zero, 0);
        if (_upTarget != null && !_upSent)
            Send<IPointerUpHandler>(_upTarget, data, static (h, d) => h.OnPointerUp(d), activeOnly: false);
        var clickTarget = _clickTarget;
        if (clickTarget != null && FindHandler<IPointerClickHandler>(HitAt(world)) == clickTarget)
            Send<IPointerClickHandler>(clickTarget, data, static (h, d) => h.OnPointerClick(d), activeOnly: true);
        _pressed = _dragging = _upSent = false;
        _pressHit = _upTarget = _clickTarget = _dragTarget = null;
    }

    private void Scroll(Vector2 screen, Vector2 world, float wheel)
    {
        var target = FindHandler<IScrollHandler>(HitAt(world));
        if (target != null)
            Send<IScrollHandler>(target, Data(screen, world, Vector2.Zero, wheel), static (h, d) => h.OnScroll(d), activeOnly: true);
    }

    private GameObject? HitAt(Vector2 world)
    {
        _hits.Build(_host);
        return _hits.Raycast(world)?.GameObject;
    }

    private PointerEventData Data(Vector2 screen, Vector2 world, Vector2 delta, float wheel) => new()
    {
        ScreenPosition = screen,
        WorldPosition = world,
        Delta = delta,
        ScrollDelta = wheel,
        PressTarget = _pressed ? _pressHit : null,
    };

    private Vector2 ToWorld(Vector2 screen) => Canvas.ScreenToCanvas(screen, _host.Screen);

    /// <summary>The first object from <paramref name="start"/> up through its ancestors with an active handler of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var go = start; go != null; go = go.Parent)
        {
            var list = go.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return go;
        }
        return null;
    }

    // A release always reaches the handler that was pressed unless it was destroyed, so a press never
    // stays open because its element was hidden meanwhile; the other notifications need an active handler.
    private void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call, bool activeOnly) where T : class
    {
        var list = target.ComponentList;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T handler) continue;
            if (activeOnly ? !c.IsActiveAndEnabled : c.IsDestroyed) continue;
            try { call(handler, data); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The active top-level canvases in draw order: ascending sort order, ties in creation order.</summary>
    internal List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsTopLevel) continue;
            int at = _sorted.Count;
            while (at > 0 && Before(canvas, _sorted[at - 1])) at--;
            _sorted.Insert(at, canvas);
        }
        return _sorted;

        static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.CreationIndex < b.CreationIndex;
    }
}
