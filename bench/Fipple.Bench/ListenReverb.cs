using System.Globalization;
using Fipple.Engine.Audio;
using Fipple.Engine.Input;
using Fipple.Engine.Testing;

namespace Fipple.Bench;

/// <summary>
/// The listen panel in a reverberant room: phrases of leaps (an octave up and down, a fifth up, a fourth
/// down, a semitone) across every instrument's range, played legato and heard through a room of 0.3, 0.8
/// and 1.5 s reverberation time (direct sound and reverberation of equal energy), replayed into the real
/// main scene at 60 frames a second. Prints the share of frames that name the sounding note an octave off,
/// how octave leaps read in their first frames, and onset to the first right reading. Run with
/// `-- --listen-reverb`.
/// </summary>
public static class ListenReverb
{
    private const int Rate = 44100;
    private const double NoteSeconds = 0.35, Lead = 0.5;

    public static readonly (string Flute, int Low, int High)[] Instruments =
    {
        ("SopraninoBaroque", 77, 103), ("SopranoBaroque", 72, 98), ("AltoBaroque", 65, 91),
        ("TenorBaroque", 60, 86), ("BassBaroque", 53, 79), ("GreatBassBaroque", 48, 74),
    };

    // 0: the dry recording, for comparison.
    public static readonly double[] Rooms = { 0, 0.3, 0.8, 1.5 };

    public static void Run(TextWriter output)
    {
        var total = new Tally();
        foreach (double rt60 in Rooms)
        {
            var room = new Tally();
            foreach (var (flute, low, high) in Instruments)
            {
                var tally = Measure(flute, low, high, rt60);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RT60 {rt60:0.0} s {flute,-18} {tally}"));
                room.Add(tally);
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RT60 {rt60:0.0} s {"all",-18} {room}"));
            total.Add(room);
        }
        output.WriteLine($"all rooms               {total}");
    }

    /// <summary>The same phrases with <paramref name="seeds"/> variants (the first is the one <see cref="Run"/>
    /// plays; the others detune the notes, breathe and build the room's tail differently), summed per room:
    /// how far the figures hold beyond one recording. Run with `-- --listen-reverb-seeds N`.</summary>
    public static void RunSeeds(TextWriter output, int seeds)
    {
        foreach (double rt60 in Rooms)
        {
            var room = new Tally();
            for (int variant = 0; variant < seeds; variant++)
                foreach (var (flute, low, high) in Instruments) room.Add(Measure(flute, low, high, rt60, variant));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RT60 {rt60:0.0} s, {seeds} seeds: {room.OctaveOff} frames an octave off; {room}"));
        }
    }

    /// <summary>A phrase of leaps across the range: from each third note, an octave up, an octave down, a
    /// fifth up and a fourth down (the next phrase begins a semitone up).</summary>
    public static List<int> Phrase(int low, int high)
    {
        var notes = new List<int>();
        for (int b = low; b + 12 <= high; b += 3) notes.AddRange(new[] { b, b + 12, b, b + 7, b + 2 });
        return notes;
    }

    /// <summary>The phrase played legato (slightly detuned notes, a little breath) in the room, after
    /// <see cref="Lead"/> s of silence, with its notes' onsets in samples.</summary>
    public static (float[] Samples, int[] Onsets) Recording(List<int> notes, double rt60, int seed = 1, int variant = 0)
    {
        var tones = new RecorderTones(Rate, seed + variant).Silence(Lead);
        var onsets = new int[notes.Count];
        for (int i = 0; i < notes.Count; i++)
        {
            onsets[i] = (int)Math.Round(tones.Duration * Rate);
            double cents = ((notes[i] * 37 + i * 11 + variant * 7) % 31) - 15;
            tones.Tone(MusicalPitch.Frequency(notes[i]) * Math.Pow(2, cents / 1200), NoteSeconds, snrDb: 35);
        }
        tones.Silence(0.3);
        if (rt60 > 0) tones.Reverberate(rt60, seed: 5 + variant);
        return (tones.ToArray(), onsets);
    }

    private static Tally Measure(string flute, int low, int high, double rt60, int variant = 0)
    {
        var notes = Phrase(low, high);
        var (samples, onsets) = Recording(notes, rt60, seed: low, variant: variant);
        using var run = new MainSceneRun(TenfoldContent.RootOf(ContentSet.Packaged)).StartUp().WaitForAnalytics().LoadMainScene();
        run.Host.Objects.FindObjectOfType<MainSceneController>()!.SetFluteByName(flute, true);
        run.Test.Backend.AudioCapture = new ReplayAudioCapture(samples, Rate);
        run.Test.KeyDown(Key.L);
        double started = run.Host.Time.Time;
        var listen = run.Host.Objects.FindObjectOfType<ListenController>()!;
        var shown = new List<(long Sample, int Midi)>();
        while (run.Host.Time.Time - started < (double)samples.Length / Rate)
        {
            run.Test.Step();
            shown.Add(((long)Math.Floor((run.Host.Time.Time - started) * Rate + 1e-6), listen.ShownMidi));
        }
        return Tally.Of(notes, onsets, shown);
    }

    /// <summary>What the frames of one phrase showed against the notes sounding.</summary>
    public sealed class Tally
    {
        // Frames naming the note an octave off from its second frame on (the first may still show the note
        // before, which is a wrong note in an octave leap, counted in OctaveOffFirst); octave leaps, and
        // those right from their second frame on.
        public int Frames, OctaveOff, OctaveOffFirst, OctaveLeaps, LeapsRightBySecond;
        public readonly List<double> FirstRight = new();

        public static Tally Of(List<int> notes, int[] onsets, List<(long Sample, int Midi)> shown)
        {
            var tally = new Tally();
            for (int n = 0; n < notes.Count; n++)
            {
                long from = onsets[n], to = n + 1 < notes.Count ? onsets[n + 1] : from + (long)(NoteSeconds * Rate);
                var frames = shown.Where(s => s.Sample > from && s.Sample <= to).ToList();
                int truth = notes[n];
                bool octaveLeap = n > 0 && Math.Abs(notes[n - 1] - truth) == 12;
                bool rightBySecond = frames.Count >= 2;
                double? first = null;
                for (int f = 0; f < frames.Count; f++)
                {
                    int midi = frames[f].Midi;
                    tally.Frames++;
                    bool octave = midi >= 0 && midi != truth && (midi - truth) % 12 == 0;
                    if (octave && f >= 1) tally.OctaveOff++;
                    if (octave && f == 0) tally.OctaveOffFirst++;
                    if (f >= 1 && midi != truth) rightBySecond = false;
                    if (first == null && midi == truth) first = (frames[f].Sample - from) * 1000.0 / Rate;
                }
                tally.FirstRight.Add(first ?? double.PositiveInfinity);
                if (octaveLeap)
                {
                    tally.OctaveLeaps++;
                    if (rightBySecond) tally.LeapsRightBySecond++;
                }
            }
            return tally;
        }

        public void Add(Tally other)
        {
            Frames += other.Frames;
            OctaveOff += other.OctaveOff;
            OctaveOffFirst += other.OctaveOffFirst;
            OctaveLeaps += other.OctaveLeaps;
            LeapsRightBySecond += other.LeapsRightBySecond;
            FirstRight.AddRange(other.FirstRight);
        }

        public double OctaveRate => Frames == 0 ? 0 : (double)OctaveOff / Frames;

        public double MedianFirstRight
        {
            get
            {
                var sorted = FirstRight.Order().ToArray();
                return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
            }
        }

        public override string ToString()
        {
            var read = FirstRight.Where(double.IsFinite).ToList();
            int never = FirstRight.Count - read.Count;
            return string.Create(CultureInfo.InvariantCulture,
                $"octave off on {100.0 * OctaveRate:0.00} % of {Frames} frames from a note's second frame on (first frames {100.0 * OctaveOffFirst / Math.Max(1, Frames):0.00} %); octave leaps right from the second frame {LeapsRightBySecond}/{OctaveLeaps}; onset to first right reading median {MedianFirstRight:0.0} ms, worst {(read.Count > 0 ? read.Max() : double.NaN):0.0} ms over {FirstRight.Count} notes{(never > 0 ? $", {never} never read right" : "")}");
        }
    }
}
