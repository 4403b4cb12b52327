using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Fipple.Content.Tests;

public class PhraseTableTests
{
    private const string Search = "https://www.youtube.com/results?search_query=";

    private static readonly string[] ServiceKeys =
    [
        "Kudoscard title", "Kudoscard message", "Kudoscard rateButton", "Kudoscard postponeButton",
        "Kudoscard rejectButton", "Variant", "HelpLink", "HelpLink3d", "YoutubeLink", "AllSongs_Skype", "Free",
    ];

    public static TheoryData<string, string> Languages => new()
    {
        { "en", "English" }, { "de", "German" }, { "fr", "French" }, { "es", "Spanish" },
        { "it", "Italian" }, { "ru", "Russian" }, { "zh", "Chinese" }, { "ja", "Japanese" },
    };

    private static JsonElement Table(string code) => Repository.Load($"Localization/{code}.json");

    private static Dictionary<string, string> Phrases(string code) => Table(code).GetProperty("phrases").EnumerateObject()
        .ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);

    [Fact]
    public void ThereIsATableForExactlyTheEightLanguages()
    {
        var codes = Repository.LocalizationFiles().Select(Path.GetFileNameWithoutExtension);
        Assert.Equal(Languages.Select(row => (string)row[0]).Order(StringComparer.Ordinal), codes);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EachTableNamesItsLanguageAndHoldsEveryKeyOfTheEnglishTable(string code, string language)
    {
        var table = Table(code);
        Assert.Equal(language, table.GetProperty("language").GetString());
        Assert.Equal(code, table.GetProperty("code").GetString());
        var phrases = Phrases(code);
        Assert.Equal(Phrases("en").Keys.Order(StringComparer.Ordinal), phrases.Keys.Order(StringComparer.Ordinal));
        Assert.All(phrases, p => Assert.False(string.IsNullOrWhiteSpace(p.Value), $"{code}: {p.Key} is empty"));
    }

    [Fact]
    public void TheEnglishTableHoldsEveryKeyTheAppLooksUp()
    {
        var keys = Phrases("en").Keys.ToHashSet(StringComparer.Ordinal);
        var needed = ServiceKeys
            .Concat(Repository.Flutes.EnumerateArray().SelectMany(f => new[] { f.GetProperty("name").GetString()!, f.GetProperty("fullName").GetString()! }))
            .Concat(Repository.Namings.EnumerateArray().Select(c => c.GetProperty("name").GetString()!))
            .Concat(Repository.Lessons.EnumerateArray().Select(l => l.GetProperty("title").GetString()!));
        Assert.All(needed, k => Assert.Contains(k, keys));
    }

    [Theory]
    [InlineData("AppTitle", "Fipple")]
    [InlineData("Loading", "Loading…")]
    [InlineData("TopBarFingering", "Instrument")]
    [InlineData("TopBarNaming", "Note names")]
    [InlineData("ChooseInstrument", "Choose your recorder")]
    [InlineData("ChooseNaming", "Choose how notes are named")]
    [InlineData("Close", "Close")]
    [InlineData("Lessons", "Lessons")]
    [InlineData("LessonsTitle", "Video lessons")]
    [InlineData("Piano", "Piano")]
    [InlineData("Help", "Help")]
    [InlineData("Play", "Play")]
    [InlineData("Stop", "Stop")]
    [InlineData("Mode3D", "3D")]
    [InlineData("Hands", "Hands")]
    [InlineData("Camera", "Camera")]
    [InlineData("RateTitle", "Enjoying Fipple?")]
    [InlineData("Later", "Later")]
    [InlineData("Variant", "Variant ")]
    public void ScreenLabelsReadAsAgreedInEnglish(string key, string text) => Assert.Equal(text, Phrases("en")[key]);

    [Theory]
    [InlineData("en", true)]
    [InlineData("de", true)]
    [InlineData("fr", true)]
    [InlineData("es", true)]
    [InlineData("it", true)]
    [InlineData("ru", true)]
    [InlineData("zh", false)]
    [InlineData("ja", false)]
    public void TheVariantWordEndsInASpaceWhereTheLanguageSetsOneBeforeTheNumber(string code, bool space)
    {
        string variant = Phrases(code)["Variant"];
        Assert.Equal(space, variant.EndsWith(' '));
        Assert.Equal(variant.TrimEnd(), variant.TrimEnd(' '));
        Assert.False(variant.StartsWith(' '));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void HelpLinksPointAtThisLanguagesShippedHelpPages(string code, string language)
    {
        _ = language;
        var phrases = Phrases(code);
        Assert.Equal($"Help/help.{code}.html", phrases["HelpLink"]);
        Assert.Equal($"Help/help3d.{code}.html", phrases["HelpLink3d"]);
        Assert.True(File.Exists(Repository.ResourcePath(phrases["HelpLink"])));
        Assert.True(File.Exists(Repository.ResourcePath(phrases["HelpLink3d"])));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void VideoLinksAreSearchesNeverInventedVideoOrListIds(string code, string language)
    {
        _ = language;
        var phrases = Phrases(code);
        foreach (string key in new[] { "YoutubeLink", "AllSongs_Skype" })
        {
            AssertSearchAddress(phrases[key]);
        }
        Assert.DoesNotContain(phrases, p => p.Key is not ("YoutubeLink" or "AllSongs_Skype") && p.Value.Contains("://", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLessonsListHasFiveFixedSearchesAndASixthFromThePhraseTable()
    {
        var lessons = Repository.Lessons.EnumerateArray().ToList();
        Assert.Equal(6, lessons.Count);
        foreach (var lesson in lessons.Take(5))
        {
            Assert.Equal(["link", "title"], lesson.EnumerateObject().Select(p => p.Name).Order());
            AssertSearchAddress(lesson.GetProperty("link").GetString()!);
        }
        Assert.Equal(JsonValueKind.Null, lessons[5].GetProperty("link").ValueKind);
        var titles = lessons.Select(l => l.GetProperty("title").GetString()!).ToList();
        Assert.Equal(6, titles.Distinct().Count());
        foreach (var code in Languages.Select(row => (string)row[0]))
        {
            var phrases = Phrases(code);
            Assert.All(titles, t => Assert.True(phrases.ContainsKey(t), $"{code} lacks the lesson title {t}"));
        }
    }

    [Fact]
    public void HelpPagesArePlainSelfContainedHtmlInTheirLanguage()
    {
        foreach (string path in Directory.GetFiles(Repository.ResourcePath("Help"), "*.html"))
        {
            string html = File.ReadAllText(path);
            string code = Path.GetFileNameWithoutExtension(path).Split('.')[1];
            Assert.Contains($"<html lang=\"{code}\">", html, StringComparison.Ordinal);
            Assert.Contains("<meta charset=\"utf-8\">", html, StringComparison.Ordinal);
            Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("://", html, StringComparison.Ordinal);
            Assert.DoesNotMatch(new Regex(@"\son\w+\s*=", RegexOptions.IgnoreCase), html);
            foreach (Match link in Regex.Matches(html, "href=\"([^\"]+)\""))
            {
                Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(path)!, link.Groups[1].Value)), $"{path}: dead link {link.Groups[1].Value}");
            }
        }
        Assert.Equal(24, Directory.GetFiles(Repository.ResourcePath("Help"), "*.html").Length);
    }

    private static void AssertSearchAddress(string address)
    {
        Assert.StartsWith(Search, address, StringComparison.Ordinal);
        string query = address[Search.Length..];
        Assert.Matches("^[A-Za-z0-9%+._~-]+$", query);
        Assert.False(string.IsNullOrEmpty(Uri.UnescapeDataString(query.Replace('+', ' ')).Trim()));
    }
}
