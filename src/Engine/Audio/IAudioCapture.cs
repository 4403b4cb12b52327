namespace Fipple.Engine.Audio;

/// <summary>
/// A sound input (a microphone, a sink's monitor): mono samples at <see cref="SampleRate"/>, gathered off the
/// main thread and read on it. Opening may take a while, so <see cref="Start"/> returns at once and the
/// outcome shows in <see cref="State"/>.
/// </summary>
public interface IAudioCapture : IDisposable
{
    /// <summary>Samples per second of what <see cref="Read"/> returns.</summary>
    int SampleRate { get; }

    /// <summary>The current state; <see cref="CaptureState.Failed"/> keeps its reason until the next start.</summary>
    CaptureState State { get; }

    /// <summary>One line saying why the capture failed, or null.</summary>
    string? FailureReason { get; }

    /// <summary>Starts capturing from the named source (null: the system's default input). A capture that
    /// is running is restarted on the new source.</summary>
    void Start(string? source);

    /// <summary>Stops capturing; samples not read yet are dropped.</summary>
    void Stop();

    /// <summary>Moves the samples captured since the last call into <paramref name="destination"/>, oldest
    /// first, and returns how many; never blocks and never allocates.</summary>
    int Read(Span<float> destination);
}
