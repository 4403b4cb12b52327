using System.Text;

namespace Fipple.Engine.Logging;

/// <summary>
/// The engine log: info, warning and error lines kept in memory (tests read them back), written to
/// standard error and, when a file is given, appended to that file.
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();
    private readonly TextWriter? _console;
    private readonly StreamWriter? _file;

    /// <summary>Creates a log.</summary>
    /// <param name="console">Where lines are echoed (standard error in the app, nothing in tests).</param>
    /// <param name="filePath">An optional file that receives every line.</param>
    public Log(TextWriter? console = null, string? filePath = null)
    {
        _console = console;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _console?.WriteLine($"[Warning] Log file '{filePath}' cannot be written: {e.Message}");
            }
        }
    }

    /// <summary>How many lines are kept in memory at least; the console and the file get every line.</summary>
    public const int EntriesKept = 1_000;

    /// <summary>The lines logged so far, in order: all of them, or the latest <see cref="EntriesKept"/> at least
    /// in a long run.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) { return _entries.ToArray(); } }
    }

    /// <summary>Raised after a line has been recorded.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>Writes an information line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an exception that escaped a callback as one error line with its stack.</summary>
    public void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count >= 2 * EntriesKept) _entries.RemoveRange(0, EntriesKept);
            _entries.Add(entry);
            string line = $"[{level}] {message}";
            _console?.WriteLine(line);
            _file?.WriteLine(line);
        }
        Logged?.Invoke(entry);
    }

    /// <summary>Lines of one level, in order.</summary>
    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_gate) { return _entries.Where(e => e.Level == level).Select(e => e.Message).ToArray(); }
    }
}
