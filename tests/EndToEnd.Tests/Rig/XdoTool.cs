namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>Finds windows and sends real input on one X display through xdotool (XTEST: focus first).</summary>
public sealed class XdoTool(string display)
{
    /// <summary>Runs xdotool; its standard output, or null when it failed.</summary>
    public string? Run(params string[] args)
    {
        using var p = ChildProcess.Start(Tools.Find("xdotool")!, args, new Dictionary<string, string?> { ["DISPLAY"] = display });
        if (!p.WaitForExit(TimeSpan.FromSeconds(10)) || p.ExitCode != 0) return null;
        return p.Output;
    }

    /// <summary>The first visible window with exactly this title, waiting for it to appear.</summary>
    public long? WaitForWindow(string title, TimeSpan timeout, Func<bool>? giveUp = null)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && giveUp?.Invoke() != true)
        {
            var found = Run("search", "--onlyvisible", "--name", $"^{title}$");
            if (found != null && long.TryParse(found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), out long id)) return id;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>The window's position and size on the screen.</summary>
    public (int X, int Y, int Width, int Height) Geometry(long window)
    {
        var text = Run("getwindowgeometry", "--shell", window.ToString()) ?? throw new InvalidOperationException("No window geometry.");
        var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1]));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Gives the window the keyboard focus.</summary>
    public void Focus(long window) => Run("windowfocus", "--sync", window.ToString());

    /// <summary>Presses and releases a key with a pause between, so that a frame sees it held.</summary>
    public void Tap(string key)
    {
        Run("keydown", key);
        Thread.Sleep(120);
        Run("keyup", key);
    }

    /// <summary>Clicks the left button at a point of the window, held across frames.</summary>
    public void Click(long window, int x, int y)
    {
        Run("mousemove", "--window", window.ToString(), x.ToString(), y.ToString());
        Thread.Sleep(50);
        Run("mousedown", "1");
        Thread.Sleep(120);
        Run("mouseup", "1");
    }
}
