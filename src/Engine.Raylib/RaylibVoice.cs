using System.Diagnostics;
using Fipple.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fipple.Engine.Raylib;

/// <summary>One voice of <see cref="RaylibAudioDevice"/>: a raylib audio stream of 16-bit samples in the
/// clip's rate and channels, filled from the clip's samples frame by frame.</summary>
internal sealed class RaylibVoice : IAudioVoice
{
    /// <summary>Frames in each half of a stream's buffer: 93 ms at 44.1 kHz, so a frame that takes a while
    /// does not run the stream dry.</summary>
    public const int HalfBufferFrames = 4096;

    private const double TailSeconds = 0.25;
    private readonly RaylibAudioDevice _device;
    private readonly Dictionary<(int Rate, int Channels), AudioStream> _streams = new();
    private ClipSamples? _samples;
    private AudioStream _stream;
    private int _cursor;
    private bool _loop;
    private bool _disposed;
    private float _volume = 1f;
    private bool _mute;
    private long _started;
    private double _length;

    public RaylibVoice(RaylibAudioDevice device) => _device = device;

    public bool IsPlaying => _samples != null && (_loop || Stopwatch.GetElapsedTime(_started).TotalSeconds < _length);

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public void Play(AudioClip clip, bool loop)
    {
        if (_disposed) return;
        Stop();
        var samples = _device.Samples(clip);
        if (samples == null || samples.Frames == 0) return;
        var format = (samples.SampleRate, samples.Channels);
        if (!_streams.TryGetValue(format, out var stream))
        {
            stream = Rl.LoadAudioStream((uint)samples.SampleRate, 16, (uint)samples.Channels);
            if (!Rl.IsAudioStreamValid(stream)) return;
            _streams[format] = stream;
        }
        _samples = samples;
        _stream = stream;
        _cursor = 0;
        _loop = loop;
        _length = (double)samples.Frames / samples.SampleRate;
        ApplyVolume();
        // Both halves are filled before it starts: the first samples go out with the device's next period.
        Feed();
        Feed();
        Rl.PlayAudioStream(stream);
        _started = Stopwatch.GetTimestamp();
    }

    public void Stop()
    {
        if (_samples != null) Rl.StopAudioStream(_stream);
        _samples = null;
        _loop = false;
    }

    /// <summary>Refills the halves the device has played; stops the stream once the clip has sounded.</summary>
    public void Update()
    {
        if (_samples == null) return;
        // The stream runs a device period or two behind the clock; its end is silence, stopped a little later.
        if (!_loop && Stopwatch.GetElapsedTime(_started).TotalSeconds > _length + TailSeconds) { Stop(); return; }
        for (int half = 0; half < 2 && Rl.IsAudioStreamProcessed(_stream); half++) Feed();
    }

    // Writes the next half buffer (silence after the end of an unlooped clip).
    private unsafe void Feed()
    {
        var samples = _samples!;
        int channels = samples.Channels;
        Span<short> half = stackalloc short[HalfBufferFrames * channels];
        int written = 0;
        while (written < HalfBufferFrames)
        {
            if (_cursor >= samples.Frames)
            {
                if (!_loop) break;
                _cursor = 0;
            }
            int take = Math.Min(HalfBufferFrames - written, samples.Frames - _cursor);
            samples.Data.AsSpan(_cursor * channels, take * channels).CopyTo(half[(written * channels)..]);
            written += take;
            _cursor += take;
        }
        if (written == 0 && _cursor >= samples.Frames && !_loop)
        {
            // The tail is out; the rest of the stream is silence until the clip's time is up.
            half.Clear();
            written = HalfBufferFrames;
        }
        else if (written < HalfBufferFrames) half[(written * channels)..].Clear();
        fixed (short* data = half) Rl.UpdateAudioStream(_stream, data, HalfBufferFrames);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Stop();
        _disposed = true;
        foreach (var stream in _streams.Values) Rl.UnloadAudioStream(stream);
        _streams.Clear();
        _device.Forget(this);
    }

    private void ApplyVolume()
    {
        if (_samples != null) Rl.SetAudioStreamVolume(_stream, _mute ? 0f : _volume);
    }
}
