using System.Diagnostics;

namespace Fipple.Measure;

/// <summary>A started subject: its output lines as they come, its clock since launch, its /proc figures.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly long _started;

    private Child(Process process, long started, long startUnixMs)
    {
        _process = process;
        _started = started;
        StartUnixMs = startUnixMs;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Unix time in milliseconds just before the process was started.</summary>
    public long StartUnixMs { get; }

    private static readonly Dictionary<string, string> Folders = new();

    /// <summary>Gives every subject started from now on folders of its own under <paramref name="root"/>, so a
    /// measurement never writes the user's log, settings or data.</summary>
    public static void UseFolders(string root)
    {
        foreach (var (variable, name) in new[] { ("XDG_STATE_HOME", "state"), ("XDG_CONFIG_HOME", "config"), ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache") })
            Folders[variable] = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
    }

    public static Child Start(Subject subject)
    {
        var info = new ProcessStartInfo(subject.Executable, subject.Arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (variable, folder) in Folders) info.Environment[variable] = folder;
        info.Environment["FIPPLE_TRACE_TIMING"] = "1";
        if (subject.SoundOutput != null) info.Environment["FIPPLE_SOUND_OUTPUT"] = subject.SoundOutput;
        long unix = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long started = Stopwatch.GetTimestamp();
        var process = Process.Start(info)!;
        return new Child(process, started, unix);
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines) _lines.Add(line);
    }

    public string WaitForLine(string contains, TimeSpan timeout)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            lock (_lines)
                foreach (var line in _lines)
                    if (line.Contains(contains, StringComparison.Ordinal)) return line;
            if (_process.HasExited) break;
            Thread.Sleep(5);
        }
        string output;
        lock (_lines) output = string.Join("\n", _lines);
        throw new TimeoutException($"no line with '{contains}' from {_process.StartInfo.FileName}:\n{output}");
    }

    /// <summary>The last output line so far that contains <paramref name="contains"/>, if any.</summary>
    public string? LineWith(string contains)
    {
        lock (_lines) return _lines.LastOrDefault(l => l.Contains(contains, StringComparison.Ordinal));
    }

    /// <summary>Sleeps until this many seconds after the launch.</summary>
    public void SleepUntil(double seconds)
    {
        var left = TimeSpan.FromSeconds(seconds) - Stopwatch.GetElapsedTime(_started);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    public double ResidentMegabytes()
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>The resident memory by kind of mapping, from /proc/PID/smaps: the subject's own executable,
    /// the libraries beside it, the system's libraries (the largest named), the C heap, other anonymous memory
    /// (the managed heap, thread stacks, textures under software GL) and shared memory.</summary>
    public string ResidentParts()
    {
        string exe = Path.GetFullPath(_process.StartInfo.FileName), folder = Path.GetDirectoryName(exe)! + "/";
        var kb = new Dictionary<string, long>();
        var libraries = new Dictionary<string, long>();
        string kind = "", name = "";
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/smaps"))
            {
                int dash = line.IndexOf('-'), space = line.IndexOf(' ');
                if (dash > 0 && dash < space && Uri.IsHexDigit(line[0]))
                {
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    name = fields.Length > 5 ? fields[5].Trim() : "";
                    kind = name == exe ? "executable" : name.StartsWith(folder, StringComparison.Ordinal) ? "libraries beside it"
                        : name == "[heap]" ? "C heap" : name == "" ? "anonymous" : name.StartsWith('/') && name.Contains(".so", StringComparison.Ordinal) ? "system libraries"
                        : name.StartsWith('[') ? "stacks and kernel" : "shared memory and files";
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    long v = long.Parse(line[4..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                    kb[kind] = kb.GetValueOrDefault(kind) + v;
                    if (kind == "system libraries") libraries[Path.GetFileName(name)] = libraries.GetValueOrDefault(Path.GetFileName(name)) + v;
                }
            }
        }
        catch (IOException) { return ""; }
        var largest = libraries.OrderByDescending(l => l.Value).Take(3).Select(l => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{l.Key} {l.Value / 1024.0:0.0}"));
        return string.Join(", ", kb.OrderByDescending(k => k.Value).Select(k => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{k.Key} {k.Value / 1024.0:0.0} MB")))
            + $" (largest libraries: {string.Join(", ", largest)} MB)";
    }

    /// <summary>User and system CPU time of the whole process (all its threads).</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
        long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>Gives the subject's window the keyboard focus.</summary>
    public void Focus()
    {
        using var search = Process.Start(new ProcessStartInfo("timeout", $"10 xdotool search --sync --onlyvisible --pid {_process.Id}") { RedirectStandardOutput = true })!;
        var window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        search.WaitForExit();
        if (window == null) throw new InvalidOperationException("the subject's window was not found");
        using var focus = Process.Start("timeout", $"10 xdotool windowfocus --sync {window.Trim()}")!;
        focus.WaitForExit();
    }

    /// <summary>Sends SIGTERM and returns the milliseconds until the process ended (it is killed after 10 s).</summary>
    public double Terminate()
    {
        long sent = Stopwatch.GetTimestamp();
        using (var kill = Process.Start("kill", $"-TERM {_process.Id}")) kill.WaitForExit();
        if (!_process.WaitForExit(10_000)) _process.Kill();
        _process.WaitForExit();
        return Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
