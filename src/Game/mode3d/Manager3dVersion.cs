using System.Numerics;
using Fipple.Engine.Objects;

namespace Version3D;

/// <summary>Decides per scene whether the 3D version of the main screen is active; in the 3D version it
/// creates the 3D instrument.</summary>
public class Manager3dVersion : Component
{
    public bool Is3D;

    protected override void OnEnable()
    {
        if (!Is3D)
        {
            Host.Objects.FindIncludingInactive("TopBar 3D")?.SetActive(false);
            return;
        }
        var template = Host.Templates.Get(Instrument3d.TemplateName)
            ?? throw new InvalidOperationException($"The template '{Instrument3d.TemplateName}' is not registered.");
        var instrument = Instantiate(template);
        instrument.Transform.LocalScale = Vector3.One;
        instrument.Transform.Position = Vector3.Zero;
        instrument.SetActive(true);
    }
}
