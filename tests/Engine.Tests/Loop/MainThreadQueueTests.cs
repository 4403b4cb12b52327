using Fipple.Engine.Logging;
using Fipple.Engine.Testing;

namespace Fipple.Tests.Engine.Loop;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_in_the_next_frame_in_order()
    {
        using var test = new TestHost();
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Item, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                int item = i;
                test.Host.MainThread.Post(() => ran.Add((item, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran);
        Assert.True(test.Host.MainThread.HasPending);

        test.Step();
        Assert.Equal(new[] { (0, main), (1, main), (2, main) }, ran);
        Assert.False(test.Host.MainThread.HasPending);
    }

    [Fact]
    public void A_failing_action_is_logged_the_rest_still_run_and_work_posted_while_running_waits_a_frame()
    {
        using var test = new TestHost();
        var ran = new List<string>();
        test.Host.MainThread.Post(() => throw new InvalidOperationException("broken"));
        test.Host.MainThread.Post(() =>
        {
            ran.Add("second");
            test.Host.MainThread.Post(() => ran.Add("posted while running"));
        });

        test.Step();
        Assert.Equal(new[] { "second" }, ran);
        Assert.Contains(test.LogLines(LogLevel.Error), l => l.Contains("broken"));
        test.Step();
        Assert.Equal(new[] { "second", "posted while running" }, ran);
    }
}
