using System.Runtime.InteropServices;

namespace Fipple.Engine.Raylib;

/// <summary>
/// Mesa's software rasteriser (llvmpipe, where there is no GPU) starts a drawing thread for every core. A
/// frame that changes the whole window then keeps every core busy for some milliseconds, and the sound
/// server and the device's mixing thread wait for a core: a note asked for in that frame sounds later.
/// Asking it for half the cores leaves the others free, and costs a drawn frame little (it is mostly
/// filling memory). A value the user set is kept; GPU drivers ignore the variable.
/// </summary>
internal static partial class SoftwareRasterizer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>The drawing threads asked for on a machine of this many cores.</summary>
    public static int ThreadsFor(int cores) => Math.Max(1, cores / 2);

    /// <summary>Sets the thread count for the GL library, which reads it when the window's context is made.</summary>
    public static void LeaveCoresFree()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable))) return;
        string value = ThreadsFor(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The runtime keeps its own copy of the environment; native code reads the C library's.
        try { SetEnv(ThreadsVariable, value, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
