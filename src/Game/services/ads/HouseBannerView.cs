using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// A house banner: short tips in the provider's bottom slot, one at a time. It takes the slot over when it
/// is created; a load reads the ads file on a worker thread and reports from there, and everything on
/// screen is changed on the main thread. Once loaded it shows unless hidden.
/// </summary>
internal sealed class HouseBannerView : IBannerView
{
    private const float BadgeWidth = 170;
    private const float BadgeGap = 30;

    private readonly HouseAdsSdk sdk;
    private readonly string adUnitId;
    // Main thread only.
    private GameObject? tips;
    private bool hidden;
    private bool destroyed;

    public HouseBannerView(HouseAdsSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        this.adUnitId = adUnitId;
        sdk.TakeSlot(this);
    }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        var resources = sdk.Host.Resources;
        Task.Run(() =>
        {
            var (ads, error) = HouseAdsCatalogue.LoadUnit(resources, adUnitId, "banner");
            if (ads == null)
            {
                sdk.RaiseOnMainThread(() => sdk.ReleaseSlot(this));
                OnBannerAdLoadFailed?.Invoke(error!);
                return;
            }
            sdk.RaiseOnMainThread(() => Present(ads));
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        if (destroyed) return;
        hidden = false;
        sdk.ShowSlot(this, true);
    }

    public void Hide()
    {
        hidden = true;
        sdk.ShowSlot(this, false);
    }

    public void Destroy()
    {
        destroyed = true;
        RemoveTips();
        sdk.ReleaseSlot(this);
    }

    private void Present(IReadOnlyList<HouseAd> ads)
    {
        if (destroyed || sdk.Slot.IsDestroyed) return;
        RemoveTips();
        using (sdk.Host.Objects.CreationBatch()) tips = Build(ads);
        sdk.ShowSlot(this, !hidden);
    }

    private void RemoveTips()
    {
        if (tips != null && !tips.IsDestroyed) sdk.Host.Objects.Destroy(tips);
        tips = null;
    }

    private GameObject Build(IReadOnlyList<HouseAd> ads)
    {
        var host = sdk.Host;
        // The tip sits in a centred column across the slot; the layout sets its width and the text's.
        var column = Ui.Create(host, "BannerAd", sdk.Slot, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Ui.Center, Vector2.Zero, new Vector2(1040, -24));
        var badge = Ui.Create(host, "Badge", column, Ui.MiddleLeft, Ui.MiddleLeft, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(BadgeWidth, 64));
        badge.AddImage(ChartStyle.AccentSoft, ImageShape.RoundedRectangle, raycastTarget: false).CornerRadius = 32;
        var title = Ui.Stretch(host, "TxtBannerTitle", badge).AddText("", 32, ChartStyle.Accent);
        title.ShrinkToFit = true;
        var text = Ui.Stretch(host, "TxtBannerTip", column).AddText("", 36, ChartStyle.Ink, TextAlignment.MiddleLeft);
        text.Wrap = true;
        text.ShrinkToFit = true;

        var layout = column.AddComponent<HouseBannerLayout>();
        layout.column = column.RectTransform;
        layout.tipText = text;
        layout.textLeft = BadgeWidth + BadgeGap;

        var rotation = column.AddComponent<HouseBannerRotation>();
        rotation.ads = ads;
        rotation.titleText = title;
        rotation.tipText = text;
        rotation.layout = layout;
        rotation.tipSeconds = HouseAdsSdk.TipSeconds;
        return column;
    }
}
