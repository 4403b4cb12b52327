using System.Text;

namespace Fipple.Tests.Engine.Resources;

/// <summary>A fresh folder under the temporary folder, removed on dispose; files are written by relative path.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fipple-engine-tests-" + Guid.NewGuid().ToString("N"));

    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        var full = Combine(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>A silent 16-bit PCM WAV file with the given frame count.</summary>
    public string WriteWave(string relative, int frames, int rate = 44100, int channels = 1) =>
        Write(relative, Wave(frames, rate, channels, bits: 16));

    public static byte[] Wave(int frames, int rate, int channels, int bits, ushort format = 1, bool withListChunk = false, int? declaredDataSize = null)
    {
        int block = channels * bits / 8;
        int data = frames * block;
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write((ushort)channels); w.Write(rate); w.Write(rate * block); w.Write((ushort)block); w.Write((ushort)bits);
        if (withListChunk) { w.Write("LIST"u8); w.Write(5); w.Write("INFOx"u8); w.Write((byte)0); }
        w.Write("data"u8); w.Write(declaredDataSize ?? data); w.Write(new byte[data]);
        w.Flush();
        var bytes = m.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
