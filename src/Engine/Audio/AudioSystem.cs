using Fipple.Engine.Logging;

namespace Fipple.Engine.Audio;

/// <summary>The host's audio: the device and the clips prepared on it.</summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Wraps a device.</summary>
    public AudioSystem(IAudioDevice device, Log log)
    {
        Device = device;
        Log = log;
    }

    /// <summary>The device underneath.</summary>
    public IAudioDevice Device { get; }

    internal Log Log { get; }

    /// <inheritdoc />
    public void Dispose() => Device.Dispose();
}
