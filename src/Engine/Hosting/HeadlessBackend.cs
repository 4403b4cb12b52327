using Fipple.Engine.Audio;
using Fipple.Engine.Input;

namespace Fipple.Engine.Hosting;

/// <summary>
/// The platform of tests: no window, a silent audio device that keeps game time, a shell that records,
/// a configurable screen size and input scripted per frame.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private readonly Queue<Action<InputState>> _script = new();
    private readonly SilentAudioDevice _audio = new();
    private GameHost? _host;
    private IAudioCapture _capture = ReplayAudioCapture.Refusing();
    private int _wakes, _woken;

    /// <summary>Creates a headless platform with a screen of the given size.</summary>
    public HeadlessBackend(int width = 1080, int height = 1920) => ScreenSize = new ScreenSize(width, height);

    /// <inheritdoc />
    public ScreenSize ScreenSize { get; set; }

    /// <inheritdoc />
    public bool CloseRequested => HeadlessShell.QuitRequested;

    /// <summary>Seconds per frame returned by <see cref="BeginFrame"/> (1/60 by default).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <inheritdoc />
    public IAudioDevice AudioDevice => _audio;

    /// <inheritdoc />
    public IAudioCapture AudioCapture
    {
        get => _capture;
        set
        {
            _capture = value;
            if (_host != null && value is ReplayAudioCapture replay) replay.UseClock(() => _host.Time.Time);
        }
    }

    /// <summary>The silent device, for tests.</summary>
    public SilentAudioDevice SilentAudio => _audio;

    /// <inheritdoc />
    public IPlatformShell Shell => HeadlessShell;

    /// <summary>What the backend reports about a sound device (a test sets false to play a machine without one).</summary>
    public bool HasSound { get; set; } = true;

    /// <summary>The recording shell, for tests.</summary>
    public HeadlessShell HeadlessShell { get; } = new();

    /// <summary>Number of frames rendered.</summary>
    public int RenderedFrames { get; private set; }

    /// <inheritdoc />
    public void Attach(GameHost host)
    {
        _host = host;
        _audio.UseClock(() => host.Time.Time);
        if (_capture is ReplayAudioCapture replay) replay.UseClock(() => host.Time.Time);
    }

    /// <summary>Queues input for the next frame (one action per frame, in order).</summary>
    public void QueueInput(Action<InputState> input) => _script.Enqueue(input);

    /// <summary>Presses and releases as a window system delivers them, taken by the frames after the scripted input.</summary>
    public InputEventQueue Events { get; } = new();

    /// <inheritdoc />
    public float BeginFrame() => FrameTime;

    /// <inheritdoc />
    public void PollInput(InputState input)
    {
        if (_script.Count > 0) _script.Dequeue()(input);
        Events.ApplyTo(input);
    }

    /// <inheritdoc />
    public void Render(GameHost host)
    {
        RenderedFrames++;
        Rendering?.Invoke();
    }

    /// <summary>Runs as each frame is drawn, to see what the frame's step had done by then.</summary>
    public Action? Rendering { get; set; }

    /// <summary>When true, <see cref="WaitForEvents"/> sleeps as a desktop loop does: until the time asked for,
    /// or not at all when input or posted work is waiting (false: the loop never sleeps).</summary>
    public bool WaitsForEvents { get; set; }

    /// <summary>The time limit of every wait the host asked for, in order (infinity: none).</summary>
    public List<double> Waits { get; } = new();

    /// <summary>Runs while the host waits, as input arriving during the sleep.</summary>
    public Action? DuringWait { get; set; }

    /// <summary>How many times the loop was woken from another thread.</summary>
    public int Wakes => Volatile.Read(ref _wakes);

    /// <inheritdoc />
    public double WaitForEvents(double seconds)
    {
        if (!WaitsForEvents) return 0;
        Waits.Add(seconds);
        DuringWait?.Invoke();
        // Input or a wake ends the sleep at once; an unlimited one with neither ends too (a test runs on).
        if (_script.Count > 0 || Events.HasPending || Interlocked.Exchange(ref _woken, 0) != 0) return 0;
        return double.IsFinite(seconds) ? seconds : 0;
    }

    /// <inheritdoc />
    public void Wake()
    {
        Interlocked.Increment(ref _wakes);
        Volatile.Write(ref _woken, 1);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _capture.Dispose();
        _host = null;
    }
}
