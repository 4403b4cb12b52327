namespace Fipple.Tests.EndToEnd.Packaging;

/// <summary>A temporary install prefix that already holds a file and a folder of someone else's, as a real
/// ~/.local does; removed on dispose.</summary>
public sealed class PrefixFolder : IDisposable
{
    /// <summary>Creates the prefix with its foreign content.</summary>
    public PrefixFolder()
    {
        Root = Path.Combine(Directory.CreateTempSubdirectory("fipple-prefix-").FullName, "prefix dir");
        Directory.CreateDirectory(Path.Combine(Root, "bin"));
        Directory.CreateDirectory(Path.Combine(Root, "share", "applications"));
        File.WriteAllText(Path.Combine(Root, "share", "applications", "other.desktop"), "[Desktop Entry]\n");
    }

    /// <summary>The prefix (its name has a space, as a user's folder may).</summary>
    public string Root { get; }

    /// <summary>Every folder, file and link below the prefix with its size, time and target.</summary>
    public static SortedDictionary<string, string> Snapshot(string root)
    {
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(path);
            string relative = Path.GetRelativePath(root, path);
            entries[relative] = info.LinkTarget != null ? $"link to {info.LinkTarget}"
                : Directory.Exists(path) ? "folder"
                : $"{info.Length} bytes, written {info.LastWriteTimeUtc:O}";
        }
        return entries;
    }

    /// <summary>Runs install.sh into this prefix from the shipped build.</summary>
    public string Install() => ShippedBuild.RunScript("install.sh", "--prefix", Root, "--from", ShippedBuild.Folder);

    /// <summary>Runs install.sh --uninstall on this prefix.</summary>
    public string Uninstall() => ShippedBuild.RunScript("install.sh", "--prefix", Root, "--uninstall");

    /// <summary>Removes the prefix.</summary>
    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
