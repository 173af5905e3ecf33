/*
 * Checks how a living enemy behaves once startEnemy is called: it may run to cover, turns to the
 * player, and then follows the routine chosen by myBehaviour. Routines open and close a firing
 * window through isShooting, while a separate repeating timer decides when a bullet may leave, so
 * a shot needs both. Some tests let a routine run and sample its flags frame by frame. Others use
 * HeldInWindow to keep the window open and study the timer, colour and aim alone. Shots are
 * counted as active bullets in the fixture's pool.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Game.Enemies;
using Covershot.Game.Player;

namespace Covershot.Game.Tests.Enemies;

public sealed class EnemyMovementTests : IDisposable
{
    /// <summary>
    /// The seed is fixed and each test case gets its own host, so a case doesn't depend on which
    /// ones ran before it.
    /// </summary>
    private readonly GameTestHost game = new(seed: 7);

    public void Dispose() => game.Dispose();

    [Fact]
    public void An_enemy_with_cover_alerts_runs_to_its_spot_then_turns_for_half_a_second_then_starts_its_routine()
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        var spot = new GameObject("Spot");
        spot.Transform.SetParent(enemy.Transform, worldPositionStays: false);
        spot.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // Recorded now because startEnemy changes the spot's parent. The enemy faces -z, so local
        // z = 1 is world z = 9.
        Vector3 spotWorld = spot.Transform.Position;
        (enemy.coverEnable, enemy.coverPosition, enemy.coverSpeed) = (true, spot.Transform, 2f);

        enemy.startEnemy();
        Assert.True(enemy.AlertImage!.GameObject.ActiveSelf);
        Assert.True(enemy.takingCover);
        Assert.True(enemy.myAnimator!.GetBool("Run"));
        // The spot has become a sibling of the enemy. As a child it would move along with the
        // enemy, which could then never reach it.
        Assert.Same(enemy.Transform.Parent, spot.Transform.Parent);

        Assert.True(game.Host.AdvanceUntil(() => !enemy.takingCover, maxFrames: 120));
        Assert.Equal(spotWorld, enemy.Transform.Position);
        Assert.True(enemy.myAnimator.GetBool("Idle"));
        Assert.False(enemy.myAnimator.GetBool("Run"));
        Assert.Equal("100", enemy.bulletCount!.Text);

        // Checks at 0.4 and 0.55 seconds bracket the half-second turn. The alert stays up through
        // the turn and goes when the enemy is ready.
        game.Host.AdvanceSeconds(0.4);
        Assert.False(enemy.readyToShoot);
        Assert.True(enemy.AlertImage.GameObject.ActiveSelf);
        game.Host.AdvanceSeconds(0.15);
        Assert.True(enemy.readyToShoot);
        Assert.True(enemy.arrowPoint!.enabled);
        Assert.False(enemy.AlertImage.GameObject.ActiveSelf);
        Assert.True(enemy.IsInvoking(enemy.shootFire));
    }

    [Fact]
    public void A_running_enemy_turns_to_the_player_and_keeps_facing_it_but_never_fires()
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        enemy.myBehaviour = EnemyBehaviour.Running;
        // Identity looks along +z, directly away from the player, so the enemy has to make a full
        // half turn.
        enemy.Transform.Rotation = Quaternion.Identity;

        enemy.startEnemy();
        game.Host.AdvanceSeconds(0.6);
        // Moving the player after the first turn shows that the enemy keeps tracking. A dot
        // product above 0.99 allows an error of about 8 degrees.
        fight.Player.Transform.Position = new Vector3(-6f, 0f, 0f);
        game.Host.AdvanceSeconds(4);

        Vector3 toPlayer = Vector3.Normalize(fight.Player.Transform.Position - enemy.Transform.Position);
        Assert.True(Vector3.Dot(enemy.Transform.Forward, toPlayer) > 0.99f);
        Assert.False(enemy.AlertImage!.GameObject.ActiveSelf);
        Assert.Equal(0, fight.EnemyShots());
    }

    // One enemy's flags sampled every frame for 12 s: firing windows open only after the opening hold (and the
    // crouch routine's waitTimer), close again, and no bullet leaves before waitTimer or outside a window.
    [Theory]
    [InlineData(EnemyBehaviour.Idle)]
    [InlineData(EnemyBehaviour.Crouch)]
    public void A_routine_cycles_its_firing_window_and_fires_only_inside_it(EnemyBehaviour behaviour)
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        (enemy.myBehaviour, enemy.minTime, enemy.maxTime, enemy.initialShootingDelay, enemy.waitTimer) = (behaviour, 1f, 1.5f, 0.3f, 2);
        enemy.FireRateDelay = 0.2f;

        enemy.startEnemy();
        // Lets the opening turn pass, so the times below count from about the start of the
        // routine.
        game.Host.AdvanceSeconds(0.5);
        float start = game.Runtime.Time.SinceStart;
        float firstWindow = float.NaN;
        int openings = 0, closings = 0;
        bool was = false;
        int shots = 0;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            game.Host.Advance();
            float t = game.Runtime.Time.SinceStart - start;
            // Compares with the previous frame to catch the moment of opening. NaN marks that no
            // window has been seen yet, and only the first opening replaces it.
            if (enemy.isShooting && !was) { openings++; if (float.IsNaN(firstWindow)) firstWindow = t; }
            if (!enemy.isShooting && was) closings++;
            int now = fight.EnemyShots();
            if (now > shots)
            {
                Assert.True(enemy.isShooting, $"a shot at {t:0.00} s outside a firing window");
                // The 0.02 allowance is slightly more than one frame at 60 per second.
                Assert.True(t >= enemy.waitTimer - 0.02f, $"a shot at {t:0.00} s before waitTimer");
            }
            shots = now;
            was = enemy.isShooting;
        }

        // Idle gives 1 + 0.3 = 1.3 seconds and Crouch 2 + 1 + 0.3 = 3.3. An Idle window can
        // therefore open before waitTimer, and the timer is then what holds back the shots.
        float earliest = (behaviour == EnemyBehaviour.Crouch ? enemy.waitTimer : 0f) + enemy.minTime + enemy.initialShootingDelay;
        Assert.True(firstWindow >= earliest - 0.02f, $"first window at {firstWindow} before {earliest}");
        Assert.True(openings >= 2 && closings >= 1, $"{openings} openings, {closings} closings");
        Assert.True(shots > 0);
        // Crouch always has one of the two poses set, and Idle must have neither.
        Assert.Equal(behaviour == EnemyBehaviour.Crouch, enemy.myAnimator!.GetBool("StandUp") || enemy.myAnimator.GetBool("Crouch"));
    }

    [Fact]
    public void A_wall_cover_enemy_fires_from_the_first_marker_and_hides_at_the_last_with_speeds_from_a_fresh_hold()
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        var markers = new GameObject("Markers");
        markers.Transform.SetParent(enemy.Transform, worldPositionStays: false);
        foreach (float x in new[] { -1f, 1f })
        {
            var marker = new GameObject("Marker");
            marker.Transform.SetParent(markers.Transform, worldPositionStays: false);
            marker.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            enemy.movePositions.Add(marker.Transform);
        }
        (enemy.myBehaviour, enemy.minTime, enemy.maxTime, enemy.initialShootingDelay) = (EnemyBehaviour.WallCover, 0.8f, 1.6f, 0.2f);

        enemy.startEnemy();
        game.Host.AdvanceSeconds(0.55);
        // The markers have left the enemy's hierarchy, otherwise they would slide with it and stay
        // out of reach.
        Assert.Same(enemy.Transform.Parent, markers.Transform.Parent);
        var arrivals = new List<(int marker, bool shooting, bool idle)>();
        var legSpeeds = new List<(float speed, float pace)>();
        bool moving = enemy.isMoving;
        legSpeeds.Add((enemy.speed, enemy.myAnimator!.GetFloat("moveSpeed")));
        for (int frame = 0; frame < 25 * 60 && arrivals.Count < 4; frame++)
        {
            game.Host.Advance();
            if (moving && !enemy.isMoving)
            {
                // By the time the enemy stops, currentPosition already names the next marker, so
                // one step back gives the one reached. With two markers, 1 gives 0 and 0 gives 1.
                // Adding Count first avoids a negative remainder.
                int reached = (enemy.currentPosition + enemy.movePositions.Count - 1) % enemy.movePositions.Count;
                // The enemy arrives before it has chosen to fire or hide, so the test waits for
                // either flag before recording. It then waits for the next leg to read that leg's
                // speed.
                Assert.True(game.Host.AdvanceUntil(() => enemy.isShooting || enemy.isIdle, maxFrames: 300));
                arrivals.Add((reached, enemy.isShooting, enemy.isIdle));
                Assert.True(game.Host.AdvanceUntil(() => enemy.isMoving, maxFrames: 300));
                legSpeeds.Add((enemy.speed, enemy.myAnimator.GetFloat("moveSpeed")));
            }
            moving = enemy.isMoving;
        }

        Assert.Equal([(0, true, false), (1, false, true), (0, true, false), (1, false, true)], arrivals);
        foreach ((float speed, float pace) in legSpeeds)
        {
            Assert.Equal(2f * speed, pace, precision: 4);
            // The hold isn't exposed, so it is recovered from the animator's pace: maxMovingSpeed
            // divided by pace must lie between minTime and maxTime.
            float d = enemy.maxMovingSpeed / pace;
            Assert.InRange(d, enemy.minTime, enemy.maxTime);
        }
        Assert.True(legSpeeds.Select(l => l.speed).Distinct().Count() > 1, "each leg draws its own hold");
    }

    [Fact]
    public void A_wall_cover_enemy_without_markers_never_slides()
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        enemy.myBehaviour = EnemyBehaviour.WallCover;
        Vector3 start = enemy.Transform.Position;

        enemy.startEnemy();
        game.Host.AdvanceSeconds(5);

        Assert.Equal(start, enemy.Transform.Position);
        // The flags still say it is moving, so standing still comes from having no marker to go to
        // and not from a stopped routine.
        Assert.True(enemy.isMoving && enemy.canMove);
    }

    // Shots of an enemy held in its window: the first at waitTimer, then one every FireRateDelay.
    [Theory]
    [InlineData(1, 0.5f, 3.0, 5)]
    [InlineData(2, 0.25f, 3.0, 5)]
    [InlineData(0, 1f, 2.5, 3)]
    public void The_fire_timer_first_fires_after_waitTimer_then_every_FireRateDelay(int waitTimer, float rate, double seconds, int shots)
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = HeldInWindow(fight, waitTimer, rate);

        // With waitTimer 1 and a rate of 0.5, the five shots fall at 1, 1.5, 2, 2.5 and 3 seconds.
        // The one due at the end of the span is counted.
        game.Host.AdvanceSeconds(seconds - 0.01);

        Assert.Equal(shots, fight.EnemyShots());
    }

    [Fact]
    public void A_smart_enemy_holds_fire_while_the_player_shoots_and_a_plain_one_does_not()
    {
        var fight = new EnemyFixtures(game, enemiesAtStop: 2);
        fight.Enemies[0].smartEnemy = true;
        // Both enemies are told that the player is shooting, so smartEnemy is the one setting that
        // differs.
        foreach (EnemyMovement enemy in fight.Enemies) enemy.playerShoot = true;
        HeldInWindow(fight, 0, 0.5f, fight.Enemies[0]);
        HeldInWindow(fight, 0, 0.5f, fight.Enemies[1]);

        game.Host.AdvanceSeconds(2.2);
        int plainShots = fight.EnemyShots();
        // All five come from the plain enemy, at 0, 0.5, 1, 1.5 and 2 seconds.
        Assert.Equal(5, plainShots);
        foreach (EnemyMovement enemy in fight.Enemies) enemy.playerShoot = false;
        game.Host.AdvanceSeconds(1);

        // Once the player stops, each enemy fires twice in the next second, which makes four more.
        Assert.Equal(plainShots + 4, fight.EnemyShots());
    }

    [Fact]
    public void Every_bullet_of_one_activation_carries_the_colour_drawn_for_it_with_the_enemy_damage_aimed_at_camera_0()
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = HeldInWindow(fight, 0, 0.2f);
        // No frame runs between the opening of the window and these two lines, so the bullets
        // leave with both values.
        enemy.bulletDamage = 7f;
        enemy.aimOffset = new Vector3(0f, 0.1f, 0f);

        game.Host.AdvanceSeconds(2);

        var bullets = fight.Pool.enemyBullets.Where(b => b.ActiveSelf).Select(b => b.GetComponent<Bullet>()!).ToList();
        // Assert.All passes on an empty list, so the number of bullets is checked first.
        Assert.True(bullets.Count >= 8);
        Assert.All(bullets, b => Assert.Equal(EnemyFixtures.Palette[enemy.currentBulletColor], b.bulletColor));
        Assert.All(bullets, b => Assert.Equal(7f, b.bulletDamage));
        // The offset is subtracted, so a positive Y aims below the eye.
        Assert.All(bullets, b => Assert.Equal(fight.Eye.Position - enemy.aimOffset, b.shootPoint));
    }

    [Fact]
    public void Activations_draw_their_colour_from_the_whole_palette()
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        var drawn = new HashSet<int>();
        // Forty draws make a gap unlikely: if the four colours are equally likely, a given one is
        // missed with a chance of about 1 in 100,000.
        for (int i = 0; i < 40; i++)
        {
            enemy.selectBulletColor();
            drawn.Add(enemy.currentBulletColor);
        }
        Assert.Equal([0, 1, 2, 3], drawn.Order());
    }

    [Theory]
    [InlineData(12.2f, "13")]
    [InlineData(100f, "100")]
    [InlineData(0.01f, "1")]
    [InlineData(-3.5f, "-3")]
    [InlineData(-0.5f, "0")]
    [InlineData(-1500.2f, "-1500")]
    public void The_health_label_shows_the_ceiling_of_the_health(float health, string label)
    {
        var fight = new EnemyFixtures(game);
        // Rounding up means that a sliver of health still reads 1, and -3.5 reads -3. The -0.5 row
        // expects "0", although the ceiling of -0.5 is negative zero, which .NET would print with
        // its sign. The last row rules out a group separator.
        fight.First.health = health;

        fight.First.startEnemy();

        Assert.Equal(label, fight.First.bulletCount!.Text);
    }

    [Fact]
    public void Faces_switch_only_when_expressions_are_enabled()
    {
        var fight = new EnemyFixtures(game);
        EnemyMovement enemy = fight.First;
        enemy.changeFace(2);
        Assert.Equal([false, false, true, false], enemy.enemyFaces.Select(f => f.ActiveSelf));

        enemy.enableExpressions = false;
        enemy.changeFace(3);
        // With expressions off, the call must leave currentFace untouched as well as the visible
        // face.
        Assert.Equal(2, enemy.currentFace);
    }

    // Engaged without a routine (a Running enemy), then held open: only the timer decides when bullets leave.
    private static EnemyMovement HeldInWindow(EnemyFixtures fight, int waitTimer, float rate, EnemyMovement? which = null)
    {
        EnemyMovement enemy = which ?? fight.First;
        (enemy.myBehaviour, enemy.waitTimer, enemy.FireRateDelay) = (EnemyBehaviour.Running, waitTimer, rate);
        enemy.startEnemy();
        // The window is opened only once the enemy is ready, so the tests begin counting after the
        // half-second turn. Sixty frames leave room for it.
        Assert.True(fight.Game.Host.AdvanceUntil(() => enemy.readyToShoot, maxFrames: 60));
        enemy.isShooting = true;
        return enemy;
    }
}
