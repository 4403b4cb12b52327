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
    [InlineData("--no-ads=yes")]
    [InlineData("--no-analytics", "now")]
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
    public void A_settings_folder_that_is_a_file_is_a_usage_error()
    {
        var file = Path.GetTempFileName();
        try
        {
            using var run = Start("--settings-dir", file);
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not exit");
            Assert.Equal(2, run.ExitCode);
            Assert.Contains($"'{file}' is a file", run.Errors);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "the X display ':4711' cannot be reached")]
    public void Without_a_display_the_app_says_so_in_one_line_and_exits_with_1(string? display, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("fipple-nodisplay-").FullName;
        try
        {
            var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = Path.Combine(folder, "state") };
            using var run = StartOn(display, env, "--settings-dir", Path.Combine(folder, "settings"));
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not exit");
            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Fipple cannot start:", line);
            Assert.Contains(expected, line);
        }
        finally { Directory.Delete(folder, recursive: true); }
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

    [Fact]
    public void The_headless_backend_runs_the_app_for_a_number_of_frames_without_a_display_and_exits_with_0()
    {
        var folder = Directory.CreateTempSubdirectory("fipple-headless-").FullName;
        try
        {
            using var run = Start(new Dictionary<string, string?>
            {
                ["FIPPLE_HEADLESS"] = "1",
                ["FIPPLE_HEADLESS_FRAMES"] = "240",
                ["XDG_STATE_HOME"] = Path.Combine(folder, "state"),
            }, "--settings-dir", Path.Combine(folder, "settings"), "--size", "1080x1920");
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the headless run did not end");
            Assert.Equal(0, run.ExitCode);
            Assert.DoesNotContain("[Error]", run.Errors);
            Assert.True(File.Exists(Path.Combine(folder, "state", "fipple", "fipple.log")), "no log file in the state folder");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static ChildProcess Start(params string[] args) => Start(new Dictionary<string, string?>(), args);

    private static ChildProcess Start(Dictionary<string, string?> environment, params string[] args) => StartOn(null, environment, args);

    private static ChildProcess StartOn(string? display, Dictionary<string, string?> environment, params string[] args)
    {
        var (program, leading) = GameExecutable.Command();
        // No display unless one is named: a malformed line must be rejected before a window is tried.
        environment["DISPLAY"] = display;
        environment["WAYLAND_DISPLAY"] = null;
        environment.TryAdd("FIPPLE_HEADLESS", null);
        return ChildProcess.Start(program, leading.Concat(args), environment);
    }
}
