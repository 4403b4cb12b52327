using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fipple.Engine.Raylib;

/// <summary>Keeps ALSA's library from printing its error chatter while the audio device is probed.</summary>
internal static unsafe class AlsaMessages
{
    /// <summary>Installs a silent error handler until disposed; does nothing where ALSA is absent.</summary>
    public static IDisposable Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return Nothing.Instance;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            NativeLibrary.Free(library);
            return Nothing.Instance;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        set(&Ignore);
        return new Restore(library, set);
    }

    // ALSA's handler is variadic; the fixed arguments come first and the rest is simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    private sealed class Restore(IntPtr library, delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int> set) : IDisposable
    {
        public void Dispose()
        {
            set(null);
            NativeLibrary.Free(library);
        }
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();
        public void Dispose() { }
    }
}
