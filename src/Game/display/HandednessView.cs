using Fipple.Engine.UI;

/// <summary>Turns the main screen's pictures of the hands to the player's hand order: with the right hand on
/// top the fingering photo is mirrored. The hole states and their numbers stay as they are.</summary>
public sealed class HandednessView : Fipple.Engine.Objects.Component
{
    public Image? photo;

    private ThemeController? theme;

    protected override void Start()
    {
        theme = ThemeController.Of(Host);
        if (theme == null) return;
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
    }
}
