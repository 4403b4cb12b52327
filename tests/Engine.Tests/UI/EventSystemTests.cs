using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;
using static Fipple.Tests.Engine.UI.UiFixture;

namespace Fipple.Tests.Engine.UI;

public class EventSystemTests
{
    [Fact]
    public void A_click_is_a_release_over_the_pressed_element_and_a_release_elsewhere_only_releases()
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var calls = new List<string>();
        t.Element(canvas, "a", new Vector2(-300, 0), new Vector2(200, 200)).AddComponent(new Probe { Calls = calls });
        t.Element(canvas, "b", new Vector2(300, 0), new Vector2(200, 200)).AddComponent(new Probe { Calls = calls });

        t.Click("a");
        Assert.Equal(new[] { "down a", "up a", "click a" }, calls);

        calls.Clear();
        t.Press("a");
        t.Release("b");
        t.Step();
        Assert.Equal(new[] { "down a", "up a" }, calls);
    }

    public enum Overlap { LaterSibling, ChildOverParent, HigherSortOrder, MovedBehind, TopIsNoTarget, TopIsDisabled, TopIsInactive }

    [Theory]
    [InlineData(Overlap.LaterSibling, "top")]
    [InlineData(Overlap.ChildOverParent, "top")]
    [InlineData(Overlap.HigherSortOrder, "top")]
    [InlineData(Overlap.MovedBehind, "bottom")]
    [InlineData(Overlap.TopIsNoTarget, "bottom")]
    [InlineData(Overlap.TopIsDisabled, "bottom")]
    [InlineData(Overlap.TopIsInactive, "bottom")]
    public void The_topmost_element_under_the_pointer_gets_the_click(Overlap setup, string winner)
    {
        using var t = new TestHost();
        var calls = new List<string>();
        var size = new Vector2(300, 300);
        GameObject bottom, top;
        if (setup == Overlap.HigherSortOrder)
        {
            // The canvas made first is drawn last because of its sort order.
            top = t.Element(t.Canvas("upper", sortOrder: 5), "top", Vector2.Zero, size);
            bottom = t.Element(t.Canvas("lower", sortOrder: 0), "bottom", Vector2.Zero, size);
        }
        else
        {
            var canvas = t.Canvas();
            bottom = t.Element(canvas, "bottom", Vector2.Zero, size);
            top = t.Element(setup == Overlap.ChildOverParent ? bottom : canvas, "top", new Vector2(50, 0), size);
        }
        bottom.AddComponent(new Probe { Calls = calls });
        top.AddComponent(new Probe { Calls = calls });
        switch (setup)
        {
            case Overlap.MovedBehind: top.Transform.SetSiblingIndex(0); break;
            case Overlap.TopIsNoTarget: top.GetComponent<Image>()!.RaycastTarget = false; break;
            case Overlap.TopIsDisabled: top.GetComponent<Image>()!.Enabled = false; break;
            case Overlap.TopIsInactive: top.SetActive(false); break;
        }

        t.PressAt(Screen(20, 0));
        t.ReleaseAt(Screen(20, 0));

        Assert.Equal(new[] { $"down {winner}", $"up {winner}", $"click {winner}" }, calls);
    }

    [Fact]
    public void A_notification_goes_to_the_nearest_ancestor_with_a_handler_and_every_handler_on_it()
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var button = t.Element(canvas, "button", Vector2.Zero, new Vector2(400, 200));
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var calls = new List<string>();
        button.AddComponent(new Probe { Calls = calls });
        var label = t.Element(button, "label", Vector2.Zero, new Vector2(300, 100), image: false);
        label.AddComponent<Text>().RaycastTarget = true;

        t.Click("label");

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down button", "up button", "click button" }, calls);
    }

    [Fact]
    public void A_rotated_and_scaled_element_is_hit_where_it_is_drawn()
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var bar = t.Element(canvas, "bar", Vector2.Zero, new Vector2(400, 40));
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        bar.Transform.LocalScale = new Vector3(1.5f, 1, 1);
        t.Step();

        Assert.Same(bar, t.Host.Events.Raycast(Screen(0, 290)));
        Assert.Null(t.Host.Events.Raycast(Screen(0, 310)));
        Assert.Null(t.Host.Events.Raycast(Screen(150, 0)));
    }

    [Fact]
    public void A_press_whose_element_was_hidden_is_still_released_but_not_clicked()
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var calls = new List<string>();
        var a = t.Element(canvas, "a", Vector2.Zero, new Vector2(200, 200));
        a.AddComponent(new Probe { Calls = calls });
        var at = t.ScreenCenterOf(a);

        t.PressAt(at);
        a.SetActive(false);
        t.ReleaseAt(at);

        Assert.Equal(new[] { "down a", "up a" }, calls);
    }

    private sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("handler failed");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_handler_and_the_frame_go_on()
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var a = t.Element(canvas, "a", Vector2.Zero, new Vector2(200, 200));
        a.AddComponent<Thrower>();
        var calls = new List<string>();
        a.AddComponent(new Probe { Calls = calls });

        t.Click("a");

        Assert.Contains("click a", calls);
        Assert.Contains(t.LogLines(LogLevel.Error), l => l.Contains("handler failed"));
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks()
    {
        using var t = new TestHost();
        var button = t.Element(t.Canvas(), "b", Vector2.Zero, new Vector2(200, 200)).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Click("b");
        button.Interactable = false;
        t.Click("b");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void After_a_resize_the_canvas_fits_the_new_screen_and_clicks_land_where_elements_are_drawn()
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var corner = t.Element(canvas, "corner", new Vector2(-60, -60), new Vector2(100, 100));
        corner.RectTransform!.AnchorMin = corner.RectTransform.AnchorMax = Vector2.One;
        int clicks = 0;
        corner.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        t.Backend.ScreenSize = new ScreenSize(1920, 1080);
        t.Step();
        Assert.Equal(1080 / 1920f, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(1920 / (1080 / 1920f), canvas.RectTransform!.Width, 1);

        // The corner element sits 60 canvas units in from the top-right corner of the window.
        float scale = 1080 / 1920f;
        t.PressAt(new Vector2(1920 - 60 * scale, 60 * scale));
        t.ReleaseAt(new Vector2(1920 - 60 * scale, 60 * scale));
        Assert.Equal(1, clicks);
    }
}
