using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>Shows a house banner's ads one at a time, each for <see cref="tipSeconds"/> of game time, in the
/// current language.</summary>
public class HouseBannerRotation : Component
{
    public IReadOnlyList<HouseAd> ads = Array.Empty<HouseAd>();
    public Text? titleText;
    public Text? tipText;
    public float tipSeconds = 8f;

    private int index = -1;
    private double nextChange;

    /// <summary>Position of the ad on show.</summary>
    public int Index => index;

    protected override void OnEnable()
    {
        // Shown again after a hide: the current tip gets its full time.
        if (index >= 0) nextChange = Host.Time.Time + tipSeconds;
        else ShowNext();
    }

    protected override void Update()
    {
        if (Host.Time.Time >= nextChange) ShowNext();
    }

    private void ShowNext()
    {
        if (ads.Count == 0) return;
        index = (index + 1) % ads.Count;
        var ad = ads[index];
        if (titleText != null) titleText.Content = Host.Localization.GetPhrase(ad.title) ?? "";
        if (tipText != null) tipText.Content = Host.Localization.GetPhrase(ad.text) ?? "";
        nextChange = Host.Time.Time + tipSeconds;
    }
}
