using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>What the test process itself must not touch of the user's folders.</summary>
internal static partial class TestProcessEnvironment
{
    // The sound tests open PulseAudio clients in this process (raylib's device, the capture); a client
    // writes its cookie under the user's configuration folder unless told another file. Native code reads
    // the C environment, which .NET's own variables do not reach.
    [ModuleInitializer]
    internal static void KeepTheSoundCookieOutOfTheUsersFolders()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_COOKIE"))) return;
        var cookie = Path.Combine(Path.GetTempPath(), $"fipple-tests-{Environment.ProcessId}-pulse-cookie");
        Environment.SetEnvironmentVariable("PULSE_COOKIE", cookie);
        _ = SetEnv("PULSE_COOKIE", cookie, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
