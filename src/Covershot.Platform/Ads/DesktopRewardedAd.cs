/*
 * Fills the base ad's hooks with the rewarded events: a show before loading fails through a timer,
 * and playing to the end pays before the close.
 */
namespace Covershot.Platform.Ads;

internal sealed class DesktopRewardedAd(DesktopAdsSdk sdk, int id, string adUnitId) : DesktopAd(sdk, id, adUnitId), IRewardedAd
{
    public override string Format => "rewarded";

    public event Action<AdError>? OnAdFailedToShow;

    public event Action<AdReward>? OnUserEarnedReward;

    protected override void DropHandlers()
    {
        OnAdFailedToShow = null;
        OnUserEarnedReward = null;
    }

    /// <summary>
    /// The timer carries this ad's id, so destroying the ad first drops the failure.
    /// </summary>
    protected override void ShowNotReady() => Sdk.After(0, this, AdStep.ShowFailed);

    protected override void ShowFailed()
    {
        Sdk.Record("show_failed", this, DesktopAdsSdk.NotReadyError);
        OnAdFailedToShow?.Invoke(new AdError(DesktopAdsSdk.NotReadyError));
    }

    /// <summary>
    /// Runs only from PlayedToEnd; an early close skips it.
    /// </summary>
    protected override void BeforeClose()
    {
        Sdk.Record("reward", this);
        OnUserEarnedReward?.Invoke(new AdReward("Reward", 1));
    }
}
