using System.Text.Json;
using Xunit;

namespace Fipple.Content.Tests;

public class TrillDataTests
{
    private static readonly Lazy<JsonElement> TrillsJson = new(() => Repository.Load("Json/trills.json"));

    private static string S(JsonElement e, string key) => e.GetProperty(key).GetString()!;

    private static Dictionary<string, (int Midi, string[] Fingerings)> NotesOf(string flute) =>
        Repository.Flutes.EnumerateArray().Single(f => S(f, "name") == flute).GetProperty("notes").EnumerateArray()
            .ToDictionary(n => S(n, "name"), n => (int.Parse(S(n, "midiNumber"), System.Globalization.CultureInfo.InvariantCulture),
                n.GetProperty("noteVariants").EnumerateArray().Select(v => S(v, "holesIndexes")).ToArray()));

    public static TheoryData<string> FluteNames()
    {
        var data = new TheoryData<string>();
        foreach (var flute in Repository.Flutes.EnumerateArray()) data.Add(S(flute, "name"));
        return data;
    }

    [Fact]
    public void EveryInstrumentHasItsTrillsInPickerOrder()
    {
        var flutes = Repository.Flutes.EnumerateArray().Select(f => S(f, "name")).ToList();
        Assert.Equal(flutes, TrillsJson.Value.EnumerateArray().Select(t => S(t, "flute")).ToList());
        Assert.All(TrillsJson.Value.EnumerateArray(), t => Assert.NotEmpty(t.GetProperty("trills").EnumerateArray()));
    }

    [Theory]
    [MemberData(nameof(FluteNames))]
    public void EachTrillJoinsTwoNotesOfTheInstrumentWithRealHolesThatDiffer(string flute)
    {
        var notes = NotesOf(flute);
        var entry = TrillsJson.Value.EnumerateArray().Single(t => S(t, "flute") == flute);
        int lastMidi = -1;
        foreach (var trill in entry.GetProperty("trills").EnumerateArray())
        {
            string what = $"{flute} {S(trill, "note")}-{S(trill, "upperNote")}";
            Assert.True(notes.TryGetValue(S(trill, "note"), out var lower), what + ": lower note in range");
            Assert.True(notes.TryGetValue(S(trill, "upperNote"), out var upper), what + ": upper note in range");
            Assert.Contains(upper.Midi - lower.Midi, new[] { 1, 2 });
            Assert.True(lower.Midi >= lastMidi, what + ": lowest first");
            lastMidi = lower.Midi;

            var held = Holes(S(trill, "holesIndexes"));
            var sounded = Holes(S(trill, "upperHolesIndexes"));
            var shaken = S(trill, "shakenHoles").Split(' ');
            Assert.NotEmpty(shaken);
            foreach (string token in held.Keys.Concat(sounded.Keys).Concat(shaken.Select(t => t.TrimEnd('h'))))
                Assert.InRange(int.Parse(token, System.Globalization.CultureInfo.InvariantCulture), 0, 7);
            foreach (string token in shaken)
            {
                string hole = token.TrimEnd('h');
                Assert.True(held.ContainsKey(hole), $"{what}: shaken hole {hole} is covered for the lower note");
                Assert.NotEqual(held[hole], sounded.GetValueOrDefault(hole, "open"));
            }
            // Only the shaken holes change between the two notes.
            foreach (var (hole, state) in held.Where(h => !shaken.Any(t => t.TrimEnd('h') == h.Key)))
                Assert.Equal(state, sounded.GetValueOrDefault(hole, "open"));
            Assert.All(sounded.Keys, hole => Assert.True(held.ContainsKey(hole), $"{what}: the upper note covers nothing new"));
            Assert.NotEmpty(S(trill, "charts"));
        }
    }

    [Fact]
    public void TrillsOnChartedFingeringsSoundTheNotesTheyName()
    {
        // C to D on a soprano: all holes, then the little finger lifted; both are the table's standard fingerings.
        var notes = NotesOf("SopranoBaroque");
        var trills = TrillsJson.Value.EnumerateArray().Single(t => S(t, "flute") == "SopranoBaroque").GetProperty("trills").EnumerateArray().ToList();
        var cd = trills.Single(t => S(t, "note") == "C5" && S(t, "upperNote") == "D5");
        Assert.Equal(notes["C5"].Fingerings[0], S(cd, "holesIndexes"));
        Assert.Equal(notes["D5"].Fingerings[0], S(cd, "upperHolesIndexes"));
        Assert.Equal("7", S(cd, "shakenHoles"));
        foreach (var trill in trills)
        {
            foreach (var (note, holes) in notes)
            {
                if (holes.Fingerings.Contains(S(trill, "holesIndexes"))) Assert.Equal(note, S(trill, "note"));
                if (holes.Fingerings.Contains(S(trill, "upperHolesIndexes"))) Assert.Equal(note, S(trill, "upperNote"));
            }
        }
    }

    [Fact]
    public void EveryChartATrillNamesIsListed()
    {
        var tags = File.ReadAllLines(Path.Combine(Repository.Tables, "sources.txt"))
            .Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('|')[0].Trim()).ToHashSet();
        foreach (var entry in TrillsJson.Value.EnumerateArray())
            foreach (var trill in entry.GetProperty("trills").EnumerateArray())
                Assert.All(S(trill, "charts").Split(", "), tag => Assert.Contains(tag, tags));
    }

    // hole number -> "full" or "half"
    private static Dictionary<string, string> Holes(string list) =>
        list.Length == 0 ? new() : list.Split(' ').ToDictionary(t => t.TrimEnd('h'), t => t.EndsWith('h') ? "half" : "full");
}
