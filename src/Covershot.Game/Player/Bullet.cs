using System.Numerics;
using Covershot.Engine.Audio;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>A pooled physical projectile of the player or of an enemy; the component it hits applies its damage.</summary>
/// <remarks>
/// The bullet only looks after its own impact: the splash, the floating damage number over an enemy, the hit
/// sound, and the "stone" tag that keeps a bullet spent on the scenery from hurting anyone afterwards.
/// </remarks>
public sealed class Bullet : Behaviour
{
    private const float HitSoundVolume = 0.5f;
    private const float SplashScale = 0.2f;

    // Damage labels are made once per value: a contact must not build a new string every time.
    private readonly NumberLabels damageLabels = new("-");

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

    /// <summary>The floating damage number's text: "-" and the damage rounded to the nearest integer, halves to even.</summary>
    public string DamageLabel(float damage) => damageLabels.Of((int)MathF.Round(damage, MidpointRounding.ToEven));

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

    private void ApplyColor()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Material is { } shared)
        {
            if (!ownsMaterial)
            {
                renderer.Material = new Material(shared.color)
                {
                    tint = shared.tint,
                    emission = shared.emission,
                    unlit = shared.unlit,
                    transparent = shared.transparent,
                };
                ownsMaterial = true;
            }
            renderer.Material.color = bulletColor;
        }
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

    private void ShowDamage(GameObject enemy)
    {
        if (hitSound is not null) enemy.GetComponentInParent<AudioSource>()?.PlayOneShot(hitSound, HitSoundVolume);
        Transform label = HitCount!.Transform;
        label.SetParent(null, worldPositionStays: true);
        label.SetPositionAndRotation(Transform.Position + Transform.Forward, Transform.Rotation);
        if (label.ChildCount == 0)
        {
            Log.Error($"{HitCount.Path}: the damage number has no child to carry its text.");
        }
        else
        {
            GameObject textObject = label.GetChild(0).GameObject;
            if (textObject.GetComponent<TextMesh>() is { } text) text.Text = DamageLabel(bulletDamage);
            else Log.Error($"{textObject.Path}: the damage number's first child has no TextMesh.");
            textObject.SetActive(true);
        }
        if (lastBullet) Log.Info("Last bullet collided");
    }
}
