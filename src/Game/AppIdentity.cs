using System.Reflection;

/// <summary>Who the app is to the desktop: its version and its reverse-DNS id, both set once in the
/// repository's build settings and carried by this assembly.</summary>
public static class AppIdentity
{
    /// <summary>The version, as released ("0.1.0").</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The desktop id: the name of its menu entry, icon and metainfo, and the window's class.</summary>
    public static string Id { get; } = typeof(AppIdentity).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "FippleAppId")?.Value ?? throw new InvalidOperationException("The build recorded no app id.");

    private static string ReadVersion()
    {
        var version = typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        // The build appends "+commit"; the release is what comes before.
        int plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
