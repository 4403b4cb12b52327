using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// The app's own ads provider: house ads from the packaged ads file, never from the network. It behaves
/// like an outside SDK: initialisation and loads complete on worker threads and report from there. The
/// banner is drawn in a slot along the bottom of <see cref="overlay"/> (a canvas above the main one), and
/// while the slot shows, <see cref="content"/> keeps clear of it, so the main screen is laid out above the
/// banner. The slot is reserved from the start, for the banner the service asks for once it is ready, so
/// that the screen does not jump when the first tip arrives; a failed, hidden or destroyed banner frees it.
/// Banners always sit at the bottom. Interstitials cover the whole screen.
/// </summary>
public sealed class HouseAdsSdk : IAdsSdk
{
    /// <summary>Height of the banner strip in canvas units.</summary>
    public const int BannerHeight = 150;

    /// <summary>Seconds of game time each tip of a banner stays.</summary>
    public const float TipSeconds = 8f;

    private readonly GameHost host;
    private readonly GameObject slot;
    private HouseBannerView? currentBanner;
    private int nextCard;

    /// <summary>The canvas whose content keeps clear of the banner.</summary>
    public readonly Canvas content;

    // Other canvases laid out against the bottom of the screen that keep clear of it too.
    private readonly List<Canvas> alsoClear = new();

    /// <summary>The root of the canvas the ads are drawn on.</summary>
    public readonly GameObject overlay;

    /// <summary>A provider drawing on <paramref name="overlay"/> and insetting <paramref name="content"/>.</summary>
    public HouseAdsSdk(GameHost host, Canvas content, GameObject overlay)
    {
        this.host = host;
        this.content = content;
        this.overlay = overlay;
        slot = BuildSlot();
        ShowSlot(true);
    }

    internal GameHost Host => host;

    /// <summary>Makes another canvas keep clear of the banner's strip as well.</summary>
    public void KeepClear(Canvas canvas)
    {
        alsoClear.Add(canvas);
        canvas.BottomInset = content.BottomInset;
    }

    /// <summary>The banner's place on screen (shown while a banner holds it).</summary>
    public GameObject Slot => slot;

    /// <summary>A new banner takes the slot over.</summary>
    internal void TakeSlot(HouseBannerView banner)
    {
        currentBanner = banner;
        ShowSlot(true);
    }

    /// <summary>Shows or frees the slot, if <paramref name="banner"/> holds it.</summary>
    internal void ShowSlot(HouseBannerView banner, bool shown)
    {
        if (banner == currentBanner) ShowSlot(shown);
    }

    /// <summary>The banner gives the slot up for good, if it holds it.</summary>
    internal void ReleaseSlot(HouseBannerView banner)
    {
        if (banner != currentBanner) return;
        currentBanner = null;
        ShowSlot(false);
    }

    private void ShowSlot(bool shown)
    {
        if (!slot.IsDestroyed) slot.SetActive(shown);
        if (!content.IsDestroyed) content.BottomInset = shown ? BannerHeight : 0;
        foreach (var canvas in alsoClear)
            if (!canvas.IsDestroyed) canvas.BottomInset = shown ? BannerHeight : 0;
    }

    private GameObject BuildSlot()
    {
        var go = Ui.Create(host, "BannerSlot", overlay, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BannerHeight));
        // The strip catches the pointer, so that nothing below it reacts.
        go.AddImage(ChartStyle.Surface);
        Ui.Create(host, "Edge", go, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 3))
            .AddImage(ChartStyle.Line, raycastTarget: false);
        return go;
    }

    /// <inheritdoc />
    public void Initialize(Action<AdsInitializationStatus> onComplete) =>
        Task.Run(() => onComplete(new AdsInitializationStatus()));

    /// <inheritdoc />
    public void RaiseOnMainThread(Action action) => host.MainThread.Post(action);

    /// <inheritdoc />
    public AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, BannerHeight);

    /// <inheritdoc />
    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(this, adUnitId);

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> callback)
    {
        int card = nextCard++;
        var resources = host.Resources;
        Task.Run(() =>
        {
            var (ads, error) = HouseAdsCatalogue.LoadUnit(resources, adUnitId, "interstitial");
            if (ads == null) callback(null, error);
            else callback(new HouseInterstitialAd(this, ads[card % ads.Count]), null);
        });
    }
}
