using Covershot.Engine.Mathematics;
using Covershot.Engine.Timing;

namespace Covershot.Game.Player;

/// <summary>Smooths an angle in degrees toward a moving target, always the shorter way round.</summary>
public sealed class SmoothRotation
{
    private readonly GameTime? clock;
    private float _current;
    private float _currentVelocity;

    /// <summary>Starts at <paramref name="startAngle"/>; <see cref="Update(float, float)"/> steps by <paramref name="clock"/>'s frame time.</summary>
    public SmoothRotation(float startAngle, GameTime? clock = null)
    {
        _current = startAngle;
        this.clock = clock;
    }

    public float Current
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>Puts the angle at <paramref name="angle"/> at rest.</summary>
    public void Settle(float angle)
    {
        _current = angle;
        _currentVelocity = 0f;
    }

    /// <summary>Moves toward <paramref name="target"/> by one step of the clock and returns the new angle.</summary>
    /// <remarks>The result is not wrapped: from 350 toward 10 it rises to 370.</remarks>
    public float Update(float target, float smoothTime) => Update(target, smoothTime, clock?.DeltaTime ?? 0f);

    public float Update(float target, float smoothTime, float deltaTime)
    {
        float nearest = _current + Mathf.DeltaAngle(_current, target);
        _current = SmoothVelocity.Spring(_current, nearest, ref _currentVelocity, smoothTime, deltaTime);
        return _current;
    }
}
