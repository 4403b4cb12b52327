using Xunit;

namespace Fipple.Content.Tests;

public class SoundClipTests
{
    // Each clip's name and the MIDI number of the notes that use it.
    public static TheoryData<string, int> Clips()
    {
        var data = new TheoryData<string, int>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var note in Repository.Flutes.EnumerateArray().SelectMany(f => f.GetProperty("notes").EnumerateArray()))
        {
            string clip = note.GetProperty("audioClipName").GetString()!;
            if (seen.Add(clip)) data.Add(clip, int.Parse(note.GetProperty("midiNumber").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        }
        return data;
    }

    private static WavClip Load(string clip) => WavClip.Read(Repository.ReadBytes($"Sounds/{clip}.wav"));

    [Theory]
    [MemberData(nameof(Clips))]
    public void TheFundamentalIsWithinThreeCentsOfEqualTemperament(string clip, int midi)
    {
        double expected = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        var spectrum = Load(clip).Analyse();
        double measured = spectrum.PeakFrequency();
        double cents = 1200 * Math.Log2(measured / expected);
        Assert.True(Math.Abs(cents) <= 3.0, $"{clip}: {measured:F3} Hz is {cents:F2} cents from {expected:F3} Hz");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void TheToneHasAStrongFundamentalAndWeakUpperPartials(string clip, int midi)
    {
        double f0 = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        var spectrum = Load(clip).Analyse();
        double fundamental = spectrum.LevelNear(f0);
        for (int k = 2; k * f0 < 20000; k++)
        {
            double db = 20 * Math.Log10(spectrum.LevelNear(k * f0) / fundamental);
            Assert.True(db < -12, $"{clip}: partial {k} is {db:F1} dB against the fundamental");
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreShortMonoSixteenBitPcmAtFortyFourKilohertz(string clip, int midi)
    {
        _ = midi;
        var wav = Load(clip);
        Assert.Equal(1, wav.Format);
        Assert.Equal(1, wav.Channels);
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(16, wav.BitsPerSample);
        Assert.InRange(wav.Seconds, 1.5, 2.5);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void NotesStartSoftlyAndEndInSilenceWithoutClipping(string clip, int midi)
    {
        _ = midi;
        var wav = Load(clip);
        double steady = wav.Rms(0.15, 0.45);
        double peak = wav.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.1, 32766.0 / 32768.0);
        // A soft attack of a few tens of milliseconds: quiet at first, full by 0.1 s.
        Assert.True(wav.Rms(0, 0.005) < 0.3 * steady, $"{clip}: hard attack");
        Assert.True(wav.Rms(0.06, 0.1) > 0.6 * steady, $"{clip}: attack too slow");
        // A clean release: fading over the last part, the very last sample at rest.
        Assert.True(wav.Rms(wav.Seconds - 0.01, wav.Seconds) < 0.05 * steady, $"{clip}: abrupt end");
        Assert.True(Math.Abs(wav.Samples[^1]) <= 1.0 / 32768.0, $"{clip}: the last sample is not at rest");
        Assert.True(Math.Abs(wav.Samples[0]) <= 1.0 / 32768.0, $"{clip}: the first sample is not at rest");
    }

    [Fact]
    public void TheSoundSetStaysSmall()
    {
        long bytes = Directory.GetFiles(Repository.ResourcePath("Sounds"), "*.wav").Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 20L * 1024 * 1024, $"{bytes} bytes of sound");
    }
}
