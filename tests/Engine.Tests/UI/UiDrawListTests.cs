using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;
using static Fipple.Tests.Engine.UI.UiFixture;

namespace Fipple.Tests.Engine.UI;

[Collection(AllocationCollection.Name)]
public class UiDrawListTests
{
    private static List<string> Names(TestHost t)
    {
        var list = new UiDrawList();
        list.Build(t.Host);
        return list.Items.ToArray().Select(i => i.Graphic.Name).ToList();
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_creation_and_each_tree_parent_first_in_child_order()
    {
        using var t = new TestHost();
        var late = t.Canvas("late", sortOrder: 1);
        var first = t.Canvas("first");
        var second = t.Canvas("second");
        foreach (var c in new[] { late, first, second }) t.Element(c, c.Name + ".a", Vector2.Zero, Vector2.One * 10);

        var parent = t.Element(first, "parent", Vector2.Zero, Vector2.One * 10);
        var child0 = t.Element(parent, "child0", Vector2.Zero, Vector2.One * 10);
        t.Element(child0, "grandchild", Vector2.Zero, Vector2.One * 10);
        t.Element(parent, "child1", Vector2.Zero, Vector2.One * 10);
        var nested = t.Element(parent, "nested", Vector2.Zero, Vector2.One * 10);
        nested.AddComponent<Canvas>().SortOrder = -5;
        t.Element(parent, "off", Vector2.Zero, Vector2.One * 10).SetActive(false);
        t.Element(parent, "disabled", Vector2.Zero, Vector2.One * 10).GetComponent<Image>()!.Enabled = false;
        t.Step();

        Assert.Equal(new[] { "first.a", "parent", "child0", "grandchild", "child1", "nested", "second.a", "late.a" }, Names(t));
    }

    [Fact]
    public void Masks_clip_what_is_below_them_and_nested_masks_narrow_the_clip()
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var outer = t.Element(canvas, "outer", Vector2.Zero, new Vector2(400, 400));
        outer.AddComponent<RectMask>();
        var inner = t.Element(outer, "inner", new Vector2(150, 0), new Vector2(200, 100));
        inner.AddComponent<RectMask>();
        t.Element(inner, "leaf", Vector2.Zero, new Vector2(50, 50));
        t.Element(inner, "outside", new Vector2(0, 300), new Vector2(50, 50));
        t.Step();

        var list = new UiDrawList();
        list.Build(t.Host);
        var items = list.Items.ToArray().ToDictionary(i => i.Graphic.Name);
        Assert.Null(items["outer"].Clip);
        Assert.Equal(new RectF(-200, -200, 400, 400), items["inner"].Clip);
        Assert.Equal(new RectF(50, -50, 150, 100), items["leaf"].Clip);
        Assert.False(items.ContainsKey("outside"));
        Assert.Equal(new RectF(-25, -25, 50, 50), items["leaf"].LocalRect);
        Assert.Equal(new Vector3(150, 0, 0), items["leaf"].LocalToWorld.Translation);
    }

    [Fact]
    public void Building_again_and_an_idle_frame_allocate_nothing_once_warm()
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var view = t.Element(canvas, "view", Vector2.Zero, new Vector2(400, 400));
        var scroll = view.AddComponent<ScrollView>();
        var content = t.Element(view, "content", Vector2.Zero, new Vector2(400, 0), image: false);
        content.RectTransform!.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content.RectTransform;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.FitContent = true;
        for (int i = 0; i < 20; i++) t.Element(content, "item" + i, Vector2.Zero, new Vector2(400, 50)).AddComponent<Text>().Content = "text";
        var list = new UiDrawList();
        list.Build(t.Host);
        t.Step(3);

        long allocated = ThreadAllocations.Over(() =>
        {
            for (int i = 0; i < 10; i++) list.Build(t.Host);
            t.Step(ThreadAllocations.IdleWindowFrames);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1 + 8 * 2, list.Count);   // the view, then image and label of the eight items inside it
    }
}
