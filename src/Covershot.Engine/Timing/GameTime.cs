namespace Covershot.Engine.Timing;

/// <summary>The engine's clock: scaled and unscaled frame time, the fixed physics step and the global time scale.</summary>
/// <remarks>
/// Real time comes only from the frame durations the host passes in, so a headless run with a fixed frame
/// time is deterministic. Scaled time is real time multiplied by <see cref="TimeScale"/>; a scale of 0 freezes it.
/// </remarks>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private double scaledTime;
    private double unscaledTime;
    private float deltaTime;
    private float unscaledDeltaTime;

    /// <summary>Seconds of a physics step.</summary>
    public float FixedDeltaTime { get; } = DefaultFixedDeltaTime;

    /// <summary>A longer frame is counted as this long, so that a stall gets a bounded catch-up.</summary>
    public float MaximumDeltaTime { get; set; } = 0.2f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>The global time scale, 0 or above. A change applies from the next frame.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float SinceStart => (float)scaledTime;

    /// <summary>Real seconds since the engine started.</summary>
    public float RealtimeSinceStartup => (float)unscaledTime;

    internal double ScaledSeconds => scaledTime;
    internal double UnscaledSeconds => unscaledTime;

    /// <summary>Frames begun so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "A frame cannot last less than 0 seconds.");
        FrameCount++;
        unscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        scaledTime += deltaTime;
    }
}
