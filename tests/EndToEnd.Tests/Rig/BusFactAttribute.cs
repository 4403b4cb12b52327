namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A test that needs a D-Bus daemon: skipped, with the reason, where dbus-daemon is missing.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    /// <summary>Checks the machine when the tests are discovered.</summary>
    public BusFactAttribute()
    {
        if (SessionBus.Missing is { } missing) Skip = $"No D-Bus here: {missing}.";
    }
}
