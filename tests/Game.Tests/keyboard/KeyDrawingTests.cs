using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Tests.Game.Keyboard;

/// <summary>What the keys look like on screen: the dividers between white keys and the labels against the
/// current-note mark.</summary>
public class KeyDrawingTests
{
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },
        { 1280, 800 },
        { 1920, 1080 },
        { 1280, 1920 },
        { 1536, 2048 },
    };

    // The rasteriser fills a pixel column when its centre (x + 0.5) lies inside a shape; a divider that
    // holds no centre is not drawn at all.
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_divider_between_white_keys_covers_a_whole_pixel_column(int width, int height)
    {
        using var rig = new KeyboardRig(width, height).ShowPiano();
        AssertDividersShow(rig);

        // Keys made smaller move every boundary to another place between pixels.
        for (int i = 0; i < 3; i++) rig.Keyboard.ResizeKeyboard(false);
        rig.Test.Step();
        AssertDividersShow(rig);
    }

    [Fact]
    public void At_1280x800_a_divider_is_at_least_one_pixel_wide()
    {
        using var rig = new KeyboardRig(1280, 800).ShowPiano();
        var keys = rig.Keyboard.WhiteKeys;
        Assert.True(keys.Count > 8);
        for (int i = 0; i + 1 < keys.Count; i++)
        {
            var (from, to) = Divider(rig, keys[i], keys[i + 1]);
            Assert.True(to - from >= 1f, $"The divider after {keys[i].noteName} is {to - from:F2} px wide.");
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_label_is_clear_of_its_keys_current_note_mark(int width, int height)
    {
        using var rig = new KeyboardRig(width, height).ShowPiano();
        Assert.NotEmpty(rig.Keyboard.BlackKeys);
        foreach (var key in rig.AllKeys)
        {
            var label = ScreenRect(rig, KeyboardRig.Label(key).GameObject);
            var mark = ScreenRect(rig, key.GameObject.FindChild(ChartDetails.KeyMarkName)!);
            // Screen y grows downwards: the label ends above the mark's top.
            Assert.True(label.Bottom <= mark.Top, $"{key.noteName}: label down to {label.Bottom:F1}, mark from {mark.Top:F1}.");
        }
    }

    private static void AssertDividersShow(KeyboardRig rig)
    {
        var keys = rig.Keyboard.WhiteKeys;
        Assert.True(keys.Count > 8);
        for (int i = 0; i + 1 < keys.Count; i++)
        {
            var (from, to) = Divider(rig, keys[i], keys[i + 1]);
            bool holdsCentre = MathF.Ceiling(from - 0.5f) + 0.5f < to;
            Assert.True(holdsCentre, $"The divider after {keys[i].noteName} spans x {from:F2}..{to:F2} and fills no pixel.");
        }
    }

    /// <summary>The screen x span of one key's right edge and the next key's left edge, which meet.</summary>
    private static (float From, float To) Divider(KeyboardRig rig, KeyProperty left, KeyProperty right)
    {
        var a = ScreenRect(rig, left.GetComponent<KeyEdges>()!.right!.GameObject);
        var b = ScreenRect(rig, right.GetComponent<KeyEdges>()!.left!.GameObject);
        Assert.Equal(a.Right, b.Left, 0.01f);
        return (a.Left, b.Right);
    }

    private readonly record struct ScreenBox(float Left, float Right, float Top, float Bottom);

    private static ScreenBox ScreenRect(KeyboardRig rig, GameObject go)
    {
        var corners = new Vector3[4];
        go.RectTransform!.GetWorldCorners(corners);
        var points = corners.Select(c => rig.Test.WorldToScreen(new Vector2(c.X, c.Y))).ToList();
        return new ScreenBox(points.Min(p => p.X), points.Max(p => p.X), points.Min(p => p.Y), points.Max(p => p.Y));
    }
}
