using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fipple.Engine.Storage;

/// <summary>
/// Reads a small file only when it is a regular one: a FIFO, a device or a socket under the name would
/// block the reader or never end, so it is refused instead of opened for a blocking read.
/// </summary>
internal static class RegularFile
{
    /// <summary>The whole file, null when there is nothing under the name. Throws <see cref="IOException"/>
    /// when the name is not a regular file or the file is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[]? ReadOrNull(string path, int maxBytes)
    {
        if (!File.Exists(path)) return null;
        using var stream = OpenWithoutBlocking(path);
        // A FIFO or a socket cannot seek; a regular file can.
        if (!stream.CanSeek) throw new IOException("it is not a regular file");
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"it is larger than {maxBytes / 1024} KB ({length} bytes)");
        var content = new byte[length];
        int read = stream.ReadAtLeast(content, content.Length, throwOnEndOfStream: false);
        return read == content.Length ? content : content[..read];
    }

    private static FileStream OpenWithoutBlocking(string path)
    {
        int flags = OperatingSystem.IsLinux() ? LinuxReadNonBlocking : OperatingSystem.IsMacOS() ? MacReadNonBlocking : -1;
        if (flags < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int fd = Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno == 13 ? new UnauthorizedAccessException($"Access to '{path}' is denied.") : new IOException($"'{path}' cannot be opened (error {errno}).");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (handle.IsInvalid) throw new IOException($"'{path}' cannot be opened.");
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC: opening a FIFO with no writer returns at once instead of waiting.
    private const int LinuxReadNonBlocking = 0x800 | 0x80000;
    private const int MacReadNonBlocking = 0x4 | 0x1000000;

    // A plain import (no generated marshalling, so no unsafe code in this assembly); strings go as UTF-8 on Unix.
    [DllImport("libc", EntryPoint = "open", SetLastError = true, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
