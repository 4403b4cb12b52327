namespace Fipple.Tests.Game.Keyboard;

public class KeyboardResizeTests
{
    private const float Tolerance = 1e-3f;

    private static KeyboardRig RigWithKeys()
    {
        var rig = new KeyboardRig().ShowPiano();
        rig.Build(60, 61, 62, 63, 64, 65);
        return rig;
    }

    private static void Press(KeyboardRig rig, bool isIncreasing, int times)
    {
        for (int i = 0; i < times; i++) rig.Keyboard.ResizeKeyboard(isIncreasing);
    }

    [Theory]
    [InlineData(true, new[] { 192.65f, 212.65f, 232.65f, 252.65f, 272.65f, 280f, 280f })]
    [InlineData(false, new[] { 152.65f, 138.34f, 138.34f })]
    public void White_keys_step_by_20_up_to_280_and_down_to_138_34(bool isIncreasing, float[] widths)
    {
        using var rig = RigWithKeys();
        Assert.All(rig.Keyboard.WhiteKeys, k => Assert.Equal(Constants.NORMAL_WHITEKEY_WIDTH, KeyboardRig.Rect(k).Width));
        foreach (float expected in widths)
        {
            rig.Keyboard.ResizeKeyboard(isIncreasing);
            Assert.All(rig.Keyboard.WhiteKeys, k => Assert.Equal(expected, KeyboardRig.Rect(k).Width, Tolerance));
        }
        // The limits are reached exactly, not approximately.
        float limit = isIncreasing ? Constants.MAX_WHITEKEY_WIDTH : Constants.MIN_WHITEKEY_WIDTH;
        Assert.All(rig.Keyboard.WhiteKeys, k => Assert.Equal(limit, KeyboardRig.Rect(k).Width));
        Assert.Equal(limit, rig.Keyboard.ResizedValues.whiteKeyWidth);
    }

    [Theory]
    [InlineData(true, new[] { 133.901f, 147.802f, 161.703f, 175.604f, 189.505f, 194.614f, 194.614f })]
    [InlineData(false, new[] { 106.099f, 92.198f, 89.23621f, 89.23621f })]
    public void Black_keys_step_by_13_901_up_to_194_614_and_down_to_89_23621(bool isIncreasing, float[] widths)
    {
        using var rig = RigWithKeys();
        Assert.All(rig.Keyboard.BlackKeys, k => Assert.Equal(Constants.NORMAL_BLACKKEY_WIDTH, KeyboardRig.Rect(k).Width));
        foreach (float expected in widths)
        {
            rig.Keyboard.ResizeKeyboard(isIncreasing);
            Assert.All(rig.Keyboard.BlackKeys, k => Assert.Equal(expected, KeyboardRig.Rect(k).Width, Tolerance));
        }
        float limit = isIncreasing ? Constants.MAX_BLACKKEY_WIDTH : Constants.MIN_BLACKKEY_WIDTH;
        Assert.All(rig.Keyboard.BlackKeys, k => Assert.Equal(limit, KeyboardRig.Rect(k).Width));
        Assert.Equal(limit, rig.Keyboard.ResizedValues.blackKeyWidth);
    }

    [Fact]
    public void A_black_key_moves_from_13_to_exactly_23_in_seven_steps_and_back()
    {
        using var rig = RigWithKeys();
        var key = rig.Key(61);
        float Position() => KeyboardRig.Rect(key).AnchoredPosition.X;
        float y = KeyboardRig.Rect(key).AnchoredPosition.Y;
        Assert.Equal(13f, Position());

        var upward = new List<float>();
        for (int i = 0; i < 7; i++) { rig.Keyboard.ResizeKeyboard(true); upward.Add(Position()); }
        Assert.Equal(upward.OrderBy(x => x), upward);
        Assert.True(upward[5] < 23f);
        Assert.Equal(23f, upward[6]);
        Assert.Equal(13f + 6 * 10f / 7f, upward[5], Tolerance);

        rig.Keyboard.ResizeKeyboard(true);
        Assert.Equal(23f, Position());

        var downward = new List<float>();
        for (int i = 0; i < 7; i++) { rig.Keyboard.ResizeKeyboard(false); downward.Add(Position()); }
        Assert.Equal(downward.OrderByDescending(x => x), downward);
        Assert.True(downward[5] > 13f);
        Assert.Equal(13f, downward[6]);
        Assert.Equal(y, KeyboardRig.Rect(key).AnchoredPosition.Y);
        Assert.Equal(13f, rig.Keyboard.ResizedValues.blackKeyPositionX);
    }

    [Fact]
    public void Colliders_follow_the_width_and_keep_their_height()
    {
        using var rig = RigWithKeys();
        var heights = rig.AllKeys.ToDictionary(k => k, k => KeyboardRig.Collider(k).Size.Y);
        foreach (bool isIncreasing in new[] { true, true, true, false, true, false, false, false, false, false })
        {
            rig.Keyboard.ResizeKeyboard(isIncreasing);
            Assert.All(rig.AllKeys, k =>
            {
                Assert.Equal(KeyboardRig.Rect(k).Width, KeyboardRig.Collider(k).Size.X);
                Assert.Equal(heights[k], KeyboardRig.Collider(k).Size.Y);
            });
        }
    }

    [Fact]
    public void A_rebuilt_keyboard_gets_the_remembered_sizes_and_collider_widths()
    {
        using var rig = RigWithKeys();
        Press(rig, true, 3);
        Press(rig, false, 1);
        float white = KeyboardRig.Rect(rig.Key(60)).Width;
        float black = KeyboardRig.Rect(rig.Key(61)).Width;
        float position = KeyboardRig.Rect(rig.Key(61)).AnchoredPosition.X;

        rig.Build(70, 71, 72, 73, 74);

        Assert.True(rig.Keyboard.WasResized);
        Assert.Equal(3, rig.Keyboard.WhiteKeys.Count);
        Assert.Equal(2, rig.Keyboard.BlackKeys.Count);
        Assert.All(rig.Keyboard.WhiteKeys, k =>
        {
            Assert.Equal(white, KeyboardRig.Rect(k).Width);
            Assert.Equal(white, KeyboardRig.Collider(k).Size.X);
        });
        Assert.All(rig.Keyboard.BlackKeys, k =>
        {
            Assert.Equal(black, KeyboardRig.Rect(k).Width);
            Assert.Equal(black, KeyboardRig.Collider(k).Size.X);
            Assert.Equal(position, KeyboardRig.Rect(k).AnchoredPosition.X);
            Assert.Equal(Constants.BLACKKEY_SPAWN_POSITION.Y, KeyboardRig.Rect(k).AnchoredPosition.Y);
        });
    }

    [Fact]
    public void A_press_at_the_limit_still_counts_as_a_resize()
    {
        using var rig = RigWithKeys();
        Press(rig, false, 2);
        Assert.Equal(Constants.MIN_WHITEKEY_WIDTH, KeyboardRig.Rect(rig.Key(60)).Width);

        rig.Keyboard.ResizeKeyboard(false);

        Assert.True(rig.Keyboard.WasResized);
        Assert.Equal(Constants.MIN_WHITEKEY_WIDTH, KeyboardRig.Rect(rig.Key(60)).Width);
    }

    [Fact]
    public void Sizes_remembered_from_white_keys_only_leave_new_black_keys_at_their_first_size()
    {
        using var rig = new KeyboardRig().ShowPiano();
        rig.Build(60, 62, 64);
        Press(rig, true, 2);

        rig.Build(60, 61, 62);

        Assert.Equal(212.65f, KeyboardRig.Rect(rig.Key(62)).Width, Tolerance);
        var black = rig.Key(61);
        Assert.Equal(Constants.NORMAL_BLACKKEY_WIDTH, KeyboardRig.Rect(black).Width);
        Assert.Equal(Constants.BLACKKEY_SPAWN_POSITION, KeyboardRig.Rect(black).AnchoredPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 150f, 100f, 15f)]
    [InlineData(200f, 0f, 0f, 200f, 100f, 15f)]
    [InlineData(0f, 130f, 20f, 150f, 130f, 20f)]
    public void SetResizedValues_keeps_what_is_given_as_0(float white, float black, float position, float expectedWhite, float expectedBlack, float expectedPosition)
    {
        using var rig = new KeyboardRig();
        rig.Keyboard.SetResizedValues(150f, 100f, 15f);

        rig.Keyboard.SetResizedValues(white, black, position);

        Assert.Equal((expectedWhite, expectedBlack, expectedPosition), rig.Keyboard.ResizedValues);
    }

    [Fact]
    public void The_plus_and_minus_buttons_resize_every_key()
    {
        using var rig = new KeyboardRig().ShowPiano();

        rig.Test.Click("BtnPlus");
        Assert.All(rig.Keyboard.WhiteKeys, k => Assert.Equal(192.65f, KeyboardRig.Rect(k).Width, Tolerance));
        Assert.All(rig.Keyboard.BlackKeys, k => Assert.Equal(133.901f, KeyboardRig.Rect(k).Width, Tolerance));

        rig.Test.Click("BtnMinus");
        rig.Test.Click("BtnMinus");
        Assert.All(rig.Keyboard.WhiteKeys, k => Assert.Equal(152.65f, KeyboardRig.Rect(k).Width, Tolerance));
        Assert.All(rig.Keyboard.BlackKeys, k => Assert.Equal(106.099f, KeyboardRig.Rect(k).Width, Tolerance));
        Assert.False(rig.SoundPlaying);
    }

    [Fact]
    public void A_flute_switch_after_a_resize_keeps_the_sizes_and_the_collider_widths()
    {
        using var rig = new KeyboardRig().ShowPiano();
        Press(rig, true, 7);
        Press(rig, false, 2);
        var (white, black, position) = rig.Keyboard.ResizedValues;
        var before = rig.AllKeys.ToList();

        rig.Controller.SetFluteByName("AltoBaroque", true);
        rig.Test.Step();

        Assert.Equal("F4", rig.Keyboard.WhiteKeys[0].noteName);
        Assert.DoesNotContain(rig.AllKeys, before.Contains);
        Assert.All(rig.Keyboard.WhiteKeys, k =>
        {
            Assert.Equal(240f, KeyboardRig.Rect(k).Width, Tolerance);
            Assert.Equal(white, KeyboardRig.Rect(k).Width);
            Assert.Equal(white, KeyboardRig.Collider(k).Size.X);
            Assert.Equal(MainSceneBuilder.WhiteKeyHeight, KeyboardRig.Collider(k).Size.Y);
        });
        Assert.All(rig.Keyboard.BlackKeys, k =>
        {
            Assert.Equal(black, KeyboardRig.Rect(k).Width);
            Assert.Equal(black, KeyboardRig.Collider(k).Size.X);
            Assert.Equal(MainSceneBuilder.BlackKeyHeight, KeyboardRig.Collider(k).Size.Y);
            Assert.Equal(position, KeyboardRig.Rect(k).AnchoredPosition.X);
        });
        Assert.Equal(23f - 2 * 10f / 7f, position, Tolerance);
    }
}
