using System.Text.Json;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Services;

public class AnalyticsManagerTests
{
    private static AnalyticsManager Ready(TestHost test, string? folder = null)
    {
        var go = new GameObject(test.Host, "AnalyticsManager");
        AnalyticsManager analytics;
        using (test.Host.Objects.CreationBatch())
        {
            analytics = go.AddComponent<AnalyticsManager>();
            analytics.recordingFolder = folder;
        }
        AppRun.WaitForDependencyCheck(analytics);
        return analytics;
    }

    [Fact]
    public void An_event_before_the_check_has_completed_is_dropped_and_the_same_event_afterwards_is_recorded()
    {
        using var test = new TestHost();
        // The check starts when the service object first becomes active.
        var go = new GameObject(test.Host, "AnalyticsManager");
        go.SetActive(false);
        var analytics = go.AddComponent<AnalyticsManager>();
        analytics.LogEvent(AnalyticsEvents.Piano_click, "", "");
        Assert.False(analytics.IsInitialized);

        go.SetActive(true);
        AppRun.WaitForDependencyCheck(analytics);
        analytics.LogEvent(AnalyticsEvents.Piano_click, "", "");

        Assert.Equal(new[] { new AnalyticsRecord("Piano_click", null, null) }, analytics.RecordedEvents);
        Assert.True(analytics.CollectionEnabled);
        Assert.Equal(TimeSpan.FromMinutes(30), analytics.SessionTimeoutDuration);
        Assert.Equal("Google", analytics.UserProperties["sign_up_method"]);
    }

    [Theory]
    [InlineData(AnalyticsEvents.FluteSwitched, "", "FluteSwitched", null)]
    [InlineData(AnalyticsEvents.FluteSwitched, null, "FluteSwitched", null)]
    [InlineData(AnalyticsEvents.NamingSwithced, "NamingEnglish", "NamingSwithced", "NamingEnglish")]
    [InlineData(AnalyticsEvents.Banner_click, "", "Banner_click", null)]
    public void Events_are_named_after_their_value_with_the_message_as_the_only_parameter(AnalyticsEvents kind, string? message, string name, string? parameter)
    {
        using var test = new TestHost();
        var analytics = Ready(test);
        analytics.LogEvent(kind, message!, "");
        var record = Assert.Single(analytics.RecordedEvents);
        Assert.Equal(new AnalyticsRecord(name, parameter, parameter == null ? null : ""), record);
    }

    [Fact]
    public void Each_event_is_appended_as_one_json_line_to_the_recording_in_the_settings_folder()
    {
        using var test = new TestHost();
        var analytics = Ready(test);
        analytics.LogEvent(AnalyticsEvents.FluteSwitched, "", "");
        analytics.LogEvent(AnalyticsEvents.SelectedNotesVariant, "Selected 1 variant for C♯5", "");

        var lines = File.ReadAllLines(Path.Combine(test.SettingsDirectory, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("FluteSwitched", first.RootElement.GetProperty("event").GetString());
        Assert.False(first.RootElement.TryGetProperty("parameter", out _));
        using var second = JsonDocument.Parse(lines[1]);
        var parameter = second.RootElement.GetProperty("parameter");
        Assert.Equal("Selected 1 variant for C♯5", parameter.GetProperty("name").GetString());
        Assert.Equal("", parameter.GetProperty("value").GetString());
    }

    [Fact]
    public void A_failing_check_logs_one_error_and_no_event_is_ever_recorded()
    {
        using var test = new TestHost();
        var blocker = Path.Combine(test.SettingsDirectory, "not-a-folder");
        Directory.CreateDirectory(test.SettingsDirectory);
        File.WriteAllText(blocker, "");
        var analytics = Ready(test, Path.Combine(blocker, "analytics"));

        analytics.LogEvent(AnalyticsEvents.FluteSwitched, "", "");
        analytics.LogEvent(AnalyticsEvents.Help_click, "English language", "");

        Assert.False(analytics.IsInitialized);
        Assert.Empty(analytics.RecordedEvents);
        Assert.Equal(new[] { "Could not resolve all analytics dependencies: UnavailableMissing" }, test.LogLines(LogLevel.Error));
    }

    public static TheoryData<bool, bool> CollectionOff => new() { { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(CollectionOff))]
    public void With_collection_off_nothing_is_checked_recorded_or_written(bool option, bool setting)
    {
        using var app = AppRun.WithFixture(options: new GameOptions { NoAnalytics = option });
        if (setting) app.Store(AnalyticsManager.ANALYTICS_OFF, 1);
        app.LoadMainScene();
        app.Test.Click("BtnPiano");

        Assert.False(app.Analytics.IsInitialized);
        Assert.Empty(app.AnalyticsEvents);
        Assert.False(File.Exists(Path.Combine(app.SettingsDirectory, AnalyticsManager.RecordingFileName)));
        Assert.Contains("Analytics is off: no events are recorded in this run.", app.LogLines(LogLevel.Info));
        Assert.Empty(app.LogLines(LogLevel.Error));
    }

    [Fact]
    public void The_recording_is_capped_by_moving_a_full_file_aside_once()
    {
        using var test = new TestHost();
        var analytics = Ready(test);
        analytics.maxRecordingBytes = 200;
        var path = Path.Combine(test.SettingsDirectory, AnalyticsManager.RecordingFileName);
        var rotated = Path.Combine(test.SettingsDirectory, AnalyticsManager.RotatedFileName);

        for (int i = 0; i < 20; i++) analytics.LogEvent(AnalyticsEvents.SelectedNotesVariant, "Selected " + i + " variant for C5", "");

        Assert.True(new FileInfo(path).Length <= 200);
        Assert.True(new FileInfo(rotated).Length <= 200);
        var lines = File.ReadAllLines(rotated).Concat(File.ReadAllLines(path)).ToArray();
        // The newest events are kept, in order, each line whole.
        Assert.Contains("Selected 19 variant", lines[^1]);
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        var numbers = lines.Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("parameter").GetProperty("name").GetString()!.Split(' ')[1])).ToArray();
        Assert.Equal(Enumerable.Range(20 - numbers.Length, numbers.Length), numbers);
        Assert.Equal(2, Directory.GetFiles(test.SettingsDirectory, "analytics*").Length);
    }
}
