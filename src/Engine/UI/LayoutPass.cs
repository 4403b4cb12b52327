using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>
/// The per-frame layout of the UI: top-level canvases fitted to the screen, layout groups arranged
/// (innermost first, so a group that fits its content has its size before its parent places it, then
/// outermost first, so stretched children see their parent's final size), then scroll views clamped.
/// </summary>
internal sealed class LayoutPass(EventSystem events)
{
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<ScrollView> _scrollViews = new();

    public void Run()
    {
        var canvases = events.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].Refresh();
            Collect(canvases[i].GameObject);
        }
        for (int i = _groups.Count - 1; i >= 0; i--) _groups[i].Arrange();
        for (int i = 0; i < _groups.Count; i++) _groups[i].Arrange();
        for (int i = 0; i < _scrollViews.Count; i++) _scrollViews[i].Settle();
        _groups.Clear();
        _scrollViews.Clear();
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.State != ComponentState.Enabled) continue;
            if (c is LayoutGroup group) _groups.Add(group);
            else if (c is ScrollView view) _scrollViews.Add(view);
        }
        var transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).GameObject);
    }
}
