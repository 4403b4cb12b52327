namespace Fipple.Engine.Testing;

/// <summary>A calendar clock that only moves when a test moves it.</summary>
public sealed class ManualWallClock : TimeProvider
{
    /// <summary>Starts at a fixed moment.</summary>
    public ManualWallClock(DateTimeOffset start) => Now = start;

    /// <summary>The moment the clock shows.</summary>
    public DateTimeOffset Now { get; set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan span) => Now += span;

    /// <inheritdoc />
    public override DateTimeOffset GetUtcNow() => Now;
}
