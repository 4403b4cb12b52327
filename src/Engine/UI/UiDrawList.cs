using System.Numerics;
using System.Runtime.InteropServices;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>
/// The UI of a host flattened into draw order: canvases by ascending sort order (ties in creation order),
/// each tree parent before children, children in order. Later items are drawn on top; the same order
/// decides which element the pointer hits. Building again reuses the storage.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = new();

    /// <summary>This build's items, back to front.</summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>Number of items.</summary>
    public int Count => _items.Count;

    /// <summary>Collects every active and enabled image and text of the host's active top-level canvases.</summary>
    public void Build(GameHost host)
    {
        _items.Clear();
        var canvases = host.Events.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var transform = canvas.Transform;
            var parentWorld = transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            var parentRect = transform is RectTransform rt ? rt.ParentRect : default;
            Walk(canvas.GameObject, parentWorld, parentRect, null, canvas);
        }
    }

    /// <summary>The topmost raycast-target graphic whose drawn rectangle holds the world point, inside its clip; or null.</summary>
    public Graphic? Raycast(Vector2 world)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.Graphic.RaycastTarget) continue;
            if (item.Clip is { } clip && !clip.Contains(world)) continue;
            if (!Planar.Invert(item.LocalToWorld, out var inverse)) continue;
            var local = Vector3.Transform(new Vector3(world, 0), inverse);
            if (item.LocalRect.Contains(new Vector2(local.X, local.Y))) return item.Graphic;
        }
        return null;
    }

    private void Walk(GameObject go, in Matrix4x4 parentWorld, RectF parentRect, RectF? clip, Canvas canvas)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        Matrix4x4 world;
        RectF rect = default;
        var rectTransform = go.Transform as RectTransform;
        if (rectTransform != null)
        {
            world = rectTransform.LocalMatrixIn(parentRect) * parentWorld;
            rect = rectTransform.RectIn(parentRect);
        }
        else world = go.Transform.LocalMatrix * parentWorld;

        bool clipsChildren = false;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.State != ComponentState.Enabled) continue;
            if (c is Graphic graphic)
            {
                if (rectTransform == null) continue;
                // Fully clipped graphics are left out: nothing to draw, nothing to hit.
                if (clip is { } cl && !Overlaps(cl, WorldBounds(world, rect))) continue;
                _items.Add(new UiDrawItem(graphic, world, rect, clip, canvas));
            }
            else if (c is RectMask && rectTransform != null) clipsChildren = true;
        }
        if (clipsChildren)
        {
            var own = WorldBounds(world, rect);
            clip = clip is { } outer ? outer.Intersect(own) : own;
        }
        var transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Walk(transform.GetChild(i).GameObject, world, rect, clip, canvas);
    }

    /// <summary>The axis-aligned world bounds of a local rectangle under a matrix.</summary>
    internal static RectF WorldBounds(in Matrix4x4 m, RectF r)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.Width > 0 && a.Height > 0 && a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
