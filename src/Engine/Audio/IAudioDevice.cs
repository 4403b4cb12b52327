namespace Fipple.Engine.Audio;

/// <summary>A sound output: decodes clips once and makes voices that play them.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound really reaches a speaker (false for the silent device).</summary>
    bool IsAvailable { get; }

    /// <summary>True when <see cref="Prepare"/> may be called from worker threads, several clips at once.
    /// Devices that must decode on the main thread keep the default, false.</summary>
    bool CanPrepareInParallel => false;

    /// <summary>Gives the device the host's game clock; devices that keep time by themselves may ignore it.</summary>
    void UseClock(Func<double> gameTimeSeconds);

    /// <summary>Decodes a clip so that playing it later costs nothing; the audio system calls it once per clip.</summary>
    void Prepare(AudioClip clip);

    /// <summary>A new voice: one playing sound at a time, with its own volume and mute.</summary>
    IAudioVoice CreateVoice();
}
