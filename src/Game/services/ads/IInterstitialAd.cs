/// <summary>A loaded full-screen ad of the ads SDK. Its events may be raised on any thread.</summary>
public interface IInterstitialAd
{
    /// <summary>Raised when the user has closed the ad.</summary>
    event Action? OnAdFullScreenContentClosed;

    /// <summary>True only for a loaded ad that has not been shown (nor destroyed).</summary>
    bool CanShowAd();

    /// <summary>Shows the ad over the whole screen.</summary>
    void Show();

    /// <summary>Releases the ad.</summary>
    void Destroy();
}
