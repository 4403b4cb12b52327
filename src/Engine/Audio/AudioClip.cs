namespace Fipple.Engine.Audio;

/// <summary>A packaged sound: its name (file name without extension), its file and its length.</summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip record.</summary>
    public AudioClip(string name, string filePath, float lengthSeconds, int sampleRate, int channels)
    {
        Name = name;
        FilePath = filePath;
        Length = lengthSeconds;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The clip's name, as packaged (letter case kept).</summary>
    public string Name { get; }

    /// <summary>Full path of the packaged file.</summary>
    public string FilePath { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of channels.</summary>
    public int Channels { get; }

    /// <summary>Whatever the audio device keeps for this clip once decoded (null before).</summary>
    public object? DeviceData { get; set; }

    /// <summary>True once the audio system has handed the clip to its device for decoding (even if that failed).</summary>
    public bool IsPrepared => Volatile.Read(ref PrepareState) != 0;

    // 0 = not yet, 1 = claimed by the thread that prepares it; only one thread ever prepares a clip.
    internal int PrepareState;

    /// <inheritdoc />
    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
