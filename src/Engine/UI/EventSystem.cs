using Fipple.Engine.Hosting;

namespace Fipple.Engine.UI;

/// <summary>Delivers pointer press, release and click to the topmost UI element under the pointer.</summary>
public sealed class EventSystem
{
    private readonly GameHost _host;

    internal EventSystem(GameHost host) => _host = host;

    /// <summary>Handles this frame's pointer input.</summary>
    internal void Process()
    {
        foreach (var canvas in _host.Objects.FindObjectsOfType<Canvas>()) canvas.Refresh();
    }
}
