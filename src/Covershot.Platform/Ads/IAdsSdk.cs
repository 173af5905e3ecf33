namespace Covershot.Platform.Ads;

/// <summary>The mobile ads service: configuration, start-up, interstitial and rewarded ads, and a queue onto the game thread.</summary>
/// <remarks>
/// The initialisation-complete callback and every ad event may arrive on the service's own thread; work that must run
/// on the game thread goes through <see cref="RunOnNextFrame"/>.
/// </remarks>
public interface IAdsSdk
{
    /// <summary>Pauses the app while an ad is on screen (honoured only on iOS).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    void SetRequestConfiguration(RequestConfiguration configuration);

    void Initialize(Action<InitializationStatus> onComplete);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>Sends the user's consent to one mediation network.</summary>
    void SetMediationConsent(MediationNetwork network, bool consent);

    /// <summary>Runs <paramref name="action"/> on the game thread at the start of the next frame. Callable from any thread.</summary>
    void RunOnNextFrame(Action action);
}
