using Fipple.Engine.Objects;

namespace Fipple.Engine.Audio;

/// <summary>
/// Plays one clip at a time on a voice of the host's audio device. Starting it plays the clip from its
/// beginning, replacing whatever it was playing; switching the source or its object off stops it.
/// New sources have volume 1, are not muted, do not loop and hold no clip.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>The clip that <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the clip starts again from the beginning when it ends; read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume from 0 to 1 (values outside are clamped); applies at once, also while playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    /// <summary>Silences the source without stopping it: a muted clip still plays and ends in its time.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != null) _voice.Mute = value;
        }
    }

    /// <summary>True while the clip sounds (a looped clip until stopped); muted playing counts.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Plays <see cref="Clip"/> from its start. Without a clip nothing happens; a source that is
    /// switched off or destroyed does not play and logs a warning.</summary>
    public void Play()
    {
        if (Clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Host.Log.Warning($"Audio source on '{Name}' is switched off and cannot play '{Clip.Name}'.");
            return;
        }
        Host.Audio.Prepare(Clip);
        var voice = Voice();
        voice.Volume = _volume;
        voice.Mute = _mute;
        voice.Play(Clip, Loop);
        // What shows a playing sound changes now, and again when it ends.
        Host.RequestRedraw();
        Host.Audio.Watch(this);
    }

    /// <summary>Stops playing; does nothing when silent.</summary>
    public void Stop() => StopVoice();

    /// <inheritdoc />
    protected internal override void OnDisable() => StopVoice();

    private void StopVoice()
    {
        if (_voice == null || !_voice.IsPlaying) return;
        _voice.Stop();
        Host.RequestRedraw();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private IAudioVoice Voice() => _voice ??= Host.Audio.CreateVoice();
}
