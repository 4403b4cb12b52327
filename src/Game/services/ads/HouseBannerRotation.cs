using System.Collections;
using Fipple.Engine.Loop;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>Shows a house banner's ads one at a time, each for <see cref="tipSeconds"/> of game time, in the
/// current language. The change is a timed routine, so an idle screen sleeps until the next tip is due.</summary>
public class HouseBannerRotation : Component
{
    public IReadOnlyList<HouseAd> ads = Array.Empty<HouseAd>();
    public Text? titleText;
    public Text? tipText;
    public HouseBannerLayout? layout;
    public float tipSeconds = 8f;

    private int index = -1;

    /// <summary>Position of the ad on show.</summary>
    public int Index => index;

    // Shown again after a hide: the current tip gets its full time before the next one.
    protected override void OnEnable() => StartRoutine(Rotate(advanceFirst: index < 0));

    private IEnumerator Rotate(bool advanceFirst)
    {
        if (advanceFirst) ShowNext();
        while (true)
        {
            yield return new WaitForSeconds(tipSeconds);
            ShowNext();
        }
    }

    private void ShowNext()
    {
        if (ads.Count == 0) return;
        index = (index + 1) % ads.Count;
        var ad = ads[index];
        // The texts' setters ask for the redraw.
        if (titleText != null) titleText.Content = Host.Localization.GetPhrase(ad.title) ?? "";
        if (tipText != null) tipText.Content = Host.Localization.GetPhrase(ad.text) ?? "";
        // Routines run after the frame's updates: the new tip's lines are evened out before it is drawn.
        layout?.Refresh();
    }
}
