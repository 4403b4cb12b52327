using Fipple.Tests.EndToEnd.Rig;

namespace Fipple.Tests.EndToEnd;

/// <summary>The executable's options, checked before any window opens (no display needed).</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size")]
    [InlineData("--size", "big")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size=540")]
    [InlineData("--language")]
    [InlineData("--settings-dir")]
    [InlineData("--3d=yes")]
    [InlineData("stray")]
    [InlineData("--size", "540x960", "--notch", "--what")]
    public void A_malformed_command_line_prints_the_usage_and_exits_with_2(params string[] args)
    {
        using var run = Start(args);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not exit");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: Fipple", run.Errors);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void Help_prints_the_usage_on_standard_output_and_exits_with_0()
    {
        using var run = Start("--help");
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not exit");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--size WxH", run.Output);
        Assert.Contains("--settings-dir DIR", run.Output);
    }

    private static ChildProcess Start(params string[] args)
    {
        var (program, leading) = GameExecutable.Command();
        // No display: a malformed line must be rejected before a window is tried.
        return ChildProcess.Start(program, leading.Concat(args), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
    }
}
