namespace Covershot.Engine.Timing;

/// <summary>Where a host gets the duration of each frame from.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds since the previous call (the first call: since the clock was made).</summary>
    double NextFrame();
}
