using System.Globalization;
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Shared;

namespace Covershot.Game.Range;

/// <summary>The shooting range: the second rig walks a short route of firing points and shoots the boards of each;
/// every shot is scored where it struck, the clock runs until the last point's boards are down, and the best score is
/// kept.</summary>
/// <remarks>
/// The rig launches no bullets: each shot of its weapon is a ray from the aim camera toward the aim point taken when
/// the rig rose (the burst walks through the aim points), so the shots land where the crosshair was. The rig moves on
/// only when asked, through its mover (NEXT, or the period key).
/// </remarks>
public sealed class ShootingRange : Behaviour
{
    public const float ShotRange = AimRotation.AimRayLength;

    public static ShootingRange? instance;

    public PlayerController? rig;
    public MovementController? mover;
    public List<RangeTarget> targets = [];
    public Text? scoreLabel;
    public Text? timeLabel;
    public Text? bestLabel;
    public Text? pointLabel;
    public GameObject? nextButton;
    public GameObject? clearPanel;
    public Text? clearScore;

    /// <summary>Small marks left where shots struck a board; reused in turn.</summary>
    public List<GameObject> holes = [];

    public int score;
    public int best;
    public int shotsFired;
    public int hitsScored;
    public float elapsed;
    public bool finished;

    private weaponController? weapon;
    private int nextHole;
    private int shownTenths = -1;
    private int shownPoint = -1;
    private readonly NumberLabels scoreTexts = new("SCORE ");
    private readonly NumberLabels bestTexts = new("BEST ");
    private Action<weaponController>? onShot;

    /// <summary>The firing point the rig stands at (0 first), or -1 on the way there or before the first.</summary>
    public int CurrentPoint => mover is null || mover.Travelling || mover.currentWaypoint == 0 ? -1 : mover.currentWaypoint - 1;

    public int PointCount => mover?.TotalWaypoints ?? 0;

    public bool AtLastPoint => CurrentPoint >= 0 && CurrentPoint == PointCount - 1;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this, SecondInstance.TakesOver);
        onShot = OnShot;
    }

    protected override void OnDestroy()
    {
        if (weapon is not null) weapon.Fired -= onShot;
        SingleInstance.Release(ref instance, this);
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        best = SavedKeys.RangeBestScore.Read(Runtime);
        if (bestLabel is not null) bestLabel.text = bestTexts.Of(best);
        if (scoreLabel is not null) scoreLabel.text = scoreTexts.Of(score);
        clearPanel?.SetActive(false);
        foreach (GameObject hole in holes) hole.SetActive(false);
        if (rig is null || mover is null)
        {
            Log.Error($"{this}: the range needs its rig and its mover; nothing moves.");
            return;
        }
        rig.PopulateWaypoints();
        rig.initializeWeapon();
        weapon = rig.currentWeapon;
        if (weapon is not null) weapon.Fired += onShot;
        mover.PopoulateWaypoints();
        mover.MoveToWaypoint();
    }

    protected override void Update()
    {
        if (!finished && mover is not null && (mover.currentWaypoint > 0 || mover.Travelling)) elapsed += Time.DeltaTime;
        int point = CurrentPoint;
        nextButton?.SetActive(point >= 0 && point < PointCount - 1);
        if (point != shownPoint && pointLabel is not null && point >= 0)
            pointLabel.text = string.Create(CultureInfo.InvariantCulture, $"POINT {point + 1}/{PointCount}");
        shownPoint = point;
        int tenths = (int)(elapsed * 10f);
        if (tenths != shownTenths && timeLabel is not null)
            timeLabel.text = string.Create(CultureInfo.InvariantCulture, $"TIME {tenths / 10}.{tenths % 10}");
        shownTenths = tenths;
        if (!finished && AtLastPoint && PointCleared(point)) Finish();
    }

    /// <summary>Whether every board of firing point <paramref name="point"/> is down.</summary>
    public bool PointCleared(int point)
    {
        foreach (RangeTarget target in targets)
            if (target is { isDown: false } && target.firingPoint == point) return false;
        return true;
    }

    /// <summary>Moves on to the next firing point; bound to NEXT.</summary>
    public void Next() => mover?.MoveToWaypoint();

    /// <summary>Leaves the range for the game's menu: the current environment's scene.</summary>
    public void BackToMenu()
    {
        string scene = LevelCatalog.CurrentSceneName(Runtime);
        Scenes.LoadScene(Scenes.Exists(scene) ? scene : "Splash");
    }

    private void OnShot(weaponController shooter)
    {
        shotsFired++;
        AimRotation? aim = shooter.aimObject;
        if (aim is null) return;
        Vector3 from = aim.Transform.Position;
        Vector3 towards = aim.targetPoints.Count > 0 ? aim.targetPoints[(shooter.bulletCount + aim.targetPoints.Count - 1) % aim.targetPoints.Count] - from : aim.Transform.Forward;
        if (!Physics.Raycast(from, towards, out RaycastHit hit, ShotRange, aim.ignoreLayer)) return;
        if (hit.collider.GetComponent<RangeTarget>() is not { isDown: false } target) return;
        MarkHole(target, hit.point, towards);
        int points = target.Hit(hit.point, shooter.bulletDamage);
        if (points <= 0) return;
        hitsScored++;
        score += points;
        if (scoreLabel is not null) scoreLabel.text = scoreTexts.Of(score);
    }

    private void MarkHole(RangeTarget target, Vector3 point, Vector3 towards)
    {
        if (holes.Count == 0) return;
        GameObject hole = holes[nextHole];
        nextHole = (nextHole + 1) % holes.Count;
        hole.Transform.SetParent(target.Transform);
        // Just in front of the face, so the board's own surface does not hide it.
        hole.Transform.Position = point - (Vector3.Normalize(towards) * 0.02f);
        hole.SetActive(true);
    }

    private void Finish()
    {
        finished = true;
        if (score > best)
        {
            best = score;
            Prefs.SetInt(SavedKeys.RangeBestScore.Name, best);
            if (bestLabel is not null) bestLabel.text = bestTexts.Of(best);
        }
        Log.Info($"Range cleared: score {score}, best {best}, {shotsFired} shots in {elapsed:0.0} s");
        if (clearScore is not null) clearScore.text = scoreTexts.Of(score);
        clearPanel?.SetActive(true);
    }
}
