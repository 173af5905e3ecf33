using System.Diagnostics;

namespace Covershot.Engine.Timing;

/// <summary>Frames last as long as they really took: the clock of a windowed game.</summary>
public sealed class StopwatchFrameClock : IFrameClock
{
    private long last = Stopwatch.GetTimestamp();

    public double NextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double seconds = (now - last) / (double)Stopwatch.Frequency;
        last = now;
        return seconds;
    }
}
