using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;

namespace Covershot.Game.Player;

/// <summary>A pooled physical projectile of the player or of an enemy; the component it hits applies its damage.</summary>
public sealed class Bullet : Behaviour
{
    public float bulletForce = 400f;
    public float bulletDamage;
    public float headshotMultiplier = 1f;
    public TrailRenderer? TrailObject;
    public Color bulletColor = Color.White;
    public bool rayHit;
    public bool isPlayers;
    public bool collided;
    public ParticleSystem? hitSplash;
    public GameObject? HitCount;
    public Rigidbody? myRigidbody;
    public Transform? camPosition;
    public bool lastBullet;
    public Vector3 startPoint;
    public Vector3 shootPoint;
    public Quaternion startRotation = Quaternion.Identity;
    public Vector3 direction;

    /// <summary>Launches the bullet from <see cref="startPoint"/> toward <see cref="shootPoint"/>.</summary>
    public void bulletPoint(bool customColor) { }
}
