using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>Turns the main screen into its 3D version once the 3D instrument is there: the 3D view shows
/// through the canvas, and the 3D instrument takes the place of the drawn one.</summary>
public class Screen3d : Component
{
    protected override void Start()
    {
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
}
