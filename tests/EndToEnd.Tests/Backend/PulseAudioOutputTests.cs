using System.Runtime.InteropServices;
using Fipple.Engine.Audio;
using Fipple.Engine.Raylib;
using Fipple.Tests.EndToEnd.Rig;
using Xunit.Abstractions;

namespace Fipple.Tests.EndToEnd.Backend;

/// <summary>The app's own sound output in this process, playing into a private PulseAudio sink that is recorded.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class PulseAudioOutputTests(ITestOutputHelper output) : IDisposable
{
    private const int Rate = SineClip.Rate;
    private readonly string _folder = Directory.CreateTempSubdirectory("fipple-output-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SoundFact]
    public void A_note_replacing_another_a_note_stopped_and_a_note_after_silence_are_heard_cleanly_with_no_gap_and_no_click()
    {
        using var pulse = PulseServer.Start();
        UseServer(pulse.ServerAddress);
        using var device = PulseAudioOutput.TryOpen();
        Assert.NotNull(device);
        var high = Clip("tone880", 880, 0.25);
        var low = Clip("tone660", 660, 2.0);
        device.Prepare(high);
        device.Prepare(low);
        using var first = device.CreateVoice();
        using var second = device.CreateVoice();

        // The sink kept at 1 ms, so that it never renders past where a change is written from: its monitor
        // then records what the stream holds (a rewound sink's monitor would record both versions).
        var wav = Path.Combine(_folder, "out.wav");
        using (var recorder = pulse.Record(wav, latencyMs: 1))
        {
            Assert.True(Poll.Until(() => File.Exists(wav) && new FileInfo(wav).Length > 8192, 5), "the recorder did not start");
            first.Play(high, loop: true);
            Thread.Sleep(700);
            // Both changes land in what the server already holds.
            first.Stop();
            second.Play(low, loop: false);
            Thread.Sleep(500);
            second.Stop();
            Assert.False(second.IsPlaying);
            // After a second of silence the stream is corked; the next note uncorks it and is heard whole.
            Thread.Sleep(1600);
            first.Play(high, loop: false);
            Thread.Sleep(600);
            recorder.Terminate();
            Assert.True(recorder.WaitForExit(TimeSpan.FromSeconds(5)));
        }

        var rec = WaveRecording.Read(wav);
        var spans = rec.Sounding(0.02);
        output.WriteLine($"sounding: {string.Join(", ", spans.Select(s => $"{s.Start:0.00}-{s.End:0.00} s"))}; underruns {device.Underruns}");
        // One stretch: the loop and the note after it with no gap, then silence, then the last note whole.
        Assert.Equal(2, spans.Count);
        var (start, end) = spans[0];
        Assert.InRange(spans[1].End - spans[1].Start, 0.22, 0.28);
        Assert.Equal(880, rec.Pitch(spans[1].Start + 0.03, spans[1].End - 0.03, 500, 1200), 2.0);
        Assert.InRange(end - start, 1.1, 1.3);
        Assert.Equal(880, rec.Pitch(start + 0.1, start + 0.6, 500, 1200), 2.0);
        Assert.Equal(660, rec.Pitch(end - 0.4, end - 0.05, 500, 1200), 2.0);
        // The steepest step of a 880 Hz tone of this level, with a margin; a cut or a jump is many times that.
        double steepest = 12000 / 32768.0 * 2 * Math.PI * 880 / Rate;
        double worst = 0;
        for (int i = 1; i < rec.Samples.Length; i++)
        {
            double step = Math.Abs(rec.Samples[i] - rec.Samples[i - 1]);
            if (step > steepest * 1.3 && worst <= steepest * 1.3) output.WriteLine($"first jump: {step:0.000} at {i / (double)Rate:0.0000} s");
            worst = Math.Max(worst, step);
        }
        Assert.True(worst < steepest * 1.3, $"a step of {worst:0.000} in the recording, the tone's own steepest is {steepest:0.000}");
    }

    [Theory]
    // Room to spare: the lead stays.
    [InlineData(5.0, 3.0, 5.0)]
    [InlineData(5.0, 2.0, 5.0)]
    // Closer than the guard, or late: a millisecond more, never past the longest.
    [InlineData(5.0, 1.9, 6.0)]
    [InlineData(5.0, -4.0, 6.0)]
    [InlineData(9.5, 0.0, 10.0)]
    [InlineData(10.0, -1.0, 10.0)]
    public void A_change_that_reached_the_server_close_to_its_play_position_lengthens_the_lead(double leadMs, double roomMs, double nextMs)
    {
        long Frames(double ms) => (long)Math.Round(ms * Rate / 1000);

        long next = PulseAudioOutput.NextLead(Frames(leadMs), Frames(roomMs), Rate);

        Assert.Equal(nextMs, next * 1000.0 / Rate, 0.05);
    }

    [Fact]
    public void Without_a_sound_server_the_output_does_not_open_and_raylibs_device_is_next()
    {
        UseServer($"unix:{Path.Combine(_folder, "nobody-here")}");
        Assert.Null(PulseAudioOutput.TryOpen());
        Assert.Null(PulseAudioOutput.TryOpen(plain: true));
    }

    private void UseServer(string address)
    {
        // libpulse reads these from the C environment, which Environment.SetEnvironmentVariable does not reach;
        // the client's cookie goes to the test's folder, never the user's.
        Assert.Equal(0, SetEnv("PULSE_SERVER", address, 1));
        Assert.Equal(0, SetEnv("PULSE_COOKIE", Path.Combine(_folder, "cookie"), 1));
    }

    private AudioClip Clip(string name, double hz, double seconds) => SineClip.Write(_folder, name, hz, seconds);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
