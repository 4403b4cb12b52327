namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A private D-Bus session bus (dbus-daemon) with its socket in a folder of its own.</summary>
public sealed class SessionBus : IDisposable
{
    private readonly ChildProcess _process;
    private readonly string _folder;

    private SessionBus(ChildProcess process, string folder, string address)
    {
        _process = process;
        _folder = folder;
        Address = address;
    }

    /// <summary>The bus address for clients (DBUS_SESSION_BUS_ADDRESS).</summary>
    public string Address { get; }

    /// <summary>Why a bus cannot be started here, or null when it can.</summary>
    public static string? Missing => Tools.Find("dbus-daemon") == null ? "dbus-daemon is not installed (apt-get install dbus-daemon)" : null;

    /// <summary>Starts the bus and waits until it tells its address.</summary>
    public static SessionBus Start()
    {
        var folder = Directory.CreateTempSubdirectory("fipple-bus-").FullName;
        var process = ChildProcess.Start(Tools.Find("dbus-daemon")!, new[]
        {
            "--session", "--nofork", "--nopidfile", "--print-address=1", $"--address=unix:path={Path.Combine(folder, "bus")}",
        });
        var address = process.WaitForFirstLine(TimeSpan.FromSeconds(10));
        if (string.IsNullOrWhiteSpace(address))
        {
            process.Dispose();
            throw new InvalidOperationException($"dbus-daemon did not start: {process.Errors}");
        }
        return new SessionBus(process, folder, address.Trim());
    }

    /// <summary>Stops the bus and removes its folder.</summary>
    public void Dispose()
    {
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
