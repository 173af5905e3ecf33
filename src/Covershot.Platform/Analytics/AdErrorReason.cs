namespace Covershot.Platform.Analytics;

/// <summary>Why an ad event failed, as the analytics service counts it; sent by name.</summary>
public enum AdErrorReason
{
    Undefined = 0,
    Unknown = 1,
    Offline = 2,
    NoFill = 3,
    InternalError = 4,
    InvalidRequest = 5,
    UnableToPrecache = 6,
}
