using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Input;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

namespace Fipple.Engine.Testing;

/// <summary>
/// A headless host for tests: a manual clock (one fixed step per frame), scripted pointer and keys, and
/// look-ups by object name. Pointer actions go through the real event system, one frame per action.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly string? _ownedSettingsDir;
    private readonly bool _ownsPictures;

    /// <summary>Creates a host with its own empty settings and pictures folders unless they are given (given
    /// folders are kept when the host is disposed).</summary>
    public TestHost(int width = 1080, int height = 1920, string? resourceRoot = null, string? settingsDirectory = null, string? language = "English", string? picturesDirectory = null,
        Device.IDesktopAppearance? appearance = null)
    {
        if (settingsDirectory == null)
        {
            _ownedSettingsDir = Path.Combine(Path.GetTempPath(), "fipple-test-" + Guid.NewGuid().ToString("N"));
            settingsDirectory = _ownedSettingsDir;
        }
        SettingsDirectory = settingsDirectory;
        _ownsPictures = picturesDirectory == null;
        PicturesDirectory = picturesDirectory ?? Path.Combine(Path.GetTempPath(), "fipple-test-pictures-" + Guid.NewGuid().ToString("N"));
        DocumentsDirectory = Path.Combine(Path.GetTempPath(), "fipple-test-documents-" + Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(width, height);
        Host = new GameHost(Backend, new HostOptions
        {
            WallClock = WallClock,
            ResourceRoot = resourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            SettingsDirectory = settingsDirectory,
            PicturesDirectory = PicturesDirectory,
            DocumentsDirectory = DocumentsDirectory,
            Language = language,
            Appearance = appearance,
        });
    }

    /// <summary>The host's calendar clock; it stands still unless the test moves it.</summary>
    public ManualWallClock WallClock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>The folder that stands in for the user's documents folder.</summary>
    public string DocumentsDirectory { get; }

    /// <summary>The host under test.</summary>
    public GameHost Host { get; }

    /// <summary>The headless platform (silent audio, recording shell).</summary>
    public HeadlessBackend Backend { get; }

    /// <summary>The settings folder this host uses.</summary>
    public string SettingsDirectory { get; }

    /// <summary>The folder that receives screenshots given by a bare name ("test.png"); removed with the host.</summary>
    public string PicturesDirectory { get; }

    /// <summary>Seconds per frame (1/60 by default).</summary>
    public float FrameTime
    {
        get => Backend.FrameTime;
        set => Backend.FrameTime = value;
    }

    /// <summary>Runs frames at <see cref="FrameTime"/> as the desktop loop does: each one is drawn only when
    /// something changed (<see cref="GameHost.Frame"/>; <see cref="HeadlessBackend.RenderedFrames"/> counts them).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Frame(Backend.FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Host.Time.Time + seconds - 1e-9;
        while (Host.Time.Time < end) Step();
    }

    /// <summary>The object of that name in the loaded scenes, active or not; fails the test when missing.</summary>
    public GameObject Find(string name) =>
        Host.Objects.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    /// <summary>The text of the label on the named object (or its first label below it).</summary>
    public string Label(string name)
    {
        var go = Find(name);
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(includeInactive: true);
        return text?.Content ?? throw new InvalidOperationException($"'{name}' has no label.");
    }

    /// <summary>The screen position (pixels, origin top-left) of the centre of a UI object's rectangle.</summary>
    public Vector2 ScreenCenterOf(GameObject go)
    {
        var rect = go.RectTransform ?? throw new InvalidOperationException($"'{go.Name}' is not a UI object.");
        // Changes made since the last frame (new children of a layout group) are placed first.
        Host.Events.UpdateLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var world = (corners[0] + corners[2]) / 2;
        return WorldToScreen(new Vector2(world.X, world.Y));
    }

    /// <summary>Converts a canvas world point to screen pixels.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var canvas = Host.Objects.FindObjectOfType<Canvas>();
        canvas?.Refresh();
        float scale = canvas?.ScaleFactor ?? 1f;
        return new Vector2(world.X * scale + Host.Screen.Width / 2f, Host.Screen.Height / 2f - world.Y * scale);
    }

    /// <summary>Presses the pointer over the named object in the next frame (runs that frame).</summary>
    public void Press(string name) => PressAt(ScreenCenterOf(Find(name)));

    /// <summary>Presses the pointer at a screen position in the next frame (runs that frame).</summary>
    public void PressAt(Vector2 screen)
    {
        Backend.QueueInput(i => { i.MovePointer(screen); i.PressPointer(); });
        Step();
    }

    /// <summary>Releases the pointer over the named object in the next frame (runs that frame).</summary>
    public void Release(string name) => ReleaseAt(ScreenCenterOf(Find(name)));

    /// <summary>Releases the pointer at a screen position in the next frame (runs that frame).</summary>
    public void ReleaseAt(Vector2 screen)
    {
        Backend.QueueInput(i => { i.MovePointer(screen); i.ReleasePointer(); });
        Step();
    }

    /// <summary>Moves the held pointer to a screen position in the next frame (runs that frame).</summary>
    public void MoveTo(Vector2 screen)
    {
        Backend.QueueInput(i => i.MovePointer(screen));
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves the held pointer to <paramref name="to"/> in equal steps over
    /// <paramref name="frames"/> frames and releases there (screen pixels; runs 2 + frames frames).</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 4)
    {
        PressAt(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, (float)i / frames));
        ReleaseAt(to);
    }

    /// <summary>A click on the named object: press in one frame, release over it in the next.</summary>
    public void Click(string name)
    {
        Press(name);
        Release(name);
    }

    /// <summary>Presses the named object, keeps it held for <paramref name="seconds"/> of frames, then releases over it.</summary>
    public void Hold(string name, double seconds)
    {
        Press(name);
        StepSeconds(seconds);
        Release(name);
    }

    /// <summary>Turns the mouse wheel over a screen position in the next frame (runs that frame).</summary>
    public void ScrollAt(Vector2 screen, float delta)
    {
        Backend.QueueInput(i => { i.MovePointer(screen); i.Scroll(delta); });
        Step();
    }

    /// <summary>Presses a key in the next frame (runs that frame).</summary>
    public void KeyDown(Key key)
    {
        Backend.QueueInput(i => i.PressKey(key));
        Step();
    }

    /// <summary>Releases a key in the next frame (runs that frame).</summary>
    public void KeyUp(Key key)
    {
        Backend.QueueInput(i => i.ReleaseKey(key));
        Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Log lines of one level, in order.</summary>
    public IReadOnlyList<string> LogLines(LogLevel level) => Host.Log.Lines(level);

    /// <inheritdoc />
    public void Dispose()
    {
        Host.Dispose();
        try { if (_ownsPictures && Directory.Exists(PicturesDirectory)) Directory.Delete(PicturesDirectory, recursive: true); }
        catch (IOException) { }
        try { if (Directory.Exists(DocumentsDirectory)) Directory.Delete(DocumentsDirectory, recursive: true); }
        catch (IOException) { }
        if (_ownedSettingsDir != null)
        {
            try { Directory.Delete(_ownedSettingsDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
