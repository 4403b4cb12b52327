namespace Fipple.Tests.EndToEnd.Rig;

/// <summary>A test that needs a sound server to record: skipped, with the reason, where PulseAudio is missing.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    /// <summary>Checks the machine when the tests are discovered.</summary>
    public SoundFactAttribute()
    {
        var missing = Tools.MissingForSoundTests();
        if (missing != null) Skip = $"No sound server here: {missing}.";
    }
}
