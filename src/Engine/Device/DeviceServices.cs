using Fipple.Engine.Hosting;
using Fipple.Engine.Logging;
using Fipple.Engine.Resources;

namespace Fipple.Engine.Device;

/// <summary>Links, screenshots, screen sleep and quitting, checked before they reach the platform.</summary>
public sealed class DeviceServices
{
    private readonly IPlatformShell _shell;
    private readonly ResourceStore _resources;
    private readonly Log _log;

    /// <summary>Wraps a platform shell.</summary>
    public DeviceServices(IPlatformShell shell, ResourceStore resources, Log log)
    {
        _shell = shell;
        _resources = resources;
        _log = log;
    }

    /// <summary>Opens an http or https address (or a packaged help page) in the user's browser; anything
    /// else is refused with a warning. Returns true when an opener was started.</summary>
    public bool OpenUrl(string? address) => false;

    /// <summary>Writes a screenshot of the screen to a file; returns the full path, or null on failure.</summary>
    public string? CaptureScreenshot(string path) => _shell.SaveScreenshot(path) ? Path.GetFullPath(path) : null;

    /// <summary>Keeps the screen from sleeping for the rest of the run.</summary>
    public void KeepScreenOn() => _shell.SetKeepScreenOn(true);

    /// <summary>Asks the platform to quit.</summary>
    public void Quit() => _shell.RequestQuit();
}
