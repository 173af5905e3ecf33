namespace Covershot.Engine.Timing;

/// <summary>Every frame lasts the same time: the deterministic clock of tests and headless runs.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(double frameSeconds = 1.0 / 60.0)
    {
        if (!(frameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last more than 0 seconds.");
        FrameSeconds = frameSeconds;
    }

    public double FrameSeconds { get; }

    public double NextFrame() => FrameSeconds;
}
