/*
 * Runs an FPS_Weapon frame by frame in a test host and checks its firing, ammunition, reload, aim,
 * flash and holster behaviour. Most tests build the weapon with Weapon(), advance one frame so
 * that it is set up, then set canShoot on the body and advance again. The weapon asks TakeBullet
 * for its bullets, and the taken list that this fills is the tests' record of shots. Expected
 * times and counts assume 60 frames to a second, so an interval of 0.1 s is six frames. The last
 * test puts prefabs from the game's content through the same cycle of firing and reloading.
 */
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Services;
using Covershot.Platform.Haptics;
using Covershot.Game.Shared;
using Covershot.Game.Tests.Content;

namespace Covershot.Game.Tests.Player;

/// <summary>
/// xUnit builds a new instance for each test case, so the host, the bullet pool and the shot record
/// start fresh and cases can't affect one another.
/// </summary>
public sealed class FpsWeaponTests : IDisposable
{
    /// <summary>
    /// Length of both reload states at speed 1, which is 30 frames. It must outlast the 22 frames
    /// of the blocked-fire test, or the "reloading" case would end early and let a shot through.
    /// </summary>
    private const float ReloadSeconds = 0.5f;
    /// <summary>
    /// Must likewise outlast the 22 frames of the blocked-fire test; at 2 s it lasts 120.
    /// </summary>
    private const float InspectSeconds = 2f;

    private readonly GameTestHost game = new(seed: 7);
    /// <summary>
    /// One entry per bullet handed out, stamped with the frame and game time of the request, so its
    /// count is the number of shots.
    /// </summary>
    private readonly List<(GameObject Bullet, int Frame, float Time)> taken = [];
    private readonly List<GameObject> bullets = [];
    /// <summary>
    /// Grows with each bullet taken and is reduced modulo the pool size on use, so bullets are
    /// handed out in list order and then again from the first.
    /// </summary>
    private int nextBullet;

    public void Dispose() => game.Dispose();

    /// <summary>A small machine with the states the weapon plays and tests.</summary>
    private static StateMachineAsset Machine() => new()
    {
        name = "TestRifle",
        parameters =
        [
            new MachineParameter { name = "Aim" }, new MachineParameter { name = "Holster" },
            new MachineParameter { name = "Walk" }, new MachineParameter { name = "Run" },
            new MachineParameter { name = "Inspect", kind = ParameterKind.Trigger },
            new MachineParameter { name = "ReloadSpeed", kind = ParameterKind.Float, defaultFloat = 1f },
        ],
        states =
        [
            new MachineState { name = "Idle", loop = true },
            new MachineState { name = "Fire", length = 0.1f },
            new MachineState { name = "Aim Fire", length = 0.1f },
            new MachineState { name = "Reload Out Of Ammo", length = ReloadSeconds, speedParameter = "ReloadSpeed" },
            new MachineState { name = "Reload Ammo Left", length = ReloadSeconds, speedParameter = "ReloadSpeed" },
            new MachineState { name = "Inspect", length = InspectSeconds },
        ],
        transitions =
        [
            new StateTransition { from = "Fire", to = "Idle", hasExitTime = true },
            new StateTransition { from = "Aim Fire", to = "Idle", hasExitTime = true },
            new StateTransition { from = "Reload Out Of Ammo", to = "Idle", hasExitTime = true },
            new StateTransition { from = "Reload Ammo Left", to = "Idle", hasExitTime = true },
            new StateTransition { from = "Inspect", to = "Idle", hasExitTime = true },
            new StateTransition { from = "Idle", to = "Inspect", conditions = [new TransitionCondition { parameter = "Inspect" }] },
        ],
    };

    /// <summary>The rig's object with its body and a camera, and a weapon under the camera whose bullets come from a list.</summary>
    private FPS_Weapon Weapon(Action<FPS_Weapon>? setUp = null, int bulletCount = 64)
    {
        // The rifle is parented to the eye before the rig joins the scene, so the weapon can
        // already find its camera and body when it is added.
        var fixture = new RigFixture(new RigOptions { EyeCamera = true });
        var rifle = new GameObject("Rifle");
        rifle.Transform.SetParent(fixture.Eye);
        rifle.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.5f);
        rifle.AddComponent<StateAnimator>().controller = Machine();
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(rifle.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        muzzle.AddComponent<Light>();
        var flash = new GameObject("Flash");
        flash.Transform.SetParent(muzzle.Transform);
        ParticleSystem particles = flash.AddComponent<ParticleSystem>();
        // Nothing may be emitted before the first shot, because tests compare the particle count
        // with the number of shots.
        particles.PlayOnAwake = false;
        // Ten seconds is longer than the tests that count these particles, so none dies and
        // ParticleCount works as a running total of flashes.
        particles.StartLifetime = new ValueRange(10f, 10f);
        var ui = new GameObject("Labels");
        Text Label(string name)
        {
            var label = new GameObject(name);
            label.Transform.SetParent(ui.Transform);
            return label.AddComponent<Text>();
        }
        FPS_Weapon weapon = rifle.AddComponent<FPS_Weapon>();
        weapon.weaponName = "RIFLE";
        weapon.fireRate = 10f;
        // More than the 240 shots that the longest test could fire at one per frame, so no
        // magazine runs dry unless a test asks for it.
        weapon.ammo = 1000;
        weapon.muzzleflashLight = muzzle.GetComponent<Light>();
        weapon.muzzleParticles = particles;
        weapon.Spawnpoints.bulletSpawnPoint = muzzle.Transform;
        weapon.currentWeaponText = Label("Weapon");
        weapon.currentAmmoText = Label("Ammo");
        weapon.totalAmmoText = Label("Total");
        weapon.bulletSource = TakeBullet;
        // The bullets wait inactive in the scene. A test that fires more than bulletCount shots
        // gets the same ones again: 240 shots from 64 bullets go round almost four times.
        for (int i = 0; i < bulletCount; i++)
        {
            var bullet = new GameObject("Bullet" + i);
            bullet.AddComponent<Bullet>();
            bullet.SetActive(false);
            bullets.Add(bullet);
            game.Runtime.Scenes.ActiveScene.Add(bullet);
        }
        // Runs while the rig is still outside the scene, so values such as ammo = 1 are in place
        // before the weapon first runs.
        setUp?.Invoke(weapon);
        fixture.AddTo(game.Runtime.Scenes.ActiveScene);
        game.Runtime.Scenes.ActiveScene.Add(ui);
        return weapon;
    }

    /// <summary>
    /// Stands in for the bullet pool. It ignores position and rotation, so a bullet found at the
    /// muzzle was put there by the weapon. An empty pool gives null and records no shot.
    /// </summary>
    private GameObject? TakeBullet(Vector3 position, Quaternion rotation)
    {
        if (bullets.Count == 0) return null;
        GameObject bullet = bullets[nextBullet++ % bullets.Count];
        taken.Add((bullet, game.Runtime.Time.FrameCount, game.Runtime.Time.SinceStart));
        return bullet;
    }

    /// <summary>
    /// Needs a weapon whose myPlayer is bound, which holds as soon as Weapon() returns. The rig is
    /// found on the same object as the body.
    /// </summary>
    private static PlayerBehaviour RigOf(FPS_Weapon weapon) => weapon.myPlayer!.GetComponent<PlayerBehaviour>()!;

    /// <summary>
    /// Normal time, half speed, and a rate whose interval of 0.001 s is shorter than a frame, where
    /// the limit of one shot per frame takes over.
    /// </summary>
    public static TheoryData<float, float> Rates => new() { { 10f, 1f }, { 10f, 0.5f }, { 1000f, 1f } };

    /// <summary>
    /// Over 240 frames the three rows allow at most 41, 21 and 240 shots. The lower bound is 80
    /// percent of that, which leaves room for intervals rounded up to whole frames.
    /// </summary>
    [Theory, MemberData(nameof(Rates))]
    public void Fire_comes_at_most_once_per_frame_and_at_least_one_interval_apart(float fireRate, float timeScale)
    {
        FPS_Weapon weapon = Weapon(w => w.fireRate = fireRate);
        game.Host.Advance();
        game.Runtime.Time.TimeScale = timeScale;
        weapon.myPlayer!.canShoot = true;

        game.Host.Advance(240);

        Assert.NotEmpty(taken);
        Assert.Equal(taken.Count, taken.Select(t => t.Frame).Distinct().Count());
        // The gap is measured in game time, so the interval stretches along with a slowed clock.
        // The 1e-4 absorbs rounding in the float subtraction.
        for (int i = 1; i < taken.Count; i++)
            Assert.True(taken[i].Time - taken[i - 1].Time >= (1f / fireRate) - 1e-4f, $"shots {i - 1} and {i} are {taken[i].Time - taken[i - 1].Time} s apart");
        float gameSeconds = 240 / 60f * timeScale;
        // The extra one counts a shot at the very start of the span: 4 s at 10 per second is 40
        // intervals but up to 41 shots.
        int most = (int)MathF.Min(240, (gameSeconds * fireRate) + 1);
        Assert.InRange(taken.Count, most * 0.8f, most);
        Assert.Equal(1000 - taken.Count, weapon.currentAmmo);
    }

    /// <summary>
    /// The number of light impacts must equal the number of shots with the option on, and be zero
    /// with it off. The check that shots were taken keeps the second case from passing on a silent
    /// weapon.
    /// </summary>
    [Theory, InlineData(true), InlineData(false)]
    public void Every_shot_gives_a_light_pulse_while_vibration_is_on(bool vibration)
    {
        using var haptics = new JsonlHapticsService(game.DataFolder);
        // Registered before the managers are added, so that they find this recording service when
        // they start.
        game.Runtime.Services.Set<IHapticsService>(haptics);
        game.Add<HapptinManager>();
        GameManager manager = game.Add<GameManager>();
        manager.AudioManager = game.Add<AudioHandler>();
        manager.AudioManager.hapticOption = vibration;
        FPS_Weapon weapon = Weapon();
        game.Host.Advance();
        weapon.myPlayer!.canShoot = true;

        game.Host.Advance(30);

        Assert.NotEmpty(taken);
        Assert.Equal(vibration ? taken.Count : 0, haptics.Count(HapticFeedback.LightImpact));
    }

    public static TheoryData<string> Blockers => ["no shooting", "running", "reloading", "inspecting", "empty"];

    /// <summary>
    /// Each case applies a single blocker and leaves the others open, so an empty record can be put
    /// down to that one condition.
    /// </summary>
    [Theory, MemberData(nameof(Blockers))]
    public void No_shot_is_fired_while_the_weapon_may_not_fire(string blocker)
    {
        FPS_Weapon weapon = Weapon();
        game.Host.Advance();
        FPS_Controller body = weapon.myPlayer!;
        // "no shooting" has no branch here because it is applied below, by leaving canShoot false.
        switch (blocker)
        {
            case "running": body.run = true; break;
            // Plays the state directly instead of calling Reload, so the block has to follow from
            // the state machine itself.
            case "reloading": weapon.anim!.Play("Reload Ammo Left"); break;
            case "inspecting": weapon.anim!.SetTrigger("Inspect"); break;
            case "empty": weapon.currentAmmo = 0; break;
        }
        // The running and state-machine flags are read one step late: let them settle before the body allows fire.
        game.Host.Advance(2);
        body.canShoot = blocker != "no shooting";

        // Twenty frames cover three firing intervals of 0.1 s, enough for an unblocked weapon to
        // shoot.
        game.Host.Advance(20);

        Assert.Empty(taken);
    }

    /// <summary>
    /// Follows one reload in order: the last round is fired, the label changes, the delay passes,
    /// the rig is asked to reload, and the flags clear when the state ends.
    /// </summary>
    [Fact]
    public void An_empty_magazine_shows_out_of_ammo_then_reloads_through_the_rig_until_the_reload_state_ends()
    {
        FPS_Weapon weapon = Weapon(w =>
        {
            // A single round makes the first shot the one that empties the magazine, so the delay
            // can be measured from taken[0].
            w.ammo = 1;
            w.autoReload = true;
            w.autoReloadDelay = 0.3f;
        });
        PlayerBehaviour rig = RigOf(weapon);
        game.Host.Advance();
        weapon.myPlayer!.canShoot = true;

        // The first shot waits for one interval after the start of the game's clock.
        Assert.True(game.Host.AdvanceUntil(() => taken.Count > 0, maxFrames: 60));
        game.Host.Advance();
        Assert.Single(taken);
        Assert.Equal(0, weapon.currentAmmo);
        Assert.True(weapon.outOfAmmo);
        Assert.Equal(FPS_Weapon.OutOfAmmoText, weapon.currentWeaponText!.text);
        Assert.NotEqual(playerState.Reloading, rig.playerCurrentState);

        Assert.True(game.Host.AdvanceUntil(() => rig.playerCurrentState == playerState.Reloading, maxFrames: 60));
        float requested = game.Runtime.Time.SinceStart;
        // The upper bound allows two frames beyond the 0.3 s delay, since the change can be seen
        // only at the end of a frame.
        Assert.InRange(requested - taken[0].Time, 0.3f, 0.3f + (2f / 60f));
        Assert.Equal(1, weapon.currentAmmo);   // refilled when the reload starts, not when it ends
        rig.isReloading = true;                // the rig's side of the reload: lowered, no shooting
        weapon.myPlayer.canShoot = false;

        // The weapon's own flag and label are checked after two frames, as they follow the state
        // machine with a delay.
        game.Host.Advance(2);
        Assert.True(weapon.isReloading);
        Assert.Equal("RIFLE", weapon.currentWeaponText.text);
        // The test set rig.isReloading but never clears it, so this wait ends only if the game
        // code does so when the reload state is over.
        Assert.True(game.Host.AdvanceUntil(() => !rig.isReloading, maxFrames: 120));
        float ended = game.Runtime.Time.SinceStart;

        Assert.InRange(ended - requested, ReloadSeconds, ReloadSeconds + (3f / 60f));
        Assert.False(weapon.isReloading);
        // The magazine is full again, but canShoot is still false, so no second shot may have
        // come.
        Assert.Single(taken);
    }

    /// <summary>
    /// Width, height, normal view and aim view. The normal view grows with height over width: 1920
    /// / 1080 gives 60, and 1080 / 540 = 2 gives 60 x 2 / 1.778 = 67.5. The aim view is three
    /// quarters of it.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        { 1080, 1920, 60f, 45f },
        { 1080, 2400, 75f, 56.25f },
        { 540, 1080, 67.5f, 50.625f },
    };

    [Theory, MemberData(nameof(Screens))]
    public void The_camera_zooms_toward_the_aim_view_while_a_target_is_acquired_and_back(int width, int height, float normal, float zoomed)
    {
        // The screen size has to be set before the weapon is built, because the expected views
        // depend on it.
        game.Runtime.Screen.Width = width;
        game.Runtime.Screen.Height = height;
        FPS_Weapon weapon = Weapon();
        Camera camera = weapon.gunCamera!;
        game.Host.Advance(60);
        Assert.Equal(normal, weapon.defaultFov, 0.001f);
        Assert.Equal(zoomed, weapon.aimFov, 0.001f);
        Assert.Equal(normal, camera.FieldOfView, 0.01f);

        RigOf(weapon).TargetAcquired = true;
        game.Host.Advance();
        // Each step closes fovSpeed x frame time of the gap: 15 / 60 of it.
        Assert.Equal(normal + ((zoomed - normal) * 0.25f), camera.FieldOfView, 0.01f);
        // Each step leaves three quarters of the gap, so after 60 more almost nothing remains
        // (0.75 to the 60th is about 3e-8), well inside the tolerance.
        game.Host.Advance(60);
        Assert.Equal(zoomed, camera.FieldOfView, 0.01f);

        RigOf(weapon).TargetAcquired = false;
        game.Host.Advance(60);
        Assert.Equal(normal, camera.FieldOfView, 0.01f);
    }

    /// <summary>
    /// In the null row nothing is stored, so the weapon must fall back to damage 5 and speed 1.
    /// Values are stored before the weapon is built because it reads them at its start.
    /// </summary>
    [Theory, InlineData(null, null, 5f, 1f), InlineData(12.5f, 2f, 12.5f, 2f)]
    public void Damage_and_reload_speed_come_from_the_store_with_their_defaults(float? storedDamage, float? storedSpeed, float damage, float speed)
    {
        if (storedDamage is { } d) game.Runtime.Prefs.SetFloat("CurrentWeaponDamage", d);
        if (storedSpeed is { } s) game.Runtime.Prefs.SetFloat("CurrentReloadSpeed", s);
        FPS_Weapon weapon = Weapon();
        game.Host.Advance();

        Assert.Equal(damage, weapon.bulletDamage);
        Assert.Equal(speed, weapon.reloadMultiplier);
        Assert.Equal(speed, weapon.anim!.GetFloat("ReloadSpeed"));

        // The magazine is still full, so the reload plays "Reload Ammo Left" and not the
        // out-of-ammo state.
        weapon.Reload();
        int frames = 0;
        game.Host.Advance();
        // The cap stops a state that never ends from hanging the test. Both a state never entered
        // (0 frames) and one never left (600) fall outside the range below.
        while (weapon.anim.GetCurrentState(0).IsName("Reload Ammo Left") && frames < 600)
        {
            game.Host.Advance();
            frames++;
        }
        // A faster reload shortens the state: 0.5 s is 30 frames at speed 1 and 15 at speed 2,
        // give or take two.
        Assert.InRange(frames, (ReloadSeconds / speed * 60f) - 2f, (ReloadSeconds / speed * 60f) + 2f);
    }

    /// <summary>
    /// The store changes after the weapon has started, and the two refresh calls must take effect
    /// at once, with no frame in between.
    /// </summary>
    [Fact]
    public void An_upgrade_read_again_changes_the_damage_and_the_reload_state_speed()
    {
        FPS_Weapon weapon = Weapon();
        game.Host.Advance();
        game.Runtime.Prefs.SetFloat("CurrentWeaponDamage", 7.5f);
        game.Runtime.Prefs.SetFloat("CurrentReloadSpeed", 1.4f);

        weapon.RefreshWeaponDamage();
        weapon.RefreshReloadSpeed();

        Assert.Equal(7.5f, weapon.bulletDamage);
        Assert.Equal(1.4f, weapon.anim!.GetFloat("ReloadSpeed"));
    }

    [Fact]
    public void Each_shot_takes_a_pooled_bullet_and_sends_it_from_the_muzzle_to_a_target_point_with_the_damage()
    {
        game.Runtime.Prefs.SetFloat("CurrentWeaponDamage", 12.5f);
        FPS_Weapon weapon = Weapon(bulletCount: 3);
        PlayerBehaviour rig = RigOf(weapon);
        Vector3[] points = [new(0f, 1f, 20f), new(-2f, 1.5f, 25f), new(3f, 0.5f, 18f)];
        rig.targetPoints = [.. points];
        rig.headshotMultiplier = 3f;
        // Marked as already collided, like bullets used before, so the check below proves that the
        // weapon resets the flag.
        foreach (GameObject b in bullets) b.GetComponent<Bullet>()!.collided = true;
        game.Host.Advance();
        weapon.myPlayer!.canShoot = true;

        game.Host.Advance(20);

        // With the first frame, 21 frames or 0.35 s have passed. At 0.1 s per shot that makes
        // three, so each of the three bullets is used once, in pool order.
        Assert.Equal(3, taken.Count);
        Assert.Equal(bullets, taken.Select(t => t.Bullet));
        Transform muzzle = weapon.Spawnpoints.bulletSpawnPoint!;
        foreach ((GameObject go, _, _) in taken)
        {
            Bullet bullet = go.GetComponent<Bullet>()!;
            Assert.False(bullet.collided);
            Assert.Equal(muzzle.Position, bullet.startPoint);
            Assert.Equal(muzzle.Rotation, bullet.startRotation);
            Assert.Equal(muzzle.Position, go.Transform.Position);
            // Which point a shot picks is left open; it only has to be one of the rig's.
            Assert.Contains(bullet.shootPoint, points);
            Assert.Equal(12.5f, bullet.bulletDamage);
            Assert.Equal(3f, bullet.headshotMultiplier);
        }
    }

    /// <summary>
    /// The rig's target points are left as the fixture makes them, and the bullet must still get a
    /// shoot point ahead of the muzzle.
    /// </summary>
    [Fact]
    public void Without_target_points_a_shot_goes_straight_out_of_the_muzzle()
    {
        FPS_Weapon weapon = Weapon();
        game.Host.Advance();
        weapon.myPlayer!.canShoot = true;

        Assert.True(game.Host.AdvanceUntil(() => taken.Count > 0, maxFrames: 60));

        Bullet bullet = Assert.Single(taken).Bullet.GetComponent<Bullet>()!;
        Vector3 direction = Vector3.Normalize(bullet.shootPoint - bullet.startPoint);
        // A dot product of unit vectors above 0.999 means the two directions differ by less than
        // about 2.6 degrees.
        Assert.True(Vector3.Dot(direction, weapon.Spawnpoints.bulletSpawnPoint!.Forward) > 0.999f);
    }

    /// <summary>
    /// Aimed shots must play "Aim Fire" and leave the light off, while the flash particles still
    /// appear for both kinds of shot.
    /// </summary>
    [Theory, InlineData(false, true), InlineData(true, false)]
    public void The_muzzle_light_flashes_on_hip_shots_only(bool aiming, bool lightExpected)
    {
        FPS_Weapon weapon = Weapon();
        Light light = weapon.muzzleflashLight!;
        game.Host.Advance();
        Assert.False(light.enabled);
        if (aiming) game.Host.Input.KeyDown(KeyCode.Mouse1);
        // Gives the held aim key a frame to take effect before firing is allowed, so that no first
        // shot plays the hip state.
        game.Host.Advance();
        weapon.myPlayer!.canShoot = true;

        bool lit = false;
        var states = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            game.Host.Advance();
            // The light may be on for just part of the run, so one lit frame anywhere is enough.
            lit |= light.enabled;
            states.Add(weapon.anim!.GetCurrentState(0).Name);
        }
        weapon.myPlayer.canShoot = false;
        // With firing stopped, five frames give the light time to go out before it is checked.
        game.Host.Advance(5);

        Assert.NotEmpty(taken);
        Assert.Equal(aiming, weapon.isAiming);
        Assert.Contains(aiming ? "Aim Fire" : "Fire", states);
        Assert.DoesNotContain(aiming ? "Fire" : "Aim Fire", states);
        Assert.Equal(lightExpected, lit);
        Assert.False(light.enabled);
        Assert.Equal(taken.Count, weapon.muzzleParticles!.ParticleCount);
    }

    /// <summary>
    /// Fires on almost every frame and compares the particle counts before and after it, so that
    /// sparks and flashes can be tied to that frame's draw.
    /// </summary>
    [Fact]
    public void With_the_random_draw_only_a_one_shows_sparks_and_the_flash()
    {
        FPS_Weapon weapon = Weapon(w =>
        {
            w.randomMuzzleflash = true;
            w.fireRate = 1000f;
            w.lightDuration = 0.01f;   // shorter than a frame: each frame's light is that frame's draw
            var sparks = new GameObject("Sparks");
            sparks.Transform.SetParent(w.Transform);
            w.sparkParticles = sparks.AddComponent<ParticleSystem>();
            w.sparkParticles.PlayOnAwake = false;
            // The sparks outlive the test, so the difference in count is exactly what one shot
            // emitted.
            w.sparkParticles.StartLifetime = new ValueRange(100f, 100f);
            // Far above the possible total of 200 frames x 6 sparks = 1200, so the limit can't cut
            // a burst short.
            w.sparkParticles.MaxParticles = 10_000;
        });
        game.Host.Advance();
        weapon.myPlayer!.canShoot = true;
        var draws = new HashSet<int>();
        // Zero is outside the range of draws, so the light is checked on the first shot too.
        int previousDraw = 0;

        for (int i = 0; i < 200; i++)
        {
            int sparksBefore = weapon.sparkParticles!.ParticleCount;
            int flashesBefore = weapon.muzzleParticles!.ParticleCount;
            int shotsBefore = taken.Count;
            game.Host.Advance();
            // Without a shot there is no new draw, and the value read below would be an old one.
            if (taken.Count == shotsBefore) continue;
            int draw = weapon.randomMuzzleflashValue;
            int sparks = weapon.sparkParticles.ParticleCount - sparksBefore;
            draws.Add(draw);
            Assert.InRange(draw, 1, 4);
            if (draw == 1) Assert.InRange(sparks, 1, 6);
            else Assert.Equal(0, sparks);
            Assert.Equal(draw == 1 ? 1 : 0, weapon.muzzleParticles.ParticleCount - flashesBefore);
            // A flash of the frame before ends during this frame, also over a new one.
            if (previousDraw != 1) Assert.Equal(draw == 1, weapon.muzzleflashLight!.enabled);
            previousDraw = draw;
        }

        // All four values have to turn up in the run. They are sorted first because a hash set
        // promises no order.
        Assert.Equal([1, 2, 3, 4], draws.Order());
    }

    [Fact]
    public void Holstering_sets_the_holster_pose_and_the_key_toggles_it()
    {
        FPS_Weapon weapon = Weapon();
        game.Host.Advance();

        // The call is followed by a frame before the check, since the animator parameter is
        // updated in the weapon's step.
        weapon.holsterWeapon();
        game.Host.Advance();
        Assert.True(weapon.anim!.GetBool("Holster"));
        Assert.True(weapon.hasBeenHolstered);

        // The weapon is holstered at this point, so the key has to bring it back out.
        game.Host.Input.KeyDown(KeyCode.E);
        game.Host.Advance();
        Assert.False(weapon.holstered);
        Assert.False(weapon.anim.GetBool("Holster"));
    }

    // Every weapon of the content's arsenal, in the rig's order.
    public static TheoryData<string> ContentWeapons => new() { "Rifle", "Pistol", "SMG", "Shotgun", "Marksman" };

    /// <summary>
    /// Uses the prefab's own ammo, fire rate and state machine, so limits are given as generous
    /// frame counts and the number of shots is compared with weapon.ammo.
    /// </summary>
    [Theory, MemberData(nameof(ContentWeapons))]
    public void A_content_weapon_fires_its_magazine_dry_and_reloads_with_its_magazines_back_in_place(string prefab)
    {
        var fixture = new RigFixture(new RigOptions { EyeCamera = true }).AddTo(game.Runtime.Scenes.ActiveScene);
        PlayerBehaviour rig = fixture.Rig;
        FPS_Weapon weapon = game.Runtime.Instantiate(RepositoryContent.Prefab(prefab), fixture.Eye).GetComponent<FPS_Weapon>()!;
        weapon.bulletSource = TakeBullet;
        var pooled = new GameObject("Bullet");
        pooled.AddComponent<Bullet>();
        pooled.SetActive(false);
        game.Runtime.Scenes.ActiveScene.Add(pooled);
        // One bullet is enough: the pool hands it out again for every shot, and the record still
        // gains an entry each time.
        bullets.Add(pooled);
        Transform magazine = weapon.weaponMag!.Transform;
        // Read before any shot moves the magazine, to serve as the reference for the sunk and the
        // restored position.
        Vector3 magazineRest = magazine.LocalPosition;

        game.Host.AdvanceSeconds(1);   // the take-out animation
        Assert.Same(fixture.Eye.GetComponent<Camera>(), weapon.gunCamera);
        Assert.Same(fixture.Body, weapon.myPlayer);
        Assert.Equal("Idle", weapon.anim!.GetCurrentState(0).Name);
        weapon.myPlayer!.canShoot = true;
        Assert.True(game.Host.AdvanceUntil(() => taken.Count > 0, maxFrames: 60));
        Assert.True(weapon.muzzleParticles!.ParticleCount > 0);
        Assert.True(weapon.muzzleflashLight!.enabled);
        Assert.True(game.Host.AdvanceUntil(() => weapon.outOfAmmo, maxFrames: 600));
        Assert.Equal(weapon.ammo, taken.Count);
        Assert.NotEqual(magazineRest, magazine.LocalPosition);   // the magazine sank shot by shot

        // The test never calls Reload, so the weapon must start it by itself once it is empty.
        Assert.True(game.Host.AdvanceUntil(() => weapon.isReloading, maxFrames: 120));
        rig.isReloading = true;   // the rig's side of the reload: lowered, no shooting
        weapon.myPlayer.canShoot = false;
        // During the reload the plain magazine is hidden and the skinned one is shown in its
        // place. The checks after the reload expect the opposite.
        Assert.False(magazine.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(weapon.weaponMagMesh!.GetComponent<SkinnedMeshRenderer>()!.enabled);
        Assert.True(game.Host.AdvanceUntil(() => !weapon.isReloading, maxFrames: 300));

        Assert.False(rig.isReloading);
        Assert.Equal(weapon.ammo, weapon.currentAmmo);
        Assert.True(magazine.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(weapon.weaponMagMesh.GetComponent<SkinnedMeshRenderer>()!.enabled);
        Assert.True(weapon.bulletInMagRenderer!.enabled);
        Assert.Equal(magazineRest, magazine.LocalPosition);
        // The weapon's own parts (state machine nodes, states, parameters, sound sources) all bind.
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning && l.Line.Contains(prefab, StringComparison.Ordinal));
    }
}
