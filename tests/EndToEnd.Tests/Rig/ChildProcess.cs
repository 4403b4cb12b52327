using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A program the rig started: its output collected as it comes, stopped and reaped on dispose.</summary>
public sealed partial class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly TaskCompletionSource<string> _firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ChildProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_stdout) _stdout.AppendLine(e.Data);
            _firstLine.TrySetResult(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_stderr) _stderr.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts a program by path with an argument list and extra environment variables (null removes one).</summary>
    public static ChildProcess Start(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (key, value) in environment)
            {
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        var process = Process.Start(start) ?? throw new InvalidOperationException($"'{program}' did not start.");
        process.StandardInput.Close();
        return new ChildProcess(process);
    }

    /// <summary>The process id.</summary>
    public int Id => _process.Id;

    /// <summary>True once the program ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>The exit code (after it ended).</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>Standard output so far.</summary>
    public string Output { get { lock (_stdout) return _stdout.ToString(); } }

    /// <summary>Standard error so far.</summary>
    public string Errors { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>The first line of standard output, or null when none came in time.</summary>
    public string? WaitForFirstLine(TimeSpan timeout) => _firstLine.Task.Wait(timeout) ? _firstLine.Task.Result : null;

    /// <summary>Waits for the end (and for its output to be read); false on time-out.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    /// <summary>Asks the program to stop (SIGTERM), as a terminal would.</summary>
    public void Terminate()
    {
        if (!_process.HasExited && OperatingSystem.IsLinux()) _ = Kill(_process.Id, 15);
    }

    /// <summary>Kills the program at once (SIGKILL), as a crash or the OOM killer would, and waits for it to go.</summary>
    public void KillNow()
    {
        if (_process.HasExited) return;
        if (OperatingSystem.IsLinux()) _ = Kill(_process.Id, 9); else _process.Kill();
        _process.WaitForExit(TimeSpan.FromSeconds(5));
    }

    /// <summary>Stops it if it still runs: politely, then for sure.</summary>
    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                Terminate();
                if (!_process.WaitForExit(TimeSpan.FromSeconds(3))) _process.Kill(entireProcessTree: true);
                _process.WaitForExit(TimeSpan.FromSeconds(5));
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
