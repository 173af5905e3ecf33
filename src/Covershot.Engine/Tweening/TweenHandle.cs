namespace Covershot.Engine.Tweening;

/// <summary>A reference to one started tween, to set its options and to stop or restart it.</summary>
/// <remarks>
/// Options are set right after the start, before the tween's first frame. Once the tween has completed or
/// been killed its record goes back to the pool, and every operation on an old handle does nothing, even after
/// the record serves another tween. The default handle refers to no tween.
/// </remarks>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenRecord? record;
    private readonly int version;

    internal TweenHandle(TweenRecord record)
    {
        this.record = record;
        version = record.Version;
    }

    /// <summary>Started, and neither completed nor killed; a paused tween is active.</summary>
    public bool IsActive => record is not null && record.Version == version && record.Alive;

    /// <summary>Active and not paused (waiting out its delay counts as playing).</summary>
    public bool IsPlaying => IsActive && !record!.Paused;

    private TweenRecord? Live => IsActive ? record : null;

    /// <summary>Waits this many seconds (of the tween's own time base) before it starts; the start value is read then.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } r) r.Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } r) r.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all; -1 (any negative number) loops for ever, 0 counts as 1.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } r)
        {
            r.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            r.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the last pass ends; not when the tween is killed.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } r) r.OnComplete = action;
        return this;
    }

    /// <summary>Real time runs at full speed whatever the time scale; scaled game time is the default.</summary>
    public TweenHandle SetUpdate(bool realTime)
    {
        if (Live is { } r) r.RealTime = realTime;
        return this;
    }

    /// <summary>Reads the target as an offset from the value at the start. A relative rotation turns by the
    /// Euler angles given, full turns included, instead of the shortest way.</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (Live is { } r && !r.Started) r.Relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="vector"/> (positions, scales, Euler angles) or <paramref name="scalar"/>
    /// (one axis, field of view, fill, opacity) instead of the present value.</summary>
    internal TweenHandle SetFrom(System.Numerics.Vector3 vector, float scalar)
    {
        if (Live is { } r && !r.Started)
        {
            r.HasFrom = true;
            r.FromVector = vector;
            r.FromValue = scalar;
        }
        return this;
    }

    /// <summary>Stops where it is; the completion action does not run.</summary>
    public void Kill()
    {
        if (Live is { } r) r.System.End(r);
    }

    public void Pause()
    {
        if (Live is { } r) r.Paused = true;
    }

    public void Resume()
    {
        if (Live is { } r) r.Paused = false;
    }

    /// <summary>Goes back to the start value and plays again from the beginning, delay and loops included.</summary>
    public void Restart()
    {
        if (Live is not { } r) return;
        r.Elapsed = 0;
        r.Paused = false;
        r.HeldFrame = r.System.HeldFrame;
        if (r.Started) r.Apply(0f);
    }

    public bool Equals(TweenHandle other) => record == other.record && version == other.version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(record, version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
