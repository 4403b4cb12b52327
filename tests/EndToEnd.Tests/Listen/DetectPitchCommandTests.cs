using Fipple.Engine.Testing;
using Fipple.Tests.EndToEnd.Rig;

namespace Fipple.Tests.EndToEnd.Listen;

/// <summary>--detect-pitch: the pitch of a WAV file every 50 ms, without a window.</summary>
public sealed class DetectPitchCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fipple-pitch-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Every_50_ms_is_one_line_with_the_note_its_cents_and_hertz_or_a_dash()
    {
        var wav = Path.Combine(_folder, "tune.wav");
        // F5 12 cents sharp for half a second between silences.
        new RecorderTones().Silence(0.3).Tone(698.46 * Math.Pow(2, 12 / 1200.0), 0.5).Silence(0.3).WriteWave(wav);
        var lines = Run(0, "--detect-pitch", wav);
        Assert.Equal(23, lines.Length);
        Assert.Equal("t=0.000 -", lines[0]);
        Assert.Equal("t=0.250 -", lines[5]);
        Assert.StartsWith("t=0.550 F5 +12 703.", lines[11]);
        Assert.Equal("t=1.100 -", lines[^1]);
        Assert.All(lines, l => Assert.Matches(@"^t=\d+\.\d{3} (-|[A-G]#?\d [+-]?\d+ \d+\.\d{2})$", l));
    }

    [Fact]
    public void With_a4_at_415_a_415_Hz_tone_is_A4_at_0_cents()
    {
        var wav = Path.Combine(_folder, "a415.wav");
        new RecorderTones().Tone(415, 0.6).WriteWave(wav);
        var lines = Run(0, "--detect-pitch", wav, "--a4", "415");
        Assert.Equal("t=0.300 A4 0 415.00", lines[6]);
        // Against the usual 440 the same tone is a sharp's worth lower.
        Assert.StartsWith("t=0.300 G#4 -1 415.00", Run(0, "--detect-pitch", wav)[6]);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("missing")]
    [InlineData("truncated")]
    public void A_file_that_is_not_a_readable_wav_is_one_line_and_exit_1(string kind)
    {
        var path = Path.Combine(_folder, kind + ".wav");
        if (kind == "text") File.WriteAllText(path, "not a recording");
        if (kind == "truncated") File.WriteAllBytes(path, "RIFF\x24\0\0\0WAVEfmt "u8.ToArray());
        using var run = Start("--detect-pitch", path);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not exit");
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Output);
        var errors = run.Errors.Trim().Split('\n');
        Assert.Single(errors);
        Assert.StartsWith($"Fipple cannot read '{path}' as a WAV file: ", errors[0]);
    }

    [Theory]
    [InlineData("--a4")]
    [InlineData("--a4", "high")]
    [InlineData("--a4", "1000")]
    [InlineData("--detect-pitch")]
    [InlineData("--input-device")]
    public void A_malformed_listening_option_prints_the_usage_and_exits_with_2(params string[] args)
    {
        using var run = Start(args);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not exit");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: Fipple", run.Errors);
    }

    private static string[] Run(int exitCode, params string[] args)
    {
        using var run = Start(args);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not exit");
        Assert.True(exitCode == run.ExitCode, run.Errors);
        return run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }

    private static ChildProcess Start(params string[] args)
    {
        var (program, leading) = GameExecutable.Command();
        // No display: the report never opens a window.
        return ChildProcess.Start(program, leading.Concat(args), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
    }
}
