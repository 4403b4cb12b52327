namespace Fipple.Engine.Audio;

/// <summary>A sound output: decodes clips once and makes voices that play them.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound really reaches a speaker (false for the silent device).</summary>
    bool IsAvailable { get; }

    /// <summary>Gives the device the host's game clock; devices that keep time by themselves may ignore it.</summary>
    void UseClock(Func<double> gameTimeSeconds);

    /// <summary>Decodes a clip so that playing it later costs nothing; called once per clip.</summary>
    void Prepare(AudioClip clip);

    /// <summary>A new voice: one playing sound at a time, with its own volume and mute.</summary>
    IAudioVoice CreateVoice();
}
