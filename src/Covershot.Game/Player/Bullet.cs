using System.Numerics;
using Covershot.Engine.Audio;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;

namespace Covershot.Game.Player;

/// <summary>A pooled physical projectile of the player or of an enemy; the component it hits applies its damage.</summary>
/// <remarks>
/// The bullet only looks after its own impact: the splash, the floating damage number over an enemy (see
/// <see cref="DamageNumber"/>; hits on one enemy in quick succession add up in one number), the hit
/// sound, and the "stone" tag that keeps a bullet spent on the scenery from hurting anyone afterwards.
/// </remarks>
public sealed class Bullet : Behaviour
{
    private const float HitSoundVolume = 0.5f;
    private const float SplashScale = 0.2f;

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
    public AudioClip? hitSound;

    // Scene data shares one material among all bullets; a bullet recoloured by its shooter gets its own copy.
    private bool ownsMaterial;

    protected override void Awake() => myRigidbody ??= GetComponent<Rigidbody>();

    /// <summary>Launches the bullet from <see cref="startPoint"/> toward <see cref="shootPoint"/>.</summary>
    public void bulletPoint(bool customColor)
    {
        GameObject.SetActive(true);
        collided = false;
        if (customColor) ApplyColor();
        if (TrailObject is not null)
        {
            TrailObject.Clear();
            TrailObject.Emitting = true;
        }
        Vector3 toTarget = shootPoint - startPoint;
        direction = toTarget.LengthSquared() > 1e-12f ? Vector3.Normalize(toTarget) : Transform.Forward;
        myRigidbody ??= GetComponent<Rigidbody>();
        if (myRigidbody is null)
        {
            Log.Error($"{GameObject.Path}: the bullet has no Rigidbody to launch.");
            return;
        }
        myRigidbody.isKinematic = false;
        myRigidbody.AddForce(bulletForce * direction, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Only the first contact of a launch counts: a ricochet leaves the tag and the effects alone.
        if (collided) return;
        GameObject other = collision.gameObject;
        if (isPlayers)
        {
            ShowSplash();
            if (other.CompareTag(Tags.Enemy) && HitCount is not null) ShowDamage(other);
        }
        // Scenery spends the bullet; an enemy or the player retags it themselves once they take its damage.
        if (!lastBullet && !other.CompareTag(Tags.Enemy) && !other.CompareTag(Tags.Player)) GameObject.Tag = Tags.Stone;
        if (TrailObject is not null) TrailObject.Emitting = false;
        collided = true;
    }

    /// <summary>Gives the bullet its own copy of the shared material, which a shooter's colour then tints.</summary>
    /// <remarks>The ring of enemy bullets makes theirs as it is filled, so that no shot makes one.</remarks>
    public void OwnMaterial()
    {
        if (ownsMaterial || GetComponent<MeshRenderer>() is not { Material: { } shared } renderer) return;
        renderer.Material = new Material(shared.color)
        {
            tint = shared.tint,
            emission = shared.emission,
            unlit = shared.unlit,
            transparent = shared.transparent,
        };
        ownsMaterial = true;
    }

    private void ApplyColor()
    {
        OwnMaterial();
        if (GetComponent<MeshRenderer>()?.Material is { } own) own.color = bulletColor;
        if (TrailObject is not null) TrailObject.StartColor = bulletColor;
    }

    private void ShowSplash()
    {
        if (hitSplash is null) return;
        Transform splash = hitSplash.Transform;
        splash.SetParent(null, worldPositionStays: true);
        splash.Position = Transform.Position;
        splash.LocalScale = new Vector3(SplashScale);
        // A splash taken back mid-burst would otherwise carry on from where it was cut off.
        hitSplash.Stop(clear: true);
        hitSplash.GameObject.SetActive(true);
        hitSplash.Play();
    }

    private void ShowDamage(GameObject zone)
    {
        if (hitSound is not null) zone.GetComponentInParent<AudioSource>()?.PlayOneShot(hitSound, HitSoundVolume);
        // Head and body are separate hit zones: their hits count toward one number for the enemy.
        GameObject enemy = zone.GetComponentInParent<EnemyMovement>()?.GameObject ?? zone;
        int damage = DamageNumber.Shown(bulletDamage);
        DamageNumber number = DamageNumber.On(HitCount!);
        HitCount!.Transform.SetParent(null, worldPositionStays: true);
        DamageNumber? previous = GameManager.instance?.bulletsPooler?.DamageNumberOn(enemy);
        number.Show(enemy, Transform.Position + Transform.Forward, Transform.Rotation, damage, previous);
        if (lastBullet) Log.Info("Last bullet collided");
    }
}
