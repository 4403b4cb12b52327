using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// The rating prompt: its configuration (five texts) and the app's own dialog that asks for a rating.
/// <see cref="Init"/> takes the texts over and counts the start; <see cref="Show"/> shows the dialog only
/// when its conditions, kept in the settings store, allow: no sooner than the third start and two days
/// after the first, seven days after a "later", never again after "rate" or "no". "Rate" opens the app's
/// page: the address stored as <see cref="RATING_PAGE"/>, by default the packaged about page.
/// </summary>
public class RatingPrompt : Component
{
    public string? title;
    public string? message;
    public string? rateButtonTitle;
    public string? postponeButtonTitle;
    public string? rejectButtonTitle;

    // The dialog, set with the scene.
    public GameObject? dialog;
    public Text? titleText;
    public Text? messageText;
    public Text? rateText;
    public Text? postponeText;
    public Text? rejectText;
    public Button? rateButton;
    public Button? postponeButton;
    public Button? rejectButton;

    /// <summary>Settings: the number of starts so far.</summary>
    public const string RATING_START_COUNT = "RATING_START_COUNT";
    /// <summary>Settings: the first start, in minutes since 1970 (UTC).</summary>
    public const string RATING_FIRST_START = "RATING_FIRST_START";
    /// <summary>Settings: when "later" was chosen last, in minutes since 1970 (UTC).</summary>
    public const string RATING_POSTPONED_AT = "RATING_POSTPONED_AT";
    /// <summary>Settings: 1 after "rate", 2 after "no"; the prompt is not shown again.</summary>
    public const string RATING_DONE = "RATING_DONE";
    /// <summary>Settings: how often the prompt has been shown.</summary>
    public const string RATING_SHOWN_COUNT = "RATING_SHOWN_COUNT";
    /// <summary>Settings (text): the address "rate" opens; without it the about page of the current language.</summary>
    public const string RATING_PAGE = "RATING_PAGE";

    public const int RATED = 1;
    public const int REJECTED = 2;
    public const int MIN_STARTS = 3;
    public static readonly TimeSpan FIRST_START_WAIT = TimeSpan.FromDays(2);
    public static readonly TimeSpan POSTPONE_WAIT = TimeSpan.FromDays(7);

    private string?[] shownTexts = new string?[5];
    private bool initialized;
    private bool startCounted;
    private bool shownSinceInit;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool IsInitialized => initialized;

    /// <summary>How many times <see cref="Show"/> was asked (whether or not the dialog came up).</summary>
    public int OfferCount { get; private set; }

    /// <summary>How many times the dialog has come up in this run.</summary>
    public int ShowCount { get; private set; }

    /// <summary>True while the dialog is on screen.</summary>
    public bool IsShowing => dialog != null && dialog.ActiveSelf;

    /// <summary>The five texts in use since the last <see cref="Init"/>: title, message, rate, postpone, reject.</summary>
    public IReadOnlyList<string?> Texts => shownTexts;

    protected override void Awake()
    {
        rateButton?.OnClick.AddListener(Rate);
        postponeButton?.OnClick.AddListener(Postpone);
        rejectButton?.OnClick.AddListener(Reject);
        dialog?.SetActive(false);
    }

    /// <summary>Takes over the texts set on this component; the first call of a run counts the start.</summary>
    public void Init()
    {
        shownTexts = new[] { title, message, rateButtonTitle, postponeButtonTitle, rejectButtonTitle };
        initialized = true;
        shownSinceInit = false;
        if (startCounted) return;
        startCounted = true;
        var settings = Host.Settings;
        settings.SetInt(RATING_START_COUNT, settings.GetInt(RATING_START_COUNT) + 1);
        if (!settings.HasKey(RATING_FIRST_START)) settings.SetInt(RATING_FIRST_START, NowMinutes());
        settings.Save();
    }

    /// <summary>True when the stored conditions allow the dialog now.</summary>
    public bool ConditionsAllow()
    {
        var settings = Host.Settings;
        if (settings.GetInt(RATING_DONE) != 0) return false;
        if (settings.GetInt(RATING_START_COUNT) < MIN_STARTS) return false;
        int now = NowMinutes();
        if (!settings.HasKey(RATING_FIRST_START) || now - settings.GetInt(RATING_FIRST_START) < FIRST_START_WAIT.TotalMinutes) return false;
        if (settings.HasKey(RATING_POSTPONED_AT) && now - settings.GetInt(RATING_POSTPONED_AT) < POSTPONE_WAIT.TotalMinutes) return false;
        return true;
    }

    /// <summary>Shows the dialog if the prompt is initialised, not yet shown since, and its conditions
    /// allow; records the showing. Otherwise nothing happens.</summary>
    public void Show()
    {
        OfferCount++;
        if (!initialized || shownSinceInit || !ConditionsAllow()) return;
        shownSinceInit = true;
        ShowCount++;
        Host.Settings.SetInt(RATING_SHOWN_COUNT, Host.Settings.GetInt(RATING_SHOWN_COUNT) + 1);
        Host.Settings.Save();
        SetText(titleText, shownTexts[0]);
        SetText(messageText, shownTexts[1]);
        SetText(rateText, shownTexts[2]);
        SetText(postponeText, shownTexts[3]);
        SetText(rejectText, shownTexts[4]);
        dialog?.SetActive(true);
    }

    /// <summary>The address "rate" opens.</summary>
    public string RatePageAddress =>
        Host.Settings.GetString(RATING_PAGE) is { Length: > 0 } stored ? stored
        : Host.Localization.GetPhrase("AboutLink") ?? "Help/about.en.html";

    private void Rate()
    {
        Finish(RATING_DONE, RATED);
        Host.Device.OpenUrl(RatePageAddress);
    }

    private void Postpone() => Finish(RATING_POSTPONED_AT, NowMinutes());

    private void Reject() => Finish(RATING_DONE, REJECTED);

    private void Finish(string key, int value)
    {
        dialog?.SetActive(false);
        Host.Settings.SetInt(key, value);
        Host.Settings.Save();
    }

    private int NowMinutes() => (int)(Host.WallClock.GetUtcNow().ToUnixTimeSeconds() / 60);

    private static void SetText(Text? label, string? text)
    {
        if (label != null) label.Content = text ?? "";
    }
}
