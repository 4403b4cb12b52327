namespace Fipple.Engine.Logging;

/// <summary>One line of the engine log.</summary>
/// <param name="Level">Its severity.</param>
/// <param name="Message">The text exactly as it was logged.</param>
public readonly record struct LogEntry(LogLevel Level, string Message);
