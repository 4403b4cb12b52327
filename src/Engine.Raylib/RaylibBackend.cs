using System.Diagnostics;
using Fipple.Engine.Audio;
using Fipple.Engine.Hosting;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fipple.Engine.Raylib;

/// <summary>
/// The desktop platform: one native window drawn through raylib, its input, its sound device (or the
/// silent one) and the desktop's shell services. Everything raylib does happens on the thread that made it.
/// </summary>
public sealed partial class RaylibBackend : IPlatformBackend
{
    private static int s_windowsOpened;
    private readonly WindowOptions _options;
    private readonly DesktopShell _shell;
    private readonly UiRenderer _ui;
    private readonly MeshDrawer _meshes;
    private readonly IAudioDevice _audio;
    private readonly RaylibAudioDevice? _raylibAudio;
    private readonly PulseAudioOutput? _pulseAudio;
    private readonly int _windowThread;
    private readonly FrameTimingTrace? _trace;
    private GameHost? _host;
    private IAudioCapture? _capture;
    private ScreenSize _size;
    private bool _firstFrame = true;
    private readonly int _width, _height;
    private readonly List<string> _startWarnings = new();
    private bool _disposed;
    // True when the host slept in the window library's event wait, which took the events.
    private bool _slept;
    private Task<(X11ButtonRecord? Buttons, X11Wake? Wake)>? _x11Opening;
    private X11Wake? _wake;
    private bool _focused = true;
    private long _frameStart;
    private double _waitTarget;
    private int _waitButtons;
    private Func<double>? _waitRemaining;
    private Action<double>? _waitForEvents;
    private Func<bool>? _inputArrived;

    /// <summary>Opens the window (and the audio device, once per process). Throws when no window can be opened.</summary>
    public RaylibBackend(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        if (Interlocked.Increment(ref s_windowsOpened) > 1)
            throw new InvalidOperationException("raylib drives one window per process.");
        // Checked first: without a display the window library would take the process down.
        var screen = X11Display.Probe(out var noDisplay);
        if (noDisplay != null) throw new InvalidOperationException(noDisplay + ".");
        (_width, _height) = FitToScreen(_options, screen, _startWarnings);
        // Before the GL allocates its first texture or framebuffer.
        NativeHeap.Configure();
        // raylib is not thread-safe: the window, the sound device and every font and texture are made on
        // this thread, in this order. Other threads only read files.
        _ui = new UiRenderer();
        _meshes = new MeshDrawer();
        _windowThread = Environment.CurrentManagedThreadId;
        RaylibMessages.Install();
        // PulseAudio's own output is no part of raylib: it may open while the window does.
        var pulseOpening = Task.Run(OpenPulse);
        OpenWindow();
        if (OperatingSystem.IsLinux()) _x11Opening = Task.Run(OpenX11Side);
        // The first frame draws with a small atlas of its own labels; the full fonts' files are read from
        // here on, and rasterised between the first frames.
        if (_options.FontFolder != null) _ui.Preload(_options.FontFolder);
        if (_options.TraceTiming)
            _trace = new FrameTimingTrace { Pictures = () => _ui.UploadedPictures, PictureBytes = () => _ui.UploadedPictureBytes, Meshes = () => _meshes.UploadedCount, MeshBytes = () => _meshes.UploadedBytes };
        _size = ReadSize();
        IAudioDevice? sound = (IAudioDevice?)pulseOpening.GetAwaiter().GetResult() ?? RaylibAudioDevice.TryOpen();
        _trace?.SoundOpened();
        _raylibAudio = sound as RaylibAudioDevice;
        _pulseAudio = sound as PulseAudioOutput;
        _audio = sound ?? new SilentAudioDevice();
        _shell = new DesktopShell(DesktopShell.FindOpener(), SaveScreenshot);
    }

    /// <inheritdoc />
    public ScreenSize ScreenSize => _size;

    /// <inheritdoc />
    public bool CloseRequested => _shell.QuitRequested || WindowCloseAsked();

    // raylib hands a close request over once (it clears the window library's flag as it reads it), and the
    // frame's wait reads it as well as the host: kept once seen.
    private bool WindowCloseAsked() => _closeAsked || (_closeAsked = !_disposed && Rl.WindowShouldClose());
    private bool _closeAsked;

    /// <inheritdoc />
    public IAudioDevice AudioDevice => _audio;

    /// <summary>True when sound reaches a real device; false when the silent device stands in.</summary>
    public bool HasSound => _raylibAudio != null || _pulseAudio != null;

    /// <inheritdoc />
    public IPlatformShell Shell => _shell;

    /// <inheritdoc />
    public IAudioCapture AudioCapture => _capture ??= PlatformParts.Capture(action => (_host ?? throw new InvalidOperationException("The sound input is used before the window has a host.")).Post(action));

    /// <inheritdoc />
    public void Attach(GameHost host)
    {
        _host = host;
        _audio.UseClock(() => host.Time.Time);
        _raylibAudio?.UseLog(host.Log);
        _pulseAudio?.UseLog(host.Log);
        _shell.UseLog(host.Log);
        _ui.Preload(host);
        if (!HasSound) host.Log.Warning("No audio device: sound is off");
        foreach (var warning in _startWarnings) host.Log.Warning(warning);
    }

    /// <inheritdoc />
    public float BeginFrame()
    {
        CheckThread();
        if (!_firstFrame && !_slept) WaitAndPollEvents();
        _slept = false;
        long now = Stopwatch.GetTimestamp();
        float dt = _firstFrame ? 1f / Math.Max(1, _options.TargetFps) : (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        _frameStart = now;
        _firstFrame = false;
        // The canvases fit themselves to this size in the frame's layout pass.
        _size = ReadSize();
        // Coming back into focus (uncovered, restored) shows the window again: draw it afresh.
        bool focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _host?.RequestRedraw();
        }
        _raylibAudio?.Update();
        if (_host != null) _ui.FinishFonts(_host);
        _shell.Tick();
        _trace?.StepBegins();
        // A stall (window dragged, machine suspended) must not fast-forward every timer at once.
        return Math.Clamp(dt, 0f, 0.25f);
    }

    /// <inheritdoc />
    public void Render(GameHost host)
    {
        CheckThread();
        _trace?.DrawBegins();
        Rl.BeginDrawing();
        DrawFrame(host);
        _trace?.PresentBegins();
        // raylib's own frame pacing is off (no target frame rate): it would wait out the frame before its
        // poll, deaf to a key meanwhile. BeginFrame waits for events instead.
        Rl.EndDrawing();
        _polledSinceTake = true;
        _trace?.FrameDrawn(host);
    }

    /// <inheritdoc />
    public void SkipRender(GameHost host) => _trace?.FrameSkipped(host);

    // The host did not sleep: wait for the platform's events until the next poll, one frame after the last
    // one began (drawn or not), or sooner when the host has a timer due. A key, text, a button or the wheel
    // ends the wait at once, so a press is handled on arrival rather than at the next poll; the pointer's
    // motion alone waits for the poll.
    private void WaitAndPollEvents()
    {
        // Presses and releases the frames have not taken yet are taken at once.
        TakePolledInput();
        if (InputWaiting)
        {
            Poll();
            return;
        }
        double interval = 1.0 / Math.Max(1, _options.TargetFps);
        double idle = _host?.IdleSeconds ?? 0;
        double target = idle <= 0 ? interval : Math.Min(interval, idle);
        _waitTarget = target;
        if (X11Side().Wake == null)
        {
            double left = WaitRemaining();
            if (left > FrameWait.ShortestSeconds) Thread.Sleep(TimeSpan.FromSeconds(left));
            Poll();
            return;
        }
        // Kept delegates: a frame's wait allocates nothing.
        _waitRemaining ??= WaitRemaining;
        _waitForEvents ??= WaitForEventsFor;
        _inputArrived ??= InputArrived;
        if (!FrameWait.Run(_waitRemaining, _waitForEvents, _inputArrived)) Poll();
    }

    private double WaitRemaining() => _waitTarget - Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;

    // One sleep in the window library's event wait, ended by an event or, after `seconds`, by the waker.
    private void WaitForEventsFor(double seconds)
    {
        _waitButtons = RaylibButtons();
        SleepInEventWait(X11Side().Wake!, seconds);
    }

    // Polls in the window library's event wait: it returns with the next event, or after `seconds`, when
    // the waker sends one.
    private void SleepInEventWait(X11Wake wake, double seconds)
    {
        wake.WakeIn(seconds);
        Rl.EnableEventWaiting();
        Poll();
        Rl.DisableEventWaiting();
        wake.Cancel();
    }

    // A close request ends the wait too: the host checks for it before the next frame.
    private bool InputArrived() => TakePolledInput() | InputWaiting || RaylibButtons() != _waitButtons || Rl.IsFileDropped() || WindowCloseAsked();

    private bool InputWaiting => _events.HasPending || _typed.Count > 0 || _buttons?.HasEdges == true;

    private void Poll()
    {
        Rl.PollInputEvents();
        _polledSinceTake = true;
    }

    /// <inheritdoc />
    public double WaitForEvents(double seconds)
    {
        CheckThread();
        var wake = X11Side().Wake;
        // Without a way to be woken, and while work of the backend's own finishes between frames, the
        // frame rate paces the loop. What the last poll (a drawn frame's) gathered is taken first.
        // A close request that the last poll took must not wait for the next event.
        TakePolledInput();
        if (wake == null || InputWaiting || _ui.HasPendingWork || CloseRequested) return 0;
        // The screen saver is reset now and then while the screen is kept on.
        if (_shell.KeepsScreenOn) seconds = Math.Min(seconds, ScreenAwake.ResetSeconds);
        long start = Stopwatch.GetTimestamp();
        SleepInEventWait(wake, seconds);
        _slept = true;
        var slept = Stopwatch.GetElapsedTime(start);
        // The next frame's time starts where the sleep ended; the host skips the sleep itself.
        _frameStart += (long)(slept.TotalSeconds * Stopwatch.Frequency);
        return slept.TotalSeconds;
    }

    /// <inheritdoc />
    public void Wake() => (_wake ?? (_x11Opening is { IsCompletedSuccessfully: true } t ? t.Result.Wake : null))?.Wake();

    private static (X11ButtonRecord? Buttons, X11Wake? Wake) OpenX11Side()
    {
        nint window = X11Native.FindOwnWindow();
        return (X11ButtonRecord.TryStart(window), X11Wake.TryOpen(window));
    }

    // The connections beside the window, once opened (they open while the first frames run).
    private (X11ButtonRecord? Buttons, X11Wake? Wake) X11Side()
    {
        if (_x11Opening is { IsCompleted: true } opening)
        {
            (_buttons, _wake) = opening.Result;
            _x11Opening = null;
        }
        return (_buttons, _wake);
    }

    /// <summary>Closes the window; the process ends after it (raylib drives one window per process). Its cost
    /// must not grow with how long the app ran: the textures, font atlases and meshes are not unloaded one by
    /// one, as closing the window ends the GL context that holds them all, and the button recorder's thread is
    /// not waited for.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        long start = Stopwatch.GetTimestamp();
        _shell.SetKeepScreenOn(false);
        _capture?.Dispose();
        var (buttons, wake) = _x11Opening != null ? _x11Opening.GetAwaiter().GetResult() : (_buttons, _wake);
        buttons?.Close();
        wake?.Dispose();
        long x11 = Stopwatch.GetTimestamp();
        _audio.Dispose();
        long audio = Stopwatch.GetTimestamp();
        Rl.CloseWindow();
        _trace?.Closed(_host, start, x11, audio, Stopwatch.GetTimestamp(), _ui.UploadedPictures, _meshes.UploadedCount);
        _host = null;
    }

    /// <summary>The asked window size, kept within the minimum and the screen (when its size is known);
    /// each change is explained in <paramref name="warnings"/>.</summary>
    internal static (int Width, int Height) FitToScreen(WindowOptions options, (int Width, int Height)? screen, List<string> warnings)
    {
        int width = options.Width, height = options.Height;
        if (width < options.MinWidth || height < options.MinHeight)
        {
            (width, height) = (Math.Max(width, options.MinWidth), Math.Max(height, options.MinHeight));
            warnings.Add($"The window size {options.Width}x{options.Height} is below the smallest the screen is laid out for; {width}x{height} is used.");
        }
        if (screen is { Width: > 0, Height: > 0 } s && (width > s.Width || height > s.Height))
        {
            int fitWidth = Math.Max(Math.Min(width, s.Width), Math.Min(options.MinWidth, s.Width));
            int fitHeight = Math.Max(Math.Min(height, s.Height), Math.Min(options.MinHeight, s.Height));
            warnings.Add($"The window size {width}x{height} is larger than the screen ({s.Width}x{s.Height}); {fitWidth}x{fitHeight} is used.");
            (width, height) = (fitWidth, fitHeight);
        }
        return (width, height);
    }

    private void OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (_options.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        // Opened hidden so that its class is set before the desktop first sees it.
        if (_options.WindowClass != null) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        SoftwareRasterizer.LeaveCoresFree();

        // raylib keeps the working directory of window creation as the place of its F12 screenshots and
        // Ctrl+F12 recordings; open the window from a folder of our own so they never land elsewhere.
        string captures = _options.CaptureDirectory ?? Path.Combine(DesktopFolders.Cache("Fipple"), "captures");
        string previous = Environment.CurrentDirectory;
        bool moved = false;
        try
        {
            Directory.CreateDirectory(captures);
            Environment.CurrentDirectory = captures;
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            Rl.InitWindow(_width, _height, _options.Title);
        }
        finally
        {
            if (moved) Environment.CurrentDirectory = previous;
        }
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("No window could be opened (is there a display? DISPLAY or WAYLAND_DISPLAY must name one).");
        if (_options.IconFile != null && File.Exists(_options.IconFile))
        {
            var icon = ImageFile.Load(_options.IconFile, ImageFile.MaxIconBytes);
            if (icon.Format == PixelFormat.UncompressedR8G8B8A8) Rl.SetWindowIcon(icon);
            Rl.UnloadImage(icon);
        }
        if (_options.WindowClass != null)
        {
            // The class names the window to X11 desktops; other platforms take the executable's own.
            if (OperatingSystem.IsLinux()) X11WindowClass.Apply(_options.WindowClass);
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Rl.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        Rl.SetExitKey(KeyboardKey.Null);
        // No target frame rate is set: raylib would wait out each frame in EndDrawing, deaf to input, and
        // hold the first one back to a frame's time after the window opened. BeginFrame paces the frames.
        // UI shapes come in either winding, and the mirrored 3D meshes in the other one.
        Rlgl.DisableBackfaceCulling();
    }

    // The app's own mixing through the sound server's client library is heard soonest; raylib's device
    // (FIPPLE_SOUND_OUTPUT=raylib, or where there is no PulseAudio-compatible server) comes second, opened by
    // the caller on the window's thread. FIPPLE_SOUND_OUTPUT=pulse-plain takes the plain low-latency stream
    // in place of the one that writes changes over its queue, to compare the two.
    private static PulseAudioOutput? OpenPulse()
    {
        string? choice = Environment.GetEnvironmentVariable("FIPPLE_SOUND_OUTPUT");
        return OperatingSystem.IsLinux() && choice != "raylib" ? PulseAudioOutput.TryOpen(plain: choice == "pulse-plain") : null;
    }

    private static ScreenSize ReadSize() => new(Math.Max(1, Rl.GetScreenWidth()), Math.Max(1, Rl.GetScreenHeight()));

    private void DrawFrame(GameHost host)
    {
        Rl.ClearBackground(UiRenderer.Ground);
        bool meshes = _meshes.Draw(host);
        _ui.Draw(host, PixelScale(), mayClear: !meshes);
    }

    /// <summary>Framebuffer pixels per screen unit (above 1 on high-density screens).</summary>
    private static float PixelScale()
    {
        int screen = Rl.GetScreenWidth();
        return screen <= 0 ? 1f : Math.Max(1f, (float)Rl.GetRenderWidth() / screen);
    }

    // A write failure throws (IOException, UnauthorizedAccessException) for the caller to report; false
    // when there was no frame to read back.
    private unsafe bool SaveScreenshot(string path)
    {
        CheckThread();
        if (_host == null) return false;
        // The back buffer of the last frame is gone after the swap: draw the frame again and read it back.
        DrawFrame(_host);
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        byte* png = null;
        try
        {
            if (!Rl.IsImageValid(image)) return false;
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) return false;
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder != null) Directory.CreateDirectory(folder);
            Storage.AtomicFile.Write(full, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        finally
        {
            if (png != null) Rl.MemFree(png);
            Rl.UnloadImage(image);
        }
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _windowThread)
            throw new InvalidOperationException("The window is driven from the thread that opened it.");
    }
}
