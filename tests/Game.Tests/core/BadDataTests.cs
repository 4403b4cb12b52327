using Fipple.Engine.Logging;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Core;

public class BadDataTests
{
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "flutes", "this is not JSON", "flutes_settings" },
        { "flutes", """{"name":"Soprano"}""", "flutes_settings" },
        { "flutes", """[{"name":"Soprano","notes":{"name":"C5"}}]""", "flutes_settings" },
        { "conventions", """[{"name":"Letters","notes":[{"name":"C4","nameByConvention":false}]}]""", "naming_conventions" },
        { "flutes", """[{"name":"A","notes":[]},{"name":"B","notes":[]},{"name":"C","notes":[]}]""", "ArgumentOutOfRange" },
        { "flutes", """[{"name":"A","notes":[]}]""", "ArgumentOutOfRange" },
        { "conventions", "[]", "ArgumentOutOfRange" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_data_file_logs_its_error_and_the_app_keeps_running_and_can_be_quit(string file, string text, string expected)
    {
        var content = new FixtureContent();
        if (file == "flutes") content.FlutesJson = text; else content.ConventionsJson = text;
        using var app = AppRun.WithFixture(content);

        app.RunToMainScene();
        app.Test.StepSeconds(1);

        var error = Assert.Single(app.LogLines(LogLevel.Error));
        Assert.Contains(expected, error);
        Assert.Empty(app.EventsOf(AnalyticsEvents.FluteSwitched));

        app.Host.BeginQuit();
        app.Host.Run();
        Assert.True(app.Host.IsQuitting);
    }

    [Theory]
    [InlineData("0 x 2")]
    [InlineData("0  1")]
    [InlineData("1H")]
    [InlineData("99999999999")]
    public void A_bad_hole_token_logs_its_error_and_the_app_keeps_running_and_can_be_quit(string holes)
    {
        var content = new FixtureContent();
        var flutes = System.Text.Json.Nodes.JsonNode.Parse(content.FlutesJson)!.AsArray();
        flutes[1]!["notes"]![12]!["noteVariants"]![0]!["holesIndexes"] = holes;
        content.FlutesJson = flutes.ToJsonString();
        using var app = AppRun.WithFixture(content);

        app.RunToMainScene();
        var error = Assert.Single(app.LogLines(LogLevel.Error));
        Assert.True(error.Contains("FormatException") || error.Contains("OverflowException"), error);

        // The app goes on: the next note shows, and quitting works.
        app.Controller.NextNote(false);
        app.Test.StepSeconds(1);
        Assert.Equal(FixtureContent.NotesOf(1)[13], app.Controller.CurrentNote!.name);
        Assert.Single(app.LogLines(LogLevel.Error));
        app.Host.BeginQuit();
        app.Host.Run();
        Assert.True(app.Host.IsQuitting);
    }
}
