using Fipple.Engine.Logging;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Core;

public class MainSceneControllerTests
{
    private static AppRun StartedApp(int? storedFlute = null, int? storedConvention = null)
    {
        var app = AppRun.WithFixture();
        if (storedFlute is int f) app.Store(SaveManager.FLUTE_LIST_INDEX, f);
        if (storedConvention is int c) app.Store(SaveManager.CONVENTION_LIST_INDEX, c);
        app.LoadMainScene();
        return app;
    }

    private static string NoteAt(int flute, int position) => FixtureContent.NotesOf(flute)[position];

    [Fact]
    public void A_first_run_shows_flute_1_at_note_12_under_convention_0_and_stores_both_positions()
    {
        using var app = AppRun.WithFixture();
        app.RunToMainScene();
        var controller = app.Controller;

        Assert.Equal("Soprano", controller.CurrentFlute!.name);
        Assert.Equal(NoteAt(1, 12), controller.CurrentNote!.name);
        Assert.Equal(0, controller.CurrentVariantIndex);
        Assert.Equal(0, controller.CurrentNamingConventionIndex);
        Assert.Equal(1, app.Host.Settings.GetInt(SaveManager.FLUTE_LIST_INDEX, -1));
        Assert.Equal(0, app.Host.Settings.GetInt(SaveManager.CONVENTION_LIST_INDEX, -1));
        Assert.Empty(app.LogLines(LogLevel.Error));
        Assert.Empty(app.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void A_stored_flute_3_starts_on_its_note_12_and_reports_the_switch_once_with_its_name()
    {
        using var app = StartedApp(storedFlute: 3);
        Assert.Equal("Tenor", app.Controller.CurrentFlute!.name);
        Assert.Equal(NoteAt(3, 12), app.Controller.CurrentNote!.name);

        Assert.Equal(new[] { new AnalyticsRecord("FluteSwitched", "Tenor", "") }, app.EventsOf(AnalyticsEvents.FluteSwitched));
        Assert.Equal(new[] { new AnalyticsRecord("NamingSwithced", "NamingEnglish", "") }, app.EventsOf(AnalyticsEvents.NamingSwithced));
        Assert.Equal(new[] { "FluteSwitched", "NamingSwithced" }, app.AnalyticsEvents.Select(e => e.name));
    }

    [Fact]
    public void A_stored_convention_is_applied_at_start()
    {
        using var app = StartedApp(storedConvention: 1);
        Assert.Equal(1, app.Controller.CurrentNamingConventionIndex);
        Assert.Equal("Do", app.Controller.GetNoteNameWithCurrentNaming("C5"));
    }

    [Theory]
    [InlineData(5, 0, "flute")]
    [InlineData(-1, 0, "flute")]
    [InlineData(1, 2, "naming convention")]
    [InlineData(1, 99, "naming convention")]
    public void A_stored_position_outside_the_lists_falls_back_to_the_default_with_one_warning(int flute, int convention, string what)
    {
        using var app = StartedApp(flute, convention);
        Assert.Equal("Soprano", app.Controller.CurrentFlute!.name);
        Assert.Equal(0, app.Controller.CurrentNamingConventionIndex);
        var warning = Assert.Single(app.LogLines(LogLevel.Warning));
        Assert.Contains("stored " + what + " position", warning);
        Assert.Equal(1, app.Host.Settings.GetInt(SaveManager.FLUTE_LIST_INDEX, -1));
        Assert.Equal(0, app.Host.Settings.GetInt(SaveManager.CONVENTION_LIST_INDEX, -1));
        Assert.Empty(app.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Next_note_after_the_last_is_the_first_and_previous_before_the_first_is_the_last_each_with_variant_0()
    {
        // The bass has 13 notes, so the start note (position 12) is its last one, with three variants.
        using var app = StartedApp(storedFlute: 4);
        var controller = app.Controller;
        var notes = FixtureContent.NotesOf(4);
        Assert.Equal(notes[^1], controller.CurrentNote!.name);

        controller.NextVariant();
        controller.NextNote(false);
        Assert.Equal((notes[0], 0), (controller.CurrentNote!.name, controller.CurrentVariantIndex));

        controller.PrevNote(false);
        Assert.Equal((notes[^1], 0), (controller.CurrentNote!.name, controller.CurrentVariantIndex));

        controller.NextVariant();
        controller.PrevNote(false);
        Assert.Equal((notes[^2], 0), (controller.CurrentNote!.name, controller.CurrentVariantIndex));
    }

    [Fact]
    public void Stepping_with_play_starts_the_sound_and_its_reset_while_stepping_silently_does_not()
    {
        using var app = StartedApp();
        var controller = app.Controller;
        Assert.Null(controller.TempCoroutine);

        controller.NextNote(false);
        controller.PrevNote(false);
        Assert.Null(controller.TempCoroutine);

        controller.NextNote(true);
        var first = controller.TempCoroutine;
        Assert.NotNull(first);
        controller.PrevNote(true);
        Assert.NotSame(first, controller.TempCoroutine);
    }

    [Fact]
    public void Next_variant_cycles_through_three_variants_and_reports_each_step()
    {
        using var app = StartedApp();
        var controller = app.Controller;
        string note = controller.CurrentNote!.name!;
        Assert.Equal(3, controller.CurrentNote.noteVariants!.Length);

        var seen = new List<int>();
        for (int i = 0; i < 3; i++) { controller.NextVariant(); seen.Add(controller.CurrentVariantIndex); }

        Assert.Equal(new[] { 1, 2, 0 }, seen);
        Assert.Equal(new[] { 1, 2, 0 }.Select(v => new AnalyticsRecord("SelectedNotesVariant", $"Selected {v} variant for {note}", "")),
            app.EventsOf(AnalyticsEvents.SelectedNotesVariant));
        Assert.Equal(note, controller.CurrentNote!.name);
    }

    [Fact]
    public void Previous_variant_at_0_goes_to_the_last_and_a_single_variant_note_stays_at_0_but_still_reports()
    {
        using var app = StartedApp();
        var controller = app.Controller;
        controller.PrevVariant();
        Assert.Equal(2, controller.CurrentVariantIndex);

        var single = FixtureContent.NotesOf(1)[0];
        controller.SetNoteByName(single);
        controller.NextVariant();
        controller.PrevVariant();
        Assert.Equal(0, controller.CurrentVariantIndex);
        Assert.Equal(new[] { $"Selected 2 variant for {NoteAt(1, 12)}", $"Selected 0 variant for {single}", $"Selected 0 variant for {single}" },
            app.EventsOf(AnalyticsEvents.SelectedNotesVariant).Select(e => e.parameterName));
    }

    [Fact]
    public void A_flute_switch_lands_on_note_12_with_variant_0_keeps_the_convention_and_stores_at_once()
    {
        using var app = StartedApp();
        var controller = app.Controller;
        controller.SetNamingByName("NamingSolfege");
        controller.SetNoteByName(NoteAt(1, 2));
        controller.NextVariant();

        controller.SetFluteByName("Bass", true);

        Assert.Equal("Bass", controller.CurrentFlute!.name);
        Assert.Equal(NoteAt(4, 12), controller.CurrentNote!.name);
        Assert.Equal(0, controller.CurrentVariantIndex);
        Assert.Equal(1, controller.CurrentNamingConventionIndex);
        Assert.Equal(4, app.Host.Settings.GetInt(SaveManager.FLUTE_LIST_INDEX, -1));
        Assert.Equal("Bass", app.EventsOf(AnalyticsEvents.FluteSwitched)[^1].parameterName);
    }

    [Fact]
    public void An_unknown_flute_leaves_the_selection_and_the_stored_position_but_still_redraws_and_reports()
    {
        using var app = StartedApp();
        var controller = app.Controller;
        controller.NextNote(false);
        controller.NextVariant();
        int reports = app.EventsOf(AnalyticsEvents.FluteSwitched).Count;

        controller.SetFluteByName("Crumhorn", true);

        Assert.Equal("Soprano", controller.CurrentFlute!.name);
        Assert.Equal(NoteAt(1, 13), controller.CurrentNote!.name);
        Assert.Equal(1, app.Host.Settings.GetInt(SaveManager.FLUTE_LIST_INDEX, -1));
        Assert.Equal(reports + 1, app.EventsOf(AnalyticsEvents.FluteSwitched).Count);
        Assert.Equal("Soprano", app.EventsOf(AnalyticsEvents.FluteSwitched)[^1].parameterName);
    }

    [Fact]
    public void A_convention_switch_keeps_note_variant_and_flute_and_stores_only_the_convention()
    {
        using var app = StartedApp(storedFlute: 2);
        var controller = app.Controller;
        controller.NextNote(false);
        controller.NextVariant();
        var note = controller.CurrentNote;
        int variant = controller.CurrentVariantIndex;

        controller.SetNamingByName("NamingSolfege");

        Assert.Same(note, controller.CurrentNote);
        Assert.Equal(variant, controller.CurrentVariantIndex);
        Assert.Equal("Alto", controller.CurrentFlute!.name);
        Assert.Equal(1, app.Host.Settings.GetInt(SaveManager.CONVENTION_LIST_INDEX, -1));
        Assert.Equal(2, app.Host.Settings.GetInt(SaveManager.FLUTE_LIST_INDEX, -1));
        Assert.Equal("NamingSolfege", app.EventsOf(AnalyticsEvents.NamingSwithced)[^1].parameterName);
        Assert.Equal("Re", controller.GetNoteNameWithCurrentNaming("D4"));
    }

    [Fact]
    public void Set_note_by_name_selects_the_note_with_variant_0_or_keeps_the_current_one_for_an_unknown_name()
    {
        using var app = StartedApp();
        var controller = app.Controller;
        controller.NextVariant();
        var current = controller.CurrentNote;

        controller.SetNoteByName("Z9");
        Assert.Same(current, controller.CurrentNote);
        Assert.Equal(0, controller.CurrentVariantIndex);

        controller.SetNoteByName(NoteAt(1, 3));
        Assert.Equal(NoteAt(1, 3), controller.CurrentNote!.name);
        Assert.Null(controller.TempCoroutine);
    }

    [Fact]
    public void Two_quick_plays_leave_only_the_second_reset_pending()
    {
        using var app = StartedApp();
        var controller = app.Controller;

        controller.PlayCurrentNote();
        var first = controller.TempCoroutine!;
        controller.PlayCurrentNote();
        var second = controller.TempCoroutine!;

        Assert.True(first.WasStopped);
        Assert.False(second.IsFinished);
        app.Test.Step();
        Assert.True(second.IsFinished);
        Assert.False(second.WasStopped);

        controller.PlayCurrentNote();
        var third = controller.TempCoroutine!;
        controller.StopTempCoroutine();
        Assert.True(third.WasStopped);
        Assert.Same(third, controller.TempCoroutine);
    }

    [Fact]
    public void The_rating_prompt_gets_its_texts_at_start_and_is_offered_once_10_seconds_later()
    {
        using var app = StartedApp();
        var prompt = app.Host.Objects.FindObjectOfType<RatingPrompt>()!;
        Assert.True(prompt.IsInitialized);
        Assert.Equal(0, prompt.OfferCount);

        // Ten seconds from the main scene's start, however many frames settling the ads took.
        app.Test.StepSeconds(9.9 - (app.Host.Time.Time - app.MainSceneStartTime));
        Assert.Equal(0, prompt.OfferCount);
        app.Test.StepSeconds(0.2);
        Assert.Equal(1, prompt.OfferCount);
        app.Test.StepSeconds(20);
        Assert.Equal(1, prompt.OfferCount);
    }

    private static readonly string[] RatingKeys =
        { "Kudoscard title", "Kudoscard message", "Kudoscard rateButton", "Kudoscard postponeButton", "Kudoscard rejectButton" };

    [Fact]
    public void The_rating_prompt_takes_its_five_texts_from_the_phrases()
    {
        using var app = StartedApp();
        var prompt = app.Host.Objects.FindObjectOfType<RatingPrompt>()!;
        Assert.Equal(new[] { "Enjoying Fipple?", "A rating helps other players find it.", "Rate", "Later", "No, thanks" }, prompt.Texts);
    }

    [Fact]
    public void Without_the_rating_phrases_the_prompt_is_still_initialised_and_offered_with_absent_texts()
    {
        var content = new FixtureContent();
        foreach (var key in RatingKeys) content.Phrases.Remove(key);
        using var app = AppRun.WithFixture(content);
        app.LoadMainScene();
        var prompt = app.Host.Objects.FindObjectOfType<RatingPrompt>()!;

        Assert.All(prompt.Texts, Assert.Null);
        app.Test.StepSeconds(10.1);
        Assert.Equal(1, prompt.OfferCount);
    }

    [Fact]
    public void The_rating_prompt_is_not_offered_when_the_main_scene_is_left_earlier()
    {
        using var app = StartedApp();
        var prompt = app.Host.Objects.FindObjectOfType<RatingPrompt>()!;
        app.Test.StepSeconds(5);
        app.Host.Scenes.Register("Elsewhere", _ => { });
        app.Host.Scenes.LoadScene("Elsewhere");
        app.Test.StepSeconds(6);
        Assert.Equal(0, prompt.OfferCount);
    }

    private static OutputController Output(AppRun app) => app.Host.Objects.FindObjectOfType<OutputController>()!;

    private static bool[] HolesShown(AppRun app) => Output(app).holes.Select(h => h.GetChild(1).ActiveSelf).ToArray();

    [Fact]
    public void The_start_shows_the_flute_title_and_the_start_note_on_the_chart()
    {
        using var app = StartedApp(storedFlute: 3);
        Assert.Equal("Tenor recorder", app.Test.Label("TxtNotesType"));
        // Tenor position 12 is C5: "C" under the letter names.
        Assert.Equal("C", app.Test.Label("TxtCurrentNote"));
        var holes = FixtureContent.HolesOf(12, 0).Split(' ').Select(int.Parse).ToHashSet();
        Assert.Equal(Enumerable.Range(0, HolesShown(app).Length).Select(holes.Contains), HolesShown(app));
    }

    [Fact]
    public void A_convention_switch_relabels_the_note_but_leaves_the_holes_and_the_variant_label()
    {
        using var app = StartedApp();
        var controller = app.Controller;
        controller.SetNoteByName("C#6");
        controller.NextVariant();
        Assert.Equal("C♯\nD♭", app.Test.Label("TxtCurrentNote"));
        var holes = HolesShown(app);
        var variantLabel = app.Test.Label("TxtVariant");

        controller.SetNamingByName("NamingSolfege");

        Assert.Equal("Do♯\nRe♭", app.Test.Label("TxtCurrentNote"));
        Assert.Equal(holes, HolesShown(app));
        Assert.Equal(variantLabel, app.Test.Label("TxtVariant"));
        Assert.Equal((1, "C#6"), (controller.CurrentVariantIndex, controller.CurrentNote!.name));
    }

    [Fact]
    public void Two_quick_plays_show_the_play_picture_again_only_after_the_second_sound_has_ended()
    {
        using var app = AppRun.WithPackagedContent();
        app.LoadMainScene();
        var output = Output(app);
        var controller = app.Controller;
        Assert.Same(output.playButtonImage, output.btnPlayImage!.Picture);

        controller.PlayCurrentNote();
        Assert.Same(output.stopButtonImage, output.btnPlayImage.Picture);
        float length = AudioController.Instance.PlaySound(controller.CurrentNote!.audioClipName!, false, false);
        Assert.True(length > 0.5f);
        app.Test.StepSeconds(0.5);
        controller.PlayCurrentNote();

        app.Test.StepSeconds(length - 0.5 + 0.1);
        Assert.Same(output.stopButtonImage, output.btnPlayImage.Picture);
        app.Test.StepSeconds(0.5);
        Assert.Same(output.playButtonImage, output.btnPlayImage.Picture);
    }

    [Fact]
    public void A_sound_that_does_not_exist_shows_the_stop_picture_for_one_frame()
    {
        using var app = StartedApp();
        var output = Output(app);
        app.Controller.PlayCurrentNote();
        Assert.Same(output.stopButtonImage, output.btnPlayImage!.Picture);
        app.Test.Step();
        Assert.Same(output.playButtonImage, output.btnPlayImage.Picture);
    }
}
