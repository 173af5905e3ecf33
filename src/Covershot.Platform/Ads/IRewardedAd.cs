namespace Covershot.Platform.Ads;

/// <summary>A full-screen ad that reports when the user has earned its reward, before it closes.</summary>
public interface IRewardedAd : IFullScreenAd
{
    event Action<AdError>? OnAdFailedToShow;

    event Action<AdReward>? OnUserEarnedReward;
}
