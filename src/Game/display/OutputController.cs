using Fipple.Engine.Objects;

public class OutputController : Singleton<OutputController>
{
    public GameObject? fingeringPage;
    public GameObject? namingPage;

    public bool IsNamingPageActive { get; set; }
    public bool IsFingeringPageActive { get; set; }

    public void SetCurrentNote(Note note, string namingByConvention, int variant) { }
    public void UpdateNaming(Note note, string namingByConvention) { }
    public void LoadFlutePhotos() { }
    public void LoadStaffNotes() { }
    public void SetPlayButtonState(bool isPlaying) { }
    public void SetFingeringPageActiveState(bool isActive) { }
    public void SetNamingPageActiveState(bool isActive) { }
    public void UpdateFluteName(string text) { }
    public void ToggleInstrumentDisplaying() { }
    public void ShowHidePiano() { }
    public void SwitchBetweenSticksAndFills(bool areHandsActive) { }
}
