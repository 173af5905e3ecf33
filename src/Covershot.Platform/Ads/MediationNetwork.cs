namespace Covershot.Platform.Ads;

/// <summary>The mediation networks that take the user's consent.</summary>
public enum MediationNetwork
{
    UnityAds,
    AppLovin,
    IronSource,
}
