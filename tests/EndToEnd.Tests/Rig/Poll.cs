namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>Waiting on something another process or thread brings about.</summary>
public static class Poll
{
    /// <summary>True as soon as <paramref name="condition"/> holds; false when it has not within <paramref name="seconds"/>.</summary>
    public static bool Until(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(20);
        }
        return true;
    }
}
