namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A test that needs a real window and a sound server to record: skipped, with the reason, where
/// Xvfb, xdotool or PulseAudio is missing.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    /// <summary>Checks the machine when the tests are discovered.</summary>
    public SoundWindowFactAttribute()
    {
        var missing = Tools.MissingForWindowTests();
        if (missing != null) { Skip = $"No real window here: {missing}."; return; }
        missing = Tools.MissingForSoundTests();
        if (missing != null) Skip = $"No sound server here: {missing}.";
    }
}
