using System.Reflection;

namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>Where the built app is: FIPPLE_EXECUTABLE when set, else the Game project's output recorded at build time.</summary>
public static class GameExecutable
{
    /// <summary>Full path of Fipple.dll, or null when it has not been built.</summary>
    public static string? AssemblyPath
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable("FIPPLE_EXECUTABLE");
            if (!string.IsNullOrEmpty(fromEnvironment)) return File.Exists(fromEnvironment) ? Path.GetFullPath(fromEnvironment) : null;
            var recorded = typeof(GameExecutable).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "FippleGameAssembly")?.Value;
            return !string.IsNullOrEmpty(recorded) && File.Exists(recorded) ? recorded : null;
        }
    }

    /// <summary>Full path of a managed Fipple.dll to lay the scenes out with in-process: the app's own, or the
    /// build's recorded one when FIPPLE_EXECUTABLE names a native (ahead-of-time) build.</summary>
    public static string? ManagedAssemblyPath
    {
        get
        {
            var path = AssemblyPath;
            if (path != null && path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return path;
            var recorded = typeof(GameExecutable).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "FippleGameAssembly")?.Value;
            return !string.IsNullOrEmpty(recorded) && File.Exists(recorded) ? recorded : null;
        }
    }

    /// <summary>The program and leading arguments that start the app: the native launcher next to the
    /// assembly when there is one, else the dotnet host with the assembly.</summary>
    public static (string Program, string[] Arguments) Command()
    {
        var dll = AssemblyPath ?? throw new InvalidOperationException("The app has not been built (no Fipple.dll found).");
        var launcher = Path.Combine(Path.GetDirectoryName(dll)!, OperatingSystem.IsWindows() ? "Fipple.exe" : "Fipple");
        if (File.Exists(launcher)) return (launcher, Array.Empty<string>());
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return (string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet, new[] { dll });
    }
}
