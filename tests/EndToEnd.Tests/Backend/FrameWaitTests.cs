using Fipple.Engine.Raylib;

namespace Fipple.Tests.EndToEnd.Backend;

/// <summary>The rest of a frame waited out for events: input of note ends it at once, other wakes do not.</summary>
public sealed class FrameWaitTests
{
    // A frame of 16 ms with its events scripted: each wait ends after the event's time (or at its limit).
    private sealed class Script(params (double At, bool Input)[] events)
    {
        private int _next;
        public double Now;
        public List<double> Limits { get; } = new();

        public double Remaining() => 0.016 - Now;

        public void Wait(double limit)
        {
            Limits.Add(limit);
            if (_next < events.Length && events[_next].At - Now <= limit) Now = Math.Max(Now, events[_next++].At);
            else Now += limit;
        }

        public bool InputArrived() => _next > 0 && events[_next - 1].Input && events[_next - 1].At == Now;
    }

    [Theory]
    // A key at 3 ms: the frame runs then, after one wait.
    [InlineData(new[] { 0.003 }, new[] { true }, true, 0.003, 1)]
    // The pointer moved at 2 and 5 ms, then a key at 9 ms: motion only has it wait on.
    [InlineData(new[] { 0.002, 0.005, 0.009 }, new[] { false, false, true }, true, 0.009, 3)]
    // Motion alone (and a timed wake that came late): the frame's time runs out.
    [InlineData(new[] { 0.004, 0.0041 }, new[] { false, false }, false, 0.016, 3)]
    // Nothing at all: one wait to the end of the frame.
    [InlineData(new double[0], new bool[0], false, 0.016, 1)]
    public void Input_ends_the_wait_on_arrival_and_anything_else_waits_on_to_the_frames_end(double[] at, bool[] input, bool byInput, double endsAt, int waits)
    {
        var script = new Script(at.Zip(input).ToArray());

        bool woken = FrameWait.Run(script.Remaining, script.Wait, script.InputArrived);

        Assert.Equal(byInput, woken);
        Assert.Equal(endsAt, script.Now, 9);
        Assert.Equal(waits, script.Limits.Count);
        // No wait asks for more than the frame has left.
        Assert.All(script.Limits, l => Assert.True(l <= 0.016 + 1e-12));
    }

    [Fact]
    public void A_frame_whose_time_is_out_does_not_wait()
    {
        var script = new Script();
        script.Now = 0.016 - FrameWait.ShortestSeconds / 2;

        Assert.False(FrameWait.Run(script.Remaining, script.Wait, script.InputArrived));
        Assert.Empty(script.Limits);
    }
}
