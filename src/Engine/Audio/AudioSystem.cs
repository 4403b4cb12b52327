using Fipple.Engine.Logging;

namespace Fipple.Engine.Audio;

/// <summary>The host's audio: the device, the clips prepared on it (each exactly once) and the voices of
/// the sources.</summary>
public sealed class AudioSystem : IDisposable
{
    // Below this many clips, starting worker threads costs more than it saves.
    private const int ParallelThreshold = 4;
    private readonly List<AudioSource> _sounding = new();
    private readonly List<AudioClip> _deferred = new();
    private Task? _background;
    private volatile bool _closing;

    /// <summary>Wraps a device.</summary>
    public AudioSystem(IAudioDevice device, Log log)
    {
        Device = device;
        Log = log;
    }

    /// <summary>The device underneath.</summary>
    public IAudioDevice Device { get; }

    internal Log Log { get; }

    /// <summary>Decodes a clip on the device unless that was done (or tried) before.</summary>
    public void Prepare(AudioClip clip)
    {
        if (Interlocked.CompareExchange(ref clip.PrepareState, 1, 0) != 0) return;
        try { Device.Prepare(clip); }
        catch (Exception e) { Log.Warning($"Sound '{clip.Name}' could not be decoded: {e.Message}"); }
    }

    /// <summary>Decodes every clip not yet prepared; on worker threads when the device allows it. Returns
    /// when all are done, or at once while preparation waits for the first frame (<see cref="DeferPreparation"/>).</summary>
    public void PrepareAll(IReadOnlyList<AudioClip> clips)
    {
        lock (_deferred)
        {
            if (DeferPreparation && _background == null)
            {
                _deferred.AddRange(clips);
                return;
            }
        }
        PrepareNow(clips);
    }

    /// <summary>Clips loaded before this is called wait, and are decoded on a worker thread once
    /// <see cref="StartDeferredPreparation"/> runs (the host calls it after the first drawn frame). A clip
    /// played before its turn is decoded when played.</summary>
    public bool DeferPreparation { get; init; }

    /// <summary>Starts decoding the clips that waited for the first frame, off the calling thread.</summary>
    public void StartDeferredPreparation()
    {
        lock (_deferred)
        {
            if (!DeferPreparation || _background != null) return;
            var clips = _deferred.ToArray();
            _deferred.Clear();
            // A device that decodes on one thread only gets them here, on the caller's.
            if (!Device.CanPrepareInParallel) { _background = Task.CompletedTask; PrepareNow(clips); return; }
            _background = Task.Run(() => PrepareNow(clips));
        }
    }

    /// <summary>True while the clips that waited for the first frame are being decoded.</summary>
    public bool IsPreparing
    {
        get
        {
            lock (_deferred) return _background is { IsCompleted: false };
        }
    }

    /// <summary>Waits until the clips that waited for the first frame are decoded (or the system closed).</summary>
    public void WaitForPreparation(TimeSpan timeout)
    {
        Task? background;
        lock (_deferred) background = _background;
        background?.Wait(timeout);
    }

    private void PrepareNow(IReadOnlyList<AudioClip> clips)
    {
        if (Device.CanPrepareInParallel && clips.Count >= ParallelThreshold)
            Parallel.For(0, clips.Count, (i, loop) =>
            {
                // Closing mid-way leaves the rest undecoded: quitting never waits for a library of clips.
                if (_closing) { loop.Stop(); return; }
                Prepare(clips[i]);
            });
        else
            for (int i = 0; i < clips.Count && !_closing; i++) Prepare(clips[i]);
    }

    /// <summary>True while a source started through <see cref="AudioSource.Play"/> is still sounding: its end
    /// is a change the host looks for frame by frame.</summary>
    public bool AnyEndPending => _sounding.Count > 0;

    internal void Watch(AudioSource source)
    {
        if (!_sounding.Contains(source)) _sounding.Add(source);
    }

    /// <summary>Once per frame: a watched source that fell silent asks for a redraw.</summary>
    internal void Tick(Hosting.GameHost host)
    {
        for (int i = _sounding.Count - 1; i >= 0; i--)
        {
            var source = _sounding[i];
            if (source.IsPlaying && !source.IsDestroyed) continue;
            _sounding.RemoveAt(i);
            host.RequestRedraw();
        }
    }

    /// <summary>A new voice on the device.</summary>
    internal IAudioVoice CreateVoice() => Device.CreateVoice();

    /// <inheritdoc />
    public void Dispose()
    {
        _closing = true;
        Task? background;
        lock (_deferred) background = _background;
        // Clips being decoded finish (each takes a millisecond or so); no new one starts.
        background?.Wait(TimeSpan.FromMilliseconds(150));
        Device.Dispose();
    }
}
