using System.Text.Json;
using Xunit;

namespace Fipple.Content.Tests;

public class HouseAdsTests
{
    private static readonly string[] Codes = ["en", "de", "fr", "es", "it", "ru", "zh", "ja"];

    [Fact]
    public void The_ads_file_holds_a_banner_unit_and_an_interstitial_unit_whose_texts_exist_in_every_language()
    {
        var units = Repository.Load("Ads/house_ads.json").GetProperty("units").EnumerateArray().ToList();
        Assert.Equal(["banner", "interstitial"], units.Select(u => u.GetProperty("format").GetString()).Order());
        foreach (string code in Codes)
        {
            var phrases = Repository.Load($"Localization/{code}.json").GetProperty("phrases");
            foreach (var ad in units.SelectMany(u => u.GetProperty("ads").EnumerateArray()))
            {
                foreach (string field in new[] { "title", "text" })
                {
                    string key = ad.GetProperty(field).GetString()!;
                    Assert.True(phrases.TryGetProperty(key, out var phrase) && phrase.GetString()!.Length > 0, $"{code}: no phrase for '{key}'");
                }
            }
        }
    }

    [Fact]
    public void An_ad_naming_a_phrase_that_english_lacks_stops_the_generator()
    {
        string tables = Path.Combine(Path.GetTempPath(), "fipple-tables-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDirectory(Repository.Tables, tables);
            File.AppendAllText(Path.Combine(tables, "ads.txt"), "fipple-house/banner | banner | AdTip | TipNobodyWrote\n");
            var error = Assert.Throws<TableException>(() => ContentGenerator.Generate(tables));
            Assert.Contains("TipNobodyWrote", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(tables, recursive: true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
