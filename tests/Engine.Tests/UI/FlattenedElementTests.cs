using System.Numerics;
using Fipple.Engine.Testing;
using static Fipple.Tests.Engine.UI.UiFixture;

namespace Fipple.Tests.Engine.UI;

public class FlattenedElementTests
{
    // Layouts squash elements with a depth scale of 0; the screen-plane hit test must not care.
    [Theory]
    [InlineData(1f, 0.6f, 0f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(1f, 1f, 1f)]
    public void An_element_with_any_depth_scale_is_still_clicked_where_it_is_drawn(float x, float y, float z)
    {
        using var t = new TestHost();
        var canvas = t.Canvas();
        var calls = new List<string>();
        var element = t.Element(canvas, "flat", Vector2.Zero, new Vector2(300, 300));
        element.AddComponent(new Probe { Calls = calls });
        element.Transform.LocalScale = new Vector3(x, y, z);

        t.Click("flat");
        t.PressAt(Screen(0, 300 * y / 2 + 20));
        t.ReleaseAt(Screen(0, 300 * y / 2 + 20));

        Assert.Equal(new[] { "down flat", "up flat", "click flat" }, calls);
    }
}
