using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Game.Player;

namespace Covershot.Game.Enemies;

/// <summary>A hittable body part of an enemy: turns a player bullet's contact into damage on its enemy.</summary>
/// <remarks>
/// A bullet that hurt the enemy is retagged "Player" so it cannot hurt again. Once the enemy is dead only the
/// finisher's replay bullet counts, and the first floor contact of a <see cref="bodyHit"/> zone shows the death puff.
/// </remarks>
public sealed class EnemyCollider : Behaviour
{
    public EnemyMovement? parent;
    public bool head;
    public bool bodyHit;

    protected override void OnEnable() => parent = GetComponentInParent<EnemyMovement>(includeInactive: true);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (parent is null) return;
        GameObject other = collision.gameObject;
        Rigidbody? body = GetComponent<Rigidbody>();
        if (!parent.isDead)
        {
            if (!other.CompareTag(Tags.Bullet)) return;
            other.Tag = Tags.Player;
            if (body is null || other.GetComponent<Bullet>() is not { } bullet) return;
            float damage = head ? bullet.bulletDamage * bullet.headshotMultiplier : bullet.bulletDamage;
            parent.TakeHit(head, damage, body, other);
            return;
        }
        if (other.CompareTag(Tags.Bullet))
        {
            if (other.GetComponent<Bullet>() is not { lastBullet: true } replay) return;
            other.Tag = Tags.Player;
            parent.readytoPoof = true;
            parent.RunParticleEffect(this, EnemyMovement.PuffDelay);
            parent.TakeHit(false, replay.bulletDamage, body, other);
        }
        else if (other.CompareTag(Tags.Ground) && bodyHit && parent.readytoPoof)
        {
            parent.readytoPoof = false;
            bodyHit = false;
            System.Numerics.Vector3 point = collision.contactCount > 0 ? collision.GetContact(0).point : Transform.Position;
            // The point as Vector3 prints it, in parts a log line can take without making strings of its own.
            string separator = NumberFormatInfo.CurrentInfo.NumberGroupSeparator;
            Log.Info($"Collision position: <{point.X}{separator} {point.Y}{separator} {point.Z}>");
            parent.ShowParticleEffect();
        }
    }
}
