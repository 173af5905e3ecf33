using System.Numerics;
using Covershot.Engine.Content;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Storage;
using Covershot.Engine.Ui;
using System.Diagnostics;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Levels;
using Covershot.Game.Progression;
using Covershot.Game.Player;

namespace Covershot.Bench.Combat;

/// <summary>The player's weapon firing at a stop of the first level of the real content: what each shot costs.</summary>
public sealed class CombatBench : IBenchmark
{
    private const int WarmShots = 1500;
    private const int MeasuredShots = 1500;
    private const float TopUpTo = 60f, TopUpBelow = 20f;
    private const int MaxFrames = 60 * 600;
    private const int Fighters = 6;
    private const float FighterFireDelay = 0.05f;
    private const int EnemyRing = 96;

    public string Group => "combat";

    public IReadOnlyList<string> Figures { get; } =
        ["weapon.shot_bytes", "weapon.shots", "combat.frame_ms", "combat.frame_bytes", "combat.enemies", "combat.bullets_in_flight"];

    public void Run(Report report, RunSize size)
    {
        string folder = ContentFolder.Find() ?? throw new InvalidOperationException("content/game.json not found: run the bench from the repository");
        ContentLibrary library = ContentLibrary.Load(folder, new ContentTypes(typeof(GameManager).Assembly));
        string data = Directory.CreateTempSubdirectory("covershot-bench-").FullName;
        try
        {
            PreferenceStore prefs = PreferenceStore.Open(data, new EngineLog());
            // The boss level: the most enemies of the environment.
            prefs.SetInt("EnvironmentLevel0", 4);
            // A player this far has seen the hints: the upgrade hint would otherwise hold the menu until health is bought.
            prefs.SetInt("Tutorial", 1);
            prefs.SetInt("UpgradeTutorial", 1);
            using var host = new HeadlessHost(seed: 1, prefs: prefs);
            host.Runtime.Scenes.AddSource(LevelFiles.SceneSource(host.Runtime, library));
            host.Runtime.Scenes.LoadScene("Splash");
            Require(host.AdvanceUntil(() => GameManager.instance is { playerReady: true }, 600), "the start button never showed");
            GameManager manager = GameManager.instance!;
            // The reward calendar opens over the menu of a player past the first level: closed, as a player would.
            host.Advance(10);
            if (DailyRewards.instance?.GetComponent<DailyRewardsInterface>()?.canvas is { ActiveInHierarchy: true } calendar)
                host.Tap(calendar.Transform.Find("CloseWindow")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
            host.Tap(manager.PlayButton!.GetComponent<RectTransform>()!.ScreenRect.Center);
            PlayerBehaviour rig = manager.playerController!;
            Require(host.AdvanceUntil(() => rig.isStopped && rig.canAim, 60 * 20), "the player never reached the first stop");

            // A player who survives the whole measurement, and a magazine that never runs dry: the figure is the shot.
            // Enemies that do not die either: a death is an event of its own, not the steady cost of a fight. Their
            // health is topped up within what a level gives them, so that their labels show the numbers a level shows.
            if (rig.GetComponent<PlayerHealth>() is { } health) health.currentHealth = health.totalHealth = 1e9f;
            EnemyMovement[] enemies = host.Runtime.FindObjectsOfType<EnemyMovement>();
            foreach (EnemyMovement enemy in enemies) enemy.health = TopUpTo;
            FPS_Weapon weapon = rig.currentWeapon!;
            weapon.ammo = weapon.currentAmmo = int.MaxValue / 2;
            host.Tap(new Vector2(270, 480));
            objectPooling pool = manager.bulletsPooler!;

            int warmShots = size.Of(WarmShots, 3);
            int shots = CountShots(host, pool, enemies, warmShots, out _);
            Require(shots >= warmShots, "the weapon did not fire");
            shots = CountShots(host, pool, enemies, size.Of(MeasuredShots, 3), out long bytes);
            report.Figure("weapon.shot_bytes", bytes / (double)shots, "B");
            report.Figure("weapon.shots", shots, "count");

            // Six of the level's enemies awake and firing fast at the stop while the player fires back: a ring of
            // enemy bullets big enough that the shots in the air are never recalled early.
            while (pool.enemyBullets.Count < EnemyRing)
            {
                pool.enemyBullets.Add(host.Runtime.Instantiate(pool.enemyBullets[0], pool.Transform));
            }
            // Side by side across the street ahead of the stop, so that no one's shots are stopped by another's back.
            EnemyMovement[] fighters = [.. host.Runtime.FindObjectsOfType<EnemyMovement>().Take(Fighters)];
            Vector3 stop = rig.Transform.Position;
            for (int i = 0; i < fighters.Length; i++)
            {
                EnemyMovement enemy = fighters[i];
                enemy.Transform.Position = new Vector3(stop.X - 5f + 2f * i, 0f, stop.Z + 18f);
                enemy.FireRateDelay = FighterFireDelay;
                enemy.startEnemy();
            }
            MeasureFrames(host, pool, fighters, report, size);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void MeasureFrames(HeadlessHost host, objectPooling pool, EnemyMovement[] fighters, Report report, RunSize size)
    {
        int frames = size.Of(3000, 3);
        var times = new double[frames];
        var inFlight = new double[frames];
        for (int i = 0; i < size.Of(1800, 3); i++) Step(host, fighters);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long started = Stopwatch.GetTimestamp();
            Step(host, fighters);
            times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            inFlight[i] = InFlight(pool);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Figure("combat.frame_ms", Stats.Median(times), "ms");
        report.Figure("combat.frame_bytes", bytes / (double)frames, "B");
        report.Figure("combat.enemies", fighters.Length, "count");
        report.Figure("combat.bullets_in_flight", Stats.Median(inFlight), "count");
    }

    // The fighters' health is put back each frame: their labels then show values already made, as in a fight
    // where the same numbers come round again, instead of a new number for every hit.
    private static void Step(HeadlessHost host, EnemyMovement[] fighters)
    {
        foreach (EnemyMovement enemy in fighters) enemy.health = TopUpTo;
        host.Advance();
    }

    private static int InFlight(objectPooling pool)
    {
        int count = 0;
        foreach (GameObject bullet in pool.enemyBullets)
            if (bullet.ActiveInHierarchy && bullet.GetComponent<Bullet>() is { collided: false }) count++;
        foreach (GameObject bullet in pool.playerBullets)
            if (bullet.ActiveInHierarchy && bullet.GetComponent<Bullet>() is { collided: false }) count++;
        return count;
    }

    /// <summary>Runs frames until <paramref name="wanted"/> bullets have left the pool; the bytes allocated meanwhile.</summary>
    private static int CountShots(HeadlessHost host, objectPooling pool, EnemyMovement[] enemies, int wanted, out long bytes)
    {
        int shots = 0, frames = 0, last = pool.currentPlayerBullet;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (shots < wanted && frames++ < MaxFrames)
        {
            host.Advance();
            foreach (EnemyMovement enemy in enemies)
                if (enemy.health < TopUpBelow) enemy.health = TopUpTo;
            if (pool.currentPlayerBullet != last) shots++;
            last = pool.currentPlayerBullet;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return shots;
    }

    private static void Require(bool condition, string problem)
    {
        if (!condition) throw new InvalidOperationException("combat bench: " + problem);
    }
}
