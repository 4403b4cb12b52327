using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

namespace Fipple.Engine.Raylib;

/// <summary>
/// Collects the graphics of every active canvas in drawing order: canvases by sort order (ties in
/// creation order), within one canvas parents before children, children in order. A rectangle mask
/// clips everything below it; a nested canvas is drawn on its own.
/// </summary>
internal sealed class UiWalker
{
    private readonly List<Canvas> _canvases = new();

    /// <summary>Screen units per canvas unit of the last collection (every canvas fits the same screen).</summary>
    public float Scale { get; private set; } = 1f;

    public void Collect(GameHost host, List<UiDrawItem> into)
    {
        into.Clear();
        _canvases.Clear();
        var all = host.Objects.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Canvas c && c.IsActiveAndEnabled) _canvases.Add(c);
        // Insertion sort: stable, and no allocation.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        if (_canvases.Count > 0) Scale = _canvases[0].ScaleFactor;
        foreach (var canvas in _canvases)
        {
            var go = canvas.GameObject;
            var parentWorld = go.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            Walk(go, parentWorld, null, into);
        }
        _canvases.Clear();
    }

    private static void Walk(GameObject go, Matrix4x4 parentWorld, RectF? clip, List<UiDrawItem> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var world = go.Transform.LocalMatrix * parentWorld;
        var rt = go.RectTransform;
        if (rt != null)
        {
            var rect = rt.Rect;
            var components = go.Components;
            bool masked = false;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is Graphic g && g.IsActiveAndEnabled) into.Add(new UiDrawItem(g, world, rect, clip));
                else if (component is RectMask m && m.IsActiveAndEnabled) masked = true;
            }
            if (masked)
            {
                var bounds = WorldBounds(rect, world);
                clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
            }
        }
        for (int i = 0; i < go.ChildCount; i++)
        {
            var child = go.GetChild(i);
            if (child.GetComponent<Canvas>() != null) continue;
            Walk(child, world, clip, into);
        }
    }

    private static RectF WorldBounds(RectF rect, Matrix4x4 world)
    {
        var a = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), world);
        var b = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), world);
        var c = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), world);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), world);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
