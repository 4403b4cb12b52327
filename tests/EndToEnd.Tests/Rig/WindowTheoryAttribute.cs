namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A table of cases that need a real window: skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>Checks the machine when the tests are discovered.</summary>
    public WindowTheoryAttribute()
    {
        var missing = Tools.MissingForWindowTests();
        if (missing != null) Skip = $"No real window here: {missing}.";
    }
}
