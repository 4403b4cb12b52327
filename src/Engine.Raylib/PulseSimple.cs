using System.Runtime.InteropServices;

namespace Fipple.Engine.Raylib;

/// <summary>The few calls of PulseAudio's simple client API that recording needs (PipeWire desktops serve
/// the same API). The library is loaded on the first call, so a machine without it only fails when
/// listening starts.</summary>
internal static unsafe partial class PulseSimple
{
    private const string SimpleLibrary = "libpulse-simple.so.0";
    private const string PulseLibrary = "libpulse.so.0";

    /// <summary>pa_stream_direction_t: PA_STREAM_RECORD.</summary>
    public const int StreamRecord = 2;

    /// <summary>pa_sample_format_t: PA_SAMPLE_S16LE.</summary>
    public const int SampleS16Le = 3;

    [StructLayout(LayoutKind.Sequential)]
    public struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    /// <summary>pa_buffer_attr; uint.MaxValue leaves a field to the server.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr
    {
        public uint MaxLength;
        public uint TargetLength;
        public uint PreBuffer;
        public uint MinRequest;
        public uint FragmentSize;
    }

    [LibraryImport(SimpleLibrary, EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint New(string? server, string name, int direction, string? device, string streamName,
        SampleSpec* spec, void* channelMap, BufferAttr* attributes, int* error);

    [LibraryImport(SimpleLibrary, EntryPoint = "pa_simple_read")]
    public static partial int Read(nint stream, void* data, nuint bytes, int* error);

    [LibraryImport(SimpleLibrary, EntryPoint = "pa_simple_free")]
    public static partial void Free(nint stream);

    [LibraryImport(PulseLibrary, EntryPoint = "pa_strerror")]
    private static partial nint StrError(int error);

    /// <summary>PulseAudio's text for an error code.</summary>
    public static string ErrorText(int error)
    {
        try { return Marshal.PtrToStringUTF8(StrError(error)) ?? $"error {error}"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return $"error {error}"; }
    }
}
