using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fipple.Engine.Audio;
using Fipple.Engine.Logging;

namespace Fipple.Engine.Raylib;

/// <summary>
/// Sound mixed by the app itself and played through one PulseAudio stream. The server holds
/// <see cref="QueueMilliseconds"/> of the mix (the current tail, or silence), so a busy machine can be late
/// refilling it without a gap; a change (a note started or stopped, a volume) is written again over what is
/// queued from <see cref="LeadMilliseconds"/> ahead of the server's play position on (the server rewinds
/// its sink for it), so it is heard that soon, faded in over <see cref="FadeMilliseconds"/>; a change that
/// reached the server with little room to spare lengthens that lead for the next ones. The server asks
/// for samples on its main loop's thread, where the mix is rendered; voices change from the window's thread
/// under the main loop's lock. The stream is corked after a second of silence (nothing wakes while the app
/// is idle) and uncorked by the next note. <see cref="Plain"/> is the plain low-latency stream instead
/// (<see cref="PlainQueueMilliseconds"/> held, changes heard after it), kept to compare the two.
/// </summary>
internal sealed unsafe class PulseAudioOutput : IAudioDevice
{
    /// <summary>What the server holds ahead of playing, how much of it it asks for at a time, how far ahead
    /// of the play position a change is first written, and how long its seam fades.</summary>
    public const double QueueMilliseconds = 80, RequestMilliseconds = 10, LeadMilliseconds = 5, FadeMilliseconds = 2;

    /// <summary>The lead grows by a millisecond, up to this, each time a change reached the server with less
    /// than <see cref="LeadGuardMilliseconds"/> to spare before the play position.</summary>
    public const double LongestLeadMilliseconds = 10, LeadGuardMilliseconds = 2;

    /// <summary>How far past the read index a corked stream's next note is written (the index alone lags
    /// where the server goes on).</summary>
    public const double AfterCorkMilliseconds = 8;

    /// <summary>The plain stream's queue and request: a change is heard after the queue.</summary>
    public const double PlainQueueMilliseconds = 10, PlainRequestMilliseconds = 2.5;

    /// <summary>The most it holds after underruns on a busy machine.</summary>
    public const double LongestMilliseconds = 160;

    /// <summary>The mixing thread's niceness, where the system allows it.</summary>
    public const int MixingNice = -11;

    private const int Rate = 44100;
    private const int CorkAfterFrames = Rate;
    private const int NoAutospawn = 1;
    private const int HistoryFrames = 16384;
    private const long AfterCork = (long)(Rate * AfterCorkMilliseconds / 1000);
    private long _lead = (long)(Rate * LeadMilliseconds / 1000);
    // The frame the last change was written from, until the server's timing after it is in; and the least
    // room a change had before the play position (frames), long.MaxValue before the first.
    private long _changedAt = -1, _closest = long.MaxValue;
    private readonly StreamMix _mix = new(Rate, HistoryFrames, (int)(Rate * FadeMilliseconds / 1000));
    private readonly short[] _rewrite = new short[HistoryFrames];
    private readonly short[] _render = new short[4096];
    private readonly ClipCache _clips = new();
    private readonly nint _mainloop, _context;
    private readonly bool _plain;
    private nint _stream;
    private GCHandle _self;
    private long _silentFrames;
    private bool _corked, _corkTimed;
    private double _queueMs;
    private long _underruns;
    private int _nice = int.MinValue;
    private Log? _log;
    private volatile bool _disposed;

    private PulseAudioOutput(nint mainloop, nint context, bool plain)
    {
        _mainloop = mainloop;
        _context = context;
        _plain = plain;
        _queueMs = plain ? PlainQueueMilliseconds : QueueMilliseconds;
    }

    /// <summary>How many times the server ran out of samples (a gap heard) since the stream started.</summary>
    public long Underruns => Interlocked.Read(ref _underruns);

    /// <summary>True for the plain low-latency stream, which writes changes after its queue.</summary>
    public bool Plain => _plain;

    /// <summary>Connects to the sound server; null when there is none (or no client library).</summary>
    public static PulseAudioOutput? TryOpen(bool plain = false)
    {
        try { return Open(plain); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static PulseAudioOutput? Open(bool plain)
    {
        nint mainloop = PulseNative.MainloopNew();
        if (mainloop == 0) return null;
        nint context = PulseNative.ContextNew(PulseNative.MainloopApi(mainloop), "Fipple");
        if (context == 0) { PulseNative.MainloopFree(mainloop); return null; }
        var output = new PulseAudioOutput(mainloop, context, plain);
        output._self = GCHandle.Alloc(output);
        PulseNative.ContextSetStateCallback(context, &OnStateChanged, mainloop);
        if (PulseNative.ContextConnect(context, 0, NoAutospawn, 0) < 0 || PulseNative.MainloopStart(mainloop) < 0)
        {
            output.Release(started: false);
            return null;
        }
        bool ready;
        PulseNative.Lock(mainloop);
        try { ready = output.Connect(); }
        finally { PulseNative.Unlock(mainloop); }
        if (ready) return output;
        output.Release(started: true);
        return null;
    }

    // With the main loop's lock held: waits for the context, then opens and connects the stream.
    private bool Connect()
    {
        int state;
        while ((state = PulseNative.ContextState(_context)) != PulseNative.ContextReady)
        {
            if (state is PulseNative.ContextFailed or PulseNative.ContextTerminated) return false;
            PulseNative.Wait(_mainloop);
        }
        var spec = new PulseSimple.SampleSpec { Format = PulseSimple.SampleS16Le, Rate = Rate, Channels = 1 };
        _stream = PulseNative.StreamNew(_context, "Fipple", &spec, 0);
        if (_stream == 0) return false;
        nint self = GCHandle.ToIntPtr(_self);
        PulseNative.StreamSetStateCallback(_stream, &OnStateChanged, _mainloop);
        PulseNative.StreamSetWriteCallback(_stream, &OnWrite, self);
        PulseNative.StreamSetUnderflowCallback(_stream, &OnUnderflow, self);
        var attributes = Attributes();
        const int flags = PulseNative.StreamInterpolateTiming | PulseNative.StreamAutoTimingUpdate | PulseNative.StreamAdjustLatency;
        if (PulseNative.StreamConnectPlayback(_stream, 0, &attributes, flags, 0, 0) < 0) return false;
        while ((state = PulseNative.StreamState(_stream)) != PulseNative.StreamReady)
        {
            if (state is PulseNative.StreamFailed or PulseNative.StreamTerminated) return false;
            PulseNative.Wait(_mainloop);
        }
        return true;
    }

    public bool IsAvailable => !_disposed;

    public bool CanPrepareInParallel => true;

    public void UseClock(Func<double> gameTimeSeconds) { }

    public void UseLog(Log log) => _log = _clips.Log = log;

    public void Prepare(AudioClip clip) => _clips.Prepare(clip);

    public IAudioVoice CreateVoice()
    {
        StreamMix.Track track;
        PulseNative.Lock(_mainloop);
        try { track = _mix.Add(); }
        finally { PulseNative.Unlock(_mainloop); }
        return new PulseVoice(this, track);
    }

    internal ClipSamples? Samples(AudioClip clip) => _clips.Samples(clip);

    /// <summary>Starts a clip on a track, heard from the change point on.</summary>
    internal void Play(StreamMix.Track track, ClipSamples samples, bool loop) => Change(track, t => t.Play(samples, loop, Point()), always: true);

    /// <summary>Stops a track from the change point on.</summary>
    internal void Stop(StreamMix.Track track) => Change(track, t => t.Stop(Point()), always: false);

    /// <summary>Sets a track's gain (0 to 1024) from the change point on.</summary>
    internal void SetGain(StreamMix.Track track, int gain)
    {
        if (_disposed) return;
        PulseNative.Lock(_mainloop);
        try
        {
            if (track.Gain == gain) return;
            track.Gain = gain;
            long at = Point();
            if (track.SoundsFrom(at, Rate)) Rewrite(at);
        }
        finally { PulseNative.Unlock(_mainloop); }
    }

    internal void Forget(StreamMix.Track track)
    {
        if (_disposed) return;
        PulseNative.Lock(_mainloop);
        try { _mix.Remove(track); }
        finally { PulseNative.Unlock(_mainloop); }
    }

    private void Change(StreamMix.Track track, Action<StreamMix.Track> change, bool always)
    {
        if (_disposed) return;
        PulseNative.Lock(_mainloop);
        try
        {
            long at = Point();
            if (!always && !track.SoundsFrom(at, Rate)) return;
            change(track);
            Rewrite(at);
            TimeChange(at);
            if (always)
            {
                _silentFrames = 0;
                if (_corked)
                {
                    _corked = false;
                    Unref(PulseNative.StreamCork(_stream, 0, 0, 0));
                }
            }
        }
        finally { PulseNative.Unlock(_mainloop); }
    }

    // With the lock held: the first frame a change is heard from. A corked stream plays nothing, so its
    // queue is written again from where the server will go on reading (once the timing after the cork is
    // in); a playing one from a little ahead of what it plays (the plain stream after its queue). Without
    // timing yet, after what is queued.
    private long Point()
    {
        if (_corked && _corkTimed)
        {
            var timing = PulseNative.StreamGetTimingInfo(_stream);
            if (timing != null && timing->ReadIndexCorrupt == 0) return Math.Clamp(timing->ReadIndex / sizeof(short) + AfterCork, _mix.Oldest, _mix.End);
        }
        if (_plain) return _mix.End;
        ulong microseconds;
        if (PulseNative.StreamGetTime(_stream, &microseconds) < 0) return _mix.End;
        long played = (long)(microseconds * Rate / 1_000_000);
        return Math.Clamp(played + _lead, _mix.Oldest, _mix.End);
    }

    // With the lock held: asks the server where it plays once the change written from `at` is in.
    private void TimeChange(long at)
    {
        if (_plain || at >= _mix.End) return;
        _changedAt = at;
        Unref(PulseNative.StreamUpdateTimingInfo(_stream, &OnChangeTimed, GCHandle.ToIntPtr(_self)));
    }

    /// <summary>The lead after a change that had <paramref name="roomFrames"/> before the play position when
    /// the server answered: a millisecond more when the room was under the guard, up to the longest.</summary>
    internal static long NextLead(long leadFrames, long roomFrames, int rate)
    {
        long guard = (long)(rate * LeadGuardMilliseconds / 1000), step = rate / 1000, longest = (long)(rate * LongestLeadMilliseconds / 1000);
        return roomFrames < guard ? Math.Min(longest, leadFrames + step) : leadFrames;
    }

    // With the lock held: the queued frames from `from` on, mixed again and written over what the server holds.
    private void Rewrite(long from)
    {
        if (from >= _mix.End) return;
        long start = _mix.Rewrite(from, _rewrite);
        int frames = (int)(_mix.End - start);
        fixed (short* data = _rewrite)
            PulseNative.StreamWrite(_stream, data, (nuint)(frames * sizeof(short)), 0, start * sizeof(short), PulseNative.SeekAbsolute);
    }

    // On the main loop's thread, with its lock held: mix what the server asks for, after what is queued.
    private void Fill(nuint bytes)
    {
        if (_nice == int.MinValue) _nice = Priority.TryRaise(MixingNice);
        int frames = (int)bytes / sizeof(short);
        if (frames <= 0) return;
        long first = _mix.End;
        fixed (short* data = _render)
            while (frames > 0)
            {
                int count = Math.Min(frames, _render.Length);
                long at = _mix.End;
                _mix.Render(_render.AsSpan(0, count));
                PulseNative.StreamWrite(_stream, data, (nuint)(count * sizeof(short)), 0, at * sizeof(short), PulseNative.SeekAbsolute);
                frames -= count;
            }
        _silentFrames = _mix.SoundsFrom(first) ? 0 : _silentFrames + (_mix.End - first);
        if (_silentFrames > CorkAfterFrames && !_corked)
        {
            // The timing asked for after the cork holds where the server will go on reading.
            _corked = true;
            _corkTimed = false;
            Unref(PulseNative.StreamCork(_stream, 1, 0, 0));
            Unref(PulseNative.StreamUpdateTimingInfo(_stream, &OnCorkTimed, GCHandle.ToIntPtr(_self)));
        }
    }

    // On the main loop's thread: a machine too busy to refill the stream in time gets a longer queue, up to
    // LongestMilliseconds, so a gap is not heard again and again.
    private void Lengthen()
    {
        if (_queueMs >= LongestMilliseconds) return;
        _queueMs = Math.Min(LongestMilliseconds, _queueMs + 10);
        var attributes = Attributes();
        Unref(PulseNative.StreamSetBufferAttr(_stream, &attributes, 0, 0));
    }

    private PulseSimple.BufferAttr Attributes()
    {
        double requestMs = _plain ? PlainRequestMilliseconds : RequestMilliseconds;
        uint bytes = (uint)(Rate * _queueMs / 1000) * sizeof(short), request = (uint)(Rate * requestMs / 1000) * sizeof(short);
        return new PulseSimple.BufferAttr
        {
            MaxLength = uint.MaxValue, TargetLength = bytes, PreBuffer = uint.MaxValue, MinRequest = request, FragmentSize = uint.MaxValue,
        };
    }

    private static void Unref(nint operation)
    {
        if (operation != 0) PulseNative.OperationUnref(operation);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnStateChanged(nint owner, nint mainloop) => PulseNative.Signal(mainloop, 0);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnWrite(nint stream, nuint bytes, nint self)
    {
        try
        {
            if (GCHandle.FromIntPtr(self).Target is PulseAudioOutput output && !output._disposed) output.Fill(bytes);
        }
        catch (Exception) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCorkTimed(nint stream, int success, nint self)
    {
        if (success != 0 && GCHandle.FromIntPtr(self).Target is PulseAudioOutput output) output._corkTimed = output._corked;
    }

    // On the main loop's thread: the server's timing, answered after the change's write. What it has played
    // is its read index less what its sink holds; the change came with the room from there to its start.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChangeTimed(nint stream, int success, nint self)
    {
        if (success == 0 || GCHandle.FromIntPtr(self).Target is not PulseAudioOutput { _disposed: false } output || output._changedAt < 0) return;
        var timing = PulseNative.StreamGetTimingInfo(stream);
        if (timing == null || timing->ReadIndexCorrupt != 0 || timing->Playing == 0) return;
        long played = timing->ReadIndex / sizeof(short) - (long)(timing->SinkMicroseconds * Rate / 1_000_000);
        long room = output._changedAt - played;
        output._changedAt = -1;
        output._closest = Math.Min(output._closest, room);
        output._lead = NextLead(output._lead, room, Rate);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnUnderflow(nint stream, nint self)
    {
        if (GCHandle.FromIntPtr(self).Target is PulseAudioOutput output && !output._corked)
        {
            Interlocked.Increment(ref output._underruns);
            output.Lengthen();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        string nice = _nice == int.MinValue ? "never ran" : _nice == MixingNice ? $"nice {_nice}" : "normal priority";
        string lead = _plain ? "plain stream" : $"changes written over the queue from {_lead * 1000.0 / Rate:0} ms ahead" + (_closest == long.MaxValue ? "" : $", the closest {_closest * 1000.0 / Rate:0.0} ms ahead when the server had it");
        _log?.Info($"Sound output: {Underruns} underruns, {_queueMs:0} ms held at the end, {lead}, mixing thread at {nice}");
        // A dead sound server must not hold up quitting.
        var closing = new Thread(() => Release(started: true)) { IsBackground = true, Name = "Sound output close" };
        closing.Start();
        closing.Join(RaylibAudioDevice.CloseTimeout);
    }

    private void Release(bool started)
    {
        if (started) PulseNative.MainloopStop(_mainloop);
        if (_stream != 0)
        {
            PulseNative.StreamDisconnect(_stream);
            PulseNative.StreamUnref(_stream);
        }
        PulseNative.ContextDisconnect(_context);
        PulseNative.ContextUnref(_context);
        PulseNative.MainloopFree(_mainloop);
        if (_self.IsAllocated) _self.Free();
    }
}
