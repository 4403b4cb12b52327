namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A test that needs a real window and a PulseAudio server with its tools: skipped, with the
/// reason, where any of them is missing.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    /// <summary>Checks the machine when the tests are discovered.</summary>
    public SoundWindowFactAttribute()
    {
        var missing = Tools.MissingForWindowTests();
        if (missing == null && (!PulseServer.IsAvailable || Tools.Find("paplay") == null))
            missing = "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils)";
        if (missing != null) Skip = $"No real window with sound here: {missing}.";
    }
}
