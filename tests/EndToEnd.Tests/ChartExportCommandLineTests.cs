using Fipple.Tests.EndToEnd.Rig;

namespace Fipple.Tests.EndToEnd;

/// <summary>--export-chart through the real executable, with no display: the chart is drawn without a window.</summary>
public sealed class ChartExportCommandLineTests
{
    [Theory]
    [InlineData("--export-chart")]
    [InlineData("--export-chart", "{dir}/chart.doc")]
    [InlineData("--export-chart", "{dir}/chart.pdf", "--paper", "b5")]
    [InlineData("--export-chart", "{dir}/chart.pdf", "--instrument", "two")]
    [InlineData("--export-chart", "{dir}/chart.pdf", "--instrument", "-1")]
    [InlineData("--export-chart", "{dir}/chart.pdf", "--instrument", "99")]
    [InlineData("--export-chart", "{dir}/chart.pdf", "--naming", "7")]
    [InlineData("--export-chart", "{dir}/chart.pdf", "--language", "Klingon")]
    [InlineData("--instrument", "1")]
    [InlineData("--paper", "a4")]
    public void A_bad_value_prints_the_usage_exits_with_2_and_writes_nothing(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("fipple-export-").FullName;
        try
        {
            using var run = Start(dir, args.Select(a => a.Replace("{dir}", dir)).ToArray());
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the app did not exit");
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("Usage: Fipple", run.Errors);
            Assert.Equal("", run.Output);
            Assert.Empty(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("alto.pdf", "%PDF")]
    [InlineData("alto.PNG", "\u0089PNG")]
    [InlineData("alto.svg", "<?xml")]
    public void A_good_line_writes_the_chart_prints_its_path_and_exits_with_0(string file, string magic)
    {
        var dir = Directory.CreateTempSubdirectory("fipple-export-").FullName;
        try
        {
            string path = Path.Combine(dir, file);
            using var run = Start(dir, "--export-chart", path, "--instrument", "2", "--naming", "6", "--language", "Japanese", "--paper", "letter");
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the app did not exit");
            Assert.Equal(0, run.ExitCode);
            Assert.Equal(path, run.Output.Trim());
            var bytes = File.ReadAllBytes(path);
            Assert.StartsWith(magic, System.Text.Encoding.Latin1.GetString(bytes, 0, magic.Length));
            // Only the chart: no temporary file is left beside it.
            Assert.Equal(new[] { path }, Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void An_unwritable_path_is_one_clear_line_and_exit_1()
    {
        var dir = Directory.CreateTempSubdirectory("fipple-export-").FullName;
        try
        {
            string blocker = Path.Combine(dir, "a-file");
            File.WriteAllText(blocker, "x");
            using var run = Start(dir, "--export-chart", Path.Combine(blocker, "chart.pdf"));
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the app did not exit");
            Assert.Equal(1, run.ExitCode);
            Assert.Equal("", run.Output);
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Cannot write the chart to '" + Path.Combine(blocker, "chart.pdf") + "'", line);
            Assert.Equal("x", File.ReadAllText(blocker));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_folder_as_the_target_is_named_once_in_one_line_and_exit_1()
    {
        var dir = Directory.CreateTempSubdirectory("fipple-export-").FullName;
        try
        {
            string folder = Path.Combine(dir, "chart.pdf");
            Directory.CreateDirectory(folder);
            using var run = Start(dir, "--export-chart", folder);
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the app did not exit");
            Assert.Equal(1, run.ExitCode);
            Assert.Equal("", run.Output);
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Cannot write the chart to '{folder}': it is a folder.", line);
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static ChildProcess Start(string dir, params string[] args)
    {
        var (program, leading) = GameExecutable.Command();
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["FIPPLE_HEADLESS"] = null,
            ["XDG_STATE_HOME"] = Path.Combine(dir, "settings", "state"),
        };
        return ChildProcess.Start(program, leading.Concat(new[] { "--settings-dir", Path.Combine(dir, "settings") }).Concat(args), environment);
    }
}
