using Fipple.Engine.Objects;

/// <summary>
/// The rating prompt's configuration: its five texts and the condition under which it may be shown. A
/// local stand-in for a rating-prompt package: <see cref="Init"/> takes the settings over, <see cref="Show"/>
/// shows the prompt once per initialisation when the condition allows and records the showing.
/// </summary>
public class RatingPrompt : Component
{
    public string? title;
    public string? message;
    public string? rateButtonTitle;
    public string? postponeButtonTitle;
    public string? rejectButtonTitle;
    /// <summary>The condition: the prompt may be shown at all.</summary>
    public bool mayShow = true;

    private string?[] shownTexts = new string?[5];
    private bool initialized;
    private bool shownSinceInit;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool IsInitialized => initialized;

    /// <summary>How many times the prompt has been shown.</summary>
    public int ShowCount { get; private set; }

    /// <summary>The five texts in use since the last <see cref="Init"/>: title, message, rate, postpone, reject.</summary>
    public IReadOnlyList<string?> Texts => shownTexts;

    /// <summary>Takes over the texts and the condition set on this component.</summary>
    public void Init()
    {
        shownTexts = new[] { title, message, rateButtonTitle, postponeButtonTitle, rejectButtonTitle };
        initialized = true;
        shownSinceInit = false;
    }

    /// <summary>Shows the prompt if it is initialised, allowed and not yet shown since the last
    /// initialisation; otherwise nothing happens.</summary>
    public void Show()
    {
        if (!initialized || !mayShow || shownSinceInit) return;
        shownSinceInit = true;
        ShowCount++;
    }
}
