namespace Fipple.Engine.Testing;

/// <summary>
/// Counts the managed bytes the calling thread allocates over a window of work: every byte of the whole
/// window, so an allocation that happens only now and then within it counts as much as one in every frame.
/// </summary>
public static class ThreadAllocations
{
    /// <summary>The frames an idle-frame window covers: two seconds at 60 frames a second, longer than any
    /// timer of the screen (caret, press-and-hold repeat), so a periodic allocation falls inside it.</summary>
    public const int IdleWindowFrames = 120;

    /// <summary>Bytes allocated on this thread while <paramref name="window"/> runs. Starts with a blocking
    /// gen-0 collection (see below), so call it around a window, not inside a frame.</summary>
    public static long Over(Action window)
    {
        ArgumentNullException.ThrowIfNull(window);
        // The runtime counts a thread's allocation buffer (about 8 KB) as allocated except for its unused
        // end. While other threads allocate hard, it can retire this thread's buffer and charge that
        // unused end to it though no object was made: a window that allocates nothing then reads 7 to 8 KB.
        // A collection takes every thread's buffer back, so the window starts without one; only objects
        // the window makes count, the first of them taking a new buffer.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bytes allocated on this thread over <paramref name="frames"/> frames of a host
    /// (<see cref="IdleWindowFrames"/> by default).</summary>
    public static long OverIdleFrames(TestHost host, int frames = IdleWindowFrames)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Over(() => host.Step(frames));
    }
}
