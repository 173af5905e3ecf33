using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Tweening;

namespace Covershot.Game.Range;

/// <summary>A round target board of the shooting range: scores a hit by its ring, and falls back on its hinge once
/// its health is shot away.</summary>
/// <remarks>Sits on the board, whose position is the bull's-eye and whose forward axis faces the shooter. Its collider
/// is tagged "Enemy" so the rig's crosshair turns green on it; a fallen board switches its colliders off, so the aim
/// passes over it.</remarks>
public sealed class RangeTarget : Behaviour
{
    public const float FallSeconds = 0.3f;

    /// <summary>The firing point (0 first) whose target this is.</summary>
    public int firingPoint;

    public float health = 3f;

    /// <summary>The node the board turns about when it falls.</summary>
    public Transform? hinge;

    public Vector3 fallenRotation = new(80f, 0f, 0f);

    /// <summary>Outer edges of the rings, from the bull's-eye out, in units.</summary>
    public List<float> ringRadii = [0.1f, 0.28f, 0.55f];

    public List<int> ringPoints = [10, 5, 2];

    public bool isDown;
    public int hits;

    private readonly List<Collider> colliders = [];

    /// <summary>Counts a shot that struck the board at <paramref name="point"/>.</summary>
    /// <returns>The ring's points; 0 for a board already down or a point outside every ring.</returns>
    public int Hit(Vector3 point, float damage)
    {
        if (isDown) return 0;
        hits++;
        health -= MathF.Max(0f, damage);
        GetComponent<TweenPlayer>()?.Restart("Hit");
        if (health <= 0f) Fall();
        return RingPoints(point);
    }

    /// <summary>The points of the ring that holds <paramref name="point"/>, measured in the board's plane.</summary>
    public int RingPoints(Vector3 point)
    {
        Vector3 offset = point - Transform.Position;
        Vector3 normal = Transform.Forward;
        offset -= Vector3.Dot(offset, normal) * normal;
        float distance = offset.Length();
        for (int i = 0; i < ringRadii.Count && i < ringPoints.Count; i++)
            if (distance <= ringRadii[i]) return ringPoints[i];
        return 0;
    }

    private void Fall()
    {
        isDown = true;
        GameObject.GetComponents(colliders);
        foreach (Collider collider in colliders) collider.enabled = false;
        if (hinge is not null) Tween.RotateLocal(hinge, fallenRotation, FallSeconds).SetEase(Ease.InQuad);
    }
}
