using System.Globalization;

namespace Fipple.Engine.Audio;

/// <summary>Equal-tempered notes: a frequency as MIDI note and cents against a reference A4, and the
/// notes' scientific names ("C4", "F#5"), made once so that naming a note allocates nothing.</summary>
public static class MusicalPitch
{
    /// <summary>The usual reference: A4 = 440 Hz.</summary>
    public const double StandardA4 = 440;

    private static readonly string[] Names = MakeNames();
    private static readonly string[] CentTexts = MakeCentTexts();

    /// <summary>The nearest MIDI note to <paramref name="hz"/> and the distance from it in cents (-50 to +50).</summary>
    public static (int Midi, double Cents) FromFrequency(double hz, double a4 = StandardA4)
    {
        double semitones = 69 + 12 * Math.Log2(hz / a4);
        int midi = (int)Math.Round(semitones, MidpointRounding.AwayFromZero);
        return (midi, (semitones - midi) * 100);
    }

    /// <summary>The frequency of a MIDI note under the reference.</summary>
    public static double Frequency(int midi, double a4 = StandardA4) => a4 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>The scientific name of a MIDI note 0..127 ("C-1" to "G9", sharps written "#").</summary>
    public static string ScientificName(int midi) => midi is >= 0 and < 128 ? Names[midi] : "?";

    /// <summary>Cents rounded to a whole number and signed ("+12", "-3", "0"), for -50..+50; cached texts.</summary>
    public static string CentsText(double cents)
    {
        int whole = (int)Math.Round(cents, MidpointRounding.AwayFromZero);
        return whole is >= -50 and <= 50 ? CentTexts[whole + 50] : whole.ToString("+0;-0;0", CultureInfo.InvariantCulture);
    }

    private static string[] MakeNames()
    {
        string[] pitchClasses = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        var names = new string[128];
        for (int m = 0; m < 128; m++) names[m] = pitchClasses[m % 12] + (m / 12 - 1).ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private static string[] MakeCentTexts()
    {
        var texts = new string[101];
        for (int c = -50; c <= 50; c++) texts[c + 50] = c.ToString("+0;-0;0", CultureInfo.InvariantCulture);
        return texts;
    }
}
