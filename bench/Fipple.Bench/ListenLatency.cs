using System.Globalization;
using Fipple.Engine.Audio;
using Fipple.Engine.Input;
using Fipple.Engine.Testing;

namespace Fipple.Bench;

/// <summary>
/// Onset to a stable note on the listen panel, in the real main scene at 60 frames a second with the
/// recording replayed as the capture delivers it: for notes across each instrument's range (detuned, some
/// with vibrato or breath noise), the time from the tone's first sample to the first frame whose panel
/// names it. The window adds one frame to draw it; the capture hands over 10 ms blocks. Run with
/// `-- --listen-latency`.
/// </summary>
public static class ListenLatency
{
    public static void Run(TextWriter output)
    {
        var all = new List<double>();
        foreach (var (flute, low, high) in new[] { ("SopraninoBaroque", 77, 103), ("SopranoBaroque", 72, 98), ("AltoBaroque", 65, 91), ("TenorBaroque", 60, 86) })
        {
            var times = new List<double>();
            for (int midi = low; midi <= high; midi += 2)
            {
                double cents = ((midi * 37) % 81) - 40;
                double? snr = midi % 3 == 0 ? 20 : null;
                double vibrato = midi % 4 == 0 ? 20 : 0;
                times.Add(Measure(flute, midi, cents, vibrato, snr));
            }
            all.AddRange(times);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{flute,-18} median {Median(times),5:0.0} ms, worst {times.Max(),5:0.0} ms over {times.Count} notes"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"all",-18} median {Median(all),5:0.0} ms, worst {all.Max(),5:0.0} ms over {all.Count} notes"));
    }

    private static double Measure(string flute, int midi, double cents, double vibrato, double? snr)
    {
        using var run = new MainSceneRun(TenfoldContent.RootOf(ContentSet.Packaged)).StartUp().WaitForAnalytics().LoadMainScene();
        run.Host.Objects.FindObjectOfType<MainSceneController>()!.SetFluteByName(flute, true);
        const double lead = 0.5;
        double hz = MusicalPitch.Frequency(midi) * Math.Pow(2, cents / 1200);
        var recording = new RecorderTones(seed: midi).Silence(lead, snr == null ? 0 : 0.002).Tone(hz, 1.0, vibratoCents: vibrato, snrDb: snr);
        run.Test.Backend.AudioCapture = new ReplayAudioCapture(recording.ToArray(), recording.SampleRate);
        run.Test.KeyDown(Key.L);
        // The capture started in that frame; its clock runs from there.
        double started = run.Host.Time.Time;
        var listen = run.Host.Objects.FindObjectOfType<ListenController>()!;
        while (run.Host.Time.Time - started < lead + 1.0)
        {
            run.Test.Step();
            if (listen.ShownMidi == midi) return (run.Host.Time.Time - started - lead) * 1000;
        }
        return double.PositiveInfinity;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
