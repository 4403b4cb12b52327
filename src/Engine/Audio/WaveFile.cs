namespace Fipple.Engine.Audio;

/// <summary>Reads the header of a RIFF/WAVE PCM file.</summary>
public static class WaveFile
{
    /// <summary>A clip record for a 16-bit PCM WAV file (name = file name without extension), or null
    /// when the file is not one.</summary>
    public static AudioClip? ReadClip(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (new string(r.ReadChars(4)) != "RIFF") return null;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return null;
            int channels = 0, rate = 0, bits = 0;
            while (f.Position + 8 <= f.Length)
            {
                string id = new(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    short format = r.ReadInt16();
                    channels = r.ReadInt16();
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadInt16();
                    bits = r.ReadInt16();
                    if (format != 1) return null;
                    f.Seek(size - 16, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    if (channels <= 0 || rate <= 0 || bits <= 0) return null;
                    float length = (float)((double)size / (channels * (bits / 8)) / rate);
                    return new AudioClip(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path), length, rate, channels);
                }
                else f.Seek(size + (size & 1), SeekOrigin.Current);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }
}
