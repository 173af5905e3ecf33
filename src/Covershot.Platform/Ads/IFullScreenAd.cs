namespace Covershot.Platform.Ads;

/// <summary>An ad that covers the screen: loaded once, shown once, then closed.</summary>
/// <remarks>Its events may be raised on the SDK's own thread.</remarks>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    event Action? OnAdLoaded;

    event Action<AdError>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    event Action<AdValue>? OnAdPaid;

    bool IsLoaded();

    void LoadAd(AdRequest request);

    void Show();

    /// <summary>Releases the ad: it raises nothing more.</summary>
    void Destroy();
}
