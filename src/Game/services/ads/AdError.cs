/// <summary>Why an ad failed to load.</summary>
public sealed class AdError
{
    private readonly string message;

    /// <summary>An error with a message for the log.</summary>
    public AdError(string message) => this.message = message;

    /// <summary>The error's message.</summary>
    public string GetMessage() => message;
}
