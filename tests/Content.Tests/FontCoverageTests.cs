using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Fipple.Content.Tests;

public class FontCoverageTests
{
    private const string UiFont = "Fonts/NotoSansSC-Subset.otf";
    private const string MusicFont = "Fonts/NotoMusic-Subset.ttf";

    public static TheoryData<string> FontFiles() => new(UiFont, MusicFont);

    private static SortedSet<int> Cmap(string font) => OpenTypeCmap.Codepoints(Repository.ReadBytes(font));

    // Everything the screens draw from the content: phrases and language names of every table, every string of
    // the data files (note names, names by convention, staff names), printable ASCII and the accidentals.
    private static SortedSet<int> DrawnCodepoints()
    {
        var set = new SortedSet<int>();
        void Add(string text)
        {
            foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
        }
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    Add(e.GetString()!);
                    break;
                case JsonValueKind.Array:
                    foreach (var x in e.EnumerateArray()) Walk(x);
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        Add(p.Name);
                        Walk(p.Value);
                    }
                    break;
            }
        }

        foreach (string file in Repository.LocalizationFiles()) Walk(JsonDocument.Parse(File.ReadAllBytes(file)).RootElement);
        Walk(Repository.Flutes);
        Walk(Repository.Namings);
        Walk(Repository.Lessons);
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        Add("♯♭♮");
        return set;
    }

    [Theory]
    [MemberData(nameof(FontFiles))]
    public void EachCodepointListIsExactlyWhatItsFontMaps(string font)
    {
        var listed = File.ReadAllLines(Repository.ResourcePath(font + ".codepoints.txt"))
            .Where(l => l.Length > 0)
            .Select(l => int.Parse(l, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        Assert.Equal(Cmap(font), listed);
    }

    [Fact]
    public void EveryCharacterOfEveryPhraseNameAndLabelIsInTheUiFont()
    {
        var font = Cmap(UiFont);
        var missing = DrawnCodepoints().Where(c => !font.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
        Assert.True(missing.Count == 0, "not in the UI font: " + string.Join(", ", missing));
    }

    [Fact]
    public void TheMusicFontHoldsTheTrebleClefAndTheAccidentals()
    {
        var font = Cmap(MusicFont);
        Assert.Superset(new SortedSet<int> { 0x1D11E, 0x266D, 0x266E, 0x266F }, font);
    }

    [Fact]
    public void TheFontsAreSmallAndShipWithTheirLicence()
    {
        Assert.True(new FileInfo(Repository.ResourcePath(UiFont)).Length < 200_000);
        Assert.True(new FileInfo(Repository.ResourcePath(MusicFont)).Length < 50_000);
        string licence = File.ReadAllText(Repository.ResourcePath("Fonts/OFL.txt"), Encoding.UTF8);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence, StringComparison.Ordinal);
    }
}
