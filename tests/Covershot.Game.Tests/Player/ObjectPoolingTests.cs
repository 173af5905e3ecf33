/*
 * Checks objectPooling, which keeps three rings of reusable objects: player bullets, enemy bullets
 * and death effects. The Pool helper assembles a node while it is inactive and then enables it,
 * which is when the enemy and death rings are filled; the player ring comes from
 * populatePlayerBullets or from the first frame. Taking an object steps its ring forward, resets
 * the object and hands it over inactive, and the caller then launches it, here through Fire. The
 * stored "CurrentBullet" number selects the template for the player ring.
 */
using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Game.Player;
using static Covershot.Game.Tests.Content.RepositoryContent;
using static Covershot.Game.Tests.Player.BulletFixtures;

namespace Covershot.Game.Tests.Player;

public sealed class ObjectPoolingTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A pool at (10, 0, 0) whose node holds <paramref name="enemyBullets"/> bullets when it is enabled.</summary>
    private objectPooling Pool(int enemyBullets = 0, int playerBullets = 3, int deathEffects = 3, params GameObject[] deathTemplates)
    {
        var go = new GameObject("Pool");
        // The node stays inactive until its fields are set and its enemy bullets attached, because
        // enabling reads both. Activated earlier, it would build its rings from default values and
        // no children.
        go.SetActive(false);
        // An offset from the origin makes a mix-up of local and world positions visible in the
        // placement checks.
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        objectPooling pool = go.AddComponent<objectPooling>();
        pool.totalPlayerBullets = playerBullets;
        pool.totalDeathParticlesCount = deathEffects;
        // Only type 0 exists by default; tests that need a second type add it before they call
        // populatePlayerBullets again.
        pool.playerBulletPrefabs = [Bullet("PlayerBullet0")];
        pool.enemyDeathParticle = deathTemplates.Length > 0 ? [.. deathTemplates] : [Puff("DeathPuff")];
        for (int i = 0; i < enemyBullets; i++)
            Bullet("EnemyBullet" + i, isPlayers: false).Transform.SetParent(go.Transform, worldPositionStays: false);
        game.Runtime.Scenes.ActiveScene.Add(go);
        // Enabling comes last and fills the enemy and death rings, so callers can read those two
        // at once.
        go.SetActive(true);
        return pool;
    }

    /// <summary>
    /// The effect is built inactive, and its position matters only to the test that checks where
    /// the copies end up.
    /// </summary>
    private static GameObject Puff(string name, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<ParticleSystem>().Looping = false;
        return go;
    }

    public static TheoryData<string> Rings => ["player", "enemy", "death"];

    // A fresh ring hands out index 1 first and index 0 after its last object.
    [Theory, MemberData(nameof(Rings))]
    public void A_ring_of_three_hands_out_its_objects_in_strict_rotation_from_index_one(string ring)
    {
        // All three rings need the same size for one expected order: three enemy bullets are
        // passed here, and the other two counts default to 3.
        objectPooling pool = Pool(enemyBullets: 3);
        pool.populatePlayerBullets();
        var spawn = game.Runtime.CreateObject("Muzzle").Transform;
        var order = new List<int>();

        for (int i = 0; i < 7; i++)
        {
            // Each take is recorded as the object's place in its own list, so the test sees the
            // order without depending on names.
            order.Add(ring switch
            {
                "player" => pool.playerBullets.IndexOf(pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity)!),
                "enemy" => pool.enemyBullets.IndexOf(pool.avalaibleBulletforEnemy(spawn)!),
                _ => pool.totalDeathParticles.IndexOf(pool.avalaibleParticlesforEnemy(0f, 0f, 0f)!),
            });
        }

        // The index moves before the object is picked, so it goes 0 to 1, 2 and then wraps to 0.
        // Seven takes cover two full laps and the start of a third.
        Assert.Equal([1, 2, 0, 1, 2, 0, 1], order);
    }

    [Fact]
    public void Firing_faster_than_a_flight_pulls_the_bullet_in_flight_back_and_relaunches_it()
    {
        objectPooling pool = Pool();
        pool.populatePlayerBullets();
        // The first take gives index 1. Two more give 2 and 0, so the fourth comes back to this
        // same bullet while it is still flying.
        GameObject first = pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity)!;
        Bullet flying = Fire(game, first);
        game.Host.Advance(2);
        Assert.True(flying.myRigidbody!.velocity.Z > 0f);

        pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity);
        pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity);
        GameObject again = pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity)!;

        Assert.Same(first, again);
        // The take alone stops the bullet and switches it off; it flies again only once Fire
        // launches it.
        Assert.False(again.ActiveSelf);
        Assert.Equal(Vector3.Zero, flying.myRigidbody.velocity);
        Fire(game, again);
        game.Host.Advance();
        Assert.True(again.ActiveSelf);
        // The narrow range shows that the flight began again near the muzzle instead of going on
        // from the earlier position.
        Assert.True(flying.Transform.Position.Z is > 0f and < 6f);
    }

    [Fact]
    public void The_player_ring_is_made_of_the_bullet_type_chosen_before_the_run_and_never_joins_the_enemy_ring()
    {
        objectPooling pool = Pool(enemyBullets: 2, playerBullets: 4);
        pool.playerBulletPrefabs.Add(Bullet("PlayerBullet1"));
        // The number is an index into playerBulletPrefabs, so 1 selects the template added on the
        // line before.
        game.Runtime.Prefs.SetInt("CurrentBullet", 1);

        pool.populatePlayerBullets();

        Assert.Equal(4, pool.playerBullets.Count);
        // Names are compared by their beginning, which leaves room for a suffix on the copies.
        Assert.All(pool.playerBullets, b => Assert.StartsWith("PlayerBullet1", b.Name, StringComparison.Ordinal));
        Assert.All(pool.playerBullets, b => Assert.Same(pool.Transform, b.Transform.Parent));
        // The player bullets are children of the same node, yet the enemy ring keeps just the two
        // bullets that were there when the pool was enabled.
        Assert.Equal(["EnemyBullet0", "EnemyBullet1"], pool.enemyBullets.Select(b => b.Name));
    }

    // Made as the scene starts, so that pressing play makes no objects; made again only for another type.
    [Fact]
    public void The_player_ring_is_made_at_the_start_kept_for_the_same_type_and_replaced_for_another()
    {
        objectPooling pool = Pool(playerBullets: 4);
        pool.playerBulletPrefabs.Add(Bullet("PlayerBullet1"));
        // The first frame fills the player ring without a call from the test.
        game.Host.Advance();
        // This is a snapshot, so that later changes to the pool's own list cannot alter what is
        // compared.
        GameObject[] started = [.. pool.playerBullets];

        pool.populatePlayerBullets();
        GameObject[] kept = [.. pool.playerBullets];
        game.Runtime.Prefs.SetInt("CurrentBullet", 1);
        pool.populatePlayerBullets();
        // A frame passes before the old ring is examined, so the replaced bullets need not be gone
        // inside the call itself.
        game.Host.Advance();

        Assert.Equal(4, started.Length);
        Assert.All(started, b => Assert.StartsWith("PlayerBullet0", b.Name, StringComparison.Ordinal));
        Assert.Equal(started, kept);
        Assert.All(pool.playerBullets, b => Assert.StartsWith("PlayerBullet1", b.Name, StringComparison.Ordinal));
        Assert.All(started, b => Assert.True(b.IsDestroyed));
        // Four children means the old ring has left the node; with both rings still there the
        // count would be 8.
        Assert.Equal(4, pool.Transform.Children.Count(c => c.GameObject.Name.StartsWith("PlayerBullet", StringComparison.Ordinal)));
    }

    // An empty ring would leave the player without a shot and the level without an end.
    [Fact]
    public void A_stored_bullet_type_the_pool_lacks_is_logged_and_the_ring_is_filled_with_type_0()
    {
        objectPooling pool = Pool();
        // The pool has one type, so 0 is the only valid index and 3 is out of range.
        game.Runtime.Prefs.SetInt("CurrentBullet", 3);

        pool.populatePlayerBullets();

        Assert.Equal(3, pool.playerBullets.Count);
        Assert.All(pool.playerBullets, b => Assert.StartsWith("PlayerBullet0", b.Name, StringComparison.Ordinal));
        Assert.NotNull(pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity));
        Assert.True(game.LogLines.Contains(LogLevel.Error, "\"CurrentBullet\" holds 3, outside the 1 bullet types"));
        // The stored number reads 0 afterwards, so a later run starts from a type that exists.
        Assert.Equal(0, game.Runtime.Prefs.GetInt("CurrentBullet"));
    }

    [Fact]
    public void The_death_effect_ring_is_made_at_enable_from_random_templates_in_their_own_world_placement()
    {
        // Both templates share one position, so a single expected value fits whichever was drawn.
        // The distinct count of 2 further down needs each template to turn up among the six draws.
        objectPooling pool = Pool(deathEffects: 6, deathTemplates: [Puff("Dust", new Vector3(1f, 2f, 3f)), Puff("Blood", new Vector3(1f, 2f, 3f))]);

        Assert.Equal(6, pool.totalDeathParticles.Count);
        Assert.All(pool.totalDeathParticles, p => Assert.Same(pool.Transform, p.Transform.Parent));
        // The copies keep the template's world position under a pool that stands at (10, 0, 0);
        // treated as local it would become (11, 2, 3).
        Assert.All(pool.totalDeathParticles, p => Assert.Equal(new Vector3(1f, 2f, 3f), p.Transform.Position));
        Assert.Equal(2, pool.totalDeathParticles.Select(p => p.Name).Distinct().Count());

        GameObject puff = pool.avalaibleParticlesforEnemy(4f, 5f, 6f)!;
        // The effect is placed but not started; activating it is left to the caller.
        Assert.False(puff.ActiveSelf);
        Assert.Equal(new Vector3(4f, 5f, 6f), puff.Transform.Position);
    }

    [Fact]
    public void Taking_a_spent_player_bullet_resets_it_for_the_next_shot()
    {
        // In a ring of one the index wraps straight back to 0, so each take returns the same
        // bullet.
        objectPooling pool = Pool(playerBullets: 1);
        pool.populatePlayerBullets();
        // The slab stands in the line of fire, so within the ten frames the bullet hits it and
        // shows its splash and damage label, which the next take must hide.
        Slab(game, 10f, Tags.Enemy);
        GameObject go = pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity)!;
        Bullet bullet = Fire(game, go, damage: 12f);
        // Mass, spin and, below, the tag are changed by hand so that the reset has something to
        // undo.
        bullet.myRigidbody!.mass = 5f;
        bullet.myRigidbody.angularVelocity = new Vector3(0f, 3f, 0f);
        game.Host.Advance(10);
        go.Tag = Tags.Player;
        Assert.True(bullet.hitSplash!.GameObject.ActiveSelf && Label(bullet).GameObject.ActiveSelf);

        Assert.Same(go, pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity));

        Assert.False(go.ActiveSelf);
        // A player bullet is detached from the pool when taken, unlike an enemy bullet, which
        // stays under it.
        Assert.Null(go.Transform.Parent);
        Assert.Equal(Tags.Bullet, go.Tag);
        Assert.Equal((Vector3.Zero, Vector3.Zero, 1f), (bullet.myRigidbody.velocity, bullet.myRigidbody.angularVelocity, bullet.myRigidbody.mass));
        Assert.False(bullet.hitSplash.GameObject.ActiveSelf);
        Assert.False(Label(bullet).GameObject.ActiveSelf);
    }

    [Fact]
    public void Taking_an_enemy_bullet_resets_it_and_places_it_at_the_spawn_node_under_the_pool()
    {
        objectPooling pool = Pool(enemyBullets: 1);
        GameObject go = pool.enemyBullets[0];
        Bullet bullet = Fire(game, go);
        bullet.myRigidbody!.mass = 3f;
        game.Host.Advance(2);
        go.Tag = Tags.Stone;
        Transform spawn = game.Runtime.CreateObject("EnemyMuzzle").Transform;
        // The half turn differs from the default rotation, so a take that copied only the position
        // would fail.
        spawn.SetPositionAndRotation(new Vector3(-3f, 1.5f, 8f), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f));

        Assert.Same(go, pool.avalaibleBulletforEnemy(spawn));

        Assert.False(go.ActiveSelf);
        Assert.Same(pool.Transform, go.Transform.Parent);
        Assert.Equal(Tags.Bullet, go.Tag);
        Assert.Equal((Vector3.Zero, 1f), (bullet.myRigidbody.velocity, bullet.myRigidbody.mass));
        // The position matches in world space even though the parent node is offset by (10, 0, 0).
        Assert.Equal(spawn.Position, go.Transform.Position);
        Assert.Equal(spawn.Rotation, go.Transform.Rotation);
    }

    /// <summary>
    /// Repeats the basic steps with the prefabs from the repository's content instead of hand-built
    /// objects, so a prefab that lacks a component the pool relies on fails here.
    /// </summary>
    [Fact]
    public void The_content_pool_prefabs_build_a_working_ring()
    {
        GameObject playerBullet = Prefab("PlayerBullet0");
        GameObject enemyBullet = Prefab("EnemyBullet");
        GameObject puff = Prefab("DeathPuff");
        var go = new GameObject("Pool");
        go.SetActive(false);
        objectPooling pool = go.AddComponent<objectPooling>();
        (pool.playerBulletPrefabs, pool.enemyDeathParticle, pool.totalPlayerBullets) = ([playerBullet], [puff], 2);
        // The enemy bullet has to be under the node before it is enabled, as in the Pool helper.
        game.Runtime.Instantiate(enemyBullet, go.Transform);
        game.Runtime.Scenes.ActiveScene.Add(go);
        go.SetActive(true);
        pool.populatePlayerBullets();

        // The 5 is the component's own default for death effects, since this test sets only the
        // player count.
        Assert.Equal((1, 2, 5), (pool.enemyBullets.Count, pool.playerBullets.Count, pool.totalDeathParticles.Count));
        Assert.All(pool.totalDeathParticles, p => Assert.NotNull(p.GetComponent<ParticleSystem>()));
        Bullet shot = Fire(game, pool.avalaibleBulletforPlayer(Vector3.Zero, Quaternion.Identity)!);
        Assert.Equal(shot.bulletForce, shot.myRigidbody!.velocity.Z, precision: 3);
        Bullet enemyShot = pool.avalaibleBulletforEnemy(go.Transform)!.GetComponent<Bullet>()!;
        Assert.False(enemyShot.isPlayers);
        // Problems that are only logged would pass the checks above, so the error count is part of
        // the result.
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }
}
