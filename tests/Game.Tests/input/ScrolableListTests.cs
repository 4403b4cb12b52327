using System.Text.Json;
using Fipple.Engine.Logging;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Input;

/// <summary>The lessons button and list of the main scene, with the packaged content.</summary>
public class ScrolableListTests
{
    private static AppRun MainScene(string? settingsDirectory = null)
    {
        var app = AppRun.WithPackagedContent(settingsDirectory);
        app.LoadMainScene();
        return app;
    }

    private static bool MarkerShown(AppRun app) => app.Test.Find("BtnLessons").GetChild(1).ActiveSelf;

    private static bool ListOpen(AppRun app) => app.Test.Find("LessonsPanel").ActiveInHierarchy;

    private static List<string> OpenedTargets(AppRun app) => app.Test.Backend.HeadlessShell.OpenedTargets;

    [Fact]
    public void The_first_opening_hides_the_marker_for_good_and_a_restart_shows_it_no_more()
    {
        var settings = Path.Combine(Path.GetTempPath(), "fipple-lessons-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var first = MainScene(settings);
            Assert.True(MarkerShown(first));
            Assert.False(ListOpen(first));
            Assert.False(first.Host.Settings.HasKey(ScrolableList.ACTIVATE_BUTTON_CLICKED_KEY));

            first.Test.Click("BtnLessons");

            Assert.True(ListOpen(first));
            Assert.False(MarkerShown(first));
            Assert.Equal(1, first.Host.Settings.GetInt(ScrolableList.ACTIVATE_BUTTON_CLICKED_KEY));

            // A second run on the same settings folder while the first still runs: the value was saved at
            // once, not when the first run ends.
            using var second = MainScene(settings);
            second.Test.Step();
            Assert.False(MarkerShown(second));
            Assert.False(ListOpen(second));
            second.Test.Click("BtnLessons");
            Assert.True(ListOpen(second));
        }
        finally
        {
            try { Directory.Delete(settings, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void The_button_and_the_backdrop_open_and_close_the_list_in_turn()
    {
        using var app = MainScene();
        var list = app.Host.Objects.FindObjectOfType<ScrolableList>()!;

        app.Test.Click("BtnLessons");
        Assert.True(ListOpen(app) && list.isActive);
        ClickBackdrop(app);
        Assert.False(ListOpen(app) || list.isActive);
        app.Test.Click("BtnLessons");
        app.Test.Click("BtnLessons");
        Assert.False(ListOpen(app));

        // The card over the backdrop is not part of it: a tap on the card leaves the list open.
        app.Test.Click("BtnLessons");
        app.Test.Click("TxtLessonsTitle");
        Assert.True(ListOpen(app));
        Assert.Empty(OpenedTargets(app));
    }

    [Fact]
    public void The_six_entries_carry_the_lesson_titles_and_open_their_playlists_then_close_the_list()
    {
        using var app = MainScene();
        var lessons = PackagedLessons(app);
        Assert.Equal(6, lessons.Count);

        for (int i = 0; i < 6; i++)
        {
            var entry = "BtnCourse" + (i + 1);
            Assert.Equal(app.Host.Localization.GetPhrase(lessons[i].Title), app.Test.Label(entry));

            app.Test.Click("BtnLessons");
            app.Test.Click(entry);

            Assert.False(ListOpen(app));
            var expected = i < 5 ? lessons[i].Link : app.Host.Localization.GetPhrase("AllSongs_Skype");
            Assert.False(string.IsNullOrEmpty(expected));
            Assert.Equal(expected, OpenedTargets(app).Last());
        }
        Assert.Equal(6, OpenedTargets(app).Count);
        Assert.Empty(app.LogLines(LogLevel.Warning));
    }

    // The backdrop's centre lies under the card: tap it in a corner of the screen.
    private static void ClickBackdrop(AppRun app)
    {
        var corner = new System.Numerics.Vector2(12, 12);
        Assert.Equal("Fader", app.Host.Events.Raycast(corner)?.Name);
        app.Test.PressAt(corner);
        app.Test.ReleaseAt(corner);
    }

    private static List<(string Title, string? Link)> PackagedLessons(AppRun app)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.ResourceRoot, "Json", "lessons.json")));
        return json.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("title").GetString()!, e.GetProperty("link").ValueKind == JsonValueKind.String ? e.GetProperty("link").GetString() : null))
            .ToList();
    }
}
