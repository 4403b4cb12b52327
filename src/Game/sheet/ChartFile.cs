using Fipple.Sheet;

/// <summary>Writes a chart file whole or not at all: into a temporary file beside the target, flushed, then
/// renamed over it; on any failure the temporary file is removed and the target is left as it was.</summary>
internal static class ChartFile
{
    /// <summary>Renders <paramref name="content"/> into <paramref name="path"/>.</summary>
    public static void Write(string path, SheetRenderer renderer, SheetContent content, Paper paper, SheetFormat format) =>
        Write(path, stream => renderer.Write(stream, content, paper, format));

    /// <summary>Writes what <paramref name="body"/> puts into the stream to <paramref name="path"/>, atomically.</summary>
    public static void Write(string path, Action<Stream> body)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException("it is a folder");
        string dir = Path.GetDirectoryName(full) ?? ".";
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                body(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>One line saying why a path cannot be written.</summary>
    public static string Problem(Exception e) => e switch
    {
        DirectoryNotFoundException => "the folder does not exist",
        UnauthorizedAccessException => "permission denied",
        PathTooLongException => "the path is too long",
        IOException io => Plain(io.Message),
        _ => Plain(e.Message),
    };

    // The system's messages end in " : '<path>'" and start with a capital; the caller names the path itself.
    private static string Plain(string message)
    {
        string text = System.Text.RegularExpressions.Regex.Replace(message, @"\s*:\s*'[^']*'\s*$", "").TrimEnd('.', ' ');
        if (text.Length > 1 && char.IsUpper(text[0]) && char.IsLower(text[1])) text = char.ToLowerInvariant(text[0]) + text[1..];
        return text.Length == 0 ? "it cannot be written" : text;
    }
}
