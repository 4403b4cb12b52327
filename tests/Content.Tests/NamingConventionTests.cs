using System.Text.Json;
using Xunit;

namespace Fipple.Content.Tests;

public class NamingConventionTests
{
    private static string Name(string convention, string note) => Repository.Namings.EnumerateArray()
        .Single(c => c.GetProperty("name").GetString() == convention)
        .GetProperty("notes").EnumerateArray()
        .First(n => n.GetProperty("name").GetString() == note)
        .GetProperty("nameByConvention").GetString()!;

    [Fact]
    public void TheConventionsComeInPickerOrder()
    {
        string[] names = Repository.Namings.EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToArray();
        Assert.Equal(
            ["NamingEnglish", "NamingScientific", "NamingSolfege", "NamingGerman", "NamingHelmholtz", "NamingCyrillic", "NamingJapanese"],
            names);
    }

    [Fact]
    public void EveryConventionNamesEveryNoteOfEveryFluteOnceWithStringValues()
    {
        var noteNames = Repository.Flutes.EnumerateArray()
            .SelectMany(f => f.GetProperty("notes").EnumerateArray().Select(n => n.GetProperty("name").GetString()!))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var convention in Repository.Namings.EnumerateArray())
        {
            Assert.Equal(["name", "notes"], convention.EnumerateObject().Select(p => p.Name).Order());
            var items = convention.GetProperty("notes").EnumerateArray().ToList();
            Assert.All(items, i => Assert.Equal(JsonValueKind.String, i.GetProperty("nameByConvention").ValueKind));
            var named = items.Select(i => i.GetProperty("name").GetString()!).ToList();
            Assert.Equal(named.Count, named.Distinct(StringComparer.Ordinal).Count());
            Assert.Superset(noteNames, named.ToHashSet(StringComparer.Ordinal));
            Assert.All(items, i => Assert.False(string.IsNullOrWhiteSpace(i.GetProperty("nameByConvention").GetString())));
        }
    }

    [Theory]
    [InlineData("NamingEnglish", "C5", "C")]
    [InlineData("NamingEnglish", "C#5", "C♯ / D♭")]
    [InlineData("NamingEnglish", "A#4", "A♯ / B♭")]
    [InlineData("NamingScientific", "C#5", "C♯5 / D♭5")]
    [InlineData("NamingScientific", "C4", "C4")]
    [InlineData("NamingSolfege", "C#5", "Do♯ / Re♭")]
    [InlineData("NamingSolfege", "B5", "Si")]
    [InlineData("NamingGerman", "C#5", "Cis / Des")]
    [InlineData("NamingGerman", "A#5", "Ais / B")]
    [InlineData("NamingGerman", "B5", "H")]
    [InlineData("NamingGerman", "D#5", "Dis / Es")]
    [InlineData("NamingHelmholtz", "C4", "c′")]
    [InlineData("NamingHelmholtz", "C5", "c″")]
    [InlineData("NamingHelmholtz", "C#5", "c♯″ / d♭″")]
    [InlineData("NamingHelmholtz", "B6", "b′′′")]
    [InlineData("NamingCyrillic", "C5", "До")]
    [InlineData("NamingCyrillic", "G#5", "Соль♯ / Ля♭")]
    [InlineData("NamingJapanese", "C5", "ハ")]
    [InlineData("NamingJapanese", "C#5", "嬰ハ / 変ニ")]
    [InlineData("NamingJapanese", "B5", "ロ")]
    public void NotesAreNamedAsEachConventionWritesThem(string convention, string note, string expected) =>
        Assert.Equal(expected, Name(convention, note));

    [Fact]
    public void TwoAlternativesAreJoinedBySpaceSlashSpaceExactly()
    {
        foreach (var item in Repository.Namings.EnumerateArray().SelectMany(c => c.GetProperty("notes").EnumerateArray()))
        {
            string text = item.GetProperty("nameByConvention").GetString()!;
            string[] parts = text.Split(" / ");
            Assert.InRange(parts.Length, 1, 2);
            Assert.All(parts, p => Assert.True(p.Length > 0 && !p.Contains('/') && p.Trim() == p, $"'{text}'"));
            bool black = NoteNames.IsBlack(NoteNames.Midi(item.GetProperty("name").GetString()!));
            Assert.Equal(black ? 2 : 1, parts.Length);
        }
    }
}
