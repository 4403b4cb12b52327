using System.Numerics;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;
using static Fipple.Tests.Engine.UI.UiFixture;

namespace Fipple.Tests.Engine.UI;

public class CanvasInsetTests
{
    [Fact]
    public void A_bottom_inset_fits_the_content_above_the_strip_scaled_and_widened_and_hits_follow()
    {
        using var t = new TestHost();
        var root = t.Canvas();
        var canvas = root.GetComponent<Canvas>()!;
        var calls = new List<string>();
        // Anchored at the bottom centre of the canvas, as a toolbar is.
        var bottom = t.Element(root, "bottom", new Vector2(0, 50), new Vector2(200, 100));
        bottom.RectTransform!.AnchorMin = bottom.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        bottom.AddComponent(new Probe { Calls = calls });
        var stretched = t.Element(root, "stretched", Vector2.Zero, Vector2.Zero, image: false);
        stretched.RectTransform!.AnchorMin = Vector2.Zero;
        stretched.RectTransform.AnchorMax = Vector2.One;

        canvas.BottomInset = 192;
        t.Step();

        Assert.Equal(0.9f, canvas.ContentScale, 4);
        // The content still sees the reference height; its width grows so that it spans the screen.
        Assert.Equal(new Vector2(1080 / 0.9f, 1920), root.RectTransform!.Size);
        Span<Vector3> c = stackalloc Vector3[4];
        stretched.RectTransform.GetWorldCorners(c);
        Assert.Equal(-960 + 192, c[0].Y, 2);
        Assert.Equal(960, c[1].Y, 2);
        Assert.Equal(-540, c[0].X, 2);
        Assert.Equal(540, c[2].X, 2);

        bottom.RectTransform.GetWorldCorners(c);
        Assert.Equal(-960 + 192, c[0].Y, 2);
        Assert.Equal(90, c[1].Y - c[0].Y, 2);

        t.PressAt(Screen(0, -960 + 192 + 45));
        t.ReleaseAt(Screen(0, -960 + 192 + 45));
        Assert.Equal(new[] { "down bottom", "up bottom", "click bottom" }, calls);
        calls.Clear();
        t.PressAt(Screen(0, -960 + 100));
        Assert.Empty(calls);

        canvas.BottomInset = 0;
        t.Step();
        Assert.Equal(1f, canvas.ContentScale);
        Assert.Equal(new Vector2(1080, 1920), root.RectTransform.Size);
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
    }
}
