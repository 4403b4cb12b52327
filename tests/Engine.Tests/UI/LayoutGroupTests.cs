using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;
using static Fipple.Tests.Engine.UI.UiFixture;

namespace Fipple.Tests.Engine.UI;

public class LayoutGroupTests
{
    /// <summary>World-space left, right, bottom and top of an element.</summary>
    private static (float Left, float Right, float Bottom, float Top) Edges(GameObject go)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        go.RectTransform!.GetWorldCorners(c);
        return (c[0].X, c[2].X, c[0].Y, c[2].Y);
    }

    private static (TestHost T, GameObject Row, GameObject[] Keys) Row(float[] widths)
    {
        var t = new TestHost();
        var row = t.Element(t.Canvas(), "row", Vector2.Zero, new Vector2(600, 100), image: false);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(20, 0, 5, 0);
        var keys = widths.Select((w, i) => t.Element(row, "key" + i, new Vector2(999, 999), new Vector2(w, 80))).ToArray();
        return (t, row, keys);
    }

    [Fact]
    public void A_row_places_its_active_children_in_child_order_with_padding_and_spacing_and_follows_their_widths()
    {
        var (t, row, keys) = Row(new[] { 100f, 150f, 70f, 50f });
        using var _ = t;
        keys[2].SetActive(false);
        keys[3].Transform.SetSiblingIndex(1);
        t.Step();

        // Row's left edge is at -300; the children hang from its top (50) minus the top padding.
        Assert.Equal((-280f, -180f, -35f, 45f), Edges(keys[0]));
        Assert.Equal((-170f, -120f, -35f, 45f), Edges(keys[3]));
        Assert.Equal((-110f, 40f, -35f, 45f), Edges(keys[1]));

        keys[0].RectTransform!.Width = 200;
        t.Step();
        Assert.Equal(-280f + 200, Edges(keys[0]).Right);
        Assert.Equal(-70f, Edges(keys[3]).Left);
    }

    [Fact]
    public void Children_added_between_frames_are_placed_before_the_next_press_is_hit_tested()
    {
        var (t, row, keys) = Row(new[] { 100f, 100f, 100f });
        using var _ = t;
        var calls = new List<string>();
        foreach (var k in keys) k.AddComponent(new Probe { Calls = calls });

        // Third key: left padding 20, two keys and two gaps before it, so its centre is 20 + 220 + 50 from the left edge.
        var third = Screen(-300 + 20 + 220 + 50, 5);
        t.PressAt(third);
        t.ReleaseAt(third);
        Assert.Equal(new[] { "down key2", "up key2", "click key2" }, calls);
    }

    [Fact]
    public void A_column_that_fits_its_content_takes_the_height_of_its_children_and_aligns_them()
    {
        using var t = new TestHost();
        var column = t.Element(t.Canvas(), "column", Vector2.Zero, new Vector2(400, 50), image: false);
        column.RectTransform!.Pivot = new Vector2(0.5f, 1);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(0, 0, 10, 30);
        group.FitContent = true;
        group.ChildAlignment = TextAlignment.UpperCenter;
        var a = t.Element(column, "a", Vector2.Zero, new Vector2(100, 100));
        var b = t.Element(column, "b", Vector2.Zero, new Vector2(200, 200));
        t.Step();

        Assert.Equal(10 + 100 + 10 + 200 + 30, column.RectTransform.Height);
        Assert.Equal((-50f, 50f, -110f, -10f), Edges(a));
        Assert.Equal((-100f, 100f, -320f, -120f), Edges(b));

        group.StretchChildren = true;
        group.Padding = new Padding(15, 25, 10, 30);
        t.Step();
        Assert.Equal((-185f, 175f), (Edges(b).Left, Edges(b).Right));
    }

    [Fact]
    public void A_group_inside_a_group_is_sized_before_its_parent_places_it()
    {
        using var t = new TestHost();
        var column = t.Element(t.Canvas(), "column", Vector2.Zero, new Vector2(800, 800), image: false);
        column.AddComponent<VerticalLayoutGroup>().Spacing = 20;
        var rows = new List<GameObject>();
        for (int r = 0; r < 2; r++)
        {
            var row = t.Element(column, "row" + r, Vector2.Zero, new Vector2(10, 10), image: false);
            var group = row.AddComponent<HorizontalLayoutGroup>();
            group.FitContent = true;
            group.StretchChildren = true;
            for (int k = 0; k < 3; k++) t.Element(row, $"cell{r}{k}", Vector2.Zero, new Vector2(50, 0));
            rows.Add(row);
        }
        rows[0].RectTransform!.Height = 100;
        rows[1].RectTransform!.Height = 60;
        t.Step();

        Assert.Equal(150f, rows[0].RectTransform!.Width);
        Assert.Equal((-400f, -250f, 300f, 400f), Edges(rows[0]));
        Assert.Equal((-400f, -250f, 220f, 280f), Edges(rows[1]));
        Assert.Equal((-300f, -250f, 220f, 280f), Edges(t.Find("cell12")));
    }
}
