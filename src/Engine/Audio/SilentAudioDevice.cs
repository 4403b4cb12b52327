namespace Fipple.Engine.Audio;

/// <summary>An audio device that plays nothing but keeps time: a voice is playing for its clip's length
/// of game time (a looped clip until stopped), so callers behave as with sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private Func<double> _clock = static () => 0;
    private int _prepareCalls;

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <inheritdoc />
    public bool CanPrepareInParallel => true;

    /// <summary>How many times <see cref="Prepare"/> was called (tests check that each clip is decoded once).</summary>
    public int PreparedCount => Volatile.Read(ref _prepareCalls);

    /// <inheritdoc />
    public void UseClock(Func<double> gameTimeSeconds) => _clock = gameTimeSeconds;

    /// <inheritdoc />
    public void Prepare(AudioClip clip)
    {
        clip.DeviceData = this;
        Interlocked.Increment(ref _prepareCalls);
    }

    /// <inheritdoc />
    public IAudioVoice CreateVoice() => new SilentVoice(this);

    /// <inheritdoc />
    public void Dispose() { }

    private sealed class SilentVoice(SilentAudioDevice device) : IAudioVoice
    {
        private AudioClip? _clip;
        private bool _loop;
        private double _startedAt;
        private float _volume = 1f;

        public bool IsPlaying => _clip != null && (_loop || device._clock() - _startedAt < _clip.Length);

        public float Volume
        {
            get => _volume;
            set => _volume = Math.Clamp(value, 0f, 1f);
        }

        public bool Mute { get; set; }

        public void Play(AudioClip clip, bool loop)
        {
            _clip = clip;
            _loop = loop;
            _startedAt = device._clock();
        }

        public void Stop() => _clip = null;

        public void Dispose() => _clip = null;
    }
}
