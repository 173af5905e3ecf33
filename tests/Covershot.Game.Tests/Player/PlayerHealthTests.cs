/*
 * Runs the player's health inside a hosted game and checks what a hit does to the labels, bar,
 * blood overlay, haptics, rig and level outcome. The constructor builds the UI and a kinematic
 * rig, joins them, and steps one frame so that health is loaded before a test body runs. Tests
 * then hurt the player either by calling ReduceHealth directly or by firing a bullet and advancing
 * frames until it has collided. xUnit makes a new instance for each case, so the host, its stored
 * values and the scene are not shared between cases.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Services;
using Covershot.Platform.Haptics;
using static Covershot.Game.Tests.Content.RepositoryContent;
using static Covershot.Game.Tests.Player.BulletFixtures;

namespace Covershot.Game.Tests.Player;

public sealed class PlayerHealthTests : IDisposable
{
    private const float Mass = 70f;

    private readonly GameTestHost game = new();
    private readonly GameManager manager;
    private readonly PlayerHealth health;
    private readonly PlayerBehaviour rig;
    private readonly FPS_Weapon weapon;
    private readonly TweenPlayer magazine;
    private readonly Image bar;
    private readonly Image splat;
    /// <summary>
    /// Two labels, so that a change which wrote only the first would fail the checks over the
    /// array.
    /// </summary>
    private readonly Text[] labels = new Text[2];

    public PlayerHealthTests()
    {
        // Stored before the rig enters the scene, because health takes its total from this key. A
        // test that needs another total stores it and calls RefreshHealth.
        game.Runtime.Prefs.SetFloat("CurrentHealth", 100f);
        manager = game.Add<GameManager>();
        var ui = new GameObject("UI");
        bar = ui.AddComponent<Image>();
        var overlay = new GameObject("Blood");
        overlay.Transform.SetParent(ui.Transform);
        splat = overlay.AddComponent<Image>();
        // Alpha starts at 0, so any opacity seen later comes from a hit.
        splat.color = new Color(0.6f, 0f, 0f, 0f);
        for (int i = 0; i < labels.Length; i++)
        {
            var label = new GameObject("Label" + i);
            label.Transform.SetParent(ui.Transform);
            labels[i] = label.AddComponent<Text>();
        }

        // The rig as the prefab has it, at (0, 0, 10) facing the bullets that come along +Z.
        var fixture = new RigFixture(new RigOptions
        {
            Physics = RigPhysics.Kinematic, Mass = Mass, Tagged = true, Weapon = "Rifle", HoldsWeapon = true, Health = true,
        });
        fixture.Player.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        rig = fixture.Rig;
        weapon = fixture.Weapon!;
        var mag = new GameObject("Mag");
        mag.Transform.SetParent(weapon.Transform);
        magazine = mag.AddComponent<TweenPlayer>();
        // Plays by itself from the start, which lets the death test show that dying stops it.
        magazine.tweens.Add(new TweenDefinition { id = "Spin", kind = TweenKind.RotateLocal, to = new Vector3(0f, 0f, 360f), duration = 1f, loops = -1, autoPlay = true });
        (weapon.weaponMag, weapon.magRotate) = (mag, true);
        health = fixture.Health!;
        health.healthFillBar = bar;
        health.BloodSplat = splat;
        health.healthText = [.. labels];
        // The UI goes in ahead of the rig, and both only after the references between them are
        // set.
        game.Runtime.Scenes.ActiveScene.Add(ui);
        fixture.AddTo(game.Runtime.Scenes.ActiveScene);
        // One frame lets the components start, so tests begin at 100 health.
        game.Host.Advance();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Tags the bullet as live and sends it at the rig, returning it before contact. Callers may
    /// still change its tag, and must advance the host until it has collided.
    /// </summary>
    private Bullet FireEnemyBullet(float damage)
    {
        GameObject go = Bullet(isPlayers: false);
        go.Tag = Tags.Bullet;
        return Fire(game, go, damage);
    }

    /// <summary>
    /// Counts the loss events logged for the first level, so a test can tell one loss from a
    /// repeated one.
    /// </summary>
    private int Failures() => game.DesignEvents().Count(e => e == "Gameplay:Level1:Failed");

    // A hit the player survives buzzes medium, the killing one heavy; nothing when vibration is switched off.
    [Theory]
    [InlineData(30f, true, HapticFeedback.MediumImpact)]
    [InlineData(100f, true, HapticFeedback.HeavyImpact)]
    [InlineData(30f, false, null)]
    [InlineData(100f, false, null)]
    public void Hits_vibrate_by_their_outcome_when_vibration_is_on(float damage, bool vibration, HapticFeedback? expected)
    {
        using var haptics = new JsonlHapticsService(game.DataFolder);
        game.Runtime.Services.Set<IHapticsService>(haptics);
        game.Add<HapptinManager>();
        manager.AudioManager = game.Add<AudioHandler>();
        // The vibration switch sits on the audio handler, so the manager needs one before the hit.
        manager.AudioManager.hapticOption = vibration;

        health.ReduceHealth(damage);

        // Goes through every kind, so a wrong extra pulse fails as well as a missing one. When
        // expected is null no kind equals it, and all the counts must be 0.
        foreach (HapticFeedback kind in Enum.GetValues<HapticFeedback>())
            Assert.Equal(kind == expected ? 1 : 0, haptics.Count(kind));
    }

    [Fact]
    public void Health_starts_from_the_store_on_every_label_and_leaves_the_bar_alone()
    {
        // Neither full nor empty, so a refresh that wrote the bar would be noticed.
        bar.FillAmount = 0.4f;
        game.Runtime.Prefs.SetFloat("CurrentHealth", 12.5f);

        health.RefreshHealth();

        Assert.Equal((12.5f, 12.5f), (health.totalHealth, health.currentHealth));
        // 12.5 lies halfway between 12 and 13 and goes to the even 12.
        Assert.All(labels, l => Assert.Equal("12", l.text));
        Assert.Equal(0.4f, bar.FillAmount);
    }

    [Fact]
    public void Without_a_stored_value_the_player_has_one_hit_point()
    {
        // The constructor stored 100, so the key has to go before the default can show.
        game.Runtime.Prefs.DeleteKey("CurrentHealth");

        health.RefreshHealth();

        Assert.Equal(1f, health.totalHealth);
        Assert.All(labels, l => Assert.Equal("1", l.text));
    }

    [Fact]
    public void An_enemy_bullet_costs_its_damage_once_and_is_retagged()
    {
        Bullet bullet = FireEnemyBullet(30f);

        Assert.True(game.Host.AdvanceUntil(() => bullet.collided, maxFrames: 60));
        // Half a second more in which the same bullet could hurt again: a second count would leave
        // 40, not 70.
        game.Host.Advance(30);

        Assert.Equal(70f, health.currentHealth);
        Assert.All(labels, l => Assert.Equal("70", l.text));
        Assert.Equal(0.7f, bar.FillAmount, precision: 5);
        // The new tag is one that the contact theory below shows to be harmless, which is how a
        // spent bullet stays spent.
        Assert.Equal(Tags.Player, bullet.Tag);
    }

    // Only a live bullet hurts, and only while the level is still being played: not after an outcome (won and lost
    // both set the flag), nor once its last enemy is down and the finisher plays.
    [Theory]
    [InlineData(Tags.Bullet, true, false)]
    [InlineData(Tags.Bullet, false, true)]
    [InlineData(Tags.Stone, false, false)]
    [InlineData(Tags.Player, false, false)]
    [InlineData(Tags.Untagged, false, false)]
    public void Other_contacts_and_bullets_after_the_outcome_do_nothing(string tag, bool levelOver, bool levelCleared)
    {
        manager.GameOverCheck = levelOver;
        manager.totalEnemies = 3;
        // With three enemies, 3 killed means the level is cleared and 2 means it is still being
        // played, so each row has a single reason for the bullet to be ignored.
        manager.killedEnemies = levelCleared ? 3 : 2;
        Bullet bullet = FireEnemyBullet(30f);
        // Changed in flight, before the contact that reads it.
        bullet.Tag = tag;

        Assert.True(game.Host.AdvanceUntil(() => bullet.collided, maxFrames: 60));
        game.Host.Advance(30);

        Assert.Equal(100f, health.currentHealth);
        Assert.Equal(1f, bar.FillAmount);
        // An ignored bullet keeps its tag, unlike one that hurts.
        Assert.Equal(tag, bullet.Tag);
    }

    // Labels show the nearest integer, a half going to the even neighbour.
    [Theory]
    [InlineData(100f, new[] { 30f }, "70")]
    [InlineData(10f, new[] { 0.5f }, "10")]
    [InlineData(10f, new[] { 0.5f, 1f }, "8")]
    [InlineData(5f, new[] { 2.5f }, "2")]
    [InlineData(5f, new[] { 1.5f }, "4")]
    [InlineData(5f, new[] { 0.4f }, "5")]
    [InlineData(5f, new[] { 4.5f }, "0")]
    public void Labels_round_to_the_nearest_integer_with_halves_to_even(float total, float[] hits, string expected)
    {
        game.Runtime.Prefs.SetFloat("CurrentHealth", total);
        health.RefreshHealth();

        // Fractions are kept between hits: 10 - 0.5 - 1 is 8.5 and shows "8", where subtracting
        // from the rounded label would give "9". In the last row 0.5 is left, so the label reads
        // "0" while health is still above zero.
        foreach (float hit in hits) health.ReduceHealth(hit);

        Assert.All(labels, l => Assert.Equal(expected, l.text));
    }

    /// <summary>
    /// Checks both sides of the limit: 75 damage leaves exactly 25 of 100 and the bar stays white,
    /// while 76 leaves 24 and turns it red.
    /// </summary>
    [Theory, InlineData(75f, false), InlineData(76f, true), InlineData(99f, true)]
    public void The_bar_turns_red_only_below_a_quarter(float damage, bool red)
    {
        health.ReduceHealth(damage);

        Assert.Equal(red ? Color.Red : Color.White, bar.color);
    }

    [Fact]
    public void The_blood_overlay_flashes_in_real_time_while_the_game_is_frozen()
    {
        // With scaled time at a standstill, only a flash that runs on real time can move the
        // alpha.
        game.Runtime.Time.TimeScale = 0f;

        health.ReduceHealth(10f);
        var alpha = new List<float>();
        // 36 frames outlast the 12 + 18 of the flash, so the last sample falls after its end.
        for (int frame = 0; frame < 36; frame++)
        {
            game.Host.Advance();
            alpha.Add(splat.Alpha);
        }

        // 60 frames a second: up to half opacity in 12 frames, then back to clear, linearly, in 18.
        int peak = alpha.IndexOf(alpha.Max());
        Assert.Equal(PlayerHealth.SplatAlpha, alpha[peak], precision: 2);
        Assert.InRange(peak, 10, 12);
        // Index 4 is the fifth of 12 frames, where a linear rise would have reached only about
        // 0.21.
        Assert.True(alpha[4] > 0.45f, "eases out: most of the way in a third of the time");
        // Nine of the 18 fading frames bring 0.5 down to half of itself.
        Assert.Equal(0.25f, alpha[peak + 9], precision: 2);
        Assert.Equal(0f, alpha[^1]);
    }

    [Fact]
    public void A_hit_to_exactly_zero_kills_the_player_stops_the_rig_and_loses_the_level_once()
    {
        // Taken before the hit, because dying turns the body.
        Vector3 forward = health.Transform.Forward;
        Bullet bullet = FireEnemyBullet(100f);
        Assert.True(game.Host.AdvanceUntil(() => bullet.collided, maxFrames: 60));

        Assert.Equal(0f, health.currentHealth);
        Assert.All(labels, l => Assert.Equal("0", l.text));
        Assert.False(rig.myPlayer!.enabled);
        Assert.False(rig.enabled);
        Assert.True(weapon.holstered);
        Assert.False(weapon.enabled);
        Assert.False(magazine.IsPlaying("Spin"));
        Rigidbody body = health.GetComponent<Rigidbody>()!;
        // The fixture made the body kinematic; death hands it over to physics so that the
        // knockback can move it.
        Assert.False(body.isKinematic);
        // Half the 1.8 the capsule was built with.
        Assert.Equal(0.9f, health.GetComponent<CapsuleCollider>()!.height);
        Assert.True(Vector3.Dot(body.velocity, forward) < 0f, "knocked backward");
        Assert.True(manager.GameOverCheck);

        // A second deadly bullet after the loss is ignored.
        Bullet late = FireEnemyBullet(100f);
        Assert.True(game.Host.AdvanceUntil(() => late.collided, maxFrames: 60));
        Assert.Equal(0f, health.currentHealth);
        // The late bullet did collide, so its unchanged tag shows that health refused it rather
        // than that it missed.
        Assert.Equal(Tags.Bullet, late.Tag);
        Assert.Equal(1, Failures());
    }

    [Theory, InlineData(0f), InlineData(0.25f), InlineData(1f)]
    public void The_dead_player_topples_sideways_in_real_time(float timeScale)
    {
        game.Runtime.Time.TimeScale = timeScale;
        Vector3 before = health.Transform.EulerAngles;

        health.ReduceHealth(150f);
        game.Host.AdvanceSeconds(PlayerHealth.FallDelay / 2f);
        Vector3 waiting = health.Transform.EulerAngles;
        // Together with the wait above this is one and a half delays plus the fall, which leaves
        // half a delay to spare.
        game.Host.AdvanceSeconds(PlayerHealth.FallDelay + PlayerHealth.FallSeconds);

        Assert.Equal(before.Z, waiting.Z, precision: 2);
        Vector3 after = health.Transform.EulerAngles;
        // The angle is read back with a full turn added: a fall of -90, for example, would be
        // expected as 270.
        Assert.Equal(360f + PlayerHealth.FallAngle, after.Z, precision: 1);
        Assert.Equal(before.Y, after.Y, precision: 1);
        // 150 damage overshoots the 100 health and must still lose the level only once.
        Assert.Equal(1, Failures());
    }

    [Fact]
    public void The_content_rig_takes_the_damage_of_the_content_enemy_bullet()
    {
        game.Runtime.Prefs.SetFloat("CurrentHealth", 40f);
        GameObject player = game.Runtime.Instantiate(Prefab("Player"));
        // Three units to the side of the rig from the constructor, so a bullet flying along x = 3
        // meets this player and not the other.
        player.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        PlayerHealth contentHealth = Assert.Single(player.GetComponents<PlayerHealth>());
        // Lets the new rig start and load the 40 stored above.
        game.Host.Advance();
        GameObject go = game.Runtime.Instantiate(Prefab("EnemyBullet"));
        go.Tag = Tags.Bullet;
        Bullet bullet = go.GetComponent<Bullet>()!;
        go.Transform.Position = new Vector3(3f, 1.2f, 0f);
        (bullet.startPoint, bullet.shootPoint, bullet.bulletDamage) = (go.Transform.Position, new Vector3(3f, 1.2f, 10f), 15f);
        bullet.bulletPoint(true);

        Assert.True(game.Host.AdvanceUntil(() => bullet.collided, maxFrames: 120));

        // 40 less the 15 set on the bullet by this test.
        Assert.Equal(25f, contentHealth.currentHealth);
        Assert.Equal(Tags.Player, go.Tag);
    }
}
