using Fipple.Engine.Input;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Performance;

/// <summary>The main screen is drawn only in the frames that change it: input, a routine's step, a fade,
/// a resize, a sound starting and ending. Frames are counted by the headless backend, as the desktop
/// loop would present them.</summary>
public sealed class RedrawTests : IDisposable
{
    private readonly AppRun _app = AppRun.WithPackagedContent();

    public RedrawTests()
    {
        _app.LoadMainScene();
        // The first layouts and the start-up sound's end settle.
        _app.Test.StepSeconds(10);
    }

    public void Dispose() => _app.Dispose();

    private int Drawn => _app.Test.Backend.RenderedFrames;

    private int NotePosition => _app.Controller.CurrentFlute!.notes!.IndexOf(_app.Controller.CurrentNote!);

    /// <summary>Frames drawn while running <paramref name="frames"/> more.</summary>
    private int DrawnOver(int frames)
    {
        int before = Drawn;
        _app.Test.Step(frames);
        return Drawn - before;
    }

    [Theory]
    [InlineData("chart")]
    [InlineData("piano")]
    [InlineData("instrument page")]
    public void An_unchanged_screen_is_not_drawn_and_the_host_sleeps_until_input(string state)
    {
        switch (state)
        {
            case "piano": _app.Host.Objects.FindObjectOfType<OutputController>()!.ShowHidePiano(); break;
            case "instrument page": _app.Test.Click("BtnFingering"); break;
        }
        _app.Test.Step(2);

        Assert.Equal(0, DrawnOver(120));
        Assert.True(double.IsPositiveInfinity(_app.Host.IdleSeconds) || _app.Host.IdleSeconds > 1,
            $"the host wants a frame in {_app.Host.IdleSeconds} s");
    }

    [Fact]
    public void Pointer_movement_alone_draws_nothing_a_click_draws_its_frames_and_then_nothing()
    {
        _app.Test.MoveTo(_app.Test.ScreenCenterOf(_app.Test.Find("BtnPiano")));
        Assert.Equal(0, DrawnOver(5));

        int before = Drawn;
        _app.Test.Click("BtnPiano");
        _app.Test.Step();
        // The press, the release (it opens the panel) and the next frame, in which the key row's scroll bar
        // shows or hides its handle for the laid-out row.
        Assert.Equal(3, Drawn - before);
        Assert.True(_app.Test.Find("Piano").ActiveSelf);
        Assert.Equal(0, DrawnOver(60));
    }

    [Fact]
    public void An_arrow_key_draws_the_new_note_and_the_sound_end_draws_the_reset_play_button_once()
    {
        int before = Drawn;
        _app.Test.KeyDown(Key.Up);
        Assert.Equal(1, Drawn - before);
        _app.Test.KeyUp(Key.Up);
        Assert.True(AudioController.Instance.IsPlaying());

        // While the note sounds nothing is drawn; its end is one change.
        int sounding = 0;
        int drawnWhileSounding = 0;
        while (AudioController.Instance.IsPlaying() && sounding++ < 600)
        {
            Assert.Equal(0, _app.Host.IdleSeconds);
            drawnWhileSounding += DrawnOver(1);
        }
        Assert.False(AudioController.Instance.IsPlaying());
        // The key's release and the sound's end; nothing in between.
        Assert.InRange(drawnWhileSounding, 1, 2);
        Assert.Equal(0, DrawnOver(60));
    }

    [Fact]
    public void The_play_button_resets_when_its_clip_ends_drawn_by_the_routine_step_at_that_time()
    {
        var output = _app.Host.Objects.FindObjectOfType<OutputController>()!;
        var button = output.btnPlayImage!;
        var playPicture = button.Picture;
        _app.Test.Click("BtnPlay");
        Assert.NotEqual(playPicture, button.Picture);
        var reset = _app.Controller.TempCoroutine!;

        // Until the reset is due the host sleeps (no frame needed but the sound's own end) and draws nothing.
        int drawn = 0, frames = 0;
        while (!reset.IsFinished && frames++ < 600) drawn += DrawnOver(1);

        Assert.Equal(playPicture, button.Picture);
        Assert.InRange(drawn, 1, 2);
        Assert.Equal(0, DrawnOver(60));
    }

    [Fact]
    public void A_held_arrow_repeats_every_third_of_a_second_and_draws_only_its_steps()
    {
        int start = NotePosition;
        _app.Test.KeyDown(Key.Up);
        int drawnAtPress = Drawn;

        // Held for two seconds: the first repeat after 0.3 s, then one every 0.3 s, each drawn once.
        var repeats = new List<(double time, int drawnBefore, int drawnAfter)>();
        int position = NotePosition;
        for (int frame = 0; frame < 120; frame++)
        {
            int before = Drawn;
            _app.Test.Step();
            // The key is held: the host wants every frame, so the repeat is on time.
            Assert.Equal(0, _app.Host.IdleSeconds);
            if (NotePosition != position)
            {
                repeats.Add((_app.Host.Time.Time, before, Drawn));
                position = NotePosition;
            }
        }
        _app.Test.KeyUp(Key.Up);

        Assert.Equal(start + 1 + repeats.Count, NotePosition);
        Assert.Equal(6, repeats.Count);
        for (int i = 1; i < repeats.Count; i++)
            Assert.InRange(repeats[i].time - repeats[i - 1].time, 0.29, 0.32);
        // Each repeat is drawn; the frames between repeats are not.
        Assert.All(repeats, r => Assert.Equal(r.drawnBefore + 1, r.drawnAfter));
        Assert.Equal(drawnAtPress + repeats.Count, repeats[^1].drawnAfter);
    }

    [Fact]
    public void A_resize_draws_one_frame()
    {
        int before = Drawn;
        _app.Test.Backend.ScreenSize = new(720, 1280);
        _app.Test.Step(30);
        Assert.Equal(1, Drawn - before);
    }

    [Fact]
    public void A_fade_draws_every_frame_while_it_runs_and_then_nothing()
    {
        var loader = SceneLoader.Instance;
        var overlay = loader.sceneLoaderImage!;
        loader.SwitchToScene(Scenes.MainScene, true, FadeTransitionType.InOut);

        int frames = 0, drawn = 0;
        bool faded = false;
        // Until the overlay is clear again after the new scene came in.
        while (frames++ < 300 && !(faded && overlay.Color.A == 0 && loader.AsyncLoad == null))
        {
            drawn += DrawnOver(1);
            faded |= overlay.Color.A > 0.99f;
        }
        Assert.True(faded);
        Assert.Equal(frames - 1, drawn);
        // The new scene's tips banner comes back from its worker thread in a frame of its own.
        _app.SettleAds();
        _app.Test.Step(2);
        Assert.Equal(0, DrawnOver(60));
    }
}
