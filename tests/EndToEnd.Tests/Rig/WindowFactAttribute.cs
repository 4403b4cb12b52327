namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A test that needs a real window: skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Checks the machine when the tests are discovered.</summary>
    public WindowFactAttribute()
    {
        var missing = Tools.MissingForWindowTests();
        if (missing != null) Skip = $"No real window here: {missing}.";
    }
}
