using Covershot.Engine.Timing;

namespace Covershot.Game.Player;

/// <summary>Smooths a plain value toward a moving target with a critically damped spring.</summary>
public sealed class SmoothVelocity
{
    private readonly GameTime? clock;
    private float _current;
    private float _currentVelocity;

    /// <summary>Starts at 0; <see cref="Update(float, float)"/> steps by <paramref name="clock"/>'s frame time (the fixed step inside a physics step).</summary>
    public SmoothVelocity(GameTime? clock = null) => this.clock = clock;

    public float Current
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>Moves toward <paramref name="target"/> by one step of the clock and returns the new value.</summary>
    public float Update(float target, float smoothTime) => Update(target, smoothTime, clock?.DeltaTime ?? 0f);

    public float Update(float target, float smoothTime, float deltaTime)
    {
        _current = Spring(_current, target, ref _currentVelocity, smoothTime, deltaTime);
        return _current;
    }

    /// <summary>One step of a critically damped spring that settles on <paramref name="target"/> in about <paramref name="smoothTime"/>.</summary>
    /// <remarks>
    /// The exact solution of x'' = -w²(x - target) - 2w x' with w = 2 / smoothTime over the step: the offset
    /// decays as (c0 + c1 t) e^(-w t). A step that would carry the value past the target stops on it instead, so
    /// a target that moves on every step is never overshot.
    /// </remarks>
    internal static float Spring(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        float omega = 2f / MathF.Max(1e-4f, smoothTime);
        float c0 = current - target;
        float c1 = velocity + (omega * c0);
        float t = deltaTime;
        float decay = MathF.Exp(-omega * t);
        float next = target + ((c0 + (c1 * t)) * decay);
        velocity = (velocity - (omega * c1 * t)) * decay;
        if ((target - current > 0f) == (next > target) && c0 != 0f)
        {
            velocity = 0f;
            return target;
        }
        return next;
    }
}
