using Fipple.Engine.Input;
using Fipple.Engine.Logging;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Input;

/// <summary>The keys of the main screen, with the packaged content.</summary>
public sealed class InputControllerKeyTests : IDisposable
{
    private readonly AppRun _app = AppRun.WithPackagedContent();

    public InputControllerKeyTests() => _app.LoadMainScene();

    public void Dispose() => _app.Dispose();

    private int NotePosition => _app.Controller.CurrentFlute!.notes!.IndexOf(_app.Controller.CurrentNote!);

    private int NoteCount => _app.Controller.CurrentFlute!.notes!.Count;

    private static bool Sounding => AudioController.Instance.IsPlaying();

    private void WaitForSilence() => _app.Test.StepSeconds(10);

    [Fact]
    public void Escape_quits_when_it_is_released()
    {
        _app.Test.KeyDown(Key.Escape);
        Assert.False(_app.Test.Backend.HeadlessShell.QuitRequested);

        _app.Test.KeyUp(Key.Escape);
        Assert.True(_app.Test.Backend.HeadlessShell.QuitRequested);
    }

    [Fact]
    public void S_writes_test_png_into_the_pictures_folder_replacing_only_its_own_picture_and_says_where()
    {
        var own = Path.Combine(_app.Host.Device.PicturesDirectory, "test.png");
        var beside = Path.Combine(_app.Host.Device.PicturesDirectory, "test-2.png");

        _app.Test.TapKey(Key.S);
        _app.Test.TapKey(Key.S);
        // The user puts a picture of their own under the name: it is kept, the next one goes beside it.
        File.WriteAllText(own, "the user's picture");
        _app.Test.TapKey(Key.S);

        Assert.Equal(new[] { own, own, beside }, _app.Test.Backend.HeadlessShell.Screenshots);
        Assert.Equal("the user's picture", File.ReadAllText(own));
        Assert.True(File.Exists(beside));
        Assert.Equal(2, _app.LogLines(LogLevel.Info).Count(l => l == "Screenshot saved to " + own));
        Assert.Single(_app.LogLines(LogLevel.Info), l => l == "Screenshot saved to " + beside);
    }

    [Fact]
    public void Escape_released_with_S_pressed_in_the_same_frame_only_quits()
    {
        _app.Test.KeyDown(Key.Escape);
        _app.Test.Backend.QueueInput(i => { i.ReleaseKey(Key.Escape); i.PressKey(Key.S); });
        _app.Test.Step();

        Assert.True(_app.Test.Backend.HeadlessShell.QuitRequested);
        Assert.Empty(_app.Test.Backend.HeadlessShell.Screenshots);
    }

    [Theory]
    [InlineData(Key.Up, 1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Down, -1)]
    [InlineData(Key.Left, -1)]
    public void An_arrow_steps_one_note_and_plays_it(Key key, int step)
    {
        WaitForSilence();
        int before = NotePosition;

        _app.Test.TapKey(key);

        Assert.Equal((before + step + NoteCount) % NoteCount, NotePosition);
        Assert.True(Sounding);
    }

    [Fact]
    public void An_arrow_arriving_while_the_loop_sleeps_starts_its_note_in_the_loop_pass_that_takes_it_before_drawing()
    {
        WaitForSilence();
        var backend = _app.Test.Backend;
        backend.WaitsForEvents = true;
        var soundingAtDraw = new List<bool>();
        backend.Rendering = () => soundingAtDraw.Add(Sounding);
        // At rest the loop sleeps; the key comes as the window system delivers it, during the sleep.
        for (int i = 0; i < 3; i++) _app.Host.RunOnce();
        soundingAtDraw.Clear();
        backend.Waits.Clear();
        backend.DuringWait = () => backend.Events.Enqueue(InputEvent.KeyDown(Key.Up));
        _app.Host.RunOnce();
        backend.DuringWait = null;
        Assert.Single(backend.Waits);
        int before = NotePosition;

        // The sleep ends with the key, and the very next frame both sounds the note and draws it (the
        // note starts in its step, before the frame is drawn).
        _app.Host.RunOnce();

        Assert.Equal((before + 1) % NoteCount, NotePosition);
        Assert.Equal(new[] { true }, soundingAtDraw);
        backend.Rendering = null;
        _app.Test.KeyUp(Key.Up);
    }

    [Fact]
    public void A_held_arrow_repeats_silently_every_third_of_a_second_and_key_repeats_of_the_platform_are_ignored()
    {
        int before = NotePosition;
        _app.Test.KeyDown(Key.Up);
        Assert.Equal(before + 1, NotePosition);
        AudioController.Instance.Stop();

        // The platform repeats a held key as further presses; they are not new steps.
        for (int frame = 0; frame < 16; frame++)
        {
            _app.Test.Backend.QueueInput(i => i.PressKey(Key.Up));
            _app.Test.Step();
        }
        Assert.Equal(before + 1, NotePosition);

        _app.Test.Step();
        Assert.Equal(before + 2, NotePosition);
        _app.Test.Step(18);
        Assert.Equal(before + 3, NotePosition);
        Assert.False(Sounding);

        _app.Test.KeyUp(Key.Up);
        _app.Test.Step(60);
        Assert.Equal(before + 3, NotePosition);
    }

    [Fact]
    public void Space_plays_the_note_and_stops_it_at_once_with_the_reset_cancelled()
    {
        WaitForSilence();
        _app.Test.TapKey(Key.Space);
        Assert.True(Sounding);
        var reset = _app.Controller.TempCoroutine!;
        Assert.False(reset.IsFinished);

        _app.Test.TapKey(Key.Space);
        Assert.False(Sounding);
        Assert.True(reset.WasStopped);
    }

    [Fact]
    public void Page_up_and_page_down_step_through_the_variants_of_the_note()
    {
        var notes = _app.Controller.CurrentFlute!.notes!;
        var withVariants = notes.First(n => n.noteVariants!.Length >= 2);
        _app.Controller.SetNoteByName(withVariants.name!);
        int count = withVariants.noteVariants!.Length;

        _app.Test.TapKey(Key.PageUp);
        Assert.Equal(1, _app.Controller.CurrentVariantIndex);
        _app.Test.TapKey(Key.PageDown);
        _app.Test.TapKey(Key.PageDown);
        Assert.Equal(count - 1, _app.Controller.CurrentVariantIndex);
    }

    [Fact]
    public void While_the_input_controller_is_disabled_keys_are_not_watched()
    {
        var input = _app.Host.Objects.FindObjectOfType<InputController>()!;
        int before = NotePosition;
        input.Enabled = false;

        _app.Test.TapKey(Key.Up);
        _app.Test.TapKey(Key.Escape);
        Assert.Equal(before, NotePosition);
        Assert.False(_app.Test.Backend.HeadlessShell.QuitRequested);

        input.Enabled = true;
        _app.Test.TapKey(Key.Up);
        Assert.Equal(before + 1, NotePosition);
    }
}
