using Fipple.Tests.EndToEnd.Rig;
using Xunit.Abstractions;

namespace Fipple.Tests.EndToEnd.Input;

/// <summary>The window's close box quits the app at any moment: while the start-up draws, between paced
/// frames after a key, or at rest.</summary>
[Collection(WindowCollection.Name)]
public sealed class CloseBoxTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_close_box_quits_at_random_moments_of_the_start_and_after_keys()
    {
        // FIPPLE_CLOSE_CASES and FIPPLE_FUZZ_SEED make the long run.
        int cases = int.TryParse(Environment.GetEnvironmentVariable("FIPPLE_CLOSE_CASES"), out int n) && n > 0 ? n : 6;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("FIPPLE_FUZZ_SEED"), out int s) ? s : 1;
        var random = new Random(seed);
        var hung = new List<string>();
        using var x = XvfbServer.Start();
        for (int i = 0; i < cases; i++)
        {
            using var app = AppRun.Start(x, pulse: null, "--size", "540x960", "--no-ads");
            app.WaitForWindow(TimeSpan.FromSeconds(30));
            // Within the start-up and the main screen's first frames, or a moment after a key there.
            double wait = random.NextDouble() * 2.5;
            bool key = random.Next(2) == 0;
            Thread.Sleep(TimeSpan.FromSeconds(wait));
            if (key)
            {
                app.Xdo.Focus(app.Window);
                app.Xdo.Tap("Up");
                Thread.Sleep(random.Next(0, 300));
            }
            WindowManagerMessages.Close(x.Display, app.Window);
            string moment = $"closed {wait:0.00} s after the window appeared{(key ? ", just after a key" : "")}";
            if (!app.Process.WaitForExit(TimeSpan.FromSeconds(5))) hung.Add(moment);
            else Assert.Equal(0, app.Process.ExitCode);
            output.WriteLine(moment);
        }
        output.WriteLine($"{cases} closes from seed {seed}: {hung.Count} did not quit");
        Assert.True(hung.Count == 0, "the app did not quit on its close box: " + string.Join("; ", hung));
    }
}
