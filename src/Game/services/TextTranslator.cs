using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>Translates a label in place when its object starts: the label's text is taken as a phrase key
/// and replaced by the phrase in the current language, or by nothing when there is no such phrase.</summary>
public class TextTranslator : Component
{
    public Text? textToTranslate;

    protected override void Start()
    {
        if (textToTranslate == null) return;
        textToTranslate.Content = Host.Localization.GetPhrase(textToTranslate.Content) ?? "";
    }
}
