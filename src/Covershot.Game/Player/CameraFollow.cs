using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>Keeps its object a fixed world offset away from a target, closing a fixed fraction of the gap each frame, and looking at it.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;

    /// <summary>The fraction of the remaining distance closed each frame, whatever the frame's length; clamped to [0, 1].</summary>
    public float smoothSpeed = 0.125f;

    public Vector3 offset;

    // After every frame, so the target has made its own move of the frame.
    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position + offset, Mathf.Clamp01(smoothSpeed));
        Transform.LookAt(target);
    }
}
