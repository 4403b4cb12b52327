namespace Fipple.Engine.Audio;

/// <summary>
/// A capture that plays back given samples as if they arrived in real time on the host's game clock: after
/// t seconds of game time since the start, t × rate samples have been captured. Without samples it stands
/// for a machine with no input and fails every start with <see cref="RefusalReason"/>. For tests and the
/// headless backend.
/// </summary>
public sealed class ReplayAudioCapture : IAudioCapture
{
    private readonly float[]? _samples;
    private Func<double> _clock = static () => 0;
    private double _startedAt;
    private long _handedOut;

    /// <summary>Replays <paramref name="samples"/> (then silence if <paramref name="thenSilence"/>, else nothing more).</summary>
    public ReplayAudioCapture(float[] samples, int sampleRate, bool thenSilence = true)
    {
        _samples = samples;
        SampleRate = sampleRate;
        ThenSilence = thenSilence;
    }

    private ReplayAudioCapture(string refusal)
    {
        RefusalReason = refusal;
        SampleRate = 44100;
    }

    /// <summary>A capture with no input behind it: every start fails with <paramref name="reason"/>.</summary>
    public static ReplayAudioCapture Refusing(string reason = "no sound input on this machine") => new(reason);

    /// <summary>Why starts fail, for a refusing capture; null otherwise.</summary>
    public string? RefusalReason { get; }

    /// <summary>Whether silence follows the end of the samples.</summary>
    public bool ThenSilence { get; }

    /// <summary>The source named at the last start.</summary>
    public string? Source { get; private set; }

    /// <summary>How many times <see cref="Start"/> was called.</summary>
    public int Starts { get; private set; }

    /// <inheritdoc />
    public int SampleRate { get; }

    /// <inheritdoc />
    public CaptureState State { get; private set; }

    /// <inheritdoc />
    public string? FailureReason { get; private set; }

    /// <summary>Gives the capture the game clock that paces it.</summary>
    public void UseClock(Func<double> gameTimeSeconds) => _clock = gameTimeSeconds;

    /// <inheritdoc />
    public void Start(string? source)
    {
        Starts++;
        Source = source;
        if (_samples == null)
        {
            State = CaptureState.Failed;
            FailureReason = RefusalReason;
            return;
        }
        FailureReason = null;
        State = CaptureState.Running;
        _startedAt = _clock();
        _handedOut = 0;
    }

    /// <inheritdoc />
    public void Stop()
    {
        if (State != CaptureState.Failed) State = CaptureState.Stopped;
    }

    /// <inheritdoc />
    public int Read(Span<float> destination)
    {
        if (State != CaptureState.Running || _samples == null) return 0;
        long due = (long)Math.Floor((_clock() - _startedAt) * SampleRate + 1e-6);
        if (!ThenSilence) due = Math.Min(due, _samples.Length);
        int count = (int)Math.Min(destination.Length, Math.Max(0, due - _handedOut));
        for (int i = 0; i < count; i++)
        {
            long at = _handedOut + i;
            destination[i] = at < _samples.Length ? _samples[at] : 0f;
        }
        _handedOut += count;
        return count;
    }

    /// <inheritdoc />
    public void Dispose() => State = CaptureState.Stopped;
}
