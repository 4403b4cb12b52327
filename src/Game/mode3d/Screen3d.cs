using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>Turns the main screen into its 3D version once the 3D instrument is there: the 3D view shows
/// through the canvas, and the 3D instrument takes the place of the drawn one.</summary>
public class Screen3d : Component
{
    private ThemeController? theme;

    protected override void Start()
    {
        // The player's hand order: with the right hand on top the model is shown mirrored, as the photo is.
        theme = ThemeController.Of(Host);
        if (theme != null)
        {
            theme.Changed += FollowHands;
            FollowHands();
        }

        var canvas = Host.Objects.FindIncludingInactive("Canvas");
        var background = canvas?.GetComponent<Image>();
        if (background != null) background.Color = Color.Clear;
        Host.Objects.FindIncludingInactive("TopBar 3D")?.SetActive(true);
        // The drawn instrument goes, and its rectangle no longer catches the pointer, so that a drag over
        // the 3D instrument reaches the free camera.
        var flute = Host.Objects.FindIncludingInactive("Flute");
        flute?.FindChild("Body")?.SetActive(false);
        if (flute?.GetComponent<Image>() is { } area) area.RaycastTarget = false;
    }

    protected override void OnDestroy()
    {
        if (theme != null) theme.Changed -= FollowHands;
    }

    private void FollowHands() => GameObject.GetComponentInChildren<Instrument3d>()?.SetMirrored(theme?.LeftHanded ?? false);
}
