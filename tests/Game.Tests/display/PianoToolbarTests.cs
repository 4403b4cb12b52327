using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Display;

public class PianoToolbarTests
{
    /// <summary>Taps on the instrument from the normal view: to the close-up (2), the rotated close-up (3),
    /// the photo close-ups (4, 5).</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Closing_the_piano_with_its_tab_in_a_close_up_brings_the_toolbar_back(int taps)
    {
        using var app = AppRun.WithPackagedContent();
        app.LoadMainScene();
        var output = app.Host.Objects.FindObjectOfType<OutputController>()!;
        var toolbar = output.toDisablePianoObjects;
        Assert.NotEmpty(toolbar);

        app.Test.Click("BtnPiano");
        Assert.True(app.Test.Find("Piano").ActiveSelf);
        Assert.All(toolbar, o => Assert.False(o.ActiveSelf, o.Name));
        for (int i = 0; i < taps; i++) output.ToggleInstrumentDisplaying();
        app.Test.Click("BtnPiano2");

        Assert.False(app.Test.Find("Piano").ActiveSelf);
        Assert.All(toolbar, o => Assert.True(o.ActiveSelf, o.Name));
        for (int i = 0; i < output.toRepositionPianoObjects.Length; i++)
            Assert.Equal(output.objectsPianoPositions[i], output.toRepositionPianoObjects[i].AnchoredPosition);
        // The way back works from here too: the piano button opens the panel again.
        app.Test.Click("BtnPiano");
        Assert.True(app.Test.Find("Piano").ActiveSelf);
    }
}
