using Fipple.Engine.Audio;
using Fipple.Engine.Testing;

namespace Fipple.Tests.Engine.Audio;

/// <summary>Pitch detection over made-up recorder recordings: every instrument's range, detuned, with
/// vibrato, with breath noise, with silence around the notes.</summary>
public sealed class YinPitchDetectorTests
{
    private const int Rate = 44100;

    // Lowest and highest MIDI notes of the sopranino, soprano, alto and tenor recorders.
    public static TheoryData<string, int, int> Instruments => new()
    {
        { "sopranino", 77, 103 },
        { "soprano", 72, 98 },
        { "alto", 65, 91 },
        { "tenor", 60, 86 },
    };

    [Theory]
    [MemberData(nameof(Instruments))]
    public void Notes_across_the_range_detuned_up_to_40_cents_are_named_within_2_cents_median_and_never_in_another_octave(string instrument, int low, int high)
    {
        var errors = new List<double>();
        int wrongNotes = 0;
        double[] detunes = { -40, -25, -10, 0, 15, 30, 40 };
        int n = 0;
        for (int midi = low; midi <= high; midi += 2)
        {
            double cents = detunes[n++ % detunes.Length];
            double hz = MusicalPitch.Frequency(midi) * Math.Pow(2, cents / 1200);
            foreach (var (detected, truth) in Track(low, high, r => r.Tone(hz, 0.4), (_, _) => hz))
            {
                double error = 1200 * Math.Log2(detected / truth);
                if (Math.Abs(error) > 50) wrongNotes++;
                errors.Add(Math.Abs(error));
            }
        }
        Assert.Equal(0, wrongNotes);
        Assert.True(Median(errors) <= 2, $"{instrument}: median error {Median(errors):0.00} cents");
        Assert.True(errors.Count > 13 * 15, $"{instrument}: only {errors.Count} readings");
    }

    [Theory]
    [MemberData(nameof(Instruments))]
    public void A_note_with_vibrato_or_with_breath_noise_at_20_dB_is_followed_within_2_cents_median(string instrument, int low, int high)
    {
        foreach (var (vibrato, snr) in new (double, double?)[] { (20, null), (0, 20), (15, 20) })
        {
            var errors = new List<double>();
            for (int midi = low + 1; midi <= high; midi += 5)
            {
                double hz = MusicalPitch.Frequency(midi);
                var readings = Track(low, high, r => r.Tone(hz, 0.5, vibratoCents: vibrato, snrDb: snr),
                    (from, to) => MeanPitch(hz, vibrato, from, to)).ToList();
                Assert.True(readings.Count >= 20, $"{instrument} {MusicalPitch.ScientificName(midi)}: only {readings.Count} readings (vibrato {vibrato}, noise {snr})");
                foreach (var (detected, truth) in readings)
                {
                    double error = 1200 * Math.Log2(detected / truth);
                    Assert.True(Math.Abs(error) < 50, $"{instrument} {MusicalPitch.ScientificName(midi)}: {error:0.0} cents off (vibrato {vibrato}, noise {snr})");
                    errors.Add(Math.Abs(error));
                }
            }
            Assert.True(Median(errors) <= 2, $"{instrument}: median error {Median(errors):0.00} cents (vibrato {vibrato}, noise {snr})");
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0005)]
    [InlineData(0.02)]
    [InlineData(0.2)]
    public void Silence_and_breath_noise_alone_report_nothing(double noiseLevel)
    {
        var detector = new YinPitchDetector(Rate, MusicalPitch.Frequency(57), MusicalPitch.Frequency(106));
        var samples = new RecorderTones(Rate, seed: 7).Silence(2, noiseLevel).ToArray();
        for (int end = YinPitchDetector.WindowLength; end <= samples.Length; end += 512)
            Assert.False(detector.Detect(samples.AsSpan(0, end)).IsVoiced, $"a pitch in noise of level {noiseLevel} at {end} samples");
    }

    [Fact]
    public void Silence_between_notes_reports_nothing_and_the_notes_around_it_are_found()
    {
        var detector = new YinPitchDetector(Rate, MusicalPitch.Frequency(69), MusicalPitch.Frequency(101));
        var recording = new RecorderTones(Rate).Tone(523.25, 0.3).Silence(0.3).Tone(783.99, 0.3).ToArray();
        PitchReading At(double seconds) => detector.Detect(recording.AsSpan(0, (int)(seconds * Rate)));
        Assert.InRange(At(0.25).Frequency, 522, 524.5);
        Assert.False(At(0.5).IsVoiced);
        Assert.False(At(0.58).IsVoiced);
        Assert.InRange(At(0.85).Frequency, 782.5, 785.5);
    }

    [Theory]
    [InlineData(415.0, 440.0, 68, -1.3)]
    [InlineData(415.0, 415.0, 69, 0.0)]
    [InlineData(440.0, 415.0, 70, 1.3)]
    [InlineData(698.46, 440.0, 77, 0.0)]
    [InlineData(706.5, 440.0, 77, 19.8)]
    [InlineData(261.63, 442.0, 60, -7.8)]
    public void A_frequency_is_the_nearest_note_and_its_cents_against_the_reference(double hz, double a4, int midi, double cents)
    {
        var (m, c) = MusicalPitch.FromFrequency(hz, a4);
        Assert.Equal(midi, m);
        Assert.Equal(cents, c, 0.1);
    }

    [Fact]
    public void Detecting_allocates_nothing()
    {
        var detector = new YinPitchDetector(Rate, MusicalPitch.Frequency(57), MusicalPitch.Frequency(106));
        var samples = new RecorderTones(Rate).Tone(880, 0.2).ToArray();
        detector.Detect(samples);
        Assert.Equal(0, ThreadAllocations.Over(() =>
        {
            for (int i = 0; i < 20; i++) detector.Detect(samples);
        }));
    }

    // What a window of a tone with vibrato holds: its pitch averaged (in cents) over the window.
    private static double MeanPitch(double hz, double vibratoCents, double from, double to)
    {
        double sum = 0;
        const int steps = 200;
        for (int i = 0; i < steps; i++) sum += Math.Log2(RecorderTones.PitchAt(hz, from + (to - from) * (i + 0.5) / steps, vibratoCents));
        return Math.Pow(2, sum / steps);
    }

    // Readings every 512 samples over a recording padded with 0.2 s of silence on both sides, where the
    // window lies wholly inside the tone (its first and last 30 ms left out): (detected Hz, true Hz over the
    // samples the reading describes, from their start and end in seconds into the tone).
    private static IEnumerable<(double Detected, double Truth)> Track(int low, int high, Action<RecorderTones> tone, Func<double, double, double> truthOver)
    {
        var detector = new YinPitchDetector(Rate, MusicalPitch.Frequency(low - 3), MusicalPitch.Frequency(high + 3));
        var recording = new RecorderTones(Rate).Silence(0.2);
        double start = recording.Duration;
        tone(recording);
        double end = recording.Duration;
        var samples = recording.Silence(0.2).ToArray();
        var results = new List<(double, double)>();
        for (int stop = YinPitchDetector.WindowLength; stop <= samples.Length; stop += 512)
        {
            double from = (double)(stop - YinPitchDetector.WindowLength) / Rate, to = (double)stop / Rate;
            if (from < start + 0.03 || to > end - 0.03) continue;
            var reading = detector.Detect(samples.AsSpan(0, stop));
            Assert.True(reading.IsVoiced, $"no pitch at {to:0.000} s (aperiodicity {reading.Aperiodicity:0.000}, level {reading.Level:0.000})");
            Assert.InRange(reading.Span, 1024, YinPitchDetector.WindowLength);
            results.Add((reading.Frequency, truthOver(to - (double)reading.Span / Rate - start, to - start)));
        }
        return results;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
