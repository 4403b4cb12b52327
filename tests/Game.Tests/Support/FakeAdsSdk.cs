using Fipple.Engine.Hosting;

namespace Fipple.Tests.Game.Support;

/// <summary>
/// An ads SDK that does what the test tells it: initialisation, banner loads and interstitial loads wait
/// until the test completes them, and every completion and ad event is raised on a worker thread, as an
/// outside SDK may. Its executor posts to the host's main-thread queue.
/// </summary>
public sealed class FakeAdsSdk(GameHost host) : IAdsSdk
{
    private Action<AdsInitializationStatus>? _initialized;

    /// <summary>The banners created, in order, with the thread each was created on.</summary>
    public List<FakeBanner> Banners { get; } = new();

    /// <summary>The interstitial loads started, in order; each completes once.</summary>
    public List<FakeInterstitialLoad> InterstitialLoads { get; } = new();

    /// <summary>How often Initialize was called.</summary>
    public int InitializeCalls { get; private set; }

    public void Initialize(Action<AdsInitializationStatus> onComplete)
    {
        InitializeCalls++;
        _initialized = onComplete;
    }

    /// <summary>Completes the initialisation from a worker thread.</summary>
    public void CompleteInitialization() => OffMainThread(() => _initialized!(new AdsInitializationStatus()));

    public void RaiseOnMainThread(Action action) => host.MainThread.Post(action);

    public AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 50);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBanner(adUnitId, size, position, Environment.CurrentManagedThreadId);
        Banners.Add(banner);
        return banner;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> callback) =>
        InterstitialLoads.Add(new FakeInterstitialLoad(adUnitId, callback));

    /// <summary>Runs an action on a new thread and waits for it.</summary>
    public static void OffMainThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}

/// <summary>A banner of <see cref="FakeAdsSdk"/>: records what is asked of it; loads complete on command.</summary>
public sealed class FakeBanner(string adUnitId, AdSize size, AdPosition position, int createdOnThread) : IBannerView
{
    public string AdUnitId => adUnitId;
    public AdSize Size => size;
    public AdPosition Position => position;
    public int CreatedOnThread => createdOnThread;
    public int Loads { get; private set; }
    public bool Shown { get; private set; }
    public bool Hidden { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request) => Loads++;
    public void Show() => Shown = true;
    public void Hide() => Hidden = true;
    public void Destroy() => Destroyed = true;

    /// <summary>The load succeeds, reported from a worker thread.</summary>
    public void Succeed() => FakeAdsSdk.OffMainThread(() => OnBannerAdLoaded?.Invoke());

    /// <summary>The load fails, reported from a worker thread.</summary>
    public void Fail(string message) => FakeAdsSdk.OffMainThread(() => OnBannerAdLoadFailed?.Invoke(new AdError(message)));
}

/// <summary>One interstitial load of <see cref="FakeAdsSdk"/>, completed on command from a worker thread.</summary>
public sealed class FakeInterstitialLoad(string adUnitId, Action<IInterstitialAd?, AdError?> callback)
{
    public string AdUnitId => adUnitId;

    /// <summary>The load delivers a fresh ad, which it returns.</summary>
    public FakeInterstitial Succeed()
    {
        var ad = new FakeInterstitial();
        FakeAdsSdk.OffMainThread(() => callback(ad, null));
        return ad;
    }

    /// <summary>The load ends with an error.</summary>
    public void Fail(string message) => FakeAdsSdk.OffMainThread(() => callback(null, new AdError(message)));

    /// <summary>The load ends with neither an ad nor an error.</summary>
    public void Vanish() => FakeAdsSdk.OffMainThread(() => callback(null, null));
}

/// <summary>An interstitial of <see cref="FakeAdsSdk"/>: it can be shown once; the user closes it on command.</summary>
public sealed class FakeInterstitial : IInterstitialAd
{
    public int ShowCount { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? OnAdFullScreenContentClosed;

    public bool CanShowAd() => ShowCount == 0 && !Destroyed;
    public void Show() => ShowCount++;
    public void Destroy() => Destroyed = true;

    /// <summary>The user closes the ad; the event comes from a worker thread.</summary>
    public void Close() => FakeAdsSdk.OffMainThread(() => OnAdFullScreenContentClosed?.Invoke());
}
