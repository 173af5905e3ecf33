/*
 * Drives PlayerBehaviour through its cycle of running to a stop, turning, crouching to aim,
 * standing to fire, and reloading. The constructor builds a route of two stops with one enemy
 * each, the progress marks, a floor and the rig, and registers the route before the first frame.
 * Tests then reach a starting state through ArriveAtFirstStop or Crouched and send touches or
 * state changes. Much of the behaviour is timed, so the waits are made from crouchTime and
 * standUpTime plus a small margin.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Player;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Player;

public sealed class PlayerBehaviourTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameTestHost game = new();
    private readonly PlayerBehaviour rig;
    private readonly waypointHandler firstStop;
    private readonly GameObject marks;

    /// <summary>
    /// Order matters here: the route, marks and times are assigned before the rig enters the scene,
    /// PopulateWaypoints reads the route and marks, and only then does the first frame run.
    /// </summary>
    public PlayerBehaviourTests()
    {
        var scene = game.Runtime.Scenes.ActiveScene;
        var route = new GameObject("Waypoints");
        for (int i = 0; i < 2; i++)
        {
            var stop = new GameObject("Stop" + (i + 1));
            stop.Transform.SetParent(route.Transform);
            // The stops lie at z = 10 and z = 20 on a straight line from the rig's start, and the
            // second is turned by 20 degrees.
            stop.Transform.Position = new Vector3(0, 0, 10 * (i + 1));
            stop.Transform.EulerAngles = new Vector3(0, 20 * i, 0);
            var enemy = new GameObject("Enemy" + i).AddComponent<EnemyMovement>();
            enemy.Transform.SetParent(stop.Transform);
            stop.AddComponent<waypointHandler>().currentEnemies = [enemy];
        }
        // There is one mark more than there are stops, so a test can see that a surplus mark stays
        // hidden.
        marks = new GameObject("Marks");
        for (int i = 0; i < 3; i++)
        {
            var mark = new GameObject("Mark" + i);
            mark.SetActive(false);
            mark.Transform.SetParent(marks.Transform);
            // The three levels are nested, Mark over Reached over Cleared, and each starts
            // inactive. Reached and Cleared are found as child 0 of their parent, so another child
            // must not be put before them.
            var reached = new GameObject("Reached");
            reached.SetActive(false);
            reached.Transform.SetParent(mark.Transform);
            var cleared = new GameObject("Cleared");
            cleared.SetActive(false);
            cleared.Transform.SetParent(reached.Transform);
        }
        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, so its top is at y = 0. It runs from z = -20 to z
        // = 40, past both stops.
        floor.Transform.Position = new Vector3(0, -0.5f, 10);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 60);
        scene.Add(floor);
        var fixture = new RigFixture(new RigOptions
        {
            Physics = RigPhysics.Kinematic,
            AimPoints = [new Vector3(0, 1.5f, 20), new Vector3(1, 1.5f, 20)],
            Crosshair = true,
        });
        rig = fixture.Rig;
        rig.wayPointParent = route;
        rig.waypointIndicator = marks;
        rig.crouchTime = 0.3f;
        rig.standUpTime = 0.2f;
        scene.Add(route);
        scene.Add(marks);
        fixture.AddTo(scene);
        firstStop = route.Transform.GetChild(0).GetComponent<waypointHandler>()!;
        rig.PopulateWaypoints();
        // One frame passes so that the tests meet components that have already started.
        game.Host.Advance();
    }

    public void Dispose() => game.Dispose();

    private GameObject Mark(int i) => marks.Transform.GetChild(i).GameObject;

    private GameObject Reached(int i) => Mark(i).Transform.GetChild(0).GameObject;

    /// <summary>Starts the run and lets the body run to the first stop.</summary>
    private void ArriveAtFirstStop()
    {
        rig.changeState(playerState.Running);
        // The run begins a moment after the state change. Without this wait and the check after
        // it, the loop below could see isRunning still false and report an arrival before the run
        // had begun.
        game.Host.AdvanceSeconds(0.3);
        Assert.True(rig.isRunning);
        Assert.True(game.Host.AdvanceUntil(() => !rig.isRunning, maxFrames: 600));
    }

    private void Crouched()
    {
        ArriveAtFirstStop();
        // The time covers the turn at the stop, then the sinking, then a margin: 0.3 + 0.3 + 0.05
        // seconds with the times set in the constructor.
        game.Host.AdvanceSeconds(0.3 + rig.crouchTime + 0.05);
        Assert.True(rig.canAim);
    }

    [Fact]
    public void The_route_counts_active_stops_but_lists_the_first_children_and_shows_their_marks()
    {
        var route = new GameObject("Route");
        // Two of the three stops are active, so the total is 2, and that total is then taken from
        // the front of the child list. This yields A and B: the inactive B is listed and the
        // active C is not.
        foreach (var (name, active) in new[] { ("A", true), ("B", false), ("C", true) })
        {
            var stop = new GameObject(name);
            stop.SetActive(active);
            stop.Transform.SetParent(route.Transform);
        }
        game.Runtime.Scenes.ActiveScene.Add(route);
        // The constructor's own PopulateWaypoints has already shown marks, so they are hidden
        // again to make the result belong to the call below.
        foreach (GameObject mark in marks.Transform.Children.Select(c => c.GameObject)) mark.SetActive(false);
        // A second component on the same object leaves the route and counters of the prepared rig
        // alone.
        var other = rig.GameObject.AddComponent<PlayerBehaviour>();
        other.wayPointParent = route;
        other.waypointIndicator = marks;

        other.PopulateWaypoints();

        Assert.Equal(2, other.TotalWaypoints);
        Assert.Equal(["A", "B"], other.WayPoints.Select(w => w.Name));
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => Mark(i).ActiveSelf));
    }

    [Fact]
    public void The_run_ends_closer_than_the_arrival_distance_not_at_it()
    {
        rig.myPlayer!.enabled = false;   // the body stands still: the test places it
        rig.changeState(playerState.Running);
        game.Host.AdvanceSeconds(0.3);

        // The distance equals the limit exactly and the run goes on, so the comparison is strict.
        // The next position is 0.34 away, which is inside the limit.
        rig.Transform.Position = new Vector3(0, 0, 10 - PlayerBehaviour.ArrivalDistance);
        game.Host.Advance();
        Assert.True(rig.isRunning);
        rig.Transform.Position = new Vector3(0, 0, 9.66f);
        game.Host.Advance();
        Assert.False(rig.isRunning);
    }

    [Fact]
    public void Arrival_shows_the_mark_at_once_counts_the_stop_after_the_turn_and_sinks_by_the_crouch_depth()
    {
        ArriveAtFirstStop();
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(0, 0, 10)) < PlayerBehaviour.ArrivalDistance + 0.2f);
        Assert.True(Reached(0).ActiveSelf);
        // The stop is not counted until the turn is over, so the index is still 0 here and becomes
        // 1 after the next 0.26 seconds.
        Assert.Equal(0, rig.currentWaypoint);
        Assert.True(firstStop.currentEnemies.All(e => e.GameObject.ActiveSelf));

        game.Host.AdvanceSeconds(0.26);
        Assert.Equal(1, rig.currentWaypoint);
        // The rig sinks by 0.3 from its standing height; positionDown is the height it reaches
        // once crouchTime has passed.
        Assert.Equal(-0.3f, rig.positionDown - rig.positionUp, 4);
        Assert.True(rig.isCrouched);
        Assert.Equal(Layers.Cover, rig.GameObject.Layer);

        game.Host.AdvanceSeconds(rig.crouchTime + 0.05);
        Assert.Equal(rig.positionDown, rig.Transform.Position.Y, 3);
        Assert.True(rig.canAim && rig.myPlayer!.canAim);
    }

    [Fact]
    public void A_stop_whose_group_was_already_shot_from_afar_sends_the_player_on_after_the_turn()
    {
        // The only enemy of the group is dead before the arrival, so there is nobody left to
        // crouch for.
        firstStop.currentEnemies[0].isDead = true;

        ArriveAtFirstStop();
        game.Host.AdvanceSeconds(0.3);

        Assert.Equal(1, rig.currentWaypoint);
        Assert.Equal(playerState.Running, rig.playerCurrentState);
        Assert.False(rig.isCrouched);
        Assert.True(Reached(0).Transform.GetChild(0).GameObject.ActiveSelf, "the stop's mark is filled green");
        // The state is Running at once but isRunning follows later, so the test waits up to 60
        // frames for it.
        Assert.True(game.Host.AdvanceUntil(() => rig.isRunning, maxFrames: 60));
    }

    [Fact]
    public void A_release_while_still_sinking_raises_the_player_who_fires_at_the_previous_target_points()
    {
        // A recognisable old value shows whether the release overwrote the points.
        rig.targetPoints = [new Vector3(7, 7, 7)];
        ArriveAtFirstStop();
        // This is halfway through the sinking, 0.41 seconds after arrival, when aiming is not yet
        // allowed.
        game.Host.AdvanceSeconds(0.26 + (rig.crouchTime / 2));
        Assert.False(rig.canAim);

        game.Host.Tap(new Vector2(270, 480));

        // Points are captured only by a release made while aiming, so this early one leaves the
        // old list in place.
        Assert.Equal([new Vector3(7, 7, 7)], rig.targetPoints);
        Assert.False(rig.isCrouched);
        // Shooting is allowed only after standUpTime, when the body is back at positionUp.
        Assert.False(rig.myPlayer!.canShoot);
        game.Host.AdvanceSeconds(rig.standUpTime + 0.05);
        Assert.True(rig.myPlayer.canShoot);
        Assert.Equal(rig.positionUp, rig.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_release_after_aiming_captures_the_target_points_and_a_new_touch_lowers_the_player_again()
    {
        Crouched();

        game.Host.Tap(new Vector2(270, 480));
        // The captured points are the current positions of the children of targetPoint.
        Assert.Equal(rig.targetPoint!.Children.Select(c => c.Position), rig.targetPoints);
        game.Host.AdvanceSeconds(rig.standUpTime + 0.05);
        Assert.True(rig.myPlayer!.canShoot);

        // The pointer goes down and is not lifted, because the press alone must lower the player;
        // a full tap would also send a release.
        game.Runtime.Input.PointerDown(new Vector2(270, 480));
        game.Host.Advance();

        Assert.Equal(playerState.Crouch, rig.playerCurrentState);
        Assert.True(rig.isCrouched);
        Assert.False(rig.myPlayer.canShoot);
    }

    [Fact]
    public void The_crosshair_stays_up_while_firing_and_goes_with_the_run()
    {
        Crouched();
        var image = rig.Crosshair!.GetComponent<Image>()!;

        rig.changeState(playerState.Shooting);
        game.Host.AdvanceSeconds(rig.standUpTime + 0.1);
        Assert.True(rig.myPlayer!.canShoot);
        Assert.True(image.enabled);

        rig.changeState(playerState.Crouch);
        game.Host.AdvanceSeconds(rig.crouchTime + 0.1);
        Assert.True(image.enabled);

        rig.changeState(playerState.Running);
        // No frame is advanced in between, so the crosshair must be hidden within changeState
        // itself.
        Assert.False(image.enabled);
    }

    [Fact]
    public void The_crosshair_turns_green_and_grows_over_an_enemy_and_red_and_shrinks_over_anything_else()
    {
        Crouched();
        var image = rig.Crosshair!.GetComponent<Image>()!;
        Assert.True(image.enabled);
        var target = new GameObject("Target") { Tag = Tags.Enemy };
        target.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
        // The box sits 20 units along the gun camera's view, where the aiming ray meets it.
        target.Transform.Position = rig.myPlayer!.gunCamera!.Position + (rig.myPlayer.gunCamera.Forward * 20);
        game.Runtime.Scenes.ActiveScene.Add(target);

        game.Host.Advance(2);
        Assert.True(rig.TargetAcquired);
        Assert.Equal(Engine.Rendering.Color.Green, image.color);
        game.Host.AdvanceSeconds(0.75);
        // Growth from 1 to 1.5 is gradual: after about 0.75 seconds the scale is still on its way,
        // and after about 1.5 it has arrived. Shrinking is quicker and is complete within 0.6
        // seconds.
        Assert.InRange(rig.Crosshair.Transform.LocalScale.X, 1.1f, 1.45f);
        game.Host.AdvanceSeconds(0.8);
        Assert.Equal(1.5f, rig.Crosshair.Transform.LocalScale.X, 3);

        target.Tag = Tags.Ground;
        game.Host.Advance(2);
        Assert.False(rig.TargetAcquired);
        Assert.Equal(Engine.Rendering.Color.Red, image.color);
        game.Host.AdvanceSeconds(0.55);
        Assert.Equal(1f, rig.Crosshair.Transform.LocalScale.X, 3);

        // With the object gone the ray meets nothing, and that counts as no target, so the colour
        // stays red.
        target.SetActive(false);
        game.Host.Advance(2);
        Assert.Equal(Engine.Rendering.Color.Red, image.color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_release_on_target_tells_the_stops_enemies_the_player_is_shooting(bool onTarget)
    {
        Crouched();
        // The flag is set directly, so no object has to be placed in front of the camera.
        rig.TargetAcquired = onTarget;

        game.Host.Tap(new Vector2(270, 480));

        // The counter already stands at 1 after arrival, yet the group to be told is the one at
        // index 0, where the player is standing.
        Assert.All(firstStop.currentEnemies, e => Assert.Equal(onTarget, e.playerShoot));
    }

    [Fact]
    public void Touches_are_ignored_during_a_reload_whose_end_returns_the_player_to_aiming()
    {
        Crouched();
        game.Host.Tap(new Vector2(270, 480));
        // The player is brought up to firing height first, so that the crouch seen below comes
        // from the reload.
        game.Host.AdvanceSeconds(rig.standUpTime + 0.05);

        rig.changeState(playerState.Reloading);
        game.Host.AdvanceSeconds(rig.crouchTime + 0.05);
        Assert.True(rig.isReloading && rig.isCrouched);
        Assert.False(rig.canAim);
        game.Host.Tap(new Vector2(270, 480));
        Assert.True(rig.isCrouched);

        rig.stopReloading();

        // Aiming is back as soon as stopReloading returns, without another frame.
        Assert.True(rig.canAim);
        Assert.False(rig.isReloading);
    }

    [Fact]
    public void Clearing_a_stop_fills_its_mark_green()
    {
        Crouched();

        rig.waypointCleared();

        // Although currentWaypoint is 1 by now, the mark to fill is number 0, that of the stop
        // just reached.
        Assert.True(Reached(0).Transform.GetChild(0).GameObject.ActiveSelf);
    }
}
