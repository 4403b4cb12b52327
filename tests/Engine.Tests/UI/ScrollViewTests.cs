using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;
using static Fipple.Tests.Engine.UI.UiFixture;

namespace Fipple.Tests.Engine.UI;

public class ScrollViewTests
{
    /// <summary>A 400x400 view at the canvas centre over a column of ten 100-high items (1000 in all),
    /// moved 100 canvas units per wheel step.</summary>
    private sealed class List : IDisposable
    {
        public readonly TestHost T = new();
        public readonly ScrollView View;
        public readonly GameObject Content;
        public readonly List<string> Calls = new();

        public List(bool horizontal = false, int items = 10)
        {
            var canvas = T.Canvas();
            var view = T.Element(canvas, "view", Vector2.Zero, new Vector2(400, 400));
            view.GetComponent<Image>()!.Color = Color.Clear;
            View = view.AddComponent<ScrollView>();
            View.Horizontal = horizontal;
            View.Vertical = !horizontal;
            View.ScrollSensitivity = 100;
            Content = T.Element(view, "content", Vector2.Zero, Vector2.Zero, image: false);
            var rect = Content.RectTransform!;
            if (horizontal) rect.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            else rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            LayoutGroup group = horizontal ? Content.AddComponent<HorizontalLayoutGroup>() : Content.AddComponent<VerticalLayoutGroup>();
            group.FitContent = true;
            group.StretchChildren = true;
            View.Content = rect;
            for (int i = 0; i < items; i++)
                T.Element(Content, "item" + i, Vector2.Zero, new Vector2(100, 100)).AddComponent(new Probe { Calls = Calls });
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(0, new[] { 0, 3 }, new[] { 4, 9 })]
    [InlineData(-2, new[] { 2, 5 }, new[] { 0, 6 })]
    [InlineData(-100, new[] { 6, 9 }, new[] { 0, 5 })]
    public void Only_the_items_inside_the_view_are_drawn_and_clickable(float wheel, int[] visible, int[] hidden)
    {
        using var list = new List();
        list.T.Step();
        list.T.ScrollAt(Screen(0, 0), wheel);

        foreach (int i in visible.Concat(hidden).Distinct())
        {
            list.Calls.Clear();
            list.T.Click("item" + i);
            bool shown = i == visible[0] || i == visible[1];
            Assert.True(shown == (list.Calls.Count == 3), $"item{i}: {string.Join(", ", list.Calls)}");
        }

        var drawn = new UiDrawList();
        drawn.Build(list.T.Host);
        var names = drawn.Items.ToArray().Select(it => it.Graphic.Name).Where(n => n.StartsWith("item")).ToList();
        Assert.Equal(Enumerable.Range(visible[0], visible[1] - visible[0] + 1).Select(i => "item" + i), names);
    }

    [Fact]
    public void A_partly_shown_item_is_hit_only_in_its_shown_part()
    {
        using var list = new List();
        list.View.VerticalNormalizedPosition = 0.25f;   // 150 scrolled: item1 shows its lower half
        list.T.Step();
        var item1 = Screen(0, 200 - 25);
        var hiddenPart = Screen(0, 200 + 25);
        Assert.Same(list.T.Find("item1"), list.T.Host.Events.Raycast(item1));
        Assert.Null(list.T.Host.Events.Raycast(hiddenPart));
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_no_further()
    {
        using var list = new List();
        list.T.Step();
        list.T.ScrollAt(Screen(0, 0), 3);
        Assert.Equal(0f, list.View.NormalizedPosition);

        list.T.ScrollAt(Screen(0, 0), -3);
        Assert.Equal(0.5f, list.View.NormalizedPosition, 4);

        list.T.ScrollAt(Screen(0, 0), -50);
        Assert.Equal(1f, list.View.NormalizedPosition);
        Assert.Equal(-200f, list.T.Find("item9").RectTransform!.TransformPoint(new Vector3(0, -50, 0)).Y, 3);

        // Outside the view the wheel does nothing.
        list.T.ScrollAt(Screen(0, 500), 50);
        Assert.Equal(1f, list.View.NormalizedPosition);
    }

    [Theory]
    [InlineData(4f, true, 0f)]
    [InlineData(120f, false, 120f / 600)]
    public void A_drag_that_starts_on_an_item_scrolls_and_cancels_its_click_once_past_the_threshold(float upward, bool clicks, float position)
    {
        using var list = new List();
        list.T.Step();
        var start = list.T.ScreenCenterOf(list.T.Find("item1"));

        list.T.Drag(start, start - new Vector2(0, upward));

        Assert.Equal(position, list.View.NormalizedPosition, 4);
        Assert.Equal(clicks ? new[] { "down item1", "up item1", "click item1" } : new[] { "down item1", "up item1" }, list.Calls);
    }

    [Fact]
    public void A_sideways_view_keeps_a_position_set_while_it_is_built_and_puts_short_content_at_the_start()
    {
        using var list = new List(horizontal: true);
        list.View.NormalizedPosition = 0.5f;
        list.T.Step();
        Assert.Equal(0.5f, list.View.HorizontalNormalizedPosition, 4);
        Assert.Equal(-200f - 300f, list.T.Find("item0").RectTransform!.TransformPoint(new Vector3(-50, 0, 0)).X, 3);

        using var shortList = new List(horizontal: true, items: 2);
        shortList.View.NormalizedPosition = 1;
        shortList.T.ScrollAt(Screen(0, 0), -5);
        Assert.Equal(0f, shortList.View.NormalizedPosition);
        Assert.Equal(-200f, shortList.T.Find("item0").RectTransform!.TransformPoint(new Vector3(-50, 0, 0)).X, 3);
    }

    [Fact]
    public void The_scroll_bar_handle_shows_the_visible_part_of_the_content()
    {
        using var list = new List();
        var track = list.T.Element(list.View.GameObject, "track", new Vector2(190, 0), new Vector2(20, 400), image: false);
        var handle = list.T.Element(track, "handle", Vector2.Zero, Vector2.Zero);
        list.View.ScrollbarHandle = handle.RectTransform;
        list.View.NormalizedPosition = 0.5f;
        list.T.Step();

        Assert.Equal(0.3f, handle.RectTransform!.AnchorMin.Y, 4);
        Assert.Equal(0.7f, handle.RectTransform.AnchorMax.Y, 4);
    }
}
