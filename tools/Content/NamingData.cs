namespace Fipple.Content;

/// <summary>Builds Json/naming_conventions.json from naming.txt: twelve pitch-class names per convention and an octave style.</summary>
internal static class NamingData
{
    private sealed record Convention(string Name, string OctaveStyle, string[] Classes, PipeTable.Row Row);

    public static List<string> Names(string tablesDir) => Read(tablesDir).Select(c => c.Name).ToList();

    public static byte[] Build(string tablesDir, IReadOnlyCollection<int> midis)
    {
        var conventions = Read(tablesDir);
        var ordered = midis.Distinct().Order().ToList();
        return Json.Write(w =>
        {
            w.WriteStartArray();
            foreach (var c in conventions)
            {
                w.WriteStartObject();
                w.WriteString("name", c.Name);
                w.WriteStartArray("notes");
                foreach (int midi in ordered)
                {
                    w.WriteStartObject();
                    w.WriteString("name", Pitch.Name(midi));
                    w.WriteString("nameByConvention", NameOf(c, midi));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    private static List<Convention> Read(string tablesDir)
    {
        var list = new List<Convention>();
        foreach (var row in PipeTable.Read(Path.Combine(tablesDir, "naming.txt"), 14, 14))
        {
            if (row[1] is not ("none" or "scientific" or "helmholtz")) throw row.Error($"unknown octave style '{row[1]}'");
            string[] classes = row.Fields[2..14];
            foreach (string name in classes)
            {
                if (name.Length == 0) throw row.Error("empty note name");
                if (name.Contains('/') && !name.Contains(" / ", StringComparison.Ordinal)) throw row.Error($"alternatives are joined by \" / \": '{name}'");
            }
            if (list.Any(c => c.Name == row[0])) throw row.Error($"convention '{row[0]}' listed twice");
            list.Add(new Convention(row[0], row[1], classes, row));
        }
        if (list.Count == 0) throw new TableException("naming.txt: no conventions");
        return list;
    }

    private static string NameOf(Convention c, int midi)
    {
        string[] alternatives = c.Classes[Pitch.PitchClass(midi)].Split(" / ");
        int octave = Pitch.Octave(midi);
        string suffix = c.OctaveStyle switch
        {
            "scientific" => octave.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "helmholtz" => HelmholtzMarks(octave, c.Row),
            _ => "",
        };
        return string.Join(" / ", alternatives.Select(a => a + suffix));
    }

    // c′ is middle C. Three and four marks are written as repeated primes: the UI font has ′ and ″ but not ‴ or ⁗.
    private static string HelmholtzMarks(int octave, PipeTable.Row row) => octave switch
    {
        3 => "",
        4 => "\u2032",
        5 => "\u2033",
        6 => "\u2032\u2032\u2032",
        7 => "\u2032\u2032\u2032\u2032",
        _ => throw row.Error($"Helmholtz names are written for octaves 3 to 7 only, not {octave}"),
    };
}
