using Fipple.Engine.Audio;
using Fipple.Engine.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fipple.Engine.Raylib;

/// <summary>
/// Sound through raylib's device. Each clip is loaded once; voices play it through sound aliases so one
/// clip can sound on several voices at once. Only made when the process has a working device. Clips are
/// decoded on any thread (raylib's audio keeps its sounds under its own lock and never touches the window),
/// so a folder of them is decoded on all cores; voices are driven from the window's thread.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private static int s_initialised;
    private readonly List<RaylibVoice> _voices = new();
    private readonly List<LoadedClip> _loaded = new();
    private Log? _log;
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the device on the first call of the process; null when there is none (or it was
    /// opened and closed before: raylib cannot open it twice).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (Interlocked.Exchange(ref s_initialised, 1) != 0) return null;
        // raylib and ALSA report a missing device on the console; the host's log says it once, in its words.
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        using (AlsaMessages.Silence())
        {
            try { Rl.InitAudioDevice(); }
            finally { Rl.SetTraceLogLevel(TraceLogLevel.Warning); }
        }
        return Rl.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public bool IsAvailable => !_disposed;

    public void UseClock(Func<double> gameTimeSeconds) { }

    public void UseLog(Log log) => _log = log;

    public bool CanPrepareInParallel => true;

    public void Prepare(AudioClip clip) => Load(clip);

    public IAudioVoice CreateVoice()
    {
        var voice = new RaylibVoice(this);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Restarts looping voices whose sound ended; called once per frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Update();
    }

    /// <summary>The clip's sound, loaded on first use; null when the file cannot be played.</summary>
    internal LoadedClip? Load(AudioClip clip)
    {
        if (clip.DeviceData is LoadedClip done) return done.IsValid ? done : null;
        // One thread decodes a clip; another asking for it meanwhile waits for that result.
        lock (clip)
        {
            if (clip.DeviceData is LoadedClip known) return known.IsValid ? known : null;
            var sound = Rl.LoadSound(clip.FilePath);
            var loaded = new LoadedClip(sound, Rl.IsSoundValid(sound));
            if (loaded.IsValid) lock (_loaded) _loaded.Add(loaded);
            else _log?.Warning($"Sound '{clip.Name}' could not be loaded from '{clip.FilePath}'.");
            clip.DeviceData = loaded;
            return loaded.IsValid ? loaded : null;
        }
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    /// <summary>How long quitting waits for the device to close.</summary>
    internal static readonly TimeSpan CloseTimeout = TimeSpan.FromMilliseconds(500);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A device whose sound server has died can wait forever in its close: close it on a background
        // thread and let the app quit without it after a short wait.
        var voices = _voices.ToArray();
        var closing = new Thread(() =>
        {
            foreach (var voice in voices) voice.Dispose();
            lock (_loaded)
            {
                foreach (var clip in _loaded) Rl.UnloadSound(clip.Sound);
                _loaded.Clear();
            }
            Rl.CloseAudioDevice();
        })
        { IsBackground = true, Name = "Audio device close" };
        closing.Start();
        if (!closing.Join(CloseTimeout))
            _log?.Warning($"The sound device did not close within {CloseTimeout.TotalSeconds:0.#} s (is the sound server gone?); quitting without it.");
    }

    internal sealed record LoadedClip(Sound Sound, bool IsValid);
}
