/*
 * Launches bullets one at a time in a test game and checks what the launch and the first contact
 * change: velocity, trail, colour, tag, splash, damage number and sound. The contact tests put a
 * static slab ten units ahead, fire from the origin side and advance ten frames, so they read the
 * state some time after the contact, not at its instant. Flags, tag and sound are set on the
 * bullet before it is fired, because the launch puts it in flight at once. xUnit builds a new
 * instance for each case, so no scene, log or playing sound carries over.
 */
using System.Numerics;
using Covershot.Engine.Audio;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Player;
using static Covershot.Game.Tests.Content.RepositoryContent;
using static Covershot.Game.Tests.Player.BulletFixtures;

namespace Covershot.Game.Tests.Player;

public sealed class BulletTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Theory, InlineData(false), InlineData(true)]
    public void A_launch_sends_the_bullet_toward_its_shoot_point_with_its_force_and_a_fresh_trail(bool customColor)
    {
        var shared = new Material(Color.White);
        GameObject go = Bullet(material: shared);
        // The bullet joins the scene by hand and not through Fire, which would overwrite the start
        // and shoot points chosen here.
        game.Runtime.Scenes.ActiveScene.Add(go);
        Bullet bullet = go.GetComponent<Bullet>()!;
        bullet.bulletColor = new Color(1f, 0.2f, 0.1f, 1f);
        bullet.startPoint = new Vector3(1f, 1f, 1f);
        // From (1, 1, 1) the offset is (3, 4, 0), of length 5, so the unit direction comes out as
        // exactly (0.6, 0.8, 0).
        bullet.shootPoint = new Vector3(4f, 5f, 1f);
        // Switched off beforehand, so that finding it on later can be credited to the launch.
        bullet.TrailObject!.Emitting = false;

        bullet.bulletPoint(customColor);

        // The fixture hands the bullet over inactive, so this shows that the launch itself
        // activates it.
        Assert.True(go.ActiveSelf);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), bullet.direction);
        Rigidbody body = bullet.myRigidbody!;
        Assert.False(body.isKinematic);
        // The fixture's bulletForce of 150 ends up as the speed, giving a velocity of (90, 120,
        // 0).
        Assert.Equal(150f * new Vector3(0.6f, 0.8f, 0f), body.velocity);
        Assert.True(bullet.TrailObject.Emitting);
        Assert.Equal(0, bullet.TrailObject.PositionCount);
        // Without the custom colour the launch must ignore bulletColor, even though it is set, and
        // leave mesh and trail white.
        Color expected = customColor ? bullet.bulletColor : Color.White;
        Assert.Equal(expected, go.GetComponent<MeshRenderer>()!.Material!.color);
        Assert.Equal(expected, bullet.TrailObject.StartColor);
        // The other bullets sharing the material keep their colour.
        Assert.Equal(Color.White, shared.color);
    }

    [Fact]
    public void A_bullet_given_its_own_material_up_front_keeps_that_one_through_launches_in_other_colours()
    {
        // Emission and the unlit flag are set as well, so the copy is checked on more than its
        // colour.
        var shared = new Material(Color.White) { emission = new Color(0.1f, 0.2f, 0.3f, 1f), unlit = true };
        GameObject go = Bullet(material: shared);
        game.Runtime.Scenes.ActiveScene.Add(go);
        Bullet bullet = go.GetComponent<Bullet>()!;
        MeshRenderer renderer = go.GetComponent<MeshRenderer>()!;

        // Taking the copy ahead of the launches gives the test a reference to hold against the
        // renderer's material after each of them.
        bullet.OwnMaterial();
        Material own = renderer.Material!;
        Assert.NotSame(shared, own);
        Assert.Equal((shared.color, shared.emission, shared.unlit), (own.color, own.emission, own.unlit));

        // The second round matters: it shows that a relaunch recolours the same copy and does not
        // make another one or keep the first colour.
        foreach (Color colour in (Color[])[new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f)])
        {
            bullet.bulletColor = colour;
            bullet.bulletPoint(true);
            Assert.Same(own, renderer.Material);
            Assert.Equal(colour, own.color);
        }
        Assert.Equal(Color.White, shared.color);
    }

    [Fact]
    public void A_relaunch_clears_the_trail_left_by_the_last_flight()
    {
        Bullet bullet = Fire(game, Bullet());
        game.Host.Advance(3);
        Assert.True(bullet.TrailObject!.PositionCount > 1);

        // The bullet already has a scene, so Fire just puts it back at the start and launches it
        // again.
        Fire(game, bullet.GameObject);

        // Read with no frame in between, since an advance would lay new trail points and hide
        // whether the old ones went.
        Assert.Equal(0, bullet.TrailObject.PositionCount);
    }

    // The scenery spends a bullet; an enemy or the player keep it live for their own hit handling; the finisher's copy is never spent.
    [Theory]
    [InlineData(Tags.Untagged, false, false, Tags.Stone)]
    [InlineData(Tags.Ground, true, false, Tags.Stone)]
    [InlineData(Tags.Enemy, true, false, Tags.Bullet)]
    [InlineData(Tags.Enemy, false, false, Tags.Bullet)]
    [InlineData(Tags.Player, false, false, Tags.Bullet)]
    [InlineData(Tags.Untagged, true, true, Tags.Bullet)]
    public void The_first_contact_retags_the_bullet_only_on_scenery(string target, bool isPlayers, bool lastBullet, string expected)
    {
        Slab(game, 10f, target);
        GameObject go = Bullet(isPlayers: isPlayers);
        // Set explicitly, so that a kept tag can be told from a change to Stone.
        go.Tag = Tags.Bullet;
        go.GetComponent<Bullet>()!.lastBullet = lastBullet;

        Bullet bullet = Fire(game, go);
        game.Host.Advance(10);

        // Checked in every row: a bullet that missed would keep its tag too, and the rows
        // expecting Bullet would then pass for nothing.
        Assert.True(bullet.collided);
        Assert.Equal(expected, go.Tag);
        Assert.False(bullet.TrailObject!.Emitting);
    }

    /// <summary>
    /// The halves go to the even neighbour: 12.5 gives 12 while 13.5 gives 14. The other rows round
    /// to the nearest, 99.6 to 100. The last-bullet flag must not alter the number, just the log.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "-12", false)]
    [InlineData(13.5f, "-14", false)]
    [InlineData(12.4f, "-12", true)]
    [InlineData(99.6f, "-100", true)]
    public void An_enemy_hit_floats_the_rounded_damage_ahead_of_the_bullet(float damage, string text, bool lastBullet)
    {
        Slab(game, 10f, Tags.Enemy);
        GameObject go = Bullet();
        go.GetComponent<Bullet>()!.lastBullet = lastBullet;

        Bullet bullet = Fire(game, go, damage);
        game.Host.Advance(10);

        TextMesh label = Label(bullet);
        Assert.Equal(text, label.Text);
        Assert.True(label.GameObject.ActiveInHierarchy);
        Transform count = bullet.HitCount!.Transform;
        // The number has left the bullet's hierarchy, so later movement of the bullet cannot drag
        // it along.
        Assert.Null(count.Parent);
        // It starts one unit ahead of the bullet and has begun to rise since.
        Vector3 ahead = go.Transform.Position + go.Transform.Forward;
        // Borrowing the number's own height makes this a check of X and Z; the next line bounds
        // the height.
        Assert.Equal(ahead with { Y = count.Position.Y }, count.Position);
        Assert.InRange(count.Position.Y - ahead.Y, 0f, count.GameObject.GetComponent<DamageNumber>()!.riseHeight);
        Assert.Equal(go.Transform.Rotation, count.Rotation);
        Assert.Equal(lastBullet, game.LogLines.Contains(LogLevel.Info, "Last bullet collided"));
    }

    [Fact]
    public void A_player_bullet_leaves_its_splash_where_it_landed_and_shows_no_number_on_scenery()
    {
        Slab(game, 10f, Tags.Untagged);

        Bullet bullet = Fire(game, Bullet());
        game.Host.Advance(10);

        Transform splash = bullet.hitSplash!.Transform;
        // With no parent, the local scale read below is also the world scale.
        Assert.Null(splash.Parent);
        Assert.Equal(bullet.Transform.Position, splash.Position);
        Assert.Equal(new Vector3(0.2f), splash.LocalScale);
        Assert.True(bullet.hitSplash.GameObject.ActiveInHierarchy);
        Assert.True(bullet.hitSplash.IsPlaying);
        // On scenery the number stays attached to the bullet and its label stays as inactive as
        // the fixture built it.
        Assert.Same(bullet.Transform, bullet.HitCount!.Transform.Parent);
        Assert.False(Label(bullet).GameObject.ActiveSelf);
    }

    [Fact]
    public void An_enemy_bullet_shows_neither_splash_nor_number()
    {
        Slab(game, 10f, Tags.Enemy);

        // The slab carries the enemy tag, so the bullet's own isPlayers flag is what holds back
        // the effects.
        Bullet bullet = Fire(game, Bullet(isPlayers: false));
        game.Host.Advance(10);

        Assert.True(bullet.collided);
        Assert.False(bullet.hitSplash!.GameObject.ActiveSelf);
        Assert.False(Label(bullet).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hit_sound_plays_once_at_half_volume_on_the_nearest_audio_source_above_the_hit_zone()
    {
        GameObject enemy = game.Runtime.CreateObject("Enemy");
        var voice = enemy.AddComponent<AudioSource>();
        GameObject body = game.Runtime.CreateObject("Body", enemy.Transform);
        // The collider sits two levels below the audio source, so the search has to climb past
        // Body, which has none.
        Slab(game, 10f, Tags.Enemy, parent: body, name: "Chest");
        Slab(game, -10f, Tags.Untagged, name: "Wall");
        GameObject go = Bullet();
        go.Tag = Tags.Bullet;
        go.GetComponent<Bullet>()!.hitSound = Thud;

        Bullet bullet = Fire(game, go, damage: 20f);
        game.Host.Advance(10);
        // A ricochet into the wall behind: a second contact of the same launch changes nothing.
        bullet.myRigidbody!.velocity = new Vector3(0f, 0f, -150f);
        game.Host.Advance(10);

        Assert.True(voice.isPlaying);
        var audio = game.Runtime.Audio;
        // A second contact that played the sound again would show up as a second voice.
        Assert.Equal(1, audio.ActiveVoiceCount);
        var mix = new float[512];
        audio.Mix(mix);
        // The square wave at full sustain peaks at clip volume times play volume: 0.8 x 0.5 = 0.4.
        Assert.Equal(0.8f * 0.5f, mix.Max(), precision: 3);
        // The wall is scenery and would retag the bullet on a first contact, so the kept tag shows
        // that the second one was ignored.
        Assert.Equal(Tags.Bullet, go.Tag);
        Assert.Equal("-20", Label(bullet).Text);
        Assert.True(bullet.Transform.Position.Z < 0f, "the ricochet reached the wall");
    }

    [Fact]
    public void A_hit_without_a_sound_or_an_audio_source_still_shows_the_number()
    {
        Slab(game, 10f, Tags.Enemy);
        GameObject go = Bullet();
        // The clip is there but nothing above the slab can play it; the hit must carry on to the
        // number without logging an error.
        go.GetComponent<Bullet>()!.hitSound = Thud;

        Bullet bullet = Fire(game, go, damage: 7f);
        game.Host.Advance(10);

        Assert.Equal("-7", Label(bullet).Text);
        Assert.Equal(0, game.Runtime.Audio.ActiveVoiceCount);
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void The_content_player_bullet_is_swept_into_a_thin_hit_zone_and_numbers_it()
    {
        GameObject template = Prefab("PlayerBullet0");
        Bullet prefab = template.GetComponent<Bullet>()!;
        // These three settings are what the fixture's hand-built bullet copies, so the other tests
        // stand for the content as long as they hold.
        Assert.True(prefab.isPlayers);
        Assert.Equal(CollisionDetectionMode.Continuous, template.GetComponent<Rigidbody>()!.collisionDetectionMode);
        Assert.False(template.GetComponent<Rigidbody>()!.useGravity);
        // Thinner than one step of travel: only a sweep can catch it.
        GameObject zone = Slab(game, 10f, Tags.Enemy);
        // A fifth of the fixture's slab depth of 0.05.
        zone.GetComponent<BoxCollider>()!.size = new Vector3(2f, 2f, 0.01f);

        Bullet bullet = Fire(game, game.Runtime.Instantiate(template), damage: 12.5f);
        game.Host.Advance(10);

        Assert.True(bullet.collided);
        // Ending on the near side rules out a bullet that touched the zone and still went through.
        Assert.True(bullet.Transform.Position.Z < 10f);
        Assert.Equal("-12", Label(bullet).Text);
    }
}
