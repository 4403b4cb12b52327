namespace Fipple.Content;

/// <summary>Builds Json/lessons.json: six entries of title phrase key and address (null where a phrase gives it).</summary>
internal static class LessonData
{
    public static (byte[] Json, List<string> TitleKeys) Build(string tablesDir)
    {
        var rows = PipeTable.Read(Path.Combine(tablesDir, "lessons.txt"), 2, 2);
        if (rows.Count != 6) throw new TableException($"lessons.txt: six lessons expected, found {rows.Count}");
        var entries = new List<(string Title, string? Link)>();
        foreach (var row in rows)
        {
            string? link;
            if (row[1].StartsWith("@search ", StringComparison.Ordinal)) link = PhraseData.SearchAddress(row[1]["@search ".Length..]);
            else if (row[1] == "-") link = null;
            else throw row.Error("a lesson is '@search words', or '-' when its address comes from a phrase");
            entries.Add((row[0], link));
        }
        if (entries[5].Link is not null) throw rows[5].Error("the sixth lesson takes its address from the phrase AllSongs_Skype: write '-'");
        if (entries.Take(5).Any(e => e.Link is null)) throw new TableException("lessons.txt: lessons 1 to 5 carry fixed addresses");

        byte[] json = Json.Write(w =>
        {
            w.WriteStartArray();
            foreach (var (title, link) in entries)
            {
                w.WriteStartObject();
                w.WriteString("title", title);
                if (link is null) w.WriteNull("link");
                else w.WriteString("link", link);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        return (json, entries.Select(e => e.Title).ToList());
    }
}
