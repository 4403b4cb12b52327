using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;

namespace Fipple.Tests.Engine.UI;

/// <summary>Builds small UI trees on a 1080x1920 test screen (one canvas unit per pixel, origin at the centre).</summary>
internal static class UiFixture
{
    public static GameObject Canvas(this TestHost t, string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(t.Host, name, ui: true);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>A child with an image, its centre at <paramref name="position"/> from the parent's centre.</summary>
    public static GameObject Element(this TestHost t, GameObject parent, string name, Vector2 position, Vector2 size, bool image = true)
    {
        var go = new GameObject(t.Host, name, ui: true);
        go.SetParent(parent);
        go.RectTransform!.AnchoredPosition = position;
        go.RectTransform.SizeDelta = size;
        if (image) go.AddComponent<Image>();
        return go;
    }

    /// <summary>Screen pixels of a canvas point (the test screen's canvas has scale 1).</summary>
    public static Vector2 Screen(float x, float y) => new(540 + x, 960 - y);
}

/// <summary>Records every pointer notification it gets, by object name, into a shared list.</summary>
internal sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Calls { get; set; } = new();
    public void OnPointerDown(PointerEventData e) => Calls.Add("down " + Name);
    public void OnPointerUp(PointerEventData e) => Calls.Add("up " + Name);
    public void OnPointerClick(PointerEventData e) => Calls.Add("click " + Name);
}
