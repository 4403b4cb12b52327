namespace Fipple.Engine.Raylib;

/// <summary>The per-user folders of a desktop app: state (logs) and cache, following each platform's custom.</summary>
public static class DesktopFolders
{
    /// <summary>The folder for the app's state such as its log ($XDG_STATE_HOME/app on Linux,
    /// ~/Library/Logs/App on macOS, %LOCALAPPDATA%\App on Windows).</summary>
    public static string State(string appName)
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(LocalAppData(), appName);
        if (OperatingSystem.IsMacOS()) return Path.Combine(Home(), "Library", "Logs", appName);
        return Path.Combine(XdgFolder("XDG_STATE_HOME", ".local/state"), appName.ToLowerInvariant());
    }

    /// <summary>The folder for files the app can recreate ($XDG_CACHE_HOME/app on Linux,
    /// ~/Library/Caches/App on macOS, %LOCALAPPDATA%\App\Cache on Windows).</summary>
    public static string Cache(string appName)
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(LocalAppData(), appName, "Cache");
        if (OperatingSystem.IsMacOS()) return Path.Combine(Home(), "Library", "Caches", appName);
        return Path.Combine(XdgFolder("XDG_CACHE_HOME", ".cache"), appName.ToLowerInvariant());
    }

    private static string XdgFolder(string variable, string fallbackBelowHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules ignore relative values.
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(Home(), fallbackBelowHome);
    }

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private static string LocalAppData()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? Path.GetTempPath() : local;
    }
}
