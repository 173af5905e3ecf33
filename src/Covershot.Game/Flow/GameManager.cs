using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Player;
using Covershot.Game.Progression;
using Covershot.Game.Services;
using Covershot.Game.Shared;
using Covershot.Platform.Analytics;

namespace Covershot.Game.Flow;

/// <summary>The controller of a game scene: loads the stored level, starts the run, counts kills, pauses.</summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? instance;

    public AudioHandler? AudioManager;
    public Image? headShotImage;
    public GameObject? mainPlayer;
    public PlayerBehaviour? playerController;
    public objectPooling? bulletsPooler;
    public GameObject? LastBulletCam;
    public Camera? UICamera;
    public InventoryManager? InventoryHandler;
    public bool isGameStarted;
    public bool playerReady;
    public PlayerUpgradeHandler? UpgradeHandler;
    public int weaponToUnlock;
    public int bulletToUnlock;
    public GameObject? CompletePanel;
    public GameObject? FailPanel;
    public GameObject? PausePanel;

    /// <summary>The play view's pause button, hidden with the rest of the play view during the finisher.</summary>
    public GameObject? PauseButton;
    public GameObject? MainMenuPanel;
    public GameObject? Gameplay;
    public GameObject? PlayButton;
    public GameObject? FadePanel;
    public GameObject? DailyTaskScreen;
    public LevelDescription[] Levels = [];
    public GameObject? gameEnvironment;
    public string PrivacyLink = "";
    public bool GameOverCheck;
    public bool GameSound = true;
    public Text[] LevelNumber = [];
    public Text? CompleteText;
    public string RestartScene = "";
    public bool completeDelayed;
    public int DesiredLevel;
    public int DesiredGun;
    public int killedEnemies;
    public int totalEnemies;

    /// <summary>The level's last enemy is down: the finisher plays and the win is only waiting for it.</summary>
    public bool LevelCleared => totalEnemies > 0 && killedEnemies >= totalEnemies;
    public GameObject? ConfettiParticles;
    public GameObject? NoAdsButton;

    /// <summary>The win screen's 2x button: it pays once, then hides.</summary>
    public GameObject? Collect2xButton;
    public Text[] coinsBar = [];
    public Text? gainedCoins;
    public int currentCoins;
    public bool releaseTutorialStarted;
    public bool swipeTutorial;
    public bool releaseTutorial;
    public GameObject? TutorialPanel;
    public GameObject? UpgradeTutorial;
    public GameObject? SwipeTutorial;
    public GameObject? ReleaseTutorial;

    /// <summary>The deployment setting that holds the privacy policy's address.</summary>
    public const string PrivacyPolicySetting = "privacyPolicyUrl";

    private readonly List<EnemyMovement> enemyQuery = [];

    /// <summary>The level index within the current environment, read afresh from the store; after a win it is the next level's.</summary>
    private int LevelIndex => LevelCatalog.LevelIndex(Runtime);

    private static GAManager Analytics => GAManager.Instance;

    protected override void Awake()
    {
        // Each scene has its own controller: the newest is the one that counts.
        SingleInstance.Claim(ref instance, this, SecondInstance.TakesOver);
        Time.TimeScale = 1f;
        if (SavedKeys.FirstTime.Read(Runtime) <= 0)
        {
            UpgradeHandler?.SetDefaultValues();
            Prefs.SetInt(SavedKeys.FirstTime.Name, 1);
        }
        CheckNoAds();
        InitializeCoins();
        CheckTutorial();
        GetPlayerController();
        LoadLevel();
        InitializePlayers();
        CheckUpgradeTutorial();
        AdsManager.rewardUser += GiveUserReward;
    }

    protected override void OnDestroy()
    {
        AdsManager.rewardUser -= GiveUserReward;
        SingleInstance.Release(ref instance, this);
    }

    protected override void Start()
    {
        Analytics.LogDesignEvent("MainMenu:Start");
        PrepareEventTexts();
        PrepareOutcome();
        CompletePanel?.GetComponentInChildren<ConfettiRain>(includeInactive: true)?.Prepare();
    }

    // The window's pause key reaches the scene's controller.
    protected override void OnEnable() => Runtime.PauseRequested += TogglePause;

    protected override void OnDisable() => Runtime.PauseRequested -= TogglePause;

    public void GetPlayerController()
    {
        playerController = mainPlayer?.GetComponent<PlayerBehaviour>();
        playerController?.RefreshWeapon();
        UICamera = FindWithTag(Tags.UiCam)?.GetComponent<Camera>();
        LastBulletCam = FindWithTag(Tags.LastBulletCam);
        if (LastBulletCam is not null)
        {
            LastBulletCam.SetActive(false);
            if (LastBulletCam.GetComponent<Camera>() is { } camera) camera.enabled = true;
        }
    }

    /// <summary>The level this scene plays: the stored index, checked against this scene's levels (a stored index the
    /// scene lacks is reported and read as 0). Only for a scene with levels.</summary>
    private int SceneLevelIndex() => LevelCatalog.LevelIndex(Runtime, new SavedItems(Levels.Length, "levels of this scene"));

    public void LoadLevel()
    {
        FadePanel?.GetComponent<TweenPlayer>()?.Restart("FadeOut");
        gameEnvironment?.SetActive(true);
        if (Levels.Length == 0)
        {
            Log.Error("This scene has no levels: GameManager.Levels is empty.");
            return;
        }
        int i = SceneLevelIndex();
        LevelDescription level = Levels[i];
        level.level?.SetActive(true);
        if (playerController is not null)
        {
            playerController.wayPointParent = level.playerWaypoints;
            playerController.PopulateWaypoints();
        }
        string title = LevelCatalog.Title(i, LevelCatalog.GameLevel(Runtime));
        foreach (Text label in LevelNumber) label.text = title;
        Log.Info("Loading Level");
        if (SavedKeys.Tutorial.Read(Runtime) != 0 && SavedKeys.ShowUpgrade.Read(Runtime) == 1)
        {
            Log.Info("ShowHand");
            UpgradeHandler?.ShowRandomHand();
        }
        Prefs.SetInt(SavedKeys.ShowUpgrade.Name, 0);
    }

    public void InitializePlayers()
    {
        if (Levels.Length == 0) return;
        int i = SceneLevelIndex();
        LevelDescription level = Levels[i];
        Analytics.LogDesignEvent("Gameplay:Level" + (i + 1) + ":PlayerInitialized");
        if (level.playerSpawn is not null) mainPlayer?.Transform.SetPositionAndRotation(level.playerSpawn.Position, level.playerSpawn.Rotation);
        if (mainPlayer?.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
        TakeLevelEnemies(level);
        int missingHealths = Math.Max(0, totalEnemies - level.enemyHealths.Length);
        int missingDamages = Math.Max(0, totalEnemies - level.enemyDamages.Length);
        if (missingHealths > 0 || missingDamages > 0)
            Log.Error($"Level index {i} has {totalEnemies} enemies but {level.enemyHealths.Length} healths and {level.enemyDamages.Length} damages; enemies without an entry keep their own tuning.");
        for (int k = 0; k < totalEnemies; k++)
        {
            EnemyMovement enemy = level.levelEnemies[k];
            if (k < level.enemyHealths.Length) enemy.health = level.enemyHealths[k];
            if (k < level.enemyDamages.Length) enemy.bulletDamage = level.enemyDamages[k];
            enemy.minTime = level.enemyMoveTime.X;
            enemy.maxTime = level.enemyMoveTime.Y;
            enemy.FireRateDelay = level.fireRate;
        }
    }

    private void TakeLevelEnemies(LevelDescription level)
    {
        Runtime.FindObjectsOfType(enemyQuery);
        totalEnemies = enemyQuery.Count;
        level.levelEnemies = [.. enemyQuery];
    }

    public void ShowStartButton()
    {
        PlayButton?.SetActive(true);
        playerReady = true;
    }

    public void StartGame()
    {
        if (isGameStarted || !playerReady) return;
        int i = LevelIndex;
        int n = i + 1;
        Analytics.LogDesignEvent(TapToStartEvents.Of(n));
        MainMenuPanel?.SetActive(false);
        DailyTaskScreen?.SetActive(false);
        Gameplay?.SetActive(true);
        playerController?.changeState(playerState.Running);
        bulletsPooler?.populatePlayerBullets();
        ResumeGame();
        Analytics.LogProgressionEvent(ProgressionStatus.Start, "Indoor", EpisodeNames.Of(EpisodeOf(i)), LevelNames.Of(n), 0);
        Analytics.LogDesignEvent(LevelStartEvents.Of(n));
        isGameStarted = true;
    }

    /// <summary>The episode of the start and fail events: the level record's environment (the stored one for a level the scene lacks).</summary>
    private int EpisodeOf(int levelIndex) =>
        levelIndex >= 0 && levelIndex < Levels.Length ? Levels[levelIndex].environment : LevelCatalog.CurrentEnvironment(Runtime);

    /// <returns>True for the kill that completes the level: that enemy plays the finisher.</returns>
    public bool CompleteCheck()
    {
        if (LevelIndex == 0 && SavedKeys.Tutorial.Read(Runtime) == 0) Analytics.LogDesignEvent("Tutorial:EnemyKilled");
        killedEnemies++;
        return killedEnemies == totalEnemies;
    }

    public void CheckCompletion()
    {
        killedEnemies++;
        if (killedEnemies == totalEnemies) LevelComplete();
    }

    /// <summary>After a change of weapon: every enemy of the level aims at the cameras active now.</summary>
    /// <remarks>The level's enemies and their count were taken at the load and stay: a recount here, with an enemy
    /// down or switched off, would move the kill that ends the level.</remarks>
    public void SetEnemyCameras()
    {
        if (Levels.Length == 0) return;
        foreach (EnemyMovement enemy in Levels[SceneLevelIndex()].levelEnemies) enemy.GetMainCameras();
    }

    public void Pause()
    {
        if (GameOverCheck) return;
        Analytics.LogDesignEvent("MainMenu:Settings:Start");
        PausePanel?.SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>The pause key: opens the pause screen, or closes it and resumes when it shows, as its resume control does.</summary>
    public void TogglePause()
    {
        if (PausePanel is { ActiveSelf: true } panel)
        {
            panel.SetActive(false);
            ResumeGame();
        }
        else
        {
            Pause();
        }
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        Analytics.LogDesignEvent("MainMenu:Settings:Resume");
    }

    /// <summary>Opens the privacy policy; without an address in the scene, the deployment setting "privacyPolicyUrl".</summary>
    public void PrivacyPolicy()
    {
        string address = PrivacyLink.Length > 0 ? PrivacyLink : Runtime.Services.Get<ContentSettings>()?.Get(PrivacyPolicySetting, "") ?? "";
        Runtime.OpenUrl(address);
    }

    public void SetDesiredLevel() => GameServices.ApplyDesignerChoices(Runtime, DesiredLevel, null);

    public void SetDesiredGun() => GameServices.ApplyDesignerChoices(Runtime, null, DesiredGun);
}
