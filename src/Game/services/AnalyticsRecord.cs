/// <summary>One recorded analytics event: its name and, when the report had a message, one parameter
/// named by the message with its value.</summary>
public sealed record AnalyticsRecord(string name, string? parameterName, string? parameterValue);
