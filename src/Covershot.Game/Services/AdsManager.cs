using Covershot.Engine.Objects;
using Covershot.Game.Shared;

namespace Covershot.Game.Services;

/// <summary>Receives what a watched rewarded advertisement pays.</summary>
public delegate void RewardUser(RewardsType rewardsType);

/// <summary>The one way the game shows advertisements: interstitials between levels and rewarded ones that pay a reward.</summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    /// <summary>Raised on the game's thread with the reward of a watched advertisement.</summary>
    public static event RewardUser? rewardUser;

    public void ShowRewardedAd(RewardsType rewards) { }

    public void ShowInterstitialAd() { }

    internal static void RaiseReward(RewardsType rewards) => rewardUser?.Invoke(rewards);
}
