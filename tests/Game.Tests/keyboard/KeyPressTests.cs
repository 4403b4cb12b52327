using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

namespace Fipple.Tests.Game.Keyboard;

/// <summary>Presses and releases through the pointer, on the keyboard the app builds for its first flute
/// (the soprano: C5 upwards).</summary>
public class KeyPressTests
{
    private static readonly Color PressedWhite = Color.FromBytes(200, 200, 200);
    private static readonly Color PressedBlack = Color.FromBytes(50, 50, 50);

    private static KeyboardRig Started() => new KeyboardRig().ShowPiano();

    private static Color ColourOf(KeyProperty key) => key.GetComponent<Image>()!.Color;

    private static OutputController Output(KeyboardRig rig) => rig.Host.Objects.FindObjectOfType<OutputController>()!;

    private static bool PlayButtonShowsStop(KeyboardRig rig) => Output(rig).btnPlayImage!.Picture == Output(rig).stopButtonImage;

    [Theory]
    [InlineData("D5", KeyType.White)]
    [InlineData("C#5", KeyType.Black)]
    public void A_press_selects_and_sounds_the_note_and_the_release_stops_it(string note, KeyType type)
    {
        using var rig = Started();
        var key = rig.Key(note);
        Assert.Equal(type, key.type);

        rig.Press(key);

        Assert.Equal(note, rig.Controller.CurrentNote!.name);
        Assert.True(rig.SoundPlaying);
        Assert.True(PlayButtonShowsStop(rig));
        Assert.True(key.IsPressed);
        Assert.Equal(type == KeyType.Black ? PressedBlack : PressedWhite, ColourOf(key));
        Assert.All(rig.AllKeys.Where(k => k != key), k => Assert.False(k.IsPressed));

        rig.Test.StepSeconds(0.1);
        Assert.True(rig.SoundPlaying);

        var reset = rig.Controller.TempCoroutine!;
        rig.Release();

        Assert.False(rig.SoundPlaying);
        Assert.False(PlayButtonShowsStop(rig));
        Assert.True(reset.WasStopped);
        Assert.False(key.IsPressed);
        Assert.Equal(type == KeyType.Black ? Color.Black : Color.White, ColourOf(key));
        Assert.Equal(note, rig.Controller.CurrentNote!.name);
    }

    [Theory]
    [InlineData(-0.8f, 0.5f, "C5")]
    [InlineData(-0.3f, -0.9f, "C5")]
    [InlineData(0.8f, -0.5f, "D5")]
    public void A_press_where_a_black_key_overlaps_a_white_key_takes_the_black_key(float fx, float fy, string white)
    {
        using var rig = Started();
        var black = rig.Key("C#5");
        var point = KeyboardRig.WorldPoint(black, fx, fy);
        Assert.True(KeyboardRig.Rect(rig.Key(white)).ContainsWorldPoint(point), $"the black key does not overlap {white} there");

        rig.Test.PressAt(rig.Test.WorldToScreen(point));

        Assert.Equal("C#5", rig.Controller.CurrentNote!.name);
        Assert.True(black.IsPressed);
        Assert.False(rig.Key(white).IsPressed);
    }

    [Fact]
    public void A_second_press_of_a_pressed_key_neither_replays_nor_reselects()
    {
        using var rig = Started();
        var key = rig.Key("E5");
        rig.Press(key);
        rig.Controller.NextNote(false);
        AudioController.Instance.Stop();
        string current = rig.Controller.CurrentNote!.name!;
        Assert.NotEqual("E5", current);

        key.Down();

        Assert.Equal(current, rig.Controller.CurrentNote!.name);
        Assert.False(rig.SoundPlaying);
        Assert.Equal(PressedWhite, ColourOf(key));
    }

    [Fact]
    public void Moving_the_held_pointer_to_another_key_does_nothing()
    {
        using var rig = Started();
        rig.Press(rig.Key("E5"));

        rig.Test.MoveTo(rig.ScreenPoint(rig.Key("G5")));

        Assert.Equal("E5", rig.Controller.CurrentNote!.name);
        Assert.False(rig.Key("G5").IsPressed);
        Assert.True(rig.Key("E5").IsPressed);
    }

    [Fact]
    public void A_release_in_silence_only_recolours_the_key()
    {
        using var rig = Started();
        var key = rig.Key("F5");
        rig.Press(key);
        AudioController.Instance.Stop();
        Assert.False(rig.SoundPlaying);
        var reset = rig.Controller.TempCoroutine!;
        int sources = AudioController.Instance.SfxSources.Count;

        rig.Release();

        Assert.False(key.IsPressed);
        Assert.Equal(Color.White, ColourOf(key));
        Assert.True(PlayButtonShowsStop(rig));
        Assert.False(reset.IsFinished);
        Assert.Equal(sources, AudioController.Instance.SfxSources.Count);

        // The clip's own reset still sets the play button back when its time is up.
        rig.Test.StepSeconds(2.1);
        Assert.True(reset.IsFinished);
        Assert.False(PlayButtonShowsStop(rig));
    }

    [Fact]
    public void A_key_pressed_while_a_note_plays_sounds_beside_it_and_the_release_stops_both()
    {
        using var rig = Started();
        rig.Controller.PlayCurrentNote();
        var first = AudioController.Instance.SfxSources.Single(s => s.IsPlaying);

        rig.Press(rig.Key("G5"));

        Assert.True(first.IsPlaying);
        Assert.Equal(2, AudioController.Instance.SfxSources.Count(s => s.IsPlaying));
        rig.Release();
        Assert.DoesNotContain(AudioController.Instance.SfxSources, s => s.IsPlaying);
    }

    [Fact]
    public void A_page_drawn_over_the_keyboard_takes_the_press_instead_of_the_key_below()
    {
        using var rig = Started();
        string start = rig.Controller.CurrentNote!.name!;
        var key = rig.Key("A5");
        var cover = Ui.Stretch(rig.Host, "Cover", rig.Test.Find("Canvas"));
        cover.AddImage(Color.White);
        rig.Test.Step();

        rig.Press(key);
        rig.Release();

        Assert.Equal(start, rig.Controller.CurrentNote!.name);
        Assert.False(rig.SoundPlaying);
        Assert.Equal(Color.White, ColourOf(key));
    }

    [Fact]
    public void A_press_beside_the_keys_or_with_the_panel_hidden_selects_nothing()
    {
        using var rig = Started();
        string start = rig.Controller.CurrentNote!.name!;
        var key = rig.Key("A5");
        var screen = rig.ScreenPoint(key);

        rig.Test.PressAt(rig.Test.ScreenCenterOf(rig.Test.Find("KeyboardToolbar")));
        rig.Release();
        Assert.Equal(start, rig.Controller.CurrentNote!.name);

        rig.Piano.SetActive(false);
        rig.Test.PressAt(screen);
        rig.Release();
        Assert.Equal(start, rig.Controller.CurrentNote!.name);
        Assert.False(rig.SoundPlaying);
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_count_as_the_press()
    {
        using var rig = Started();
        var key = rig.Key("B5");
        var at = rig.ScreenPoint(key);

        rig.Test.Backend.QueueInput(i => { i.MovePointer(at); i.PressPointer(); i.ReleasePointer(); });
        rig.Test.Step();

        Assert.True(key.IsPressed);
        Assert.True(rig.SoundPlaying);
        rig.Test.PressAt(rig.Test.ScreenCenterOf(rig.Test.Find("KeyboardToolbar")));
        rig.Release();
        Assert.False(key.IsPressed);
        Assert.False(rig.SoundPlaying);
    }

    [Fact]
    public void Any_release_releases_every_pressed_key()
    {
        using var rig = Started();
        var toolbar = rig.Test.ScreenCenterOf(rig.Test.Find("KeyboardToolbar"));
        rig.Test.PressAt(toolbar);
        var keys = new[] { rig.Key("C5"), rig.Key("D#5"), rig.Key("B5") };
        foreach (var k in keys) k.Down();
        Assert.All(keys, k => Assert.True(k.IsPressed));

        rig.Test.ReleaseAt(toolbar);

        Assert.All(keys, k => Assert.False(k.IsPressed));
        Assert.False(rig.SoundPlaying);
    }
}
