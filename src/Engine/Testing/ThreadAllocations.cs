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

    /// <summary>Bytes allocated on this thread while <paramref name="window"/> runs.</summary>
    public static long Over(Action window)
    {
        ArgumentNullException.ThrowIfNull(window);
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
