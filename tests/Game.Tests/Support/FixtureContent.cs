using System.Text;
using System.Text.Json;

namespace Fipple.Tests.Game.Support;

/// <summary>
/// A small content set written into a resource folder of its own: five flutes (Sopranino, Soprano, Alto,
/// Tenor, Bass with 15, 15, 15, 17 and 13 notes), two naming conventions, six lessons and an English
/// phrase table.
/// Change any part before writing it to make a test's own data.
/// </summary>
public sealed class FixtureContent
{
    /// <summary>Note names from C3 upwards in semitone steps.</summary>
    private static readonly string[] Chromatic = BuildChromatic();

    /// <summary>The flutes file's text.</summary>
    public string FlutesJson { get; set; } = StandardFlutesJson();

    /// <summary>The naming conventions file's text.</summary>
    public string ConventionsJson { get; set; } = StandardConventionsJson();

    /// <summary>The lessons file's text (six lessons).</summary>
    public string LessonsJson { get; set; } = JsonSerializer.Serialize(Enumerable.Range(1, 6)
        .Select(i => new { title = "FixtureLesson" + i, link = "https://lessons.example/" + i }));

    /// <summary>The house ads file's text ("Ads/house_ads.json"); null leaves the file out.</summary>
    public string? AdsJson { get; set; } = StandardAdsJson();

    /// <summary>The English phrases (written as "Localization/en.json").</summary>
    public Dictionary<string, string> Phrases { get; } = StandardPhrases();

    /// <summary>The standard flutes: name, first note (position in <see cref="NoteNames"/>) and note count.</summary>
    public static readonly (string Name, int First, int Count)[] Flutes =
    {
        ("Sopranino", 29, 15), ("Soprano", 24, 15), ("Alto", 17, 15), ("Tenor", 12, 17), ("Bass", 5, 13),
    };

    /// <summary>All note names the conventions know, C3 to B6.</summary>
    public static IReadOnlyList<string> NoteNames => Chromatic;

    /// <summary>The note names of a standard flute, in order.</summary>
    public static string[] NotesOf(int flute) => Chromatic.Skip(Flutes[flute].First).Take(Flutes[flute].Count).ToArray();

    /// <summary>How many variants the standard data gives the note at <paramref name="position"/>: 3 at
    /// position 12 and 13, 2 at every fifth position from 2, else 1.</summary>
    public static int VariantCount(int position) => position is 12 or 13 ? 3 : position % 5 == 2 ? 2 : 1;

    /// <summary>The hole list text of a standard variant.</summary>
    public static string HolesOf(int position, int variant) => variant switch
    {
        0 => string.Join(" ", Enumerable.Range(0, 8 - position % 8)),
        1 => "0 1h 2",
        _ => "",
    };

    /// <summary>Writes the content into a new temporary folder and returns it.</summary>
    public string WriteToNewFolder()
    {
        var root = Path.Combine(Path.GetTempPath(), "fipple-res-" + Guid.NewGuid().ToString("N"));
        WriteTo(root);
        return root;
    }

    /// <summary>Writes the content below <paramref name="root"/>.</summary>
    public void WriteTo(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Json"));
        Directory.CreateDirectory(Path.Combine(root, "Localization"));
        File.WriteAllText(Path.Combine(root, "Json", "flutes_settings.json"), FlutesJson, new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(root, "Json", "naming_conventions.json"), ConventionsJson, new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(root, "Json", "lessons.json"), LessonsJson, new UTF8Encoding(false));
        var table = new Dictionary<string, object> { ["language"] = "English", ["code"] = "en", ["phrases"] = Phrases };
        File.WriteAllText(Path.Combine(root, "Localization", "en.json"), JsonSerializer.Serialize(table), new UTF8Encoding(false));
        if (AdsJson != null)
        {
            Directory.CreateDirectory(Path.Combine(root, "Ads"));
            File.WriteAllText(Path.Combine(root, "Ads", "house_ads.json"), AdsJson, new UTF8Encoding(false));
        }
    }

    /// <summary>The fixture's house ads: three banner tips and two interstitial cards.</summary>
    public static readonly string[] BannerTips = { "FixtureTipOne", "FixtureTipTwo", "FixtureTipThree" };

    private static string StandardAdsJson() => JsonSerializer.Serialize(new
    {
        units = new object[]
        {
            new { id = AdsManager.BANNER_ANDROID, format = "banner", ads = BannerTips.Select(t => new { title = "AdTip", text = t }).ToArray() },
            new
            {
                id = AdsManager.INTERSTITIAL_ANDROID, format = "interstitial",
                ads = new[] { new { title = "AdCardTitle", text = "FixtureTipOne" }, new { title = "AdCardTitle", text = "FixtureTipTwo" } },
            },
        },
    });

    private static string[] BuildChromatic()
    {
        string[] steps = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        return Enumerable.Range(3, 4).SelectMany(octave => steps.Select(s => s + octave)).ToArray();
    }

    private static string StandardFlutesJson()
    {
        var flutes = new List<object>();
        for (int f = 0; f < Flutes.Length; f++)
        {
            var names = NotesOf(f);
            var notes = new List<object>();
            for (int i = 0; i < names.Length; i++)
            {
                var variants = Enumerable.Range(0, VariantCount(i))
                    .Select(v => new { photoName = $"{Flutes[f].Name}_{names[i]}_{v}", holesIndexes = HolesOf(i, v) }).ToArray();
                int midi = 48 + Flutes[f].First + i;
                // Every other note gives its MIDI number as a JSON number, the rest as text.
                object midiNumber = i % 2 == 0 ? midi : midi.ToString(System.Globalization.CultureInfo.InvariantCulture);
                notes.Add(new { name = names[i], staffNoteName = "Staff" + names[i], noteVariants = variants, audioClipName = "note_" + names[i], midiNumber });
            }
            flutes.Add(new { name = Flutes[f].Name, fullName = Flutes[f].Name + "Full", notes });
        }
        return JsonSerializer.Serialize(flutes, new JsonSerializerOptions { WriteIndented = true });
    }

    private static string StandardConventionsJson()
    {
        string[] letters = { "C", "C♯ / D♭", "D", "D♯ / E♭", "E", "F", "F♯ / G♭", "G", "G♯ / A♭", "A", "A♯ / B♭", "B" };
        string[] solfege = { "Do", "Do♯ / Re♭", "Re", "Re♯ / Mi♭", "Mi", "Fa", "Fa♯ / Sol♭", "Sol", "Sol♯ / La♭", "La", "La♯ / Si♭", "Si" };
        object Convention(string name, string[] texts) => new
        {
            name,
            notes = Chromatic.Select((n, i) => new { name = n, nameByConvention = texts[i % 12] }).ToArray(),
        };
        return JsonSerializer.Serialize(new[] { Convention("NamingEnglish", letters), Convention("NamingSolfege", solfege) },
            new JsonSerializerOptions { WriteIndented = true });
    }

    private static Dictionary<string, string> StandardPhrases() => new()
    {
        ["AppTitle"] = "Fipple",
        ["Loading"] = "Loading…",
        ["ChooseInstrument"] = "Choose your recorder",
        ["ChooseNaming"] = "Choose how notes are named",
        ["Close"] = "Close",
        ["Sopranino"] = "Sopranino recorder",
        ["Soprano"] = "Soprano recorder",
        ["Alto"] = "Alto recorder",
        ["Tenor"] = "Tenor recorder",
        ["Bass"] = "Bass recorder",
        ["SopraninoFull"] = "Sopranino in F",
        ["SopranoFull"] = "Soprano in C",
        ["AltoFull"] = "Alto in F",
        ["BassFull"] = "Bass in F",
        // "TenorFull" and "NamingSolfege" have no phrase on purpose: their entries show the key itself.
        ["NamingEnglish"] = "Letters (C D E)",
        ["Kudoscard title"] = "Enjoying Fipple?",
        ["Kudoscard message"] = "A rating helps other players find it.",
        ["Kudoscard rateButton"] = "Rate",
        ["Kudoscard postponeButton"] = "Later",
        ["Kudoscard rejectButton"] = "No, thanks",
        ["AdTip"] = "Tip",
        ["AdCardTitle"] = "Did you know?",
        ["FixtureTipOne"] = "The first tip.",
        ["FixtureTipTwo"] = "The second tip.",
        ["FixtureTipThree"] = "The third tip.",
        ["AboutLink"] = "Help/about.en.html",
    };
}
