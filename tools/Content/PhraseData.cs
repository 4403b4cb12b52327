namespace Fipple.Content;

/// <summary>
/// Reads Phrases/&lt;code&gt;.txt ("key = value" lines) and writes Localization/&lt;code&gt;.json.
/// A value in double quotes is taken verbatim (for trailing spaces); "@search words" becomes a video-site search address.
/// </summary>
internal static class PhraseData
{
    /// <summary>One language's table, keys in file order.</summary>
    public sealed record Language(string Code, string Name, string NativeName, List<KeyValuePair<string, string>> Phrases, string File);

    public const string SearchPrefix = "https://www.youtube.com/results?search_query=";

    /// <summary>The languages, English first, then in the order of languages.txt.</summary>
    public static List<Language> Read(string tablesDir)
    {
        var order = PipeTable.Read(Path.Combine(tablesDir, "languages.txt"), 3, 3);
        var languages = new List<Language>();
        foreach (var entry in order)
        {
            string code = entry[0];
            string path = Path.Combine(tablesDir, "Phrases", code + ".txt");
            var phrases = new List<KeyValuePair<string, string>>();
            string[] lines = File.Exists(path) ? File.ReadAllLines(path, System.Text.Encoding.UTF8) : throw entry.Error($"missing Phrases/{code}.txt");
            for (int i = 0; i < lines.Length; i++)
            {
                string line = lines[i];
                if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
                int eq = line.IndexOf(" = ", StringComparison.Ordinal);
                if (eq <= 0) throw new TableException(path, i + 1, "expected 'key = value'");
                string key = line[..eq].Trim();
                string value = Value(line[(eq + 3)..].Trim(), path, i + 1);
                if (phrases.Any(p => p.Key == key)) throw new TableException(path, i + 1, $"key '{key}' given twice");
                phrases.Add(new(key, value));
            }
            languages.Add(new Language(code, entry[1], entry[2], phrases, path));
        }
        if (languages.Count == 0 || languages[0].Code != "en") throw new TableException("languages.txt: English comes first");

        var reference = languages[0].Phrases.Select(p => p.Key).ToList();
        foreach (var language in languages.Skip(1))
        {
            var keys = language.Phrases.Select(p => p.Key).ToList();
            var missing = reference.Except(keys).ToList();
            var extra = keys.Except(reference).ToList();
            if (missing.Count > 0 || extra.Count > 0)
            {
                throw new TableException($"Phrases/{language.Code}.txt: missing [{string.Join(", ", missing)}], unknown [{string.Join(", ", extra)}]");
            }
        }
        return languages;
    }

    public static string SearchAddress(string words) =>
        SearchPrefix + string.Join("+", words.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString));

    public static byte[] Serialize(Language language) => Json.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("language", language.Name);
        w.WriteString("code", language.Code);
        w.WriteStartObject("phrases");
        foreach (var (key, value) in language.Phrases)
        {
            w.WriteString(key, value);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    });

    private static string Value(string raw, string path, int line)
    {
        if (raw.Length >= 2 && raw[0] == '"' && raw[^1] == '"') return raw[1..^1];
        if (raw.StartsWith("@search ", StringComparison.Ordinal)) return SearchAddress(raw["@search ".Length..]);
        if (raw.Length == 0) throw new TableException(path, line, "empty phrase");
        return raw;
    }
}
