using System.Runtime.InteropServices;

namespace Fipple.Engine.Raylib;

/// <summary>
/// Sets the X11 class (WM_CLASS) of this process's windows. raylib names the class after the title and
/// offers no way to choose it, so the window is found on the X server by its _NET_WM_PID and given the
/// class before it is first shown, as desktops read it when a window maps.
/// </summary>
internal static partial class X11WindowClass
{
    private const string X11 = "libX11.so.6";
    private const nint XaCardinal = 6;

    /// <summary>Gives this process's newest top-level window the class; false when there is no X display or
    /// no such window (the window then keeps its class).</summary>
    public static bool Apply(string windowClass)
    {
        nint display;
        try { display = XOpenDisplay(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        if (display == 0) return false;
        // Another client's window may vanish while it is read; Xlib's own handler would end the process.
        nint previous = SetIgnoringErrorHandler();
        try
        {
            bool applied = ApplyOn(display, windowClass);
            XSync(display, 0);
            return applied;
        }
        finally
        {
            XCloseDisplay(display);
            XSetErrorHandler(previous);
        }
    }

    private static unsafe bool ApplyOn(nint display, string windowClass)
    {
        nint pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        if (pidAtom == 0) return false;
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nint children, out uint count) == 0) return false;
        bool found = false;
        nint name = Marshal.StringToCoTaskMemUTF8(windowClass);
        try
        {
            // Children come bottom to top, and a new window starts on top: look from the top down, and
            // stop at the first one of ours, so that a desktop's many windows are not all asked.
            var windows = new ReadOnlySpan<nint>((void*)children, (int)count);
            for (int i = windows.Length - 1; i >= 0 && !found; i--)
            {
                if (OwnerPid(display, windows[i], pidAtom) != Environment.ProcessId) continue;
                var hint = new ClassHint { Name = name, Class = name };
                XSetClassHint(display, windows[i], ref hint);
                found = true;
            }
            XFlush(display);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            if (children != 0) XFree(children);
        }
        return found;
    }

    private static unsafe long OwnerPid(nint display, nint window, nint pidAtom)
    {
        int status = XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal,
            out nint type, out int format, out nuint items, out _, out nint data);
        try
        {
            // Format 32 comes back as an array of C longs.
            return status == 0 && type == XaCardinal && format == 32 && items == 1 && data != 0 ? *(long*)data : -1;
        }
        finally
        {
            if (data != 0) XFree(data);
        }
    }

    private static unsafe nint SetIgnoringErrorHandler() => XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public nint Name;
        public nint Class;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XSetClassHint(nint display, nint window, ref ClassHint hint);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);
}
