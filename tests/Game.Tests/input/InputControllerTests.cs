using Fipple.Engine.Input;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Input;

/// <summary>The controls of the main screen, clicked through the event system, with the packaged content.</summary>
public sealed class InputControllerTests : IDisposable
{
    private readonly AppRun _app = AppRun.WithPackagedContent();

    public InputControllerTests()
    {
        _app.LoadMainScene();
        // The start-up note's sound and the first reports are over.
        _app.Test.StepSeconds(3);
    }

    public void Dispose() => _app.Dispose();

    private OutputController Output => _app.Host.Objects.FindObjectOfType<OutputController>()!;

    private GameObject FingeringPage => _app.Test.Find("FingeringPage");

    private GameObject NamingPage => _app.Test.Find("NamingPage");

    private bool Triangle(string button) => _app.Test.Find(button).GetChild(0).ActiveSelf;

    private bool[] FingeringTriangles => new[] { Triangle("BtnFingering"), Triangle("BtnFingering3D") };

    private bool[] NamingTriangles => new[] { Triangle("BtnNaming"), Triangle("BtnNaming3D") };

    private static readonly bool[] On = { true, true }, Off = { false, false };

    private int _eventsSeen;

    /// <summary>The analytics reports since the last call, as (event, message).</summary>
    private (string, string)[] NewEvents()
    {
        var all = _app.AnalyticsEvents;
        var fresh = all.Skip(_eventsSeen).Select(e => (e.name, e.parameterName ?? "")).ToArray();
        _eventsSeen = all.Count;
        return fresh;
    }

    private int NotePosition => _app.Controller.CurrentFlute!.notes!.IndexOf(_app.Controller.CurrentNote!);

    private static bool Sounding => AudioController.Instance.IsPlaying();

    private bool ShowsStopPicture => Output.btnPlayImage!.Picture == Output.stopButtonImage;

    [Fact]
    public void The_fingering_tab_pressed_while_the_naming_page_is_open_from_the_top_bar_swaps_the_pages()
    {
        _app.Test.Click("BtnNaming");
        Assert.True(NamingPage.ActiveSelf && Output.IsNamingPageActive);
        Assert.Equal(On, NamingTriangles);
        NewEvents();

        _app.Test.Click("BtnFingering");

        Assert.False(NamingPage.ActiveSelf);
        Assert.False(Output.IsNamingPageActive);
        Assert.Equal(Off, NamingTriangles);
        Assert.True(FingeringPage.ActiveSelf && Output.IsFingeringPageActive);
        Assert.Equal(On, FingeringTriangles);
        Assert.Equal(new[] { ("Fingering_click", "closed [TopPanel click]") }, NewEvents());
    }

    [Theory]
    [InlineData("BtnFingering", "FingeringPage", "Fingering_click")]
    [InlineData("BtnNaming", "NamingPage", "NameSwitching_click")]
    public void The_same_tab_twice_opens_then_closes_its_page_and_the_message_names_the_state_before(string tab, string page, string kind)
    {
        NewEvents();
        _app.Test.Click(tab);
        Assert.True(_app.Test.Find(page).ActiveSelf);
        Assert.True(Triangle(tab));

        _app.Test.Click(tab);
        Assert.False(_app.Test.Find(page).ActiveSelf);
        Assert.False(Triangle(tab));
        Assert.Equal(new[] { (kind, "closed [TopPanel click]"), (kind, "opened [TopPanel click]") }, NewEvents());
    }

    [Fact]
    public void The_title_shows_the_page_without_the_flag_or_the_triangles_and_a_second_click_over_the_page_hides_it()
    {
        NewEvents();
        _app.Test.Click("BtnNotesType");

        Assert.True(FingeringPage.ActiveSelf);
        Assert.False(Output.IsFingeringPageActive);
        Assert.Equal(Off, FingeringTriangles);

        _app.Test.Click("BtnNotesType");
        Assert.False(FingeringPage.ActiveSelf);
        Assert.Equal(Off, FingeringTriangles);
        Assert.Equal(new[] { ("Fingering_click", "closed [Flute click]"), ("Fingering_click", "opened [Flute click]") }, NewEvents());
    }

    [Fact]
    public void The_title_over_the_open_naming_page_brings_the_fingering_page_in_front_and_leaves_the_naming_page_to_its_tab()
    {
        _app.Test.Click("BtnNaming");
        _app.Test.Click("BtnNotesType");

        Assert.True(FingeringPage.ActiveSelf && NamingPage.ActiveSelf);
        Assert.True(Output.IsNamingPageActive);
        Assert.Equal(On, NamingTriangles);
        var hit = _app.Host.Events.Raycast(_app.Test.ScreenCenterOf(FingeringPage.FindChild("Panel")!));
        Assert.True(hit != null && IsWithin(hit, FingeringPage), "the fingering page is not the one in front");

        // Its tab closes the naming page behind; the fingering page stays open, still in front.
        _app.Test.Click("BtnNaming");
        Assert.False(NamingPage.ActiveSelf);
        Assert.True(FingeringPage.ActiveSelf);
        _app.Test.Click("BtnNaming");
        Assert.True(NamingPage.ActiveSelf);
        hit = _app.Host.Events.Raycast(_app.Test.ScreenCenterOf(NamingPage.FindChild("Panel")!));
        Assert.True(hit != null && IsWithin(hit, NamingPage), "the naming page opened last is not in front");
    }

    private static bool IsWithin(GameObject o, GameObject ancestor)
    {
        for (GameObject? p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    [Theory]
    [InlineData("BtnNotesType", "BtnHideFingeringPage", "FingeringPage")]
    [InlineData("BtnCurrentNote", "BtnHideNamingPage", "NamingPage")]
    public void After_a_direct_opening_the_close_control_first_sets_the_flag_and_only_the_second_press_closes(string direct, string close, string page)
    {
        _app.Test.Click(direct);
        Assert.True(_app.Test.Find(page).ActiveSelf);

        _app.Test.Click(close);
        bool flag = page == "FingeringPage" ? Output.IsFingeringPageActive : Output.IsNamingPageActive;
        Assert.True(flag);
        Assert.True(_app.Test.Find(page).ActiveSelf);
        Assert.Equal(On, page == "FingeringPage" ? FingeringTriangles : NamingTriangles);

        _app.Test.Click(close);
        Assert.False(_app.Test.Find(page).ActiveSelf);
    }

    [Fact]
    public void The_note_name_opens_the_naming_page_directly_with_its_own_message_and_the_open_page_lies_over_it()
    {
        NewEvents();
        _app.Test.Click("BtnCurrentNote");
        Assert.True(NamingPage.ActiveSelf);
        Assert.False(Output.IsNamingPageActive);
        _app.Test.Click("BtnHideNamingPage");
        _app.Test.Click("BtnHideNamingPage");
        _app.Test.Click("BtnCurrentNote");
        // The note name is part of the chart, under the page: the click there is the page's.
        _app.Test.Click("BtnCurrentNote");

        Assert.True(NamingPage.ActiveSelf);
        Assert.Equal(new[]
        {
            ("NameSwitching_click", "closed [NoteName click]"),
            ("NameSwitching_click", "closed [TopPanel click]"),
            ("NameSwitching_click", "opened [TopPanel click]"),
            ("NameSwitching_click", "closed [NoteName click]"),
        }, NewEvents());
    }

    [Fact]
    public void A_note_change_hides_the_naming_page_but_keeps_its_flag_so_the_next_tab_press_only_clears_it()
    {
        _app.Test.Click("BtnNaming");
        // The naming page covers the up button; its key makes the same click.
        _app.Test.TapKey(Key.Up);

        Assert.False(NamingPage.ActiveSelf);
        Assert.True(Output.IsNamingPageActive);
        Assert.Equal(On, NamingTriangles);

        _app.Test.Click("BtnNaming");
        Assert.False(Output.IsNamingPageActive);
        Assert.Equal(Off, NamingTriangles);
        Assert.False(NamingPage.ActiveSelf);

        _app.Test.Click("BtnNaming");
        Assert.True(NamingPage.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_flute_on_the_page_closes_it_and_switches_the_triangles_off()
    {
        _app.Test.Click("BtnFingering");
        var entry = _app.Test.Find("FlutesListContent").GetChild(3);
        var centre = _app.Test.ScreenCenterOf(entry);
        _app.Test.PressAt(centre);
        _app.Test.ReleaseAt(centre);

        Assert.Same(_app.Controller.Flutes[3], _app.Controller.CurrentFlute);
        Assert.False(FingeringPage.ActiveSelf);
        Assert.False(Output.IsFingeringPageActive);
        Assert.Equal(Off, FingeringTriangles);
    }

    [Theory]
    [InlineData("BtnPlay")]
    [InlineData("BtnPlayStaff")]
    public void Play_in_silence_plays_and_play_while_sounding_stops_at_once_and_cancels_the_reset(string control)
    {
        Assert.False(Sounding);
        _app.Test.Click(control);
        Assert.True(Sounding);
        Assert.True(ShowsStopPicture);
        var reset = _app.Controller.TempCoroutine!;

        _app.Test.Step(30);
        _app.Test.Click(control);

        Assert.False(Sounding);
        Assert.False(ShowsStopPicture);
        Assert.True(reset.WasStopped);
        _app.Test.StepSeconds(3);
        Assert.False(ShowsStopPicture);
        Assert.False(Sounding);
    }

    [Fact]
    public void The_up_and_down_buttons_step_and_play_and_a_held_button_steps_silently_before_its_click()
    {
        int start = NotePosition;
        _app.Test.Click("BtnUp");
        Assert.Equal(start + 1, NotePosition);
        Assert.True(Sounding);
        _app.Test.Click("BtnDown");
        Assert.Equal(start, NotePosition);
        AudioController.Instance.Stop();

        _app.Test.Press("BtnUp");
        _app.Test.StepSeconds(1);
        Assert.Equal(start + 3, NotePosition);
        Assert.False(Sounding);

        _app.Test.Release("BtnUp");
        Assert.Equal(start + 4, NotePosition);
        Assert.True(Sounding);
        Assert.Empty(_app.LogLines(LogLevel.Error));
    }

    [Fact]
    public void A_disabled_controller_ignores_the_up_and_down_buttons_and_enabling_it_again_subscribes_once()
    {
        var input = _app.Host.Objects.FindObjectOfType<InputController>()!;
        int start = NotePosition;

        input.Enabled = false;
        _app.Test.Click("BtnUp");
        _app.Test.Hold("BtnDown", 1);
        Assert.Equal(start, NotePosition);

        input.Enabled = true;
        _app.Test.Click("BtnUp");
        Assert.Equal(start + 1, NotePosition);
    }

    [Fact]
    public void The_variant_buttons_step_through_the_variants()
    {
        var withVariants = _app.Controller.CurrentFlute!.notes!.First(n => n.noteVariants!.Length >= 2);
        _app.Controller.SetNoteByName(withVariants.name!);
        _app.Test.Step();

        _app.Test.Click("BtnNextVariant");
        Assert.Equal(1, _app.Controller.CurrentVariantIndex);
        _app.Test.Click("BtnPrevVariant");
        _app.Test.Click("BtnPrevVariant");
        Assert.Equal(withVariants.noteVariants!.Length - 1, _app.Controller.CurrentVariantIndex);
    }

    [Fact]
    public void The_help_and_video_buttons_open_the_phrase_of_the_current_language_then_report_it()
    {
        NewEvents();
        _app.Test.Click("BtnHelp");
        _app.Test.Click("BtnYouTube");

        var opened = _app.Test.Backend.HeadlessShell.OpenedTargets;
        Assert.Equal(2, opened.Count);
        Assert.Equal(Path.Combine(_app.ResourceRoot, _app.Host.Localization.GetPhrase("HelpLink")!), opened[0]);
        Assert.Equal(_app.Host.Localization.GetPhrase("YoutubeLink"), opened[1]);
        Assert.Equal(new[] { ("Help_click", "English language"), ("YouTube_click", "English language") }, NewEvents());
    }

    [Fact]
    public void The_piano_buttons_show_and_hide_the_panel_and_report_each_press()
    {
        NewEvents();
        _app.Test.Click("BtnPiano");
        Assert.True(_app.Test.Find("Piano").ActiveSelf);
        _app.Test.Click("BtnPiano2");
        Assert.False(_app.Test.Find("Piano").ActiveSelf);
        Assert.Equal(new[] { ("Piano_click", ""), ("Piano_click", "") }, NewEvents());
    }

    [Fact]
    public void The_photo_and_the_instrument_step_the_display_mode()
    {
        NewEvents();
        _app.Test.Click("BtnImgPhoto");
        _app.Test.Click("Flute");
        Assert.Equal(new[] { ("Flip_click", ""), ("Flip_click", "") }, NewEvents());
    }
}
