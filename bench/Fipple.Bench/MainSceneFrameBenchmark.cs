using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fipple.Engine.Input;
using Fipple.Engine.Testing;

namespace Fipple.Bench;

/// <summary>
/// Frames of the real main scene on the headless host at 1080x1920 with the piano panel open: an idle
/// frame (should allocate nothing), a piano key pressed and released (two frames: the note is selected and
/// sounds, then stops) and a note change by the Up arrow (two frames: the next fingering is shown and plays).
/// </summary>
[MemoryDiagnoser]
public class MainSceneFrameBenchmark
{
    private MainSceneRun _run = null!;
    private Action<InputState> _pressKey = null!, _releaseKey = null!, _arrowDown = null!, _arrowUp = null!;

    [Params(ContentSet.Packaged, ContentSet.Tenfold)]
    public ContentSet Content { get; set; }

    private TestHost Test => _run.Test;

    [GlobalSetup]
    public void Setup()
    {
        _run = new MainSceneRun(TenfoldContent.RootOf(Content)).StartUp().WaitForAnalytics().LoadMainScene();
        var output = _run.Host.Objects.FindObjectOfType<OutputController>()!;
        if (!Test.Find("Piano").ActiveSelf) output.ShowHidePiano();
        Test.Step(30);

        var keyboard = _run.Host.Objects.FindObjectOfType<KeyboardController>()!;
        var key = keyboard.WhiteKeys[1].GameObject;
        Vector2 at = Test.ScreenCenterOf(key);
        _pressKey = i => { i.MovePointer(at); i.PressPointer(); };
        _releaseKey = i => { i.MovePointer(at); i.ReleasePointer(); };
        _arrowDown = i => i.PressKey(Key.Up);
        _arrowUp = i => i.ReleaseKey(Key.Up);
        // The first press of each kind finds its way once (first sound played, first layouts of new labels).
        PianoKeyPressAndRelease();
        NoteChangeByArrow();
        Test.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark(Description = "idle frame")]
    public void IdleFrame() => Test.Step();

    [Benchmark(Description = "piano key press + release (2 frames)")]
    public void PianoKeyPressAndRelease()
    {
        Test.Backend.QueueInput(_pressKey);
        Test.Step();
        Test.Backend.QueueInput(_releaseKey);
        Test.Step();
    }

    [Benchmark(Description = "note change by arrow key (2 frames)")]
    public void NoteChangeByArrow()
    {
        Test.Backend.QueueInput(_arrowDown);
        Test.Step();
        Test.Backend.QueueInput(_arrowUp);
        Test.Step();
    }
}
