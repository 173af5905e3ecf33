namespace Covershot.Platform.Ads;

/// <summary>A step an ad takes later: its timers name the step instead of holding a delegate made for the occasion.</summary>
internal enum AdStep
{
    FinishLoad,
    Open,
    PlayedToEnd,
    CloseEarly,
    ShowFailed,
}
