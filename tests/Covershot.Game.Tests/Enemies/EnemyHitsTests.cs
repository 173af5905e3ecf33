/*
 * Checks what a player bullet does to an enemy, from lost health to the end of the level. A
 * typical test builds a fight, lowers the enemy's health so that one hit kills, shoots, and
 * advances the host until isDead. After that there are two paths: an ordinary kill runs slow
 * motion and then lowers the stop's count, while the last kill of the level replays the shot,
 * watches the fall and wins. The host advances in real seconds even while TimeScale is lowered, so
 * waits are checked by stopping just before and just after the expected moment.
 */
using System.Globalization;
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Enemies;
using Covershot.Game.Player;
using Covershot.Game.Shared;
using Covershot.Game.Tests.Content;

namespace Covershot.Game.Tests.Enemies;

public sealed class EnemyHitsTests : IDisposable
{
    /// <summary>
    /// Both points lie inside the zones of an enemy standing at (0, 0, 10): height 1 is the centre
    /// of the body box and 1.8 the centre of the head box.
    /// </summary>
    private static readonly Vector3 Chest = new(0f, 1f, 10f);
    private static readonly Vector3 Face = new(0f, 1.8f, 10f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own host
    /// and none inherits a changed time scale or log.
    /// </summary>
    private readonly GameTestHost game = new(seed: 3);

    public void Dispose() => game.Dispose();

    private float TimeScale => game.Runtime.Time.TimeScale;

    // health, damage, multiplier, head, health left
    [Theory]
    [InlineData(100f, 10f, 2.5f, false, 90f)]
    [InlineData(100f, 10f, 2.5f, true, 75f)]
    [InlineData(30.5f, 12f, 1f, true, 18.5f)]
    public void A_bullet_on_a_zone_lowers_health_by_its_damage_multiplied_on_the_head(float health, float damage, float multiplier, bool head, float left)
    {
        // The multiplier applies to the head alone: 100 - 10 * 2.5 = 75 there, but 100 - 10 = 90
        // on the body with the same multiplier. The third row gives 30.5 - 12 * 1 = 18.5, which
        // shows that fractions survive.
        var fight = new EnemyFixtures(game);
        fight.First.health = health;

        Bullet bullet = fight.Shoot(head ? Face : Chest, damage, multiplier);
        game.Host.AdvanceSeconds(0.2);

        Assert.Equal(left, fight.First.health, precision: 4);
        Assert.Equal(fight.First.HealthLabel(left), fight.First.bulletCount!.Text);
        // A live bullet carries Tags.Bullet; the change to Tags.Player is how these tests see that
        // it has been spent.
        Assert.Equal(Tags.Player, bullet.Tag);
        Assert.False(fight.First.isDead);
        // The badge belongs to head hits, so it must stay hidden after a body hit.
        Assert.Equal(head, fight.HeadShot.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_zone_without_a_physics_body_spends_the_bullet_without_damage()
    {
        var fight = new EnemyFixtures(game);
        Rigidbody body = fight.First.Transform.Find("Body")!.GameObject.GetComponent<Rigidbody>()!;
        game.Runtime.Destroy(body);
        // One frame passes so that the removal has taken effect before the bullet arrives.
        game.Host.Advance();

        Bullet bullet = fight.Shoot(Chest, 10f);
        game.Host.AdvanceSeconds(0.2);

        Assert.Equal(100f, fight.First.health);
        // The tag shows that the bullet did reach the zone. Without this check, a plain miss would
        // also leave the health at 100.
        Assert.Equal(Tags.Player, bullet.Tag);
    }

    [Fact]
    public void A_killing_head_hit_ends_on_face_2_and_returns_to_0_when_the_badge_has_shrunk()
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        enemy.health = 10f;
        var seen = new List<int>();

        // The default multiplier of 2 makes this 20 damage against 10 health.
        fight.Shoot(Face, 10f);
        Assert.True(game.Host.AdvanceUntil(() => enemy.isDead, maxFrames: 30));
        seen.Add(enemy.currentFace);
        Assert.Equal(SlowMotion(), TimeScale);
        // On the frame of the kill the badge is active but still at zero scale; it has yet to grow
        // and shrink again. The face is sampled now and once more when the badge has gone.
        Assert.Equal(Vector3.Zero, fight.HeadShot.Transform.LocalScale);
        float hit = game.Runtime.Time.SinceStart;
        Assert.True(game.Host.AdvanceUntil(() => !fight.HeadShot.GameObject.ActiveSelf, maxFrames: 400));
        seen.Add(enemy.currentFace);

        Assert.Equal([2, 0], seen);
        Assert.InRange(game.Runtime.Time.SinceStart - hit, 0.82f, 0.88f);
        Assert.Equal(Tags.Player, enemy.TagObject!.Tag);
        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("Slow-Mo Called"));
    }

    /// <summary>
    /// Follows the game's constant, whereas the stop-count test below states 0.35 outright. A
    /// change to the constant therefore fails there and not here.
    /// </summary>
    private static float SlowMotion() => EnemyMovement.SlowMotionScale;

    [Theory]
    [InlineData(25f, 25f)]
    [InlineData(25f, 40f)]
    public void A_hit_of_the_remaining_health_or_more_kills_and_the_body_goes_limp(float health, float damage)
    {
        // The two rows leave 25 - 25 = 0 and 25 - 40 = -15, so death has to come at exactly zero
        // as well as below it.
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        enemy.health = health;
        // Taken before the shot, because the gun is detached at death and starts to fall.
        Vector3 gunStart = enemy.myWeapon!.Transform.Position;

        fight.Shoot(Chest, damage);
        Assert.True(game.Host.AdvanceUntil(() => enemy.isDead, maxFrames: 30));
        game.Host.AdvanceSeconds(0.5);

        Assert.False(enemy.myAnimator!.enabled);
        Assert.False(enemy.arrowPoint!.enabled);
        Assert.Null(enemy.myWeapon.Transform.Parent);
        Assert.True(enemy.myWeapon.Transform.Position.Y < gunStart.Y, "the gun falls");
        // While the enemy lives its zones are kinematic and follow the root. Death has to release
        // each of them, or that part would hang in the air.
        Assert.All(enemy.GetComponentsInChildren<EnemyCollider>(), z => Assert.False(z.GetComponent<Rigidbody>()!.isKinematic));
        Assert.True(enemy.Transform.Find("Body")!.Position.Y < 1f, "the body falls");
        Assert.False(enemy.bulletCount!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(fight.Player.isStopped);
    }

    // enemies at the stop, the state the player is sent to, whether it waits at the stop
    [Theory]
    [InlineData(1, playerState.Running, false)]
    [InlineData(2, playerState.Crouch, true)]
    public void After_two_real_seconds_at_035_the_stop_count_drops_and_the_player_moves_on_or_crouches(int atStop, playerState sent, bool stopped)
    {
        var fight = new EnemyFixtures(game, enemiesAtStop: atStop);
        // The fixture fills currentEnemies but not enemiesCount, so the count is set by hand to
        // match.
        fight.Stop.enemiesCount = atStop;
        fight.First.health = 5f;

        fight.Shoot(Chest, 10f);
        Assert.True(game.Host.AdvanceUntil(() => fight.First.isDead, maxFrames: 30));
        Assert.Equal(0.35f, TimeScale);
        // Stopping at 1.95 and again at 2.05 real seconds brackets the two-second wait. The wait
        // can't run on scaled time: at 0.35, only about 0.72 scaled seconds have passed by 2.05.
        game.Host.AdvanceSeconds(1.95);
        Assert.Equal(0.35f, TimeScale);
        Assert.Equal(atStop, fight.Stop.enemiesCount);
        game.Host.AdvanceSeconds(0.1);

        Assert.Equal(1f, TimeScale);
        Assert.Equal(atStop - 1, fight.Stop.enemiesCount);
        // With one enemy the count reaches 0 and the player runs on. With two, one is left, so the
        // player crouches and stays at the stop.
        Assert.Equal(sent, fight.Player.playerCurrentState);
        Assert.Equal(stopped, fight.Player.isStopped);
    }

    [Fact]
    public void Two_kills_in_one_slow_motion_each_lower_the_count_once_and_the_first_to_end_restores_the_scale()
    {
        var fight = new EnemyFixtures(game, enemiesAtStop: 3, levelEnemies: 5);
        fight.Stop.enemiesCount = 3;
        fight.Enemies[0].health = fight.Enemies[1].health = 5f;

        // TakeHit is called directly, which removes the bullet's flight time and puts the kills at
        // exactly 0 and 0.5 seconds. Their waits end at 2.0 and 2.5.
        fight.Enemies[0].TakeHit(false, 10f, null, fight.Pool.playerBullets[0]);
        game.Host.AdvanceSeconds(0.5);
        fight.Enemies[1].TakeHit(false, 10f, null, fight.Pool.playerBullets[1]);
        game.Host.AdvanceSeconds(1.55);
        // At 2.05 the first wait has ended and the second has not, yet the scale is already back
        // at 1. The count is 2 here and reaches 1 at 2.55, so each wait lowers it once.
        Assert.Equal(1f, TimeScale);
        Assert.Equal(2, fight.Stop.enemiesCount);
        game.Host.AdvanceSeconds(0.5);

        Assert.Equal(1, fight.Stop.enemiesCount);
        Assert.Equal(playerState.Crouch, fight.Player.playerCurrentState);
        Assert.Equal(2, fight.Manager.killedEnemies);
    }

    /// <summary>
    /// An enemy belongs to the stop whose currentEnemies holds it, wherever the player stands when
    /// shooting it.
    /// </summary>
    [Fact]
    public void A_sleeping_enemy_of_the_next_stop_shot_from_here_lowers_its_own_group_and_sends_the_player_back_to_cover()
    {
        var fight = new EnemyFixtures(game, enemiesAtStop: 1);
        fight.Stop.enemiesCount = 1;
        // Enemy() adds this one to the scene only, so the group, the count and the cameras are
        // wired by hand below.
        EnemyMovement ahead = fight.Enemy("Ahead", new Vector3(0f, 0f, 30f));
        waypointHandler next = fight.Player.WayPoints[1].GetComponent<waypointHandler>()!;
        next.currentEnemies = [ahead];
        next.enemiesCount = 1;
        ahead.GetMainCameras();
        ahead.health = 5f;

        ahead.TakeHit(false, 10f, null, fight.Pool.playerBullets[0]);
        game.Host.AdvanceSeconds(2.05);

        // The player's own stop still has its living enemy. That is why the player goes to cover
        // and waits, although the other group is now empty.
        Assert.Equal(1, fight.Stop.enemiesCount);
        Assert.Equal(0, next.enemiesCount);
        Assert.Equal(playerState.Crouch, fight.Player.playerCurrentState);
        Assert.True(fight.Player.isStopped);
    }

    [Fact]
    public void A_dead_body_is_ignored_by_ordinary_bullets()
    {
        var fight = new EnemyFixtures(game);
        fight.First.health = 5f;
        fight.Shoot(Chest, 10f);
        Assert.True(game.Host.AdvanceUntil(() => fight.First.isDead, maxFrames: 30));
        // Read after the death, so the later comparison measures the second bullet alone.
        float left = fight.First.health;

        // Aimed at where the body is now, since it has begun to fall. The bullet must keep
        // Tags.Bullet, meaning that it passed without being spent, and the kill count must stay at
        // 1.
        Bullet late = fight.Shoot(fight.First.Transform.Find("Body")!.Position, 10f);
        game.Host.AdvanceSeconds(0.3);

        Assert.Equal(left, fight.First.health);
        Assert.Equal(Tags.Bullet, late.Tag);
        Assert.Equal(1, fight.Manager.killedEnemies);
    }

    // whether a floor catches the body, the latest real time of the puff after the kill
    [Theory]
    [InlineData(false, 3.05)]
    [InlineData(true, 2.0)]
    public void The_death_puff_shows_once_at_the_floor_contact_or_three_real_seconds_after_the_death(bool floor, double latest)
    {
        var fight = new EnemyFixtures(game);
        if (floor)
        {
            GameObject ground = game.Runtime.CreateObject("Floor");
            ground.Tag = Tags.Ground;
            // A box of height 1 centred at -0.5 has its top at y = 0, level with the enemy's feet.
            ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
            ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        }
        EnemyMovement enemy = fight.First;
        enemy.health = 5f;
        fight.Shoot(Chest, 10f);
        Assert.True(game.Host.AdvanceUntil(() => enemy.isDead, maxFrames: 30));
        // Real time is used because the kill slows the game clock.
        float died = game.Runtime.Time.RealtimeSinceStartup;
        if (!floor)
        {
            // Without a floor, the puff must still be missing at 2.9 seconds and present by 3.05,
            // which brackets the three-second limit.
            game.Host.AdvanceSeconds(2.9);
            Assert.False(enemy.isExploded);
        }

        Assert.True(game.Host.AdvanceUntil(() => enemy.isExploded, maxFrames: 400));
        Assert.InRange(game.Runtime.Time.RealtimeSinceStartup - died, 0f, latest);
        // Single also fails if two puffs are active.
        GameObject puff = fight.Pool.totalDeathParticles.Single(p => p.ActiveSelf);
        Vector3 arrow = enemy.arrowPoint!.Transform.Position;
        Assert.Equal(new Vector3(arrow.X, enemy.Transform.Position.Y + 0.1f, arrow.Z), puff.Transform.Position);
        Assert.All(enemy.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.enabled));
        // The filter keeps to colliders that belong to a rigidbody, which are the ones that took
        // part in the fall.
        Assert.All(enemy.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c.attachedRigidbody is not null), c => Assert.True(c.isTrigger));
        // The line is logged on contact, so its absence shows that the other case ended on the
        // timer.
        Assert.Equal(floor, game.LogLines.Lines.Any(l => l.Line.Contains("Collision position: ")));
        if (floor)
        {
            // The contact point reads as Vector3 prints it.
            string line = game.LogLines.Lines.Select(l => l.Line).Single(l => l.Contains("Collision position: "));
            // Cuts the text after the label, strips the angle brackets and parses three numbers.
            // Printing them again must give the same text, which proves the format without fixing
            // the contact point. Parsing uses the current culture because Vector3.ToString() does.
            string shown = line[(line.IndexOf("Collision position: ", StringComparison.Ordinal) + "Collision position: ".Length)..];
            float[] parts = [.. shown.Trim('<', '>').Split(", ").Select(p => float.Parse(p, CultureInfo.CurrentCulture))];
            Assert.Equal(new Vector3(parts[0], parts[1], parts[2]).ToString(), shown);
        }
        Assert.Equal(1f, TimeScale);
        Rigidbody[] zones = enemy.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Vector3[] left = [.. zones.Select(z => z.Transform.Position)];
        // Long enough to pass the three-second mark in the floor case as well, so a timer still
        // running after the contact would show up as a second puff.
        game.Host.AdvanceSeconds(3.5);
        Assert.Single(fight.Pool.totalDeathParticles, p => p.ActiveSelf);
        // The remains stay where the puff left them, out of the physics, instead of falling for the rest of the level.
        Assert.All(zones, z => Assert.True(z.isKinematic));
        Assert.All(enemy.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c.attachedRigidbody is not null), c => Assert.False(c.enabled));
        for (int i = 0; i < zones.Length; i++) Assert.True(Vector3.Distance(left[i], zones[i].Transform.Position) < 0.01f, $"{zones[i].GameObject.Name} moved from {left[i]} to {zones[i].Transform.Position}");
    }

    /// <summary>
    /// levelEnemies is 1, so this kill is the level's last and takes the finisher path instead of
    /// the ordinary slow motion.
    /// </summary>
    [Fact]
    public void The_last_kill_of_the_level_replays_the_shot_slowly_with_the_camera_on_it_then_watches_the_fall_from_aside_and_wins()
    {
        var fight = new EnemyFixtures(game, levelEnemies: 1);
        fight.Stop.enemiesCount = 1;
        EnemyMovement enemy = fight.First;
        enemy.health = 5f;
        enemy.startEnemy();
        GameObject killCam = fight.Manager.LastBulletCam!;
        fight.Manager.Gameplay = new GameObject("Gameplay");
        game.Runtime.Scenes.ActiveScene.Add(fight.Manager.Gameplay);

        Bullet killing = fight.Shoot(Chest, 10f);
        // The eye moves after the bullet has left. The replay must start from the startPoint
        // stored in the killing bullet, and a replay that read the eye's position again would
        // start 3 units aside.
        fight.Eye.Position += new Vector3(3f, 0f, 0f);
        Assert.True(game.Host.AdvanceUntil(() => enemy.isDead, maxFrames: 30));
        float died = game.Runtime.Time.RealtimeSinceStartup;

        Assert.Equal(EnemyMovement.FinisherScale, TimeScale);
        Assert.False(fight.Manager.Gameplay!.ActiveSelf, "the play view is hidden for the finisher");
        // The replay is another bullet from the same ring, recognised by lastBullet; Single fails
        // if there are none or several.
        Bullet replay = fight.Pool.playerBullets.Select(b => b.GetComponent<Bullet>()!).Single(b => b.lastBullet);
        Assert.NotSame(killing, replay);
        Assert.Equal(Layers.LastBullet, replay.GameObject.Layer);
        Assert.Equal(killing.startPoint, replay.startPoint);
        Assert.NotEqual(fight.Eye.Position, replay.startPoint);
        Assert.Equal(killing.shootPoint, replay.shootPoint);
        Assert.Equal(killing.bulletForce, replay.bulletForce);
        Assert.Equal(new Vector3(0.1f), replay.GetComponent<BoxCollider>()!.size);
        Assert.True(killCam.ActiveSelf);
        Assert.Same(replay.camPosition, killCam.Transform.Parent);
        Assert.True(enemy.myAnimator!.enabled, "the body keeps its pose until the replay arrives");

        // This log line is the test's signal that the replay has reached the body. The test for a
        // missing replay relies on its absence.
        Assert.True(game.Host.AdvanceUntil(() => game.LogLines.Lines.Any(l => l.Line.Contains("Fake death")), maxFrames: 600));
        float landed = game.Runtime.Time.RealtimeSinceStartup;
        Assert.InRange(landed - died, EnemyMovement.ReplayFlightSeconds - 0.2f, EnemyMovement.ReplayFlightSeconds + 0.2f);
        // The camera has to leave the bullet on landing, as the same moment lets the body go limp
        // and the view turns to the fall.
        Assert.Null(killCam.Transform.Parent);
        Assert.False(enemy.myAnimator.enabled);
        game.Host.AdvanceSeconds(1);
        Vector3 body = enemy.Transform.Find("Body")!.Position;
        Assert.InRange(Vector3.Distance(killCam.Transform.Position, body), 3f, 6f);
        Assert.True(killCam.Transform.Position.Y > body.Y + 0.5f, "the camera looks down on the body, not along the floor");
        Assert.False(fight.Manager.GameOverCheck);
        game.Host.AdvanceUntil(() => fight.Manager.GameOverCheck, maxFrames: 600);

        Assert.InRange(game.Runtime.Time.RealtimeSinceStartup - landed, EnemyMovement.FallWatchSeconds - 0.05f, EnemyMovement.FallWatchSeconds + 0.05f);
        Assert.Equal(1f, TimeScale);
        // The finisher doesn't lower the stop's count, unlike the ordinary path, because the level
        // ends here.
        Assert.Equal(1, fight.Stop.enemiesCount);
    }

    // The level's only enemy shot dead: its finisher has begun.
    private (EnemyMovement Enemy, GameObject KillCam, EnemyFixtures Fight) LevelsLastKill()
    {
        var fight = new EnemyFixtures(game, levelEnemies: 1);
        EnemyMovement enemy = fight.First;
        enemy.health = 5f;
        enemy.startEnemy();
        fight.Shoot(Chest, 10f);
        Assert.True(game.Host.AdvanceUntil(() => enemy.isDead, maxFrames: 30));
        return (enemy, fight.Manager.LastBulletCam!, fight);
    }

    /// <summary>
    /// While the body waits for its replay, other bullets must not trigger the fall early. If one
    /// did, the animator would be off and the camera would have let go.
    /// </summary>
    [Fact]
    public void Bullets_still_in_flight_when_the_finisher_starts_leave_the_body_to_the_replay()
    {
        (EnemyMovement enemy, GameObject killCam, EnemyFixtures fight) = LevelsLastKill();
        fight.Shoot(Chest, 10f);
        game.Host.AdvanceSeconds(0.3);

        Assert.True(enemy.AwaitingReplay);
        Assert.True(enemy.myAnimator!.enabled);
        Assert.NotNull(killCam.Transform.Parent);
    }

    [Fact]
    public void A_replay_that_misses_the_body_still_leaves_the_bullet_and_wins_after_the_fall_time()
    {
        (EnemyMovement enemy, GameObject killCam, EnemyFixtures fight) = LevelsLastKill();
        // The body moves away once the replay is already aimed, so the bullet flies past it.
        enemy.Transform.Position += new Vector3(50f, 0f, 0f);
        Bullet replay = fight.Pool.playerBullets.Select(b => b.GetComponent<Bullet>()!).Single(b => b.lastBullet);
        // The steps add up around two limits. The camera is checked 0.1 before and 0.1 after
        // ReplayLongestWait, and the win 0.1 before and 0.1 after that wait plus FallWatchSeconds.
        game.Host.AdvanceSeconds(EnemyMovement.ReplayLongestWait - 0.1);
        Assert.Same(replay.camPosition, killCam.Transform.Parent);
        game.Host.AdvanceSeconds(0.2);
        Assert.Null(killCam.Transform.Parent);
        game.Host.AdvanceSeconds(EnemyMovement.FallWatchSeconds - 0.2);
        Assert.False(fight.Manager.GameOverCheck);
        game.Host.AdvanceSeconds(0.2);

        Assert.True(fight.Manager.GameOverCheck);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Line.Contains("Fake death"));
    }

    // walls beside the body (x of each, or none), and the side the watching camera must end on
    [Theory]
    [InlineData(null, null, 1)]
    [InlineData(2f, null, -1)]
    [InlineData(null, -2f, 1)]
    public void The_fall_is_watched_from_the_open_side_and_never_through_a_wall(float? right, float? left, int side)
    {
        var fight = new EnemyFixtures(game, levelEnemies: 1);
        // A null entry means no wall on that side and is skipped.
        foreach (float? x in new[] { right, left })
            if (x is { } at)
            {
                var wall = new GameObject("Wall");
                // Each wall reaches from z = 4 to z = 12, past the body at z = 10, so it blocks
                // the whole side. The camera prefers +x, and only the wall at x = 2 pushes it to
                // the other side.
                wall.Transform.Position = new Vector3(at, 1.5f, 8f);
                wall.Transform.LocalScale = new Vector3(0.3f, 3f, 8f);
                wall.AddComponent<BoxCollider>();
                game.Runtime.Scenes.ActiveScene.Add(wall);
            }
        // A frame passes so that the walls are in place before the camera's position is chosen.
        game.Host.Advance();
        EnemyMovement enemy = fight.First;
        enemy.health = 5f;
        enemy.startEnemy();
        fight.Shoot(Chest, 10f);
        Assert.True(game.Host.AdvanceUntil(() => enemy.isDead, maxFrames: 30));

        Vector3 body = enemy.Transform.Position + Vector3.UnitY;
        Vector3 place = enemy.WatchPlace(body);

        Assert.Equal(side, MathF.Sign(place.X - body.X));
        Assert.InRange(MathF.Abs(place.X - body.X), 0.5f, right is not null && left is not null ? 1.7f : 2.5f);
        Assert.True(place.Z < body.Z, "behind the body, on the shooter's side");
    }

    [Fact]
    public void The_content_enemy_engages_takes_head_and_body_hits_and_goes_limp_at_death()
    {
        // No fixture enemy is built, so First can't be used here; the fight supplies just the
        // player, the pool and the manager for the enemy loaded from content.
        var fight = new EnemyFixtures(game, enemiesAtStop: 0);
        GameObject enemyObject = game.Runtime.Instantiate(RepositoryContent.Prefab("Enemy"));
        enemyObject.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        EnemyMovement enemy = enemyObject.GetComponent<EnemyMovement>()!;
        (enemy.minTime, enemy.maxTime) = (1f, 1f);
        enemy.startEnemy();
        // minTime and maxTime are both 1, which removes the random spread from the routine. Four
        // seconds then cover the turn, the hold and some shots.
        game.Host.AdvanceSeconds(4);
        Assert.True(enemy.readyToShoot);
        Assert.True(fight.EnemyShots() > 0, "the gun fires at the player");

        Transform head = enemy.Transform.Find("Model/Head")!;
        fight.Shoot(head.Position, 10f, headshotMultiplier: 2f);
        game.Host.AdvanceSeconds(0.3);
        // The head hit costs 10 * 2 = 20, so the loaded enemy has to start with 100. The next hit
        // of 100 exceeds the 80 left.
        Assert.Equal(80f, enemy.health, precision: 3);
        fight.Shoot(enemy.Transform.Find("Model/Torso")!.Position, 100f);
        Assert.True(game.Host.AdvanceUntil(() => enemy.isDead, maxFrames: 30));
        float headHeight = head.Position.Y;
        game.Host.AdvanceSeconds(1);

        Assert.True(head.Position.Y < headHeight - 0.3f, "the head falls");
        // A body kill ends on face 3, where the head kill tested above shows face 2.
        Assert.Equal(3, enemy.currentFace);
        Assert.Equal(Tags.Player, enemy.TagObject!.Tag);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Line.Contains("Enemy") && l.Level >= Covershot.Engine.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void Without_a_replay_bullet_the_finisher_reports_it_and_still_wins_four_seconds_later()
    {
        var fight = new EnemyFixtures(game, levelEnemies: 1);
        fight.First.health = 5f;
        // Kept aside before the ring is emptied, because TakeHit still needs the bullet that hit.
        GameObject killing = fight.Pool.playerBullets[0];
        fight.Pool.playerBullets.Clear();

        fight.First.TakeHit(false, 10f, null, killing);
        // The checks at 3.9 and 4.05 seconds bracket the four-second wait. Winning can't depend on
        // the replay, or an empty ring would leave the level without an end.
        game.Host.AdvanceSeconds(3.9);
        Assert.False(fight.Manager.GameOverCheck);
        game.Host.AdvanceSeconds(0.15);

        Assert.True(fight.Manager.GameOverCheck);
        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("the player's bullet ring is empty"));
    }
}
