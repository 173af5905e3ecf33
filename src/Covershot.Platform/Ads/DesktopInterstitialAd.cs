/*
 * Gives the base ad its log name only; showing it before it loads raises no event.
 */
namespace Covershot.Platform.Ads;

internal sealed class DesktopInterstitialAd(DesktopAdsSdk sdk, int id, string adUnitId) : DesktopAd(sdk, id, adUnitId), IInterstitialAd
{
    public override string Format => "interstitial";
}
