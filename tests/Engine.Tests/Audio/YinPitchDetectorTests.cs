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

    // A soft note 60 dB below full scale (RMS), as a player a metre or two from a laptop's microphone.
    private static double SoftAmplitude => 0.3 * 0.001 / RoomNoise.Rms(new RecorderTones(Rate).Tone(440, 0.5).ToArray().AsSpan(4410, 8820));

    [Theory]
    [MemberData(nameof(Instruments))]
    public void Soft_notes_60_dB_down_are_heard_on_nearly_every_steady_window(string instrument, int low, int high)
    {
        int windows = 0, right = 0;
        for (int midi = low; midi <= high; midi += 3)
        {
            double hz = MusicalPitch.Frequency(midi);
            var detector = new YinPitchDetector(Rate, MusicalPitch.Frequency(low - 3), MusicalPitch.Frequency(high + 3));
            var recording = new RecorderTones(Rate, seed: midi).Silence(0.5, 0.00003).Tone(hz, 0.6, amplitude: SoftAmplitude).ToArray();
            // The steady part: from 50 ms after the onset to 50 ms before the end.
            int start = (int)(0.55 * Rate) + YinPitchDetector.WindowLength, end = (int)(1.05 * Rate);
            for (int at = YinPitchDetector.WindowLength; at <= recording.Length; at += 441)
            {
                var reading = detector.Detect(recording.AsSpan(0, at));
                if (at < start || at > end) continue;
                windows++;
                if (reading.IsVoiced && Math.Abs(1200 * Math.Log2(reading.Frequency / hz)) < 50) right++;
            }
        }
        Assert.True(right >= 0.95 * windows, $"{instrument}: {right} of {windows} steady windows heard");
    }

    [Theory]
    [InlineData(RoomNoise.Kind.Silence)]
    [InlineData(RoomNoise.Kind.WhiteNoise)]
    [InlineData(RoomNoise.Kind.MainsHum)]
    [InlineData(RoomNoise.Kind.TransformerBuzz)]
    public void No_tone_is_heard_in_silence_white_noise_at_minus_50_dB_or_room_hum(RoomNoise.Kind background)
    {
        var samples = RoomNoise.Of(background, 3, Rate);
        // Every range, down to a great bass's lowest C.
        foreach (var (low, high) in new[] { (48, 79), (60, 86), (65, 91), (72, 98), (77, 103) })
        {
            var detector = new YinPitchDetector(Rate, MusicalPitch.Frequency(low - 3), MusicalPitch.Frequency(high + 3));
            for (int end = YinPitchDetector.WindowLength; end <= samples.Length; end += 441)
            {
                var reading = detector.Detect(samples.AsSpan(0, end));
                Assert.False(reading.IsVoiced, $"{background}: {reading.Frequency:0.0} Hz heard at {end} samples in the range {low}-{high}");
            }
        }
    }

    // Legato phrases of leaps (an octave up, an octave down, a fifth up, a fourth down, then a semitone up
    // to the next) over every instrument's range down to the great bass's C3, heard in a room whose
    // reverberation is as strong as the direct sound (none for 0), read every 256 samples as the listening
    // panel reads them: per instrument, its lowest note, the notes, their onsets and each reading's end and
    // note (-1 for none).
    private static IEnumerable<(int Low, List<int> Notes, List<int> Onsets, List<(int End, int Midi)> Heard)> LeapPhrases(double rt60)
    {
        foreach (var (low, high) in new[] { (77, 103), (72, 98), (65, 91), (60, 86), (53, 79), (48, 74) })
        {
            var notes = new List<int>();
            for (int b = low; b + 12 <= high; b += 3) notes.AddRange(new[] { b, b + 12, b, b + 7, b + 2 });
            var tones = new RecorderTones(Rate, seed: low).Silence(0.3);
            var onsets = new List<int>();
            foreach (int midi in notes)
            {
                onsets.Add((int)Math.Round(tones.Duration * Rate));
                tones.Tone(MusicalPitch.Frequency(midi), 0.35, snrDb: 35);
            }
            tones.Silence(0.2);
            if (rt60 > 0) tones.Reverberate(rt60);
            var samples = tones.ToArray();
            var detector = new YinPitchDetector(Rate, MusicalPitch.Frequency(low - 3), MusicalPitch.Frequency(high + 3));
            var heard = new List<(int End, int Midi)>();
            for (int end = YinPitchDetector.WindowLength; end <= samples.Length; end += 256)
            {
                var reading = detector.Detect(samples.AsSpan(0, end));
                heard.Add((end, reading.IsVoiced ? MusicalPitch.FromFrequency(reading.Frequency).Midi : -1));
            }
            yield return (low, notes, onsets, heard);
        }
    }

    // From 40 ms after each onset few readings are an octave off (the plain search read 0.8, 3.7 and 6.9 %
    // of them so, following the note dying away).
    [Theory]
    [InlineData(0.3, 0.7)]
    [InlineData(0.8, 1.4)]
    [InlineData(1.5, 2.0)]
    public void In_a_reverberant_room_few_readings_after_a_leap_are_an_octave_off(double rt60, double mostPercent)
    {
        int readings = 0, octaveOff = 0;
        foreach (var (_, notes, onsets, heard) in LeapPhrases(rt60))
        {
            int note = 0, settle = (int)(0.04 * Rate);
            foreach (var (end, midi) in heard)
            {
                while (note + 1 < onsets.Count && end > onsets[note + 1]) note++;
                if (end - onsets[note] < settle || end > onsets[^1] + 0.35 * Rate) continue;
                readings++;
                if (midi >= 0 && midi != notes[note] && (midi - notes[note]) % 12 == 0) octaveOff++;
            }
        }
        double percent = 100.0 * octaveOff / readings;
        Assert.True(percent <= mostPercent, $"RT60 {rt60} s: {octaveOff} of {readings} readings ({percent:0.00} %) an octave off");
    }

    // The 30 leaps an octave up and the 30 down of those phrases: how many read right from their seventh
    // reading (35 ms after the onset) to the next note; and the great bass, the lowest instrument, names
    // half its notes by their fifth reading (29 ms; the panel shows a note once two readings agree).
    [Theory]
    [InlineData(0.0, 30, 30)]
    [InlineData(0.3, 29, 29)]
    [InlineData(0.8, 26, 28)]
    [InlineData(1.5, 18, 22)]
    public void In_a_reverberant_room_octave_leaps_read_right_soon_after_their_onset(double rt60, int leastUp, int leastDown)
    {
        int up = 0, down = 0;
        var greatBassFirst = new List<double>();
        foreach (var (low, notes, onsets, heard) in LeapPhrases(rt60))
        {
            for (int n = 0; n < notes.Count; n++)
            {
                int from = onsets[n], to = n + 1 < notes.Count ? onsets[n + 1] : from + (int)(0.35 * Rate);
                var readings = heard.Where(h => h.End > from && h.End <= to).ToList();
                if (n > 0 && Math.Abs(notes[n] - notes[n - 1]) == 12 && readings.Skip(6).All(h => h.Midi == notes[n]))
                {
                    if (notes[n] > notes[n - 1]) up++;
                    else down++;
                }
                int first = readings.FindIndex(h => h.Midi == notes[n]);
                if (low == 48) greatBassFirst.Add(first < 0 ? double.PositiveInfinity : first);
            }
        }
        Assert.True(up >= leastUp && down >= leastDown, $"RT60 {rt60} s: {up} leaps up and {down} down of 30 each right from their seventh reading");
        Assert.True(Median(greatBassFirst) <= 4, $"RT60 {rt60} s: the great bass's median first right reading is number {Median(greatBassFirst) + 1}");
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
            Assert.InRange(reading.Span, detector.IntegrationLength, YinPitchDetector.WindowLength);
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
