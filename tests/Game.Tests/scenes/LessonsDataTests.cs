using Fipple.Engine.Logging;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.SceneBuilders;

public class LessonsDataTests
{
    [Theory]
    [InlineData("garbage")]
    [InlineData("{}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData(null)]
    public void A_damaged_or_missing_lessons_file_costs_only_the_lessons_with_one_warning(string? lessons)
    {
        var content = new FixtureContent();
        var root = content.WriteToNewFolder();
        var file = Path.Combine(root, "Json", "lessons.json");
        if (lessons == null) File.Delete(file); else File.WriteAllText(file, lessons);
        try
        {
            using var app = AppRun.WithResources(root);
            app.RunToMainScene();

            Assert.Single(app.LogLines(LogLevel.Warning), l => l.Contains("Json/lessons.json"));
            Assert.Empty(app.LogLines(LogLevel.Error));
            // The rest of the screen is wired: the up button steps the note, the lessons list still opens.
            var before = app.Controller.CurrentNote;
            app.Test.Click("BtnUp");
            Assert.NotSame(before, app.Controller.CurrentNote);
            app.Test.Click("BtnLessons");
            app.Test.Step(30);
            Assert.True(app.Test.Find("LessonsPanel").ActiveSelf);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
