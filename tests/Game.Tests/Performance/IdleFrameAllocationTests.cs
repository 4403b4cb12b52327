using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Performance;

/// <summary>An idle frame of the real main scene allocates no managed memory, in each state the screen
/// rests in: the chart alone, with the piano panel, with a picker page or the all-notes page open, with a trill shown, and while a note sounds.</summary>
public class IdleFrameAllocationTests
{
    public static TheoryData<string> States => new() { "chart", "piano", "instrument page", "naming page", "note sounding", "all-notes page", "trill shown" };

    [Theory]
    [MemberData(nameof(States))]
    public void An_idle_frame_allocates_nothing(string state)
    {
        using var app = AppRun.WithPackagedContent();
        app.LoadMainScene();
        var output = app.Host.Objects.FindObjectOfType<OutputController>()!;
        switch (state)
        {
            case "piano": output.ShowHidePiano(); break;
            case "instrument page": app.Test.Click("BtnFingering"); break;
            case "naming page": app.Test.Click("BtnNaming"); break;
            case "note sounding": app.Test.Click("BtnPlay"); break;
            case "all-notes page": app.Test.Click("BtnAllNotes"); break;
            case "trill shown": app.Test.Click("BtnTrill"); break;
        }
        // Warm frames: first layouts of new labels, the first pass of every list.
        app.Test.Step(10);

        // Three windows of 30 frames: an allocation of the frame path shows in each of them. With other tests
        // running beside this one, the runtime now and then counts some 6 KB against one frame of this thread
        // (no collection, no log line, a different frame each time); that one-off must not fail the test.
        var allocated = new long[3];
        for (int window = 0; window < allocated.Length; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            app.Test.Step(30);
            allocated[window] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated.Min());
        // The screen is still in the state it was put in.
        switch (state)
        {
            case "piano": Assert.True(app.Test.Find("Piano").ActiveSelf); break;
            case "instrument page": Assert.True(output.fingeringPage!.ActiveSelf); break;
            case "naming page": Assert.True(output.namingPage!.ActiveSelf); break;
            case "note sounding": Assert.True(AudioController.Instance.IsPlaying()); break;
            case "all-notes page": Assert.True(app.Test.Find("AllNotesPage").ActiveSelf); break;
            case "trill shown": Assert.NotNull(app.Host.Objects.FindObjectOfType<TrillView>()!.Chosen); break;
        }
    }
}
