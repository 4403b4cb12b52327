using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Tests.Engine.UI;

namespace Fipple.Tests.Engine.Testing;

[Collection(AllocationCollection.Name)]
public class ThreadAllocationsTests
{
    /// <summary>Allocates a small array once every <see cref="Period"/> frames, as a forgotten timer might.</summary>
    private sealed class PeriodicAllocator : Component
    {
        public int Period { get; set; }
        public object? Last { get; private set; }
        private int _frame;
        protected internal override void Update()
        {
            if (++_frame % Period == 0) Last = new byte[64];
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(59)]
    [InlineData(ThreadAllocations.IdleWindowFrames)]
    public void An_allocation_made_once_within_the_window_is_counted(int period)
    {
        using var t = new TestHost();
        new GameObject(t.Host, "timer").AddComponent(new PeriodicAllocator { Period = period });
        t.Step(3);

        Assert.True(ThreadAllocations.OverIdleFrames(t) >= 64);
    }

    // Other threads allocating hard (as parallel tests, the audio layer or a loading thread do) must not
    // be charged to the measured thread: before, a window that made nothing here read about 8 KB now and then.
    [Fact]
    public void A_window_that_allocates_nothing_reads_zero_while_other_threads_allocate()
    {
        using var stop = new CancellationTokenSource();
        var allocators = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            var kept = new List<byte[]>();
            while (!stop.IsCancellationRequested)
            {
                kept.Add(new byte[1000]);
                if (kept.Count > 5000) kept.Clear();
            }
        }) { IsBackground = true }).ToList();
        allocators.ForEach(a => a.Start());
        var readings = new List<long>();
        try
        {
            for (int window = 0; window < 400; window++)
            {
                // The measured thread holds a part-used allocation buffer when each window starts.
                GC.KeepAlive(new byte[100]);
                long allocated = ThreadAllocations.Over(() => GC.KeepAlive(SumOfRoots(100_000)));
                if (allocated != 0) readings.Add(allocated);
            }
        }
        finally
        {
            stop.Cancel();
            allocators.ForEach(a => a.Join());
        }
        Assert.Empty(readings);
    }

    private static object? SumOfRoots(int n)
    {
        double sum = 0;
        for (int i = 0; i < n; i++) sum += Math.Sqrt(i);
        return sum < 0 ? "" : null;
    }
}
