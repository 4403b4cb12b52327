using Fipple.Engine.Logging;

/// <summary>
/// Checks the records of the two data files before anything shows them. An entry that cannot be shown
/// (null, no name, no notes, a note without fingering variants, a bad hole token or MIDI number) is left
/// out with one warning that names the file and the entry; the rest are kept in file order.
/// </summary>
public static class DataCheck
{
    /// <summary>The file name of the flutes data, as a user finds it in the resources.</summary>
    public const string FlutesFile = "Json/flutes_settings.json";

    /// <summary>The file name of the naming conventions data, as a user finds it in the resources.</summary>
    public const string ConventionsFile = "Json/naming_conventions.json";

    /// <summary>The flutes that can be shown; every one of them has at least one note, and every note a
    /// name and at least one variant whose hole list reads.</summary>
    public static List<Flute> UsableFlutes(IReadOnlyList<Flute?> flutes, Log log)
    {
        var usable = new List<Flute>(flutes.Count);
        for (int f = 0; f < flutes.Count; f++)
        {
            var flute = flutes[f];
            string entry = $"instrument {f + 1}";
            if (flute == null) { log.Warning($"{FlutesFile}: {entry} is null; it is left out."); continue; }
            if (string.IsNullOrEmpty(flute.name)) { log.Warning($"{FlutesFile}: {entry} has no name; it is left out."); continue; }
            entry += $" (\"{Printable(flute.name)}\")";
            if (flute.notes == null || flute.notes.Count == 0) { log.Warning($"{FlutesFile}: {entry} has no notes; it is left out."); continue; }

            var notes = new List<Note>(flute.notes.Count);
            for (int n = 0; n < flute.notes.Count; n++)
            {
                var problem = NoteProblem(flute.notes[n]);
                if (problem == null) { notes.Add(flute.notes[n]!); continue; }
                string noteName = flute.notes[n]?.name is { Length: > 0 } name ? $" (\"{Printable(name)}\")" : "";
                log.Warning($"{FlutesFile}: {entry}, note {n + 1}{noteName} {problem}; the note is left out.");
            }
            if (notes.Count == 0) { log.Warning($"{FlutesFile}: {entry} has no note that can be shown; it is left out."); continue; }
            flute.notes = notes;
            usable.Add(flute);
        }
        return usable;
    }

    /// <summary>The naming conventions that can be used: each has a name and a list of note names
    /// (entries of that list that are null or nameless are dropped).</summary>
    public static List<NamingConventionProperty> UsableConventions(IReadOnlyList<NamingConventionProperty?> conventions, Log log)
    {
        var usable = new List<NamingConventionProperty>(conventions.Count);
        for (int c = 0; c < conventions.Count; c++)
        {
            var convention = conventions[c];
            string entry = $"convention {c + 1}";
            if (convention == null) { log.Warning($"{ConventionsFile}: {entry} is null; it is left out."); continue; }
            if (string.IsNullOrEmpty(convention.name)) { log.Warning($"{ConventionsFile}: {entry} has no name; it is left out."); continue; }
            entry += $" (\"{Printable(convention.name)}\")";
            if (convention.notes == null || convention.notes.Length == 0) { log.Warning($"{ConventionsFile}: {entry} names no notes; it is left out."); continue; }
            int broken = convention.notes.Count(item => item == null || string.IsNullOrEmpty(item.name));
            if (broken > 0)
            {
                log.Warning($"{ConventionsFile}: {entry} has {broken} note name{(broken == 1 ? "" : "s")} that {(broken == 1 ? "is" : "are")} null or nameless; they are left out.");
                convention.notes = convention.notes.Where(item => item != null && !string.IsNullOrEmpty(item.name)).ToArray();
            }
            usable.Add(convention);
        }
        return usable;
    }

    /// <summary>What keeps a note from being shown, or null when it can be.</summary>
    private static string? NoteProblem(Note? note)
    {
        if (note == null) return "is null";
        if (string.IsNullOrEmpty(note.name)) return "has no name";
        if (note.noteVariants == null || note.noteVariants.Length == 0) return "has no fingering variants";
        for (int v = 0; v < note.noteVariants.Length; v++)
        {
            var variant = note.noteVariants[v];
            if (variant == null) return $"has a null variant ({v + 1})";
            var token = BadHoleToken(variant.holesIndexes);
            if (token != null) return $"has a bad hole token \"{Printable(token)}\" in variant {v + 1} (holes are numbers, a half-covered one ends in \"h\", one space between)";
        }
        try { _ = new[] { note.midiNumber ?? "" }.ToIntArray(); }
        catch (Exception e) when (e is FormatException or OverflowException) { return $"has a bad MIDI number \"{Printable(note.midiNumber ?? "")}\""; }
        return null;
    }

    /// <summary>The first token of a hole list that does not read as a hole number (optionally ending in
    /// "h"), or null when all do. An absent or empty list is a fingering with every hole open.</summary>
    private static string? BadHoleToken(string? holes)
    {
        if (string.IsNullOrEmpty(holes)) return null;
        foreach (var piece in holes.Split(' '))
        {
            var number = piece.EndsWith('h') ? piece[..^1] : piece;
            if (number.Length == 0 || number.Length > 9 || !number.All(char.IsAsciiDigit)) return piece;
        }
        return null;
    }

    private static string Printable(string text)
    {
        var chars = (text.Length > 60 ? text[..60] : text).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
