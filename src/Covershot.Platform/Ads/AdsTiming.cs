namespace Covershot.Platform.Ads;

/// <summary>What drives the desktop ads stand-in.</summary>
public enum AdsTiming
{
    /// <summary>The engine's frame clock: every callback is raised on the game thread at the start of a frame, so a run
    /// with one seed is the same every time. For headless runs and tests.</summary>
    EngineClock,

    /// <summary>Real time on a thread of the stand-in's own, as a real service raises its callbacks. For the window.</summary>
    OwnThread,
}
