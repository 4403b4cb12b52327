using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

/// <summary>
/// The 3D mode manager on the 3D instrument: publishes itself while it exists and poses the hands for a
/// fingering. The 3D instrument itself is not built yet; this keeps the display's contract.
/// </summary>
public class Manager3dMode : Component
{
    private sealed class Slot
    {
        public Manager3dMode? live;
    }

    /// <summary>The live 3D mode manager of the running host, or null (always null in the 2D screen).</summary>
    public static Manager3dMode? Instance
    {
        get
        {
            var host = GameHost.Current;
            if (host == null) return null;
            var manager = host.GetShared(() => new Slot()).live;
            return manager == null || manager.IsDestroyed || manager.GameObject.IsDestroyed ? null : manager;
        }
    }

    /// <summary>The hole list text of the last pose asked for.</summary>
    internal string? LastPose { get; private set; }

    protected override void OnEnable() => Host.GetShared(() => new Slot()).live = this;

    public void PlayNote(string nameNote) => LastPose = nameNote ?? "";
}
