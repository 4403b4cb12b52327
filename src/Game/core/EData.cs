namespace Game.Extensions;

/// <summary>Whole-file reads and writes for the authoring tools.</summary>
public static class EData
{
    /// <summary>Creates or replaces the file at <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    public static void Save(string path, byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(bytes);
    }

    /// <summary>The bytes of an existing file, at most as many as one array can hold.</summary>
    public static byte[] Load(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[(int)Math.Min(file.Length, Array.MaxLength)];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = file.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }
}
