namespace Fipple.Content.Tests;

/// <summary>An independent reading of the pitch spellings used in the data, so the tests do not reuse the generator's.</summary>
internal static class NoteNames
{
    private static readonly Dictionary<string, int> Classes = new(StringComparer.Ordinal)
    {
        ["C"] = 0, ["C#"] = 1, ["D"] = 2, ["D#"] = 3, ["Eb"] = 3, ["E"] = 4, ["F"] = 5, ["F#"] = 6,
        ["G"] = 7, ["G#"] = 8, ["A"] = 9, ["A#"] = 10, ["Bb"] = 10, ["B"] = 11,
    };

    /// <summary>MIDI number of "C#5", "Eb4"...; MIDI 60 is C4.</summary>
    public static int Midi(string name)
    {
        int split = name.Length > 2 && (name[1] == '#' || name[1] == 'b') ? 2 : 1;
        return Classes[name[..split]] + (12 * (int.Parse(name[split..], System.Globalization.CultureInfo.InvariantCulture) + 1));
    }

    public static bool IsBlack(int midi) => (midi % 12) is 1 or 3 or 6 or 8 or 10;
}
