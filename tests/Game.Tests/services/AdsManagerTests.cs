using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Services;

public class AdsManagerTests
{
    /// <summary>The ads service alone on a headless host over the fake SDK, started (its first frame run).</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestHost Test = new();
        public readonly FakeAdsSdk Sdk;
        public readonly AdsManager Ads;
        private int _seen;

        public Rig(Action<TestHost>? before = null)
        {
            before?.Invoke(Test);
            Sdk = new FakeAdsSdk(Test.Host);
            using (Test.Host.Objects.CreationBatch())
            {
                Ads = new GameObject(Test.Host, nameof(AdsManager)).AddComponent<AdsManager>();
                Ads.sdk = Sdk;
            }
            Test.Step();
        }

        /// <summary>The log lines written since the last call, of every level, in order.</summary>
        public string[] NewLines()
        {
            var entries = Test.Host.Log.Entries;
            var lines = entries.Skip(_seen).Select(e => e.Message).ToArray();
            _seen = entries.Count;
            return lines;
        }

        /// <summary>Initialisation completes off the main thread; the next frame takes it over.</summary>
        public void Initialize()
        {
            Sdk.CompleteInitialization();
            Test.Step();
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void Start_up_initialises_the_sdk_then_requests_only_the_banner_on_the_main_thread()
    {
        using var rig = new Rig();
        Assert.Equal(new[] { "Ads initialization..." }, rig.NewLines());
        Assert.Equal(1, rig.Sdk.InitializeCalls);
        Assert.Empty(rig.Sdk.Banners);

        rig.Sdk.CompleteInitialization();
        // The completion came from a worker thread: nothing has changed before the main thread's next frame.
        Assert.False(rig.Ads.IsInitialized);
        Assert.Empty(rig.NewLines());
        rig.Test.Step();

        Assert.True(rig.Ads.IsInitialized);
        Assert.Equal(new[] { "Ads initialization completed", "Requesting Banner Ad." }, rig.NewLines());
        var banner = Assert.Single(rig.Sdk.Banners);
        Assert.Equal(Environment.CurrentManagedThreadId, banner.CreatedOnThread);
        Assert.Equal((AdsManager.BANNER_ANDROID, AdSize.FullWidth, AdPosition.Bottom, 1), (banner.AdUnitId, banner.Size.Width, banner.Position, banner.Loads));
        Assert.Empty(rig.Sdk.InterstitialLoads);

        banner.Succeed();
        Assert.Empty(rig.NewLines());
        rig.Test.Step();
        Assert.Equal(new[] { "OnBannerAdLoaded event received" }, rig.NewLines());

        rig.Ads.ShowInterstitial();
        Assert.Equal(new[] { "Interstitial ad is not ready yet" }, rig.NewLines());
        Assert.Empty(rig.Sdk.InterstitialLoads);
    }

    [Fact]
    public void A_failed_banner_is_logged_with_its_message_and_not_requested_again()
    {
        using var rig = new Rig();
        rig.Initialize();
        rig.NewLines();
        rig.Sdk.Banners[0].Fail("No fill.");
        rig.Test.Step(30);
        Assert.Equal(new[] { "OnBannerAdFailedToLoad event received with message: No fill." }, rig.NewLines());
        Assert.Single(rig.Sdk.Banners);
    }

    [Fact]
    public void ShowBannerAd_before_initialisation_creates_a_banner_at_once_which_initialisation_then_replaces()
    {
        using var rig = new Rig();
        rig.Ads.ShowBannerAd();
        var early = Assert.Single(rig.Sdk.Banners);
        Assert.Equal(1, early.Loads);

        rig.Initialize();
        Assert.True(early.Destroyed);
        Assert.Equal(2, rig.Sdk.Banners.Count);
        Assert.Equal(1, rig.Sdk.Banners[1].Loads);

        rig.Ads.ShowBannerAd();
        rig.Ads.HideBannerAd();
        rig.Ads.DestroyBannerAd();
        var current = rig.Sdk.Banners[1];
        Assert.True(current.Shown && current.Hidden && current.Destroyed);
        // The destroyed banner stays the service's: showing it again creates no new one.
        rig.Ads.ShowBannerAd();
        Assert.Equal(2, rig.Sdk.Banners.Count);
    }

    [Fact]
    public void A_loaded_interstitial_shows_and_every_close_starts_the_next_load()
    {
        using var rig = new Rig();
        rig.Initialize();
        rig.NewLines();

        rig.Ads.RequestAndLoadInterstitialAd();
        Assert.Equal(new[] { "Requesting Interstitial Ad." }, rig.NewLines());
        var load = Assert.Single(rig.Sdk.InterstitialLoads);
        Assert.Equal(AdsManager.INTERSTITIAL_ANDROID, load.AdUnitId);
        Assert.True(rig.Ads.IsInterstitialAdLoading);

        var ad = load.Succeed();
        Assert.True(rig.Ads.IsInterstitialAdLoading);
        rig.Test.Step();
        Assert.Equal(new[] { "Interstitial ad loaded.", "OnInterstitialAdLoaded event received" }, rig.NewLines());
        Assert.False(rig.Ads.IsInterstitialAdLoading);

        rig.Ads.ShowInterstitial();
        Assert.Equal(1, ad.ShowCount);
        Assert.Empty(rig.NewLines());

        ad.Close();
        rig.Test.Step();
        Assert.Equal(new[] { "Requesting Interstitial Ad.", "OnInterstitialAdClosed event received" }, rig.NewLines());
        Assert.Equal(2, rig.Sdk.InterstitialLoads.Count);
        Assert.True(ad.Destroyed);

        // Until the next one has loaded, asking to show restarts the pending load.
        rig.Ads.ShowInterstitial();
        Assert.Equal(new[] { "Requesting Interstitial Ad.", "Interstitial ad is not ready yet" }, rig.NewLines());
        Assert.Equal(3, rig.Sdk.InterstitialLoads.Count);
    }

    [Fact]
    public void A_load_error_clears_the_pending_load_so_that_showing_starts_none()
    {
        using var rig = new Rig();
        rig.Initialize();
        rig.Ads.RequestAndLoadInterstitialAd();
        rig.NewLines();

        rig.Sdk.InterstitialLoads[0].Fail("The ads file is damaged.");
        rig.Test.Step();
        Assert.Equal(new[] { "Interstitial ad failed to load with error: The ads file is damaged." }, rig.NewLines());
        Assert.False(rig.Ads.IsInterstitialAdLoading);

        rig.Ads.ShowInterstitial();
        Assert.Equal(new[] { "Interstitial ad is not ready yet" }, rig.NewLines());
        Assert.Single(rig.Sdk.InterstitialLoads);
    }

    [Fact]
    public void A_load_with_neither_ad_nor_error_keeps_the_load_pending_so_that_showing_restarts_it()
    {
        using var rig = new Rig();
        rig.Initialize();
        rig.Ads.RequestAndLoadInterstitialAd();
        rig.NewLines();

        rig.Sdk.InterstitialLoads[0].Vanish();
        rig.Test.Step();
        Assert.Equal(new[] { "Interstitial ad failed to load." }, rig.NewLines());
        Assert.True(rig.Ads.IsInterstitialAdLoading);

        rig.Ads.ShowInterstitial();
        Assert.Equal(new[] { "Requesting Interstitial Ad.", "Interstitial ad is not ready yet" }, rig.NewLines());
        Assert.Equal(2, rig.Sdk.InterstitialLoads.Count);
    }

    [Fact]
    public void Stored_settings_replace_the_ad_unit_identifiers()
    {
        using var rig = new Rig(test =>
        {
            test.Host.Settings.SetString(nameof(AdsManager.BANNER_ANDROID), "house/other-banner");
            test.Host.Settings.SetString(nameof(AdsManager.INTERSTITIAL_ANDROID), "house/other-card");
        });
        rig.Initialize();
        rig.Ads.RequestAndLoadInterstitialAd();
        Assert.Equal("house/other-banner", rig.Sdk.Banners[0].AdUnitId);
        Assert.Equal("house/other-card", rig.Sdk.InterstitialLoads[0].AdUnitId);
    }

    [Fact]
    public void A_callback_that_arrives_after_the_service_has_gone_changes_nothing()
    {
        using var rig = new Rig();
        rig.Initialize();
        rig.Ads.RequestAndLoadInterstitialAd();
        rig.NewLines();
        rig.Test.Host.Objects.Destroy(rig.Ads.GameObject);
        rig.Test.Step();

        rig.Sdk.InterstitialLoads[0].Succeed();
        rig.Sdk.Banners[0].Succeed();
        rig.Test.Step();
        Assert.Empty(rig.NewLines());
        Assert.Empty(rig.Test.LogLines(Fipple.Engine.Logging.LogLevel.Error));
    }
}
