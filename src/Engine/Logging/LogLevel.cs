namespace Fipple.Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Information for whoever reads the log.</summary>
    Info,
    /// <summary>Something unexpected that the app recovered from.</summary>
    Warning,
    /// <summary>An operation failed.</summary>
    Error,
}
