/// <summary>
/// The ads SDK as the advertising service uses it. Its callbacks and ad events may arrive on any thread;
/// <see cref="RaiseOnMainThread"/> is its executor for moving work to the main thread's next frame.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called once when it has finished.</summary>
    void Initialize(Action<AdsInitializationStatus> onComplete);

    /// <summary>Runs an action at the next frame update on the main thread.</summary>
    void RaiseOnMainThread(Action action);

    /// <summary>The anchored adaptive banner size for portrait orientation at a width (<see cref="AdSize.FullWidth"/> for the screen's).</summary>
    AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width);

    /// <summary>A new banner view for an ad unit, of a size, at a place on the screen; nothing is loaded yet.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Starts loading an interstitial; <paramref name="callback"/> gets the ad or an error (or neither).</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> callback);
}
