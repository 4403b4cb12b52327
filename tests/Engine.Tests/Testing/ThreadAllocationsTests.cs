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
}
