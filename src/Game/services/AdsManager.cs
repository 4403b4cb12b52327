/// <summary>
/// The advertising service: initialises the ads SDK when its object starts, then loads a banner at the
/// bottom of the screen, and loads and shows interstitials on request. Every callback of the SDK is
/// handed to the main thread through the SDK's executor before it touches the service's state.
/// </summary>
public class AdsManager : Singleton<AdsManager>
{
    // Ad unit identifiers: these are the defaults; a stored setting of the same name replaces each.
    // The desktop build uses the Android pair. The interstitial default is the provider's test unit.
    public const string BANNER_ANDROID = "fipple-house/banner";
    public const string INTERSTITIAL_ANDROID = "fipple-house/interstitial";
    public const string BANNER_IOS = "fipple-house/banner";
    public const string INTERSTITIAL_IOS = "fipple-house/interstitial";

    /// <summary>The ads SDK, set with the scene.</summary>
    public IAdsSdk? sdk;

    private IBannerView? _bannerView;
    private IInterstitialAd? _interstitialAd;
    private bool _isInterstitialAdLoading;

    /// <summary>True once the SDK's initialisation has completed.</summary>
    public bool IsInitialized { get; private set; }

    internal IBannerView? BannerView => _bannerView;
    internal IInterstitialAd? InterstitialAd => _interstitialAd;
    internal bool IsInterstitialAdLoading => _isInterstitialAdLoading;

    private string BannerUnit => Host.Settings.GetString(nameof(BANNER_ANDROID), BANNER_ANDROID)!;
    private string InterstitialUnit => Host.Settings.GetString(nameof(INTERSTITIAL_ANDROID), INTERSTITIAL_ANDROID)!;

    protected override void Start()
    {
        Log("Ads initialization...");
        Sdk.Initialize(_ => Sdk.RaiseOnMainThread(() =>
        {
            if (IsDestroyed) return;
            Log("Ads initialization completed");
            IsInitialized = true;
            RequestBannerAd();
        }));
    }

    /// <summary>Shows the current banner; creates and loads one if none exists.</summary>
    public void ShowBannerAd()
    {
        if (_bannerView != null) _bannerView.Show();
        else RequestBannerAd();
    }

    /// <summary>Hides the current banner, if any.</summary>
    public void HideBannerAd() => _bannerView?.Hide();

    /// <summary>Destroys the current banner, if any (it stays referenced).</summary>
    public void DestroyBannerAd() => _bannerView?.Destroy();

    /// <summary>Starts loading an interstitial (an earlier one is destroyed first).</summary>
    public void RequestAndLoadInterstitialAd()
    {
        Log("Requesting Interstitial Ad.");
        _interstitialAd?.Destroy();
        Sdk.LoadInterstitial(InterstitialUnit, new AdRequest(), (ad, error) => OnMainThread(() => OnInterstitialLoaded(ad, error)));
        _isInterstitialAdLoading = true;
    }

    /// <summary>Shows a ready interstitial; otherwise restarts a pending load and logs that none is ready.</summary>
    public void ShowInterstitial()
    {
        if (IsInterstitialReady())
        {
            _interstitialAd!.Show();
            return;
        }
        if (_isInterstitialAdLoading) RequestAndLoadInterstitialAd();
        Log("Interstitial ad is not ready yet");
    }

    /// <summary>Destroys the current interstitial, if any (it stays referenced).</summary>
    public void DestroyInterstitialAd() => _interstitialAd?.Destroy();

    private IAdsSdk Sdk => sdk ?? throw new InvalidOperationException("The ads service has no ads SDK set.");

    private void RequestBannerAd()
    {
        Log("Requesting Banner Ad.");
        _bannerView?.Destroy();
        var size = Sdk.GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        var banner = Sdk.CreateBannerView(BannerUnit, size, AdPosition.Bottom);
        _bannerView = banner;
        banner.OnBannerAdLoaded += () => OnMainThread(() => Log("OnBannerAdLoaded event received"));
        banner.OnBannerAdLoadFailed += error => OnMainThread(() => Warn("OnBannerAdFailedToLoad event received with message: " + error.GetMessage()));
        banner.LoadAd(new AdRequest());
    }

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (error != null)
        {
            _isInterstitialAdLoading = false;
            Warn("Interstitial ad failed to load with error: " + error.GetMessage());
            return;
        }
        if (ad == null)
        {
            Warn("Interstitial ad failed to load.");
            return;
        }
        Log("Interstitial ad loaded.");
        _interstitialAd = ad;
        ad.OnAdFullScreenContentClosed += () => OnMainThread(OnInterstitialClosed);
        _isInterstitialAdLoading = false;
        Log("OnInterstitialAdLoaded event received");
    }

    private void OnInterstitialClosed()
    {
        if (_isInterstitialAdLoading || !IsInterstitialReady()) RequestAndLoadInterstitialAd();
        Log("OnInterstitialAdClosed event received");
    }

    private bool IsInterstitialReady() => _interstitialAd != null && _interstitialAd.CanShowAd();

    // Ad events may come from any thread; the service's state is only touched on the main thread, and not
    // after the service's object has gone with its scene.
    private void OnMainThread(Action action) => Sdk.RaiseOnMainThread(() =>
    {
        if (!IsDestroyed) action();
    });

    private void Log(string line) => Host.Log.Info(line);

    private void Warn(string line) => Host.Log.Warning(line);
}
