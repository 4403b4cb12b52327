using Fipple.Engine.UI;

/// <summary>Turns the main screen's pictures of the hands to the player's hand order: with the right hand on
/// top the diagram's upper bracket names the right hand and the lower one the left, and the fingering photo
/// is mirrored. The hole states and their numbers stay as they are.</summary>
public sealed class HandednessView : Fipple.Engine.Objects.Component
{
    public Image? photo;
    /// <summary>The names beside the upper (holes 0 to 3) and the lower (holes 4 to 7) hand's brackets.</summary>
    public Text? upperHandLabel, lowerHandLabel;

    private ThemeController? theme;
    private string leftHand = "", rightHand = "";

    protected override void Start()
    {
        theme = ThemeController.Of(Host);
        if (theme == null) return;
        leftHand = upperHandLabel?.Content ?? "";
        rightHand = lowerHandLabel?.Content ?? "";
        theme.Changed += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        if (theme != null) theme.Changed -= Show;
    }

    private void Show()
    {
        bool leftHanded = theme?.LeftHanded ?? false;
        if (photo != null) photo.MirrorX = leftHanded;
        if (upperHandLabel != null) upperHandLabel.Content = leftHanded ? rightHand : leftHand;
        if (lowerHandLabel != null) lowerHandLabel.Content = leftHanded ? leftHand : rightHand;
    }
}
