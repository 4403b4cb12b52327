/*
 * Checks when the rating prompt appears and what its three buttons leave behind. The prompt
 * decides from stored settings: the number of starts, the minute of the first start, the minute of
 * a postponement and an end state. Tests therefore write a history first, then load the main
 * scene, which counts a new start, and step past ten seconds, when the prompt is offered. Started
 * does this for most tests; those that span several starts reuse one settings folder and move the
 * wall clock.
 */
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Services;

public class RatingPromptTests
{
    /// <summary>
    /// A day in minutes, 1440, because the prompt's times are stored in minutes.
    /// </summary>
    private const int Day = 24 * 60;

    /// <summary>
    /// Whole minutes since the Unix epoch, rounded down: 119 seconds give 1. Expected values must
    /// be rounded this way to match the stored ones.
    /// </summary>
    private static int Minutes(DateTimeOffset t) => (int)(t.ToUnixTimeSeconds() / 60);

    /// <summary>The app at its main scene with the rating settings a history left: the number of earlier
    /// starts, the days since the first one (null: none), days since "later" (null: never), and the end state.</summary>
    private static AppRun Started(int earlierStarts, int? daysSinceFirst, int? daysSincePostponed = null, int done = 0, FixtureContent? content = null)
    {
        var app = AppRun.WithFixture(content);
        // Taken from the app's own test clock, so the stored times lie the wanted number of days
        // before the start being tested.
        int now = Minutes(app.Test.WallClock.Now);
        // Zero and null leave the key unwritten, so a first start meets missing settings and not
        // stored zeros.
        if (earlierStarts > 0) app.Store(RatingPrompt.RATING_START_COUNT, earlierStarts);
        if (daysSinceFirst is int first) app.Store(RatingPrompt.RATING_FIRST_START, now - first * Day);
        if (daysSincePostponed is int postponed) app.Store(RatingPrompt.RATING_POSTPONED_AT, now - postponed * Day);
        if (done != 0) app.Store(RatingPrompt.RATING_DONE, done);
        // Loading comes last because it counts this start on top of the earlier ones: a stored 2
        // becomes 3.
        app.LoadMainScene();
        return app;
    }

    private static RatingPrompt Prompt(AppRun app) => app.Host.Objects.FindObjectOfType<RatingPrompt>()!;

    /// <summary>
    /// The rows stand on both sides of each limit. Two earlier starts make this the third, which is
    /// enough once two days have passed; a postponement ends at exactly seven days; rated and
    /// rejected both win over an otherwise sufficient history.
    /// </summary>
    [Theory]
    [InlineData("first start", 0, null, null, 0, false)]
    [InlineData("second start, a week after the first", 1, 7, null, 0, false)]
    [InlineData("third start, on the first day", 2, 0, null, 0, false)]
    [InlineData("third start, a day after the first", 2, 1, null, 0, false)]
    [InlineData("third start, two days after the first", 2, 2, null, 0, true)]
    [InlineData("tenth start, a month after the first", 9, 30, null, 0, true)]
    [InlineData("postponed six days ago", 9, 30, 6, 0, false)]
    [InlineData("postponed seven days ago", 9, 30, 7, 0, true)]
    [InlineData("rated", 9, 30, null, RatingPrompt.RATED, false)]
    [InlineData("rejected", 9, 30, null, RatingPrompt.REJECTED, false)]
    public void The_prompt_comes_up_ten_seconds_after_start_only_when_its_conditions_allow(string history, int earlierStarts, int? daysSinceFirst, int? daysSincePostponed, int done, bool shown)
    {
        // The text only names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = history;
        using var app = Started(earlierStarts, daysSinceFirst, daysSincePostponed, done);
        var prompt = Prompt(app);
        Assert.False(prompt.IsShowing);
        // Ten seconds from the main scene's start, however many frames settling the ads took.
        app.Test.StepSeconds(9.9 - (app.Host.Time.Time - app.MainSceneStartTime));
        Assert.False(prompt.IsShowing);
        // Moves from 9.9 to 10.1 seconds, so the change must happen around the ten second mark.
        app.Test.StepSeconds(0.2);

        // The offer is counted in every row, even where no dialog follows: time triggers the
        // offer, and the history then decides whether it is shown.
        Assert.Equal(1, prompt.OfferCount);
        Assert.Equal(shown, prompt.IsShowing);
        Assert.Equal(shown, app.Test.Find("RatingDialog").ActiveInHierarchy);
        Assert.Equal(earlierStarts + 1, app.Host.Settings.GetInt(RatingPrompt.RATING_START_COUNT));
        // Starts are counted either way, but this counter rises only when the dialog really
        // appears.
        Assert.Equal(shown ? 1 : 0, app.Host.Settings.GetInt(RatingPrompt.RATING_SHOWN_COUNT));
    }

    [Fact]
    public void The_first_start_is_remembered_and_later_starts_keep_it()
    {
        // Two runs on one folder act as two starts of the same installation. The unique name keeps
        // tests running side by side apart, and the finally block removes the folder even after a
        // failed assertion.
        var settings = Path.Combine(Path.GetTempPath(), "fipple-rating-" + Guid.NewGuid().ToString("N"));
        try
        {
            int first;
            using (var app = AppRun.WithFixture(settingsDirectory: settings))
            {
                app.LoadMainScene();
                first = app.Host.Settings.GetInt(RatingPrompt.RATING_FIRST_START);
                Assert.Equal(Minutes(app.Test.WallClock.Now), first);
            }
            using (var app = AppRun.WithFixture(settingsDirectory: settings))
            {
                // The clock moves before the scene loads, so a second start that overwrote the
                // first time would store a different minute.
                app.Test.WallClock.Advance(TimeSpan.FromDays(3));
                app.LoadMainScene();
                Assert.Equal(first, app.Host.Settings.GetInt(RatingPrompt.RATING_FIRST_START));
                Assert.Equal(2, app.Host.Settings.GetInt(RatingPrompt.RATING_START_COUNT));
            }
        }
        finally { Directory.Delete(settings, recursive: true); }
    }

    [Fact]
    public void The_dialog_shows_the_five_texts_and_rate_opens_the_about_page_and_ends_it_for_good()
    {
        // Five earlier starts over ten days meet every condition, so the dialog is certain to
        // appear.
        using var app = Started(5, 10);
        app.Test.StepSeconds(10.1);
        Assert.Equal(
            new[] { "Enjoying Fipple?", "A rating helps other players find it.", "Rate", "Later", "No, thanks" },
            new[] { "TxtRatingTitle", "TxtRatingMessage", "BtnRate", "BtnRatePostpone", "BtnRateReject" }.Select(app.Test.Label));

        // The English page is put in place before the click, and the target opened must be exactly
        // this path.
        Directory.CreateDirectory(Path.Combine(app.ResourceRoot, "Help"));
        File.WriteAllText(Path.Combine(app.ResourceRoot, "Help", "about.en.html"), "<!DOCTYPE html>");
        app.Test.Click("BtnRate");
        Assert.False(Prompt(app).IsShowing);
        Assert.Equal(RatingPrompt.RATED, app.Host.Settings.GetInt(RatingPrompt.RATING_DONE));
        var opened = Assert.Single(app.Test.Backend.HeadlessShell.OpenedTargets);
        Assert.Equal(Path.Combine(app.ResourceRoot, "Help", "about.en.html"), opened);
    }

    [Fact]
    public void Rate_opens_the_address_stored_in_the_settings_through_the_safe_opener()
    {
        var content = new FixtureContent();
        using var app = AppRun.WithFixture(content);
        app.Host.Settings.SetString(RatingPrompt.RATING_PAGE, "https://fipple.example/rate");
        app.Store(RatingPrompt.RATING_START_COUNT, 5);
        app.Store(RatingPrompt.RATING_FIRST_START, Minutes(app.Test.WallClock.Now) - 10 * Day);
        app.LoadMainScene();
        app.Test.StepSeconds(10.1);
        app.Test.Click("BtnRate");
        // A stored address takes the place of the about page; Assert.Single rules out that both
        // are opened.
        Assert.Equal("https://fipple.example/rate", Assert.Single(app.Test.Backend.HeadlessShell.OpenedTargets));
    }

    [Fact]
    public void A_stored_address_that_is_not_a_web_or_help_page_is_refused()
    {
        using var app = AppRun.WithFixture();
        app.Host.Settings.SetString(RatingPrompt.RATING_PAGE, "file:///etc/passwd");
        app.Store(RatingPrompt.RATING_START_COUNT, 5);
        app.Store(RatingPrompt.RATING_FIRST_START, Minutes(app.Test.WallClock.Now) - 10 * Day);
        app.LoadMainScene();
        app.Test.StepSeconds(10.1);
        app.Test.Click("BtnRate");
        // A refusal shows in two ways: nothing reaches the shell, and a warning is logged.
        Assert.Empty(app.Test.Backend.HeadlessShell.OpenedTargets);
        Assert.Contains(app.LogLines(Fipple.Engine.Logging.LogLevel.Warning), l => l.StartsWith("Link refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Later_waits_seven_days_and_no_ends_it_for_good()
    {
        var settings = Path.Combine(Path.GetTempPath(), "fipple-rating-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first run because the later runs set their clocks relative to
            // it.
            DateTimeOffset postponedAt;
            using (var app = AppRun.WithFixture(settingsDirectory: settings))
            {
                app.Store(RatingPrompt.RATING_START_COUNT, 5);
                app.Store(RatingPrompt.RATING_FIRST_START, Minutes(app.Test.WallClock.Now) - 10 * Day);
                app.LoadMainScene();
                app.Test.StepSeconds(10.1);
                app.Test.Click("BtnRatePostpone");
                Assert.False(Prompt(app).IsShowing);
                postponedAt = app.Test.WallClock.Now;
                Assert.Equal(Minutes(postponedAt), app.Host.Settings.GetInt(RatingPrompt.RATING_POSTPONED_AT));
                Assert.Empty(app.Test.Backend.HeadlessShell.OpenedTargets);
            }
            // The order matters, since both runs share the folder and the second one rejects. 6.9
            // days are 9936 minutes, short of the 10080 needed; 7.0 days reach them exactly, and
            // that is enough.
            foreach (var (days, shown) in new[] { (6.9, false), (7.0, true) })
            {
                using var app = AppRun.WithFixture(settingsDirectory: settings);
                app.Test.WallClock.Now = postponedAt + TimeSpan.FromDays(days);
                app.LoadMainScene();
                app.Test.StepSeconds(10.1);
                Assert.Equal(shown, Prompt(app).IsShowing);
                if (shown) app.Test.Click("BtnRateReject");
            }
            using (var app = AppRun.WithFixture(settingsDirectory: settings))
            {
                // A hundred days are far past the seven day wait, so only the stored rejection can
                // keep the dialog away.
                app.Test.WallClock.Now = postponedAt + TimeSpan.FromDays(100);
                app.LoadMainScene();
                Assert.Equal(RatingPrompt.REJECTED, app.Host.Settings.GetInt(RatingPrompt.RATING_DONE));
                app.Test.StepSeconds(10.1);
                Assert.False(Prompt(app).IsShowing);
            }
        }
        finally { Directory.Delete(settings, recursive: true); }
    }

    [Fact]
    public void With_all_five_phrases_missing_the_prompt_is_still_initialised_and_shown_with_empty_texts()
    {
        var content = new FixtureContent();
        // The phrases are removed before Started builds the app from this content.
        foreach (var key in new[] { "Kudoscard title", "Kudoscard message", "Kudoscard rateButton", "Kudoscard postponeButton", "Kudoscard rejectButton" })
            content.Phrases.Remove(key);
        using var app = Started(5, 10, content: content);
        var prompt = Prompt(app);
        Assert.True(prompt.IsInitialized);
        app.Test.StepSeconds(10.1);

        Assert.True(prompt.IsShowing);
        // A missing phrase is null in the prompt but an empty string on its label, so the two are
        // checked separately.
        Assert.All(prompt.Texts, Assert.Null);
        Assert.All(new[] { "TxtRatingTitle", "TxtRatingMessage", "BtnRate", "BtnRatePostpone", "BtnRateReject" }, n => Assert.Equal("", app.Test.Label(n)));
    }

    [Fact]
    public void The_prompt_is_not_offered_when_the_main_scene_is_left_before_ten_seconds()
    {
        using var app = Started(5, 10);
        var prompt = Prompt(app);
        // These nine seconds come on top of the time the scene took to settle, and the sum must
        // stay below ten or the offer would already be made.
        app.Test.StepSeconds(9);
        app.Host.Scenes.Register("Elsewhere", _ => { });
        app.Host.Scenes.LoadScene("Elsewhere");
        // Nine and five seconds pass the ten second mark, so a timer that outlived its scene would
        // raise OfferCount.
        app.Test.StepSeconds(5);
        Assert.Equal(0, prompt.OfferCount);
        Assert.Equal(0, app.Host.Settings.GetInt(RatingPrompt.RATING_SHOWN_COUNT));
    }

    public static TheoryData<string> Languages => new() { "English", "German", "French", "Spanish", "Italian", "Russian", "Chinese", "Japanese" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_dialog_speaks_every_language_of_the_tables(string language)
    {
        using var app = AppRun.WithPackagedContent(language: language);
        app.Store(RatingPrompt.RATING_START_COUNT, 5);
        app.Store(RatingPrompt.RATING_FIRST_START, Minutes(app.Test.WallClock.Now) - 10 * Day);
        app.LoadMainScene();
        app.Test.StepSeconds(10.1);

        var phrases = app.Host.Localization;
        Assert.Equal(language, phrases.CurrentLanguage);
        // Both sides follow the same order of keys and labels. The expected texts come from the
        // tables, so this checks that each phrase lands on its own label, not how it is worded.
        Assert.Equal(
            new[] { "Kudoscard title", "Kudoscard message", "Kudoscard rateButton", "Kudoscard postponeButton", "Kudoscard rejectButton" }.Select(k => phrases.GetPhrase(k)!),
            new[] { "TxtRatingTitle", "TxtRatingMessage", "BtnRate", "BtnRatePostpone", "BtnRateReject" }.Select(app.Test.Label));
        // An empty phrase would equal an empty label above, so the title and the rate button are
        // also required to have text.
        Assert.All(new[] { "TxtRatingTitle", "BtnRate" }, n => Assert.NotEmpty(app.Test.Label(n)));
        Assert.EndsWith($"about.{phrases.CurrentCode}.html", Prompt(app).RatePageAddress);
    }
}
