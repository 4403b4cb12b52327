/// <summary>A banner of the ads SDK. Its events may be raised on any thread.</summary>
public interface IBannerView
{
    /// <summary>Raised after a load has succeeded.</summary>
    event Action? OnBannerAdLoaded;

    /// <summary>Raised after a load has failed, with the reason.</summary>
    event Action<AdError>? OnBannerAdLoadFailed;

    /// <summary>Starts loading the banner's ad.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Shows the banner.</summary>
    void Show();

    /// <summary>Hides the banner; it can be shown again.</summary>
    void Hide();

    /// <summary>Removes the banner for good.</summary>
    void Destroy();
}
