using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;

namespace Fipple.Tests.Engine.UI;

public class EventSystemTests
{
    /// <summary>Records every pointer notification it gets, by object name.</summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Calls { get; set; } = new();
        public void OnPointerDown(PointerEventData e) => Calls.Add("down " + Name);
        public void OnPointerUp(PointerEventData e) => Calls.Add("up " + Name);
        public void OnPointerClick(PointerEventData e) => Calls.Add("click " + Name);
    }

    private static GameObject Canvas(TestHost t, string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(t.Host, name, ui: true);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    private static GameObject Element(TestHost t, GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(t.Host, name, ui: true);
        go.SetParent(parent);
        go.RectTransform!.AnchoredPosition = position;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    [Fact]
    public void A_click_is_a_release_over_the_pressed_element_and_a_release_elsewhere_only_releases()
    {
        using var t = new TestHost();
        var canvas = Canvas(t);
        var calls = new List<string>();
        Element(t, canvas, "a", new Vector2(-300, 0), new Vector2(200, 200)).AddComponent<Probe>().Calls = calls;
        Element(t, canvas, "b", new Vector2(300, 0), new Vector2(200, 200)).AddComponent<Probe>().Calls = calls;

        t.Click("a");
        Assert.Equal(new[] { "down a", "up a", "click a" }, calls);

        calls.Clear();
        t.Press("a");
        t.Release("b");
        Assert.Equal(new[] { "down a", "up a" }, calls);
    }
}
