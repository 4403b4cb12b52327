/*
 * Draws one already loaded house ad over the main canvases and takes it down again. The
 * constructor only stores its two references; the scene objects are made when Show calls Build,
 * which wires the close button to Close. Close and Destroy both go through Remove, which drops the
 * whole card by its root. Only Close raises the event, so a caller that destroys the ad itself
 * gets no closed notice.
 */
using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// A house interstitial: one tip on a full-screen card with a close button. It can be shown once; closing
/// it raises <see cref="OnAdFullScreenContentClosed"/>. Made on a worker thread from immutable data; shown,
/// closed and destroyed on the main thread.
/// </summary>
internal sealed class HouseInterstitialAd : IInterstitialAd
{
    private readonly HouseAdsSdk sdk;
    private readonly HouseAd ad;
    private GameObject? card;
    private bool shown;
    private bool destroyed;

    public HouseInterstitialAd(HouseAdsSdk sdk, HouseAd ad)
    {
        this.sdk = sdk;
        this.ad = ad;
    }

    public event Action? OnAdFullScreenContentClosed;

    /// <summary>
    /// Nothing resets either flag, so this stays false after the first showing, even once the card
    /// has been closed.
    /// </summary>
    public bool CanShowAd() => !shown && !destroyed;

    public void Show()
    {
        // A refused call returns silently: no card appears and no closed event follows.
        if (!CanShowAd() || sdk.overlay.IsDestroyed) return;
        shown = true;
        using (sdk.Host.Objects.CreationBatch()) card = Build();
    }

    public void Destroy()
    {
        destroyed = true;
        Remove();
    }

    private void Close()
    {
        Remove();
        // The card field is already null here, so a handler that calls Destroy finds nothing left
        // to remove.
        OnAdFullScreenContentClosed?.Invoke();
    }

    private void Remove()
    {
        if (card != null) sdk.Host.Objects.Destroy(card);
        card = null;
    }

    private GameObject Build()
    {
        var host = sdk.Host;
        // Texts are looked up once, while the card is built; a key without a phrase gives an empty
        // label.
        string Phrase(string key) => host.Localization.GetPhrase(key) ?? "";

        // The shade covers the whole screen, banner included, and catches the pointer.
        var page = Ui.Stretch(host, "InterstitialAd", sdk.overlay);
        page.AddImage(ChartStyle.PageShade);
        var panel = Ui.Create(host, "Panel", page, Ui.Center, Vector2.Zero, new Vector2(900, 1000));
        panel.AddImage(ChartStyle.PagePanel, ImageShape.RoundedRectangle).CornerRadius = 48;

        var badge = Ui.Create(host, "Badge", panel, Ui.TopCenter, Ui.TopCenter, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(240, 72));
        badge.AddImage(ChartStyle.AccentSoft, ImageShape.RoundedRectangle, raycastTarget: false).CornerRadius = 36;
        Ui.Stretch(host, "Label", badge).AddText(Phrase("AdTip"), 36, ChartStyle.Accent).ShrinkToFit = true;

        // Sizes on stretched anchors are relative to the panel: 900 - 100 = 800 wide. The title
        // spans 180 to 300 below the top edge, under the badge, which ends at 70 + 72 = 142.
        Ui.Create(host, "TxtInterstitialTitle", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(-100, 120))
            .AddText(Phrase(ad.title), 64, ChartStyle.PageInk).ShrinkToFit = true;
        Ui.Create(host, "Rule", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(-100, 4))
            .AddImage(ChartStyle.PageRule, raycastTarget: false);
        var text = Ui.Create(host, "TxtInterstitialText", panel, Vector2.Zero, Vector2.One, Ui.Center, new Vector2(0, 20), new Vector2(-140, -560))
            .AddText(Phrase(ad.text), 50, ChartStyle.PageInk);
        text.Wrap = true;
        text.ShrinkToFit = true;

        var close = Ui.Create(host, "BtnCloseInterstitial", panel, Ui.BottomCenter, new Vector2(0, 56), new Vector2(480, 120));
        close.AddImage(ChartStyle.PageAccent, ImageShape.RoundedRectangle).CornerRadius = 60;
        close.AddButton().OnClick.AddListener(Close);
        Ui.Stretch(host, "Label", close).AddText("Close", 52, ChartStyle.OnAccent).Translated();
        // The shade is the parent of everything built here, so destroying it takes the panel and
        // button along.
        return page;
    }
}
