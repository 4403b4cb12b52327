using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

namespace Fipple.Tests.Game.Keyboard;

/// <summary>The soprano's sixteen white keys are wider than the panel: the row scrolls sideways.</summary>
public class KeyboardScrollTests
{
    private static ScrollView View(KeyboardRig rig) => rig.Test.Find("KeysScroll").GetComponent<ScrollView>()!;

    private static RectF ViewBounds(KeyboardRig rig)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rig.Test.Find("KeysScroll").RectTransform!.GetWorldCorners(c);
        return new RectF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    private static bool InView(KeyboardRig rig, KeyProperty key)
    {
        var view = ViewBounds(rig);
        return view.Contains(KeyboardRig.WorldPoint(key, -0.9f, 0.9f)) && view.Contains(KeyboardRig.WorldPoint(key, 0.9f, -0.9f));
    }

    private static Vector2 TrackPoint(KeyboardRig rig, float along)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rig.Test.Find("Track").RectTransform!.GetWorldCorners(c);
        return rig.Test.WorldToScreen(new Vector2(c[0].X + (c[2].X - c[0].X) * along, (c[0].Y + c[2].Y) / 2));
    }

    [Fact]
    public void The_row_starts_at_its_first_key_and_its_last_key_is_out_of_view()
    {
        using var rig = new KeyboardRig().ShowPiano();
        var row = rig.Keyboard.WhiteKeys;
        Assert.True(InView(rig, row[0]));
        Assert.False(InView(rig, row[^1]));
        Assert.Equal(0f, View(rig).HorizontalNormalizedPosition, 1e-4f);
        Assert.True(rig.Test.Find("Handle").GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void The_wheel_over_the_keys_scrolls_the_row()
    {
        using var rig = new KeyboardRig().ShowPiano();
        var over = rig.ScreenPoint(rig.Keyboard.WhiteKeys[1]);

        for (int i = 0; i < 40; i++) rig.Test.ScrollAt(over, -1);

        Assert.Equal(1f, View(rig).HorizontalNormalizedPosition, 1e-4f);
        Assert.True(InView(rig, rig.Keyboard.WhiteKeys[^1]));
        rig.Test.ScrollAt(over, 3);
        Assert.InRange(View(rig).HorizontalNormalizedPosition, 0.01f, 0.99f);
    }

    [Fact]
    public void A_press_at_the_end_of_the_scroll_bar_brings_the_last_key_into_view_and_it_sounds()
    {
        using var rig = new KeyboardRig().ShowPiano();
        var last = rig.Keyboard.WhiteKeys[^1];

        rig.Test.PressAt(TrackPoint(rig, 0.995f));
        rig.Release();

        Assert.Equal(1f, View(rig).HorizontalNormalizedPosition, 1e-4f);
        Assert.True(InView(rig, last));
        Assert.False(InView(rig, rig.Keyboard.WhiteKeys[0]));

        rig.Press(last);
        Assert.Equal(last.noteName, rig.Controller.CurrentNote!.name);
        Assert.True(rig.SoundPlaying);
        rig.Release();
        Assert.False(rig.SoundPlaying);
    }

    [Fact]
    public void Dragging_the_scroll_bar_handle_moves_the_row_with_it()
    {
        using var rig = new KeyboardRig().ShowPiano();
        var handle = rig.Test.Find("Handle").RectTransform!;
        float visible = handle.AnchorMax.X - handle.AnchorMin.X;
        Assert.InRange(visible, 0.1f, 0.9f);

        rig.Test.Drag(TrackPoint(rig, 0.05f), TrackPoint(rig, 0.5f));

        // The handle was taken near its left end and stays under the pointer: it moved by 0.45 of the track.
        Assert.Equal(0.45f / (1 - visible), View(rig).HorizontalNormalizedPosition, 0.01f);
        Assert.Equal(0.45f, handle.AnchorMin.X, 0.01f);

        rig.Test.Drag(TrackPoint(rig, 0.5f), TrackPoint(rig, 0.0f));
        Assert.Equal(0f, View(rig).HorizontalNormalizedPosition, 1e-4f);
    }

    [Fact]
    public void A_drag_that_starts_on_a_key_plays_that_key_and_does_not_scroll()
    {
        using var rig = new KeyboardRig().ShowPiano();
        var key = rig.Keyboard.WhiteKeys[2];
        var from = rig.ScreenPoint(key);

        rig.Test.PressAt(from);
        rig.Test.MoveTo(from - new Vector2(300, 0));

        Assert.Equal(0f, View(rig).HorizontalNormalizedPosition, 1e-4f);
        Assert.Equal(key.noteName, rig.Controller.CurrentNote!.name);
        rig.Release();
    }

    [Fact]
    public void A_key_scrolled_out_of_view_cannot_be_pressed_where_it_is_hidden()
    {
        using var rig = new KeyboardRig().ShowPiano();
        var over = rig.ScreenPoint(rig.Keyboard.WhiteKeys[1]);
        for (int i = 0; i < 3; i++) rig.Test.ScrollAt(over, -1);
        string before = rig.Controller.CurrentNote!.name!;

        // The margin left of the view: a key that scrolled past the view's edge still has its collider there.
        var view = ViewBounds(rig);
        var margin = new Vector2(view.XMin - 4, view.Y + view.Height / 2);
        Assert.Contains(rig.AllKeys, k => KeyboardRig.Rect(k).ContainsWorldPoint(margin));

        rig.Test.PressAt(rig.Test.WorldToScreen(margin));

        Assert.Equal(before, rig.Controller.CurrentNote!.name);
        Assert.All(rig.AllKeys, k => Assert.False(k.IsPressed));
        rig.Release();
    }

    [Fact]
    public void Keys_that_fit_the_panel_need_no_scroll_bar()
    {
        using var rig = new KeyboardRig().ShowPiano();
        rig.Build(72, 73, 74, 75, 76);

        Assert.False(rig.Test.Find("Handle").GetComponent<Image>()!.Enabled);
        rig.Test.ScrollAt(rig.ScreenPoint(rig.Key(72)), -3);
        Assert.Equal(0f, View(rig).HorizontalNormalizedPosition, 1e-4f);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2160)]
    [InlineData(1280, 1920)]
    [InlineData(1536, 2048)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void The_keyboard_fits_the_piano_panel_on_every_screen(int width, int height)
    {
        using var rig = new KeyboardRig(width, height).ShowPiano();
        var panel = WorldBounds(rig.Piano);
        var view = ViewBounds(rig);

        foreach (var name in new[] { "KeyboardToolbar", "BtnPlus", "BtnMinus", "KeysScroll", "KeysScrollbar" })
            Assert.True(Inside(WorldBounds(rig.Test.Find(name)), panel), $"{name} leaves the panel at {width}x{height}");
        Assert.All(rig.Keyboard.WhiteKeys, k =>
        {
            var key = WorldBounds(k.GameObject);
            Assert.True(key.YMin >= view.YMin - 0.5f && key.YMax <= view.YMax + 0.5f, $"{k.noteName} is cut at {width}x{height}");
        });
        // The view takes the panel's full width; a row that fills it starts at its left edge, a shorter one
        // is centred.
        Assert.Equal(panel.Width, WorldBounds(rig.Test.Find("KeyboardBody")).Width, 0.5f);
        var (left, right) = Gaps(rig);
        if (left < 0.5f) Assert.True(right < 0.5f, $"the row starts at the left edge though it fits at {width}x{height}");
        else Assert.Equal(left, right, 0.5f);
    }

    [Fact]
    public void A_row_that_fits_sits_in_the_middle_of_the_view_and_one_grown_wider_than_the_view_starts_at_its_left_edge_and_scrolls()
    {
        using var rig = new KeyboardRig().ShowPiano();
        rig.Build(72, 73, 74, 75, 76, 77, 78, 79, 81, 83);
        var handle = rig.Test.Find("Handle").GetComponent<Image>()!;
        var (left, right) = Gaps(rig);
        Assert.True(left > 50, $"a gap of {left} before the row");
        Assert.Equal(left, right, 0.5f);
        Assert.False(handle.Enabled);

        // Seven keys two steps wider no longer fit.
        rig.Test.Click("BtnPlus");
        rig.Test.Click("BtnPlus");
        // The handle follows the layout of the frame before.
        rig.Test.Step();
        (left, right) = Gaps(rig);
        Assert.Equal(0f, left, 0.5f);
        Assert.True(right < 0, "the row does not reach past the view");
        Assert.True(handle.Enabled);
        rig.Test.ScrollAt(rig.ScreenPoint(rig.Keyboard.WhiteKeys[1]), -40);
        Assert.Equal(1f, View(rig).HorizontalNormalizedPosition, 1e-4f);
        Assert.Equal(0f, Gaps(rig).Right, 0.5f);

        rig.Test.Click("BtnMinus");
        rig.Test.Click("BtnMinus");
        rig.Test.Step();
        (left, right) = Gaps(rig);
        Assert.True(left > 50);
        Assert.Equal(left, right, 0.5f);
        Assert.False(handle.Enabled);
        Assert.Equal(rig.Keyboard.WhiteKeys[3].noteName, PressedNote(rig, rig.Keyboard.WhiteKeys[3]));
    }

    [Fact]
    public void A_rebuilt_row_is_centred_from_its_first_frame()
    {
        using var rig = new KeyboardRig().ShowPiano();
        rig.Build(72, 74, 76);
        var (left, right) = Gaps(rig);
        Assert.Equal(left, right, 0.5f);

        rig.Build(72, 74, 76, 77, 79);
        (left, right) = Gaps(rig);
        Assert.True(left > 50);
        Assert.Equal(left, right, 0.5f);
    }

    // The free space before the first white key and after the last one, in world units (negative: outside the view).
    private static (float Left, float Right) Gaps(KeyboardRig rig)
    {
        var view = ViewBounds(rig);
        var keys = rig.Keyboard.WhiteKeys;
        return (WorldBounds(keys[0].GameObject).XMin - view.XMin, view.XMax - WorldBounds(keys[^1].GameObject).XMax);
    }

    private static string? PressedNote(KeyboardRig rig, KeyProperty key)
    {
        rig.Press(key);
        string? name = rig.Controller.CurrentNote?.name;
        rig.Release();
        return name;
    }

    private static RectF WorldBounds(GameObject go)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        go.RectTransform!.GetWorldCorners(c);
        return new RectF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
