namespace Fipple.Engine.Audio;

/// <summary>One channel of an audio device that plays one clip at a time.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays a clip from its start, replacing whatever the voice was playing.</summary>
    void Play(AudioClip clip, bool loop);

    /// <summary>Stops the voice.</summary>
    void Stop();

    /// <summary>True while a clip is sounding (a looped clip until stopped).</summary>
    bool IsPlaying { get; }

    /// <summary>Volume from 0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>Silences the voice without stopping it.</summary>
    bool Mute { get; set; }
}
