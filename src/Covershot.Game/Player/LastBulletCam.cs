using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>Keeps the kill camera turning, level, toward the enemy the last bullet struck; idle until it has a <see cref="Target"/>.</summary>
/// <remarks>It turns by real time, so it keeps its full rate during the finisher's slow motion.</remarks>
public sealed class LastBulletCam : Behaviour
{
    public Transform? Target;

    /// <summary>The fraction of the remaining turn closed per second of real time.</summary>
    public float lookDamping;

    protected override void Update()
    {
        if (Target is null || Target.IsDestroyed) return;
        Vector3 toTarget = Target.Position - Transform.Position;
        toTarget.Y = 0f;
        // Straight above or below there is no level direction to look along: keep the present rotation.
        if (toTarget.LengthSquared() < 1e-12f) return;
        Quaternion desired = Rotations.LookRotation(toTarget, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, desired, Mathf.Clamp01(Time.UnscaledDeltaTime * lookDamping));
    }
}
