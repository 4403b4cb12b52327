namespace Fipple.Content;

/// <summary>Builds Ads/house_ads.json from ads.txt: the house ad units, each with its format and its ads
/// (title and text as phrase keys, looked up in the current language when shown).</summary>
internal static class AdsData
{
    public static readonly string[] Formats = ["banner", "interstitial"];

    public static byte[] Build(string tablesDir, PhraseData.Language english)
    {
        var rows = PipeTable.Read(Path.Combine(tablesDir, "ads.txt"), 4, 4);
        var units = new List<(string Id, string Format, List<(string Title, string Text)> Ads)>();
        foreach (var row in rows)
        {
            if (!Formats.Contains(row[1])) throw row.Error($"format '{row[1]}' is not one of {string.Join(", ", Formats)}");
            foreach (string key in new[] { row[2], row[3] })
            {
                if (english.Phrases.All(p => p.Key != key)) throw row.Error($"Phrases/en.txt lacks '{key}'");
            }
            int at = units.FindIndex(u => u.Id == row[0]);
            if (at < 0)
            {
                units.Add((row[0], row[1], new()));
                at = units.Count - 1;
            }
            else if (units[at].Format != row[1])
            {
                throw row.Error($"unit '{row[0]}' is a {units[at].Format} unit");
            }
            units[at].Ads.Add((row[2], row[3]));
        }
        if (units.Count == 0) throw new TableException("ads.txt: no ads");

        return Json.Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("units");
            foreach (var (id, format, ads) in units)
            {
                w.WriteStartObject();
                w.WriteString("id", id);
                w.WriteString("format", format);
                w.WriteStartArray("ads");
                foreach (var (title, text) in ads)
                {
                    w.WriteStartObject();
                    w.WriteString("title", title);
                    w.WriteString("text", text);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }
}
