using Fipple.Engine.Objects;

namespace Version3D;

/// <summary>Decides per scene whether the 3D version of the main screen is active.</summary>
public class Manager3dVersion : Component
{
    public bool Is3D;

    protected override void OnEnable()
    {
        if (Is3D) return;
        Host.Objects.FindIncludingInactive("TopBar 3D")?.SetActive(false);
    }
}
