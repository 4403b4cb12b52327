using Fipple.Engine.Objects;

public class InputController : Component
{
    public void DisableTopBarTriangles() { }
    public void OnBtnPlayClick() { }
    public void OnYoutubeButtonClick() { }
    public void OnHelpButtonClick() { }
    public void OnHelp3dButtonClick() { }
    public void OnPianoButtonClick() { }
}
