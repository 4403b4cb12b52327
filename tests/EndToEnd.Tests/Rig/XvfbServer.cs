namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A private X server on a free display, its screen kept in a file that the rig reads for screenshots.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly ChildProcess _process;
    private readonly string _folder;

    private XvfbServer(ChildProcess process, string folder, int display)
    {
        _process = process;
        _folder = folder;
        Display = $":{display}";
    }

    /// <summary>The display name for DISPLAY (":N").</summary>
    public string Display { get; }

    /// <summary>The screen as an XWD file, updated live by the server.</summary>
    public string FrameBufferFile => Path.Combine(_folder, "Xvfb_screen0");

    /// <summary>Starts Xvfb; it picks a free display itself and tells its number.</summary>
    public static XvfbServer Start(int width = 1600, int height = 2100)
    {
        var xvfb = Tools.Find("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed.");
        var folder = Directory.CreateTempSubdirectory("fipple-xvfb-").FullName;
        var process = ChildProcess.Start(xvfb, new[]
        {
            "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-fbdir", folder, "-nolisten", "tcp", "-noreset",
        });
        var line = process.WaitForFirstLine(TimeSpan.FromSeconds(15));
        if (line == null || !int.TryParse(line.Trim(), out int display))
        {
            var errors = process.Errors;
            process.Dispose();
            throw new InvalidOperationException($"Xvfb did not start: {errors}");
        }
        return new XvfbServer(process, folder, display);
    }

    /// <summary>The current screen contents.</summary>
    public RgbImage Capture() => XwdFile.Read(FrameBufferFile);

    /// <summary>Kills the server at once (SIGKILL) while its clients still run.</summary>
    public void Kill() => _process.KillNow();

    /// <summary>Stops the server and removes its files.</summary>
    public void Dispose()
    {
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
