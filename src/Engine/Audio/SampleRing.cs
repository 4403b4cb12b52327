namespace Fipple.Engine.Audio;

/// <summary>
/// A fixed ring of samples between one writing thread and one reading thread, without locks or allocation.
/// When the reader falls behind by more than the capacity, the newest samples that do not fit are dropped
/// and counted.
/// </summary>
public sealed class SampleRing
{
    private readonly float[] _samples;
    private long _written;
    private long _read;
    private long _dropped;

    /// <summary>A ring that holds up to <paramref name="capacity"/> unread samples.</summary>
    public SampleRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _samples = new float[capacity];
    }

    /// <summary>How many samples it can hold unread.</summary>
    public int Capacity => _samples.Length;

    /// <summary>Samples written and not read yet.</summary>
    public int Available => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Samples that were dropped because the ring was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Writer side: appends as many samples as fit; returns how many were taken.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        long written = _written;
        int free = _samples.Length - (int)(written - Volatile.Read(ref _read));
        int count = Math.Min(free, samples.Length);
        Copy(samples[..count], written);
        Volatile.Write(ref _written, written + count);
        if (count < samples.Length) Interlocked.Add(ref _dropped, samples.Length - count);
        return count;
    }

    /// <summary>Reader side: moves up to <paramref name="destination"/>'s length of the oldest unread samples.</summary>
    public int Read(Span<float> destination)
    {
        long read = _read;
        int count = Math.Min((int)(Volatile.Read(ref _written) - read), destination.Length);
        int start = (int)(read % _samples.Length);
        int first = Math.Min(count, _samples.Length - start);
        _samples.AsSpan(start, first).CopyTo(destination);
        _samples.AsSpan(0, count - first).CopyTo(destination[first..]);
        Volatile.Write(ref _read, read + count);
        return count;
    }

    /// <summary>Reader side: forgets every unread sample.</summary>
    public void Clear() => Volatile.Write(ref _read, Volatile.Read(ref _written));

    private void Copy(ReadOnlySpan<float> samples, long at)
    {
        int start = (int)(at % _samples.Length);
        int first = Math.Min(samples.Length, _samples.Length - start);
        samples[..first].CopyTo(_samples.AsSpan(start));
        samples[first..].CopyTo(_samples);
    }
}
