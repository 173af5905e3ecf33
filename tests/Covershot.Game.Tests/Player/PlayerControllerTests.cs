/*
 * Covers PlayerController together with its weapon, aim node and body mover, as wired by
 * SecondRigFixture. A test puts the rig at a stop, sends a press and a release, and then follows
 * the burst, the ammunition label, the reload or the way to the next stop. The constructor
 * subscribes to the weapon's Fired event and notes the game time of each shot, which is what the
 * timing and count checks read. A press crouches the rig to aim, and the release starts the
 * firing.
 */
using System.Numerics;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Player;

public sealed class PlayerControllerTests : IDisposable
{
    private static readonly Vector2 Centre = new(270, 480);
    private readonly GameTestHost game = new();
    private readonly SecondRigFixture rig;
    private readonly List<float> shots = [];

    public PlayerControllerTests()
    {
        // The mover is requested here because the tests of the period key and of MoveToWaypoint
        // use it.
        rig = new SecondRigFixture(game, mover: true);
        rig.Weapon.Fired += _ => shots.Add(game.Runtime.Time.SinceStart);
        game.Host.Advance();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Press and release are given a frame each so that both are seen. The returned time is taken
    /// after the frame that handled the release, and shot times are measured from it.
    /// </summary>
    private float Release()
    {
        game.Host.Input.PointerDown(Centre);
        game.Host.Advance();
        game.Host.Input.PointerUp(Centre);
        game.Host.Advance();
        return game.Runtime.Time.SinceStart;
    }

    [Fact]
    public void A_release_fires_bursts_of_three_a_tenth_apart_after_the_rig_delay_and_again_after_the_weapon_delay()
    {
        rig.Rig.shootDelay = 0.2f;
        rig.Weapon.shootDelay = 0.5f;
        rig.StandAtStop(game);

        float released = Release();
        game.Host.AdvanceSeconds(1.4);

        Assert.Equal(playerState.Shooting, rig.Rig.playerCurrentState);
        Assert.True(shots.Count >= 6, $"{shots.Count} shots");
        // The first shot comes 0.1 after the rig delay, at 0.2 + 0.1 = 0.3, and the others of the
        // burst follow 0.1 apart. The weapon delay counts from the last shot: 0.5 + 0.5 + 0.1 =
        // 1.1.
        float[] expected = [0.3f, 0.4f, 0.5f, 1.1f, 1.2f, 1.3f];
        // The tolerance is about two frames at 60 a second, as shots can only fall on a frame.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], shots[i] - released, 0.034f);
        // A third burst would not begin before 1.9 seconds, so six shots are gone from a full
        // magazine of 100.
        Assert.Equal("94", rig.BulletsLabel.text);
    }

    [Fact]
    public void A_touch_after_the_release_stops_the_firing_between_shots()
    {
        rig.StandAtStop(game);
        Release();
        // The first shot falls 0.1 after the rig delay and the second 0.2 after it, so this moment
        // lies between them, in the middle of a burst.
        game.Host.AdvanceSeconds(rig.Rig.shootDelay + 0.15);
        int fired = shots.Count;
        Assert.True(fired >= 1);

        game.Host.Input.PointerDown(Centre);
        game.Host.Advance();
        // The wait is long enough for the rest of the burst and a following one, had the touch not
        // stopped them.
        game.Host.AdvanceSeconds(1.5);

        Assert.Equal(fired, shots.Count);
        Assert.False(rig.Weapon.inShoot);
        Assert.Equal(playerState.Crouch, rig.Rig.playerCurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_shot_of_the_magazine_reloads_at_once_unless_the_reload_is_locked(bool locked)
    {
        // With bursts of three, the fourth shot is the first of the second burst, so the magazine
        // runs out in the middle of a burst.
        rig.Weapon.reloadLimit = 4;
        rig.Weapon.lockReload = locked;
        rig.StandAtStop(game);
        Release();

        Assert.True(game.Host.AdvanceUntil(() => shots.Count == 4, maxFrames: 300));
        if (locked)
        {
            Assert.Equal("0", rig.BulletsLabel.text);
            // bulletCount counts shots fired, not shots left. A locked reload leaves it at the
            // limit, which blocks further firing, while an unlocked one sets it back to 0 in the
            // same frame as the last shot.
            Assert.Equal(4, rig.Weapon.bulletCount);
            Assert.False(rig.Rig.isReloading);
            game.Host.AdvanceSeconds(3);
            Assert.Equal(4, shots.Count);
            return;
        }
        Assert.Equal(0, rig.Weapon.bulletCount);
        Assert.Equal("4", rig.BulletsLabel.text);
        Assert.Equal(playerState.Reloading, rig.Rig.playerCurrentState);
        Assert.True(rig.Rig.isReloading);
        Assert.True(rig.Reloading.ActiveSelf);
        // The aim node needs crouchTime to come down to its crouched height.
        game.Host.AdvanceSeconds(rig.Rig.crouchTime);
        Assert.True(game.LogLines.Contains(Engine.Diagnostics.LogLevel.Info, "Calling reload again and again"));
        Assert.Equal(PlayerController.CrouchedHeight, rig.Aim.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_end_of_the_reload_settles_the_aim_node_and_crouches_to_aim_again()
    {
        rig.Weapon.reloadLimit = 3;
        rig.StandAtStop(game);
        Release();
        Assert.True(game.Host.AdvanceUntil(() => rig.Rig.isReloading, maxFrames: 300));
        game.Host.AdvanceSeconds(rig.Rig.crouchTime);
        Vector3 tilted = rig.Aim.Transform.LocalEulerAngles;
        // The reload tips the aim node by 25 degrees; this proves there is a tilt for the end of
        // the reload to undo.
        Assert.Equal(25f, tilted.X, 1);

        // The test ends the reload itself by calling reloaded, and nothing before this point has
        // done so.
        rig.Rig.reloaded();
        game.Host.AdvanceSeconds(rig.Rig.crouchTime + 0.3);

        Assert.False(rig.Rig.isReloading);
        Assert.False(rig.Reloading.ActiveSelf);
        Assert.Equal(0f, rig.Aim.Transform.LocalPosition.Z, 3);
        Assert.Equal(Quaternion.Identity, rig.Aim.Transform.LocalRotation);
        Assert.True(rig.Rig.isCrouched && rig.Rig.canAim && rig.Aim.canAim);
    }

    [Fact]
    public void A_reload_asked_for_while_crouched_does_nothing()
    {
        rig.StandAtStop(game);

        // The rig is already down at the stop, and a reload starts only from the standing
        // position, so neither the flag nor the reload display may change.
        rig.Rig.startReloading();
        game.Host.AdvanceSeconds(0.5);

        Assert.False(rig.Rig.isReloading);
        Assert.False(rig.Reloading.ActiveSelf);
        Assert.Equal(PlayerController.CrouchedHeight, rig.Aim.Transform.LocalPosition.Y, 3);
    }

    public static TheoryData<string> Busy => new() { "running", "reloading", "game over", "not at a stop" };

    [Theory, MemberData(nameof(Busy))]
    public void Touches_are_ignored_while_running_reloading_after_game_over_and_away_from_a_stop(string when)
    {
        // Being at a stop is the normal condition for touches, so it is granted first and each
        // case then breaks a single condition.
        rig.Rig.isStopped = true;
        switch (when)
        {
            case "running":
                // The speed is tiny so that the rig cannot arrive, and so end the running state,
                // during the second that follows.
                rig.Rig.speed = 0.01f;
                rig.Rig.isRunning = true;
                break;
            case "reloading":
                rig.Rig.isReloading = true;
                break;
            case "game over":
                game.Add<GameManager>().GameOverCheck = true;
                break;
            case "not at a stop":
                rig.Rig.isStopped = false;
                break;
        }
        // Shooting serves as a marker: an accepted press would change it to Crouch.
        rig.Rig.playerCurrentState = playerState.Shooting;

        Release();
        game.Host.AdvanceSeconds(1);

        Assert.False(rig.Rig.isCrouched);
        Assert.Equal(playerState.Shooting, rig.Rig.playerCurrentState);
        Assert.Empty(shots);
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_is_no_gesture_of_the_rig()
    {
        rig.StandAtStop(game);
        var button = new GameObject("Next");
        button.Transform.SetParent(rig.Crosshair.Transform.Parent);
        // The button is large enough to lie under the touch point used by Release.
        button.AddComponent<Engine.Ui.RectTransform>().sizeDelta = new Vector2(400, 400);
        button.AddComponent<Engine.Ui.Image>();
        game.Host.Advance();

        Release();
        game.Host.AdvanceSeconds(1);

        // The rig remains crouched as it was, since the release did not make it stand up to fire.
        Assert.True(rig.Rig.isCrouched);
        Assert.Empty(shots);
    }

    [Fact]
    public void The_tuning_buttons_change_the_burst_and_the_damage_and_their_labels()
    {
        rig.Rig.changeBurst(true);
        rig.Rig.changeBurst(true);
        rig.Rig.changeBulletDamage(true);
        rig.Rig.changeBulletDamage(false);
        // The damage goes one step up and two down and ends at 0, while the burst goes from 3 to 5
        // in two steps of one.
        rig.Rig.changeBulletDamage(false);

        Assert.Equal(5, rig.Weapon.weaponBurst);
        Assert.Equal("5", rig.BurstLabel.text);
        Assert.Equal(0f, rig.Weapon.bulletDamage);
        Assert.Equal("0", rig.DamageLabel.text);
    }

    [Fact]
    public void The_period_key_moves_the_body_to_the_next_stop_where_it_crouches_aims_and_takes_touches()
    {
        Assert.False(rig.Rig.isStopped);
        game.Host.Input.KeyDown(KeyCode.Period);
        game.Host.Advance();
        game.Host.Input.KeyUp(KeyCode.Period);

        // Arrival is reported by the rig's own flag although the mover does the travelling, so
        // this also checks that the mover informs the rig.
        Assert.True(game.Host.AdvanceUntil(() => rig.Rig.isStopped, maxFrames: 600));
        Assert.Equal(10f, rig.Body.Transform.Position.Z, 3);
        Assert.Equal(1, rig.Mover!.currentWaypoint);
        game.Host.AdvanceSeconds(rig.Rig.crouchTime + 0.05);
        Assert.True(rig.Rig.canAim && rig.Aim.canAim);
        // The stop is not turned, so the yaw window of 30 degrees to each side is centred on 0.
        Assert.Equal(new Vector2(-30, 30), rig.Aim.xClampValue);

        float released = Release();
        Assert.True(game.Host.AdvanceUntil(() => shots.Count > 0, maxFrames: 120));
        Assert.True(shots[0] > released);
    }

    [Fact]
    public void A_second_request_on_the_way_does_not_skip_a_stop_and_the_last_stop_is_the_end()
    {
        rig.Mover!.MoveToWaypoint();
        game.Host.AdvanceSeconds(0.6);
        // The body is still travelling to the first stop, so this request is dropped; if it were
        // counted, the body would head for the second stop. The same is tried again on the second
        // leg.
        rig.Mover.MoveToWaypoint();
        Assert.True(game.Host.AdvanceUntil(() => rig.Rig.isStopped, maxFrames: 600));
        rig.Mover.MoveToWaypoint();
        game.Host.AdvanceSeconds(0.2);
        rig.Mover.MoveToWaypoint();
        Assert.True(game.Host.AdvanceUntil(() => rig.Mover.currentWaypoint == 2 && !rig.Mover.Travelling, maxFrames: 600));

        // There is no third stop, so the request must leave position, counter and stopped flags as
        // they are.
        rig.Mover.MoveToWaypoint();
        game.Host.AdvanceSeconds(1);

        Assert.Equal(20f, rig.Body.Transform.Position.Z, 3);
        Assert.Equal(2, rig.Mover.currentWaypoint);
        Assert.True(rig.Mover.isStopped && rig.Rig.isStopped);
    }

    [Fact]
    public void The_rig_runs_its_own_route_and_arrives_crouched_with_the_yaw_window_on_the_stop()
    {
        // The stop is turned before the run starts, because the yaw window is set from it on
        // arrival: 40 - 30 = 10 and 40 + 30 = 70.
        rig.Route.Transform.GetChild(0).EulerAngles = new Vector3(0, 40, 0);
        rig.Rig.changeState(playerState.Running);

        Assert.True(game.Host.AdvanceUntil(() => rig.Rig.currentWaypoint == 1, maxFrames: 600));

        Assert.True(rig.Rig.isStopped && rig.Rig.isCrouched);
        Assert.Equal(playerState.Crouch, rig.Rig.playerCurrentState);
        Assert.Equal(10f, rig.Aim.xClampValue.X, 3);
        Assert.Equal(70f, rig.Aim.xClampValue.Y, 3);
        Assert.True(rig.Aim.changedLocation);
        // The saved position must match the target point's present one, so that aiming goes on
        // from the new place and not from the previous one.
        Assert.Equal(rig.Aim.targetPoint!.Position, rig.Aim.lastSavedPosition);
    }
}
