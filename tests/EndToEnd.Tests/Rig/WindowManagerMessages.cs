using System.Runtime.InteropServices;

namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>What a window manager sends when the user clicks a window's close box (there is no window
/// manager under Xvfb, so the rig sends it itself).</summary>
public static unsafe partial class WindowManagerMessages
{
    private const int ClientMessage = 33;

    /// <summary>Sends WM_DELETE_WINDOW to a window of the display.</summary>
    public static void Close(string display, long window)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"Cannot open display {display}.");
        try
        {
            // XClientMessageEvent inside the 192-byte XEvent union (64-bit layout).
            var ev = stackalloc long[24];
            for (int i = 0; i < 24; i++) ev[i] = 0;
            *(int*)ev = ClientMessage;
            ev[4] = window;
            ev[5] = (long)XInternAtom(dpy, "WM_PROTOCOLS", 0);
            *(int*)(ev + 6) = 32;
            ev[7] = (long)XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            ev[8] = 0;
            XSendEvent(dpy, (nuint)window, 0, 0, ev);
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, long mask, long* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
