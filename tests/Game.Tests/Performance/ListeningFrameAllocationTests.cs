using Fipple.Engine.Audio;
using Fipple.Engine.Input;
using Fipple.Engine.Testing;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Performance;

/// <summary>A frame while listening allocates no managed memory: samples read, pitch detected, the panel's
/// name, cents and needle updated, with a note held (its cents moving with vibrato) and in silence.</summary>
public class ListeningFrameAllocationTests
{
    [Theory]
    [InlineData("held note")]
    [InlineData("silence")]
    public void A_listening_frame_allocates_nothing(string heard)
    {
        using var app = AppRun.WithPackagedContent();
        app.LoadMainScene();
        var recording = new RecorderTones();
        if (heard == "held note") recording.Tone(MusicalPitch.Frequency(81), 6, vibratoCents: 25);
        else recording.Silence(6);
        app.Test.Backend.AudioCapture = new ReplayAudioCapture(recording.ToArray(), recording.SampleRate);
        app.Test.TapKey(Key.L);
        // Warm frames: the chart turns to the note, first layouts of the panel's texts.
        app.Test.StepSeconds(0.5);

        // As in the idle-frame test: the quietest of three windows, against the runtime's rare one-off count.
        var allocated = new long[3];
        for (int window = 0; window < allocated.Length; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            app.Test.Step(30);
            allocated[window] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated.Min());

        var listen = app.Host.Objects.FindObjectOfType<ListenController>()!;
        Assert.True(listen.IsListening);
        Assert.Equal(heard == "held note" ? 81 : -1, listen.ShownMidi);
    }
}
