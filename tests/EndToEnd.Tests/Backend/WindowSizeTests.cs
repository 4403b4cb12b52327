using Fipple.Engine.Raylib;
using Fipple.Tests.EndToEnd.Rig;

namespace Fipple.Tests.EndToEnd.Backend;

public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(540, 960, 540, 960, false)]
    [InlineData(100, 100, 360, 640, true)]
    [InlineData(300, 2000, 360, 1000, true)]
    [InlineData(4000, 4000, 1500, 1000, true)]
    public void The_asked_size_is_kept_within_the_minimum_and_the_screen_with_a_warning(int width, int height, int fitWidth, int fitHeight, bool warned)
    {
        var warnings = new List<string>();
        var size = RaylibBackend.FitToScreen(new WindowOptions { Width = width, Height = height }, (1500, 1000), warnings);
        Assert.Equal((fitWidth, fitHeight), size);
        Assert.Equal(warned, warnings.Count > 0);
    }

    [Fact]
    public void A_screen_smaller_than_the_minimum_gets_the_whole_screen()
    {
        var warnings = new List<string>();
        Assert.Equal((320, 480), RaylibBackend.FitToScreen(new WindowOptions { Width = 540, Height = 960 }, (320, 480), warnings));
        Assert.Single(warnings);
    }
}

[Collection(WindowCollection.Name)]
public sealed class WindowSizeWindowTests
{
    [WindowFact]
    public void A_size_beyond_the_screen_opens_a_window_that_fits_it_and_says_so()
    {
        using var x = XvfbServer.Start(800, 900);
        using var app = AppRun.Start(x, pulse: null, "--size", "1080x1920");
        app.WaitForWindow(TimeSpan.FromSeconds(30));
        var geometry = app.Xdo.Geometry(app.Window);
        Assert.True(geometry.Width <= 800 && geometry.Height <= 900, $"the window is {geometry.Width}x{geometry.Height}");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!app.ReadLog().Contains("larger than the screen (800x900)") && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.Contains("The window size 1080x1920 is larger than the screen (800x900); 800x900 is used.", app.ReadLog());
    }
}
