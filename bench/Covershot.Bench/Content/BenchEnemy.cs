using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Bench.Content;

/// <summary>An enemy-sized component: tuning values and references, as designers set them.</summary>
public sealed class BenchEnemy : Behaviour
{
    public float health = 100f;
    public float bulletDamage = 10f;
    public float minTime = 1f;
    public float maxTime = 3f;
    public Vector3 aimOffset;
    public Color tint = Color.White;
    public bool canCrouch;
    public GameObject? target;
    public Transform? head;
    public BenchWaypoint? waypoint;
}
