/*
 * Checks that a label marked as translated swaps its design text, used as the phrase key, for the
 * phrase in the current language, once, on the first step after its creation.
 */
using Fipple.Engine.Objects;
using Fipple.Engine.UI;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Services;

public class TextTranslatorTests
{
    /// <summary>
    /// The phrase for "Variant" ends in a space; an unknown or empty key leaves the label empty and
    /// does not keep the design text.
    /// </summary>
    [Theory]
    [InlineData("Variant", "Variant ")]
    [InlineData("Kudoscard title", "Rate Fipple")]
    [InlineData("Not a phrase key", "")]
    [InlineData("", "")]
    public void A_label_carrying_a_translator_shows_the_phrase_of_its_text_after_start(string design, string shown)
    {
        using var app = AppRun.WithPackagedContent();
        Text label;
        using (app.Host.Objects.CreationBatch())
        {
            var go = new GameObject(app.Host, "Label", ui: true);
            label = go.AddText(design, 40, ChartStyle.Ink).Translated();
        }
        // Ending the batch does not translate yet; the design text stays until the next step.
        Assert.Equal(design, label.Content);
        app.Test.Step();
        Assert.Equal(shown, label.Content);

        // Once only: a later change of the text is left alone.
        label.Content = "Variant";
        app.Test.Step();
        // "Variant" is itself a key whose phrase has a trailing space, so a second translation
        // would show here.
        Assert.Equal("Variant", label.Content);
    }

    [Fact]
    public void The_start_up_screen_translates_its_labels()
    {
        using var app = AppRun.WithPackagedContent(language: "Japanese");
        app.StartAtInitScene();
        Assert.Equal("Fipple", app.Test.Label("TxtAppTitle"));
        Assert.Equal(app.Host.Localization.GetPhrase("Loading"), app.Test.Label("TxtLoading"));
    }
}
