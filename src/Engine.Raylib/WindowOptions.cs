namespace Fipple.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Start-up width of the drawable area in screen units (540 by default: portrait).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Start-up height of the drawable area in screen units.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The smallest size the user can drag the window to.</summary>
    public int MinWidth { get; init; } = 360;

    /// <summary>The smallest height the user can drag the window to.</summary>
    public int MinHeight { get; init; } = 640;

    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Fipple";

    /// <summary>The window's class (X11 WM_CLASS, name and class alike), by which desktops match the window to
    /// the app's menu entry and icon; null keeps the window library's own.</summary>
    public string? WindowClass { get; init; }

    /// <summary>A PNG (RGBA) shown as the window's own icon where the desktop does not take the menu entry's;
    /// null or a missing file leaves the window without one.</summary>
    public string? IconFile { get; init; }

    /// <summary>Frames per second the loop aims at.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Ask for 4x multisampling (smooths the edges of 3D meshes; the UI smooths its own edges).</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>Folder of the packaged fonts, rasterised while the window opens; null starts them with the host.</summary>
    public string? FontFolder { get; init; }

    /// <summary>Log start-up and frame timings ("timing:" lines: first frame, each scene ready, a summary every
    /// 300 frames).</summary>
    public bool TraceTiming { get; init; }

    /// <summary>Folder that receives raylib's own F12 screenshots and Ctrl+F12 recordings instead of the
    /// working directory; null uses the user's cache folder.</summary>
    public string? CaptureDirectory { get; init; }
}
