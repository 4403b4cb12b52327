using Fipple.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fipple.Engine.Raylib;

/// <summary>One voice of <see cref="RaylibAudioDevice"/>: an alias of the clip's sound with its own volume.</summary>
internal sealed class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private readonly Dictionary<AudioClip, Sound> _aliases = new();
    private AudioClip? _clip;
    private Sound _current;
    private bool _loop;
    private bool _disposed;
    private float _volume = 1f;
    private bool _mute;

    public RaylibVoice(RaylibAudioDevice device) => _device = device;

    public bool IsPlaying => _clip != null && (_loop || Rl.IsSoundPlaying(_current));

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
        var loaded = _device.Load(clip);
        if (loaded == null) return;
        if (!_aliases.TryGetValue(clip, out var alias))
        {
            alias = Rl.LoadSoundAlias(loaded.Sound);
            _aliases[clip] = alias;
        }
        _clip = clip;
        _current = alias;
        _loop = loop;
        ApplyVolume();
        Rl.PlaySound(alias);
    }

    public void Stop()
    {
        if (_clip != null) Rl.StopSound(_current);
        _clip = null;
        _loop = false;
    }

    /// <summary>raylib sounds do not loop by themselves: start a looping one again once it ended.</summary>
    public void Update()
    {
        if (_clip != null && _loop && !Rl.IsSoundPlaying(_current)) Rl.PlaySound(_current);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Stop();
        _disposed = true;
        foreach (var alias in _aliases.Values) Rl.UnloadSoundAlias(alias);
        _aliases.Clear();
        _device.Forget(this);
    }

    private void ApplyVolume()
    {
        if (_clip != null) Rl.SetSoundVolume(_current, _mute ? 0f : _volume);
    }
}
