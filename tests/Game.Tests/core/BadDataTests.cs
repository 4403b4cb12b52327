using System.Text.Json.Nodes;
using Fipple.Engine.Input;
using Fipple.Engine.Logging;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Core;

public class BadDataTests
{
    private static readonly Key[] EveryControlKey = { Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter, Key.P, Key.Tab };

    public static TheoryData<string, string, string> UnusableFiles => new()
    {
        { "flutes", "this is not JSON", "flutes_settings" },
        { "flutes", """{"name":"Soprano"}""", "flutes_settings" },
        { "flutes", "null", "flutes_settings" },
        { "flutes", """[{"name":"Soprano","notes":{"name":"C5"}}]""", "flutes_settings" },
        { "flutes", """[{"name":"A","notes":[]},{"name":"B","notes":[]},{"name":"C","notes":[]}]""", "flutes_settings" },
        { "flutes", """[null, null]""", "flutes_settings" },
        { "conventions", """[{"name":"Letters","notes":[{"name":"C4","nameByConvention":false}]}]""", "naming_conventions" },
        { "conventions", "[]", "naming_conventions" },
        { "conventions", "[null]", "naming_conventions" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_main_data_file_is_named_on_screen_and_no_control_fails_on_the_missing_chart(string file, string text, string expected)
    {
        var content = new FixtureContent();
        if (file == "flutes") content.FlutesJson = text; else content.ConventionsJson = text;
        using var app = AppRun.WithFixture(content);

        app.RunToMainScene();
        var error = Assert.Single(app.LogLines(LogLevel.Error));
        Assert.Contains(expected, error);
        var message = app.Test.Find(DataProblemMessage.ObjectName);
        Assert.True(message.ActiveInHierarchy);
        Assert.Contains(error, message.GetComponentsInChildren<Fipple.Engine.UI.Text>().Select(t => t.Content).First(c => c.Contains(expected)));

        // Keys and taps reach a controller without data: nothing fails, nothing is reported.
        foreach (var key in EveryControlKey) app.Test.TapKey(key);
        app.Test.Click("BtnUp");
        app.Test.StepSeconds(1);
        Assert.Single(app.LogLines(LogLevel.Error));
        Assert.Empty(app.EventsOf(AnalyticsEvents.FluteSwitched));

        app.Host.BeginQuit();
        app.Host.Run();
        Assert.True(app.Host.IsQuitting);
    }

    public static TheoryData<string, string, string> BadEntries => new()
    {
        // (JSON path of the change, new value, what the one warning names)
        { "0", "null", "instrument 1 is null" },
        { "3.name", "null", "instrument 4 has no name" },
        { "3.notes", "[]", "instrument 4 (\"Tenor\") has no notes" },
        { "1.notes.12", "null", "instrument 2 (\"Soprano\"), note 13 is null" },
        { "1.notes.12.noteVariants", "[]", "instrument 2 (\"Soprano\"), note 13 (\"C6\") has no fingering variants" },
        { "1.notes.12.noteVariants", "null", "instrument 2 (\"Soprano\"), note 13 (\"C6\") has no fingering variants" },
        { "1.notes.12.noteVariants.1", "null", "instrument 2 (\"Soprano\"), note 13 (\"C6\") has a null variant (2)" },
        { "1.notes.12.noteVariants.0.holesIndexes", "\"0 x 2\"", "note 13 (\"C6\") has a bad hole token \"x\"" },
        { "1.notes.12.noteVariants.0.holesIndexes", "\"0  1\"", "note 13 (\"C6\") has a bad hole token \"\"" },
        { "1.notes.12.noteVariants.0.holesIndexes", "\"1H\"", "note 13 (\"C6\") has a bad hole token \"1H\"" },
        { "1.notes.12.noteVariants.0.holesIndexes", "\"99999999999\"", "note 13 (\"C6\") has a bad hole token \"99999999999\"" },
        { "1.notes.12.midiNumber", "\"7x\"", "note 13 (\"C6\") has a bad MIDI number \"7x\"" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_left_out_with_one_warning_naming_the_file_and_the_entry_and_the_rest_works(string path, string value, string expected)
    {
        var content = new FixtureContent();
        var flutes = JsonNode.Parse(content.FlutesJson)!;
        Set(flutes, path, value);
        content.FlutesJson = flutes.ToJsonString();
        using var app = AppRun.WithFixture(content);

        app.RunToMainScene();
        var warning = Assert.Single(app.LogLines(LogLevel.Warning), l => l.Contains(DataCheck.FlutesFile));
        Assert.Contains(expected, warning);
        Assert.Empty(app.LogLines(LogLevel.Error));

        // Every instrument left switches whole: its name, a note of its own and a keyboard of its notes.
        foreach (var flute in app.Controller.Flutes.ToArray())
        {
            app.Controller.SetFluteByName(flute.name!, true);
            app.Test.Step();
            Assert.Same(flute, app.Controller.CurrentFlute);
            Assert.Contains(app.Controller.CurrentNote, flute.notes!);
            var keyboard = app.Host.Objects.FindObjectOfType<KeyboardController>()!;
            Assert.Equal(flute.notes!.Count, keyboard.WhiteKeys.Count + keyboard.BlackKeys.Count);
            for (int i = 0; i < flute.notes.Count; i++) app.Controller.NextNote(false);
        }
        Assert.Empty(app.LogLines(LogLevel.Error));
    }

    [Fact]
    public void An_instrument_shorter_than_the_start_position_starts_at_its_last_note_and_switches_whole()
    {
        var content = new FixtureContent();
        var flutes = JsonNode.Parse(content.FlutesJson)!.AsArray();
        // Two instruments only, the second of three notes: the usual start (instrument 3, note 13) exists in neither.
        var notes = flutes[1]!["notes"]!.AsArray();
        while (notes.Count > 3) notes.RemoveAt(notes.Count - 1);
        while (flutes.Count > 2) flutes.RemoveAt(flutes.Count - 1);
        content.FlutesJson = flutes.ToJsonString();
        using var app = AppRun.WithFixture(content);

        app.RunToMainScene();
        Assert.Empty(app.LogLines(LogLevel.Error));
        var shortFlute = app.Controller.Flutes[1];
        Assert.Same(shortFlute, app.Controller.CurrentFlute);
        Assert.Same(shortFlute.notes![2], app.Controller.CurrentNote);

        app.Controller.SetFluteByName("Sopranino", true);
        app.Controller.SetFluteByName("Soprano", true);
        app.Test.Step();
        Assert.Same(shortFlute.notes[2], app.Controller.CurrentNote);
        var keyboard = app.Host.Objects.FindObjectOfType<KeyboardController>()!;
        Assert.Equal(3, keyboard.WhiteKeys.Count + keyboard.BlackKeys.Count);
        Assert.Empty(app.LogLines(LogLevel.Error));
    }

    [Fact]
    public void A_null_naming_entry_is_left_out_with_one_warning_and_the_names_still_show()
    {
        var content = new FixtureContent();
        var conventions = JsonNode.Parse(content.ConventionsJson)!.AsArray();
        conventions.Insert(0, null);
        conventions[1]!["notes"]!.AsArray().Insert(0, null);
        content.ConventionsJson = conventions.ToJsonString();
        using var app = AppRun.WithFixture(content);

        app.RunToMainScene();
        var warnings = app.LogLines(LogLevel.Warning).Where(l => l.Contains(DataCheck.ConventionsFile)).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("convention 1 is null", warnings[0]);
        Assert.Contains("convention 2 (\"NamingEnglish\") has 1 note name that is null", warnings[1]);
        Assert.Equal(2, app.Controller.NamingProperties.Count);
        Assert.Equal("C", app.Controller.GetNoteNameWithCurrentNaming("C5"));
        Assert.Empty(app.LogLines(LogLevel.Error));
    }

    /// <summary>Replaces the node at a dotted path of property names and array positions with JSON.</summary>
    private static void Set(JsonNode root, string path, string json)
    {
        var parts = path.Split('.');
        var node = root;
        for (int i = 0; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        var value = JsonNode.Parse(json);
        if (int.TryParse(parts[^1], out int last)) node.AsArray()[last] = value;
        else node.AsObject()[parts[^1]] = value;
    }
}
