namespace Fipple.Engine.Audio;

/// <summary>Where a sound capture stands.</summary>
public enum CaptureState
{
    /// <summary>Not capturing (never started, or stopped).</summary>
    Stopped,
    /// <summary>Asked to start; the source is being opened.</summary>
    Starting,
    /// <summary>Samples are arriving.</summary>
    Running,
    /// <summary>The source could not be opened or was lost; <see cref="IAudioCapture.FailureReason"/> says why.</summary>
    Failed,
}
