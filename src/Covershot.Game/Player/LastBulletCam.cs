using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>Keeps the kill camera turning toward the enemy the last bullet struck; idle until it has a <see cref="Target"/>.</summary>
/// <remarks>It turns by real time, so it keeps its full rate during the finisher's slow motion. It looks down on a
/// falling body, but never further than <see cref="MaxPitchDown"/>, so the view keeps the street around it.</remarks>
public sealed class LastBulletCam : Behaviour
{
    public Transform? Target;

    /// <summary>The fraction of the remaining turn closed per second of real time.</summary>
    public float lookDamping;

    /// <summary>The steepest look down on the body, in degrees.</summary>
    public const float MaxPitchDown = 35f;

    protected override void Update()
    {
        if (Target is null || Target.IsDestroyed) return;
        Vector3 toTarget = Target.Position - Transform.Position;
        float rise = toTarget.Y;
        toTarget.Y = 0f;
        // Straight above or below there is no level direction to look along: keep the present rotation.
        if (toTarget.LengthSquared() < 1e-12f) return;
        float run = toTarget.Length();
        float pitch = Math.Clamp(MathF.Atan2(rise, run), -MaxPitchDown * Mathf.Deg2Rad, 0f);
        Vector3 look = toTarget / run * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch);
        Quaternion desired = Rotations.LookRotation(look, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, desired, Mathf.Clamp01(Time.UnscaledDeltaTime * lookDamping));
    }
}
