/*
 * Names an ad event's action; JsonlAnalyticsSdk looks names up by value, so number from 0 without
 * gaps.
 */
namespace Covershot.Platform.Analytics;

public enum AdAction
{
    Undefined = 0,
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
    Request = 5,
    Loaded = 6,
}
