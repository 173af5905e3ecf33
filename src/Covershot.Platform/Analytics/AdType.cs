/*
 * Names an ad event's format; were OfferWall 6 and Banner 7, OfferWall would be logged as
 * "Banner".
 */
namespace Covershot.Platform.Analytics;

public enum AdType
{
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
}
