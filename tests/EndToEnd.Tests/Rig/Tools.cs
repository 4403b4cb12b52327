namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>The programs the window tests need, found on the PATH.</summary>
public static class Tools
{
    /// <summary>Full path of a program on the PATH, or null.</summary>
    public static string? Find(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? MissingForWindowTests()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run on Linux under Xvfb";
        var missing = new[] { "Xvfb", "xdotool" }.Where(t => Find(t) == null).ToArray();
        if (missing.Length > 0) return $"not installed: {string.Join(", ", missing)} (apt-get install xvfb xdotool)";
        if (GameExecutable.AssemblyPath == null) return "the app has not been built";
        return null;
    }

    /// <summary>Why the tests that record the app's sound cannot run here, or null when they can.</summary>
    public static string? MissingForSoundTests()
    {
        if (!OperatingSystem.IsLinux()) return "sound is recorded through PulseAudio on Linux";
        var missing = new[] { "pulseaudio", "pactl", "parec" }.Where(t => Find(t) == null).ToArray();
        return missing.Length > 0 ? $"not installed: {string.Join(", ", missing)} (apt-get install pulseaudio pulseaudio-utils)" : null;
    }
}
