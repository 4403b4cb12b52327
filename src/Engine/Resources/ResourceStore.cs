using Fipple.Engine.Audio;
using Fipple.Engine.Logging;

namespace Fipple.Engine.Resources;

/// <summary>
/// Packaged resources by resource name: a path below the resource folder without the file extension
/// ("Json/flutes_settings"), or a folder ending in "/" ("Sounds/").
/// </summary>
public sealed class ResourceStore
{
    private readonly Log _log;

    /// <summary>Opens the resource folder.</summary>
    public ResourceStore(string root, Log log)
    {
        Root = Path.GetFullPath(root);
        _log = log;
    }

    /// <summary>The resource folder.</summary>
    public string Root { get; }

    /// <summary>The whole text of a text resource (UTF-8), or null when there is none.</summary>
    public string? LoadText(string name)
    {
        var path = FindFile(name, ".json", ".txt", ".csv", ".html");
        return path == null ? null : File.ReadAllText(path);
    }

    /// <summary>All pictures in a resource folder, in name order.</summary>
    public Picture[] LoadAllPictures(string folder)
    {
        var dir = ResolveFolder(folder);
        if (dir == null) return Array.Empty<Picture>();
        return Directory.EnumerateFiles(dir, "*.png").OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => new Picture(Path.GetFileNameWithoutExtension(p), p)).ToArray();
    }

    /// <summary>All sound clips (WAV) in a resource folder, in name order.</summary>
    public AudioClip[] LoadAllClips(string folder)
    {
        var dir = ResolveFolder(folder);
        if (dir == null) return Array.Empty<AudioClip>();
        var clips = new List<AudioClip>();
        foreach (var p in Directory.EnumerateFiles(dir, "*.wav").OrderBy(p => p, StringComparer.Ordinal))
        {
            var clip = WaveFile.ReadClip(p);
            if (clip != null) clips.Add(clip);
            else _log.Warning($"Sound file '{Path.GetFileName(p)}' is not a PCM WAV file and was skipped.");
        }
        return clips.ToArray();
    }

    /// <summary>The full path of a file below the resource folder, or null when the relative path leaves
    /// the folder or names no file.</summary>
    public string? ResolveFile(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private string? ResolveFolder(string folder)
    {
        var full = Path.GetFullPath(Path.Combine(Root, folder));
        if (!full.StartsWith(Root, StringComparison.Ordinal)) return null;
        return Directory.Exists(full) ? full : null;
    }

    private string? FindFile(string name, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var path = ResolveFile(name + ext);
            if (path != null) return path;
        }
        return null;
    }
}
