using Fipple.Engine.Logging;

namespace Fipple.Engine.Audio;

/// <summary>The host's audio: the device, the clips prepared on it (each exactly once) and the voices of
/// the sources.</summary>
public sealed class AudioSystem : IDisposable
{
    // Below this many clips, starting worker threads costs more than it saves.
    private const int ParallelThreshold = 4;
    private readonly List<AudioSource> _sounding = new();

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
    /// when all are done.</summary>
    public void PrepareAll(IReadOnlyList<AudioClip> clips)
    {
        if (Device.CanPrepareInParallel && clips.Count >= ParallelThreshold)
            Parallel.For(0, clips.Count, i => Prepare(clips[i]));
        else
            for (int i = 0; i < clips.Count; i++) Prepare(clips[i]);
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
    public void Dispose() => Device.Dispose();
}
