using System.Globalization;
using Fipple.Engine.Storage;

namespace Fipple.Engine.Device;

/// <summary>
/// The screenshot files this app has written, each known by its path, length and time of last change, so
/// that a new screenshot replaces only a file that is still the app's own and never one of the user's.
/// </summary>
internal sealed class ScreenshotFiles
{
    /// <summary>The settings key of the remembered files (one "length;ticks;path" per line).</summary>
    internal const string SettingsKey = "OwnScreenshots";
    private const int Remembered = 32;
    private const int MaxAlternatives = 9999;

    private readonly SettingsStore? _settings;
    private readonly List<(string Path, long Length, long Ticks)> _own = new();

    public ScreenshotFiles(SettingsStore? settings)
    {
        _settings = settings;
        foreach (var line in (settings?.GetString(SettingsKey) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(';', 3);
            if (parts.Length == 3 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long length)
                && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long ticks))
                _own.Add((parts[2], length, ticks));
        }
    }

    /// <summary><paramref name="full"/> when it is free or the app's own, else the first such "name-N.ext".</summary>
    public string FreeOrOwnName(string full)
    {
        if (IsFreeOrOwn(full)) return full;
        var folder = Path.GetDirectoryName(full)!;
        var stem = Path.GetFileNameWithoutExtension(full);
        var extension = Path.GetExtension(full);
        for (int n = 2; n <= MaxAlternatives; n++)
        {
            var candidate = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{extension}");
            if (IsFreeOrOwn(candidate)) return candidate;
        }
        throw new IOException($"'{full}' and {MaxAlternatives - 1} other names beside it are taken by files this app did not write.");
    }

    /// <summary>Records a file just written by the app.</summary>
    public void Remember(string full)
    {
        var info = new FileInfo(full);
        if (!info.Exists) return;
        _own.RemoveAll(o => o.Path == full);
        _own.Add((full, info.Length, info.LastWriteTimeUtc.Ticks));
        if (_own.Count > Remembered) _own.RemoveAt(0);
        _settings?.SetString(SettingsKey, string.Join("\n", _own.Select(o =>
            string.Create(CultureInfo.InvariantCulture, $"{o.Length};{o.Ticks};{o.Path}"))));
    }

    private bool IsFreeOrOwn(string full)
    {
        var info = new FileInfo(full);
        // Anything at the path that is not a plain file (a folder, a link) is never the app's to replace.
        if (!info.Exists) return !Directory.Exists(full) && info.LinkTarget == null;
        if (info.LinkTarget != null) return false;
        return _own.Any(o => o.Path == full && o.Length == info.Length && o.Ticks == info.LastWriteTimeUtc.Ticks);
    }
}
