using Fipple.Engine.Logging;

namespace Fipple.Engine.Storage;

/// <summary>The persistent key-value store of integers and strings (kept in memory for now).</summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private SettingsStore(string directory) => Directory = directory;

    /// <summary>The folder that holds the settings file.</summary>
    public string Directory { get; }

    /// <summary>Opens (or starts) the store in a folder.</summary>
    public static SettingsStore Open(string directory, Log log) => new(directory);

    /// <summary>The user's configuration folder for the app: FIPPLE_SETTINGS_DIR, else XDG_CONFIG_HOME/fipple, else ~/.config/fipple.</summary>
    public static string DefaultDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable("FIPPLE_SETTINGS_DIR");
        if (!string.IsNullOrEmpty(overridden)) return overridden;
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "fipple");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "fipple");
    }

    /// <summary>True when a value is stored under the key.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under the key, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var s) && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    /// <summary>Stores an integer (in memory until <see cref="Save"/>).</summary>
    public void SetInt(string key, int value) => _values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The string under the key, or <paramref name="defaultValue"/>.</summary>
    public string? GetString(string key, string? defaultValue = null) => _values.TryGetValue(key, out var s) ? s : defaultValue;

    /// <summary>Stores a string (in memory until <see cref="Save"/>).</summary>
    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Writes the whole store to disk.</summary>
    public void Save() { }
}
