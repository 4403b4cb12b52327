using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Tests.Game.Keyboard;

/// <summary>What the keys look like on screen: the dividers between white keys, the labels against the
/// current-note mark, and how a black key's two names are set.</summary>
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

    [Theory]
    [InlineData("C\u266F / D\u266D", "C\u266F /\nD\u266D")]
    [InlineData("D\u266F / E\u266D", "D\u266F /\nE\u266D")]
    [InlineData("Sol\u266F / La\u266D", "Sol\u266F /\nLa\u266D")]
    [InlineData("Ais / B", "Ais /\nB")]
    [InlineData("Fis", "Fis")]
    public void A_black_key_label_puts_the_sharp_name_and_slash_over_the_flat_name(string name, string label)
    {
        Assert.Equal(label, KeyProperty.BlackKeyLabel(name));
    }

    [Theory]
    [InlineData("NamingEnglish")]
    [InlineData("NamingScientific")]
    [InlineData("NamingSolfege")]
    [InlineData("NamingGerman")]
    [InlineData("NamingHelmholtz")]
    [InlineData("NamingCyrillic")]
    [InlineData("NamingJapanese")]
    public void Black_key_labels_break_alike_at_one_size_that_fits_every_key(string naming)
    {
        using var rig = new KeyboardRig(1280, 800).ShowPiano();
        rig.Controller.SetNamingByName(naming);
        rig.Test.Step();
        AssertBlackLabelsBreakAlike(rig);

        // The narrowest keys, then the widest: the names keep their two lines and one size.
        for (int i = 0; i < 8; i++) rig.Keyboard.ResizeKeyboard(false);
        AssertBlackLabelsBreakAlike(rig);
        for (int i = 0; i < 16; i++) rig.Keyboard.ResizeKeyboard(true);
        AssertBlackLabelsBreakAlike(rig);
    }

    private static void AssertBlackLabelsBreakAlike(KeyboardRig rig)
    {
        var metrics = SharedTypeSize.Metrics(rig.Host)!;
        var keys = rig.Keyboard.BlackKeys;
        Assert.NotEmpty(keys);
        float size = KeyboardRig.Label(keys[0]).FontSize;
        Assert.InRange(size, MainSceneBuilder.BlackKeyLabelSize * 0.4f, MainSceneBuilder.BlackKeyLabelSize);
        foreach (var key in keys)
        {
            var label = KeyboardRig.Label(key);
            var name = rig.Controller.GetNoteNameWithCurrentNaming(key.noteName!);
            var names = name.Split(" / ");
            Assert.Equal(2, names.Length);
            Assert.Equal(size, label.FontSize);
            Assert.Equal(names[0] + " /\n" + names[1], label.Content);
            // At that size the lines fit as they are: breaking at the width would change nothing.
            var rect = label.RectTransform;
            Assert.Equal(new[] { names[0] + " /", names[1] }, metrics.Wrap(label.Content, rect.Width / size));
            Assert.True(SharedTypeSize.Fits(metrics, label.Content, rect.Width, rect.Height, label.LineSpacing, size, 2),
                $"'{label.Content}' does not fit its key at {size}.");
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
