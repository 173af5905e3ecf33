using System.Collections;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Game.Player;
using Covershot.Game.Progression;
using Covershot.Game.Services;
using Covershot.Game.Shared;
using Covershot.Platform.Analytics;

namespace Covershot.Game.Flow;

// The end of a run: events, coins, the stored position, the outcome screens and the restart.
public sealed partial class GameManager
{
    // The outcome screens' waits, in real seconds: the finisher may still run in slow motion.
    private readonly WaitForSecondsRealtime winWait = new(0.5f);
    private readonly WaitForSecondsRealtime failWait = new(2f);
    private readonly WaitForSecondsRealtime restartWait = new(0.5f);

    /// <summary>Clears the play view for the finisher: the crosshair, bars and pause button go; the outcome screen follows.</summary>
    public void HideHud()
    {
        Gameplay?.SetActive(false);
        PauseButton?.SetActive(false);
    }

    public void LevelComplete()
    {
        if (GameOverCheck) return;
        int i = LevelIndex;
        if (i == 0 && SavedKeys.Tutorial.Read(Runtime) == 0)
        {
            Prefs.SetInt(SavedKeys.Tutorial.Name, 1);
            Analytics.LogDesignEvent("Tutorial:Ended");
        }
        Analytics.LogProgressionEvent(ProgressionStatus.Complete, "Indoor", EpisodeNames.Of(LevelCatalog.CurrentEnvironment(Runtime)), LevelNames.Of(i + 1), 0);
        Analytics.LogDesignEvent(LevelCompleteEvent(LevelCatalog.GameLevel(Runtime)));
        GiveLevelCoins();
        ShowConfettiParticles();
        GameOverCheck = true;
        if (CompleteText is not null) CompleteText.text = LevelCatalog.Title(i, LevelCatalog.GameLevel(Runtime));
        if (LevelCatalog.AdvanceAfterWin(Runtime, Log) && CompleteText is not null) CompleteText.text = LevelCatalog.GameCompleteTitle;
        DailyMission.instance?.TaskCompleted(MissionTypes.levels);
        int next = LevelIndex;
        RestartScene = next >= 0 && next < Levels.Length ? Levels[next].nextLevelScene : "";
        WinScreens.Run(this, winWait);
    }

    public void LevelFail()
    {
        if (GameOverCheck) return;
        int i = LevelIndex;
        Analytics.LogProgressionEvent(ProgressionStatus.Fail, "Indoor", EpisodeNames.Of(EpisodeOf(i)), LevelNames.Of(i + 1), 0);
        Analytics.LogDesignEvent(LevelFailEvents.Of(i + 1));
        GameOverCheck = true;
        FailScreens.Run(this, failWait);
        Prefs.SetInt(SavedKeys.ShowUpgrade.Name, 1);
    }

    public IEnumerator GameOver(float timer, bool complete) => GameOver(new WaitForSecondsRealtime(timer), complete);

    private IEnumerator GameOver(WaitForSecondsRealtime wait, bool complete)
    {
        yield return wait;
        ShowOutcome(complete);
    }

    // The end of a level, on bodies made once: a win's or a loss's screen after its wait, and the restart after its.
    private TimedCalls WinScreens => winScreens ??= new TimedCalls(showWin ??= () => ShowOutcome(complete: true));

    private TimedCalls FailScreens => failScreens ??= new TimedCalls(showFail ??= () => ShowOutcome(complete: false));

    private TimedCalls Restarts => restarts ??= new TimedCalls(restartNow ??= LoadCurrentScene);

    private TimedCalls? winScreens, failScreens, restarts;
    private Action? showWin, showFail, restartNow;

    private void PrepareOutcome()
    {
        WinScreens.Reserve(1);
        FailScreens.Reserve(1);
        Restarts.Reserve(1);
    }

    private void ShowOutcome(bool complete)
    {
        Gameplay?.SetActive(false);
        if (complete)
        {
            // Either may announce a reached item on its panel, which then stands in for the win screen.
            InventoryHandler?.CheckWeaponUnlock();
            InventoryHandler?.CheckBulletUnlock();
            if (!completeDelayed)
            {
                CompletePanel?.SetActive(true);
                Analytics.LogDesignEvent(CompletePopupEvents.Of(LevelIndex));
            }
            AudioManager?.playWinSound();
        }
        else
        {
            FailPanel?.SetActive(true);
            AudioManager?.playFailSound();
            Analytics.LogDesignEvent(FailPopupEvents.Of(LevelIndex + 1));
        }
    }

    // The win screen's and the unlock panels' buttons: n is the number of the level now stored, the next one after a win.
    public void OnClickCollect2x()
    {
        // Paid once per win screen: a press after that (the button is hidden by then) asks for nothing.
        if (!levelCoinsDoubled) AskReward(Collect2xEvents, RewardsType.Coins);
    }

    public void OnClickCollectWeapon() => AskReward(CollectWeaponEvents, RewardsType.Weapon);

    public void OnClickSkipWeapon() => Analytics.LogDesignEvent(SkipWeaponEvents.Of(LevelIndex + 1));

    public void OnClickCollectBullet() => AskReward(CollectBulletEvents, RewardsType.Bullet);

    public void OnClickSkipBullet() => Analytics.LogDesignEvent(SkipBulletEvents.Of(LevelIndex + 1));

    private void AskReward(NumberedTexts events, RewardsType reward)
    {
        Analytics.LogDesignEvent(events.Of(LevelIndex + 1));
        if (AdsManager.Instance is { } ads) ads.ShowRewardedAd(reward);
        else Log.Warning($"No advertising manager is running: the {reward} reward cannot be offered.");
    }

    /// <summary>Pays what a watched rewarded advertisement earned, for every screen of the game.</summary>
    public void GiveUserReward(RewardsType rewardsType)
    {
        Log.Error("Rewarded");
        switch (rewardsType)
        {
            case RewardsType.Coins:
                RewardedCoins();
                break;
            case RewardsType.Weapon:
                Prefs.SetString(SavedKeys.Weapon.Key(SavedKeys.WeaponIndex.Read(Runtime)), SavedKeys.Unlocked);
                break;
            case RewardsType.Bullet:
                Prefs.SetString(SavedKeys.Bullet.Key(SavedKeys.BulletIndex.Read(Runtime)), SavedKeys.Unlocked);
                break;
            case RewardsType.SelectiveWeapon:
                Prefs.SetString(SavedKeys.Weapon.Key(weaponToUnlock), SavedKeys.Unlocked);
                InventoryHandler?.CheckWeaponStatus(weaponToUnlock);
                break;
            case RewardsType.SelectiveBullet:
                Prefs.SetString(SavedKeys.Bullet.Key(bulletToUnlock), SavedKeys.Unlocked);
                InventoryHandler?.CheckBulletStatus(bulletToUnlock);
                break;
            case RewardsType.Health:
                UpgradeHandler?.upgradeHealth();
                break;
            case RewardsType.Damage:
                UpgradeHandler?.upgradeDamage();
                break;
            case RewardsType.Reload:
                UpgradeHandler?.upgradeReload();
                break;
        }
    }

    public void OnClickContinueLevelComplete()
    {
        Analytics.LogDesignEvent(CompleteContinueEvents.Of(LevelIndex));
        RestartGame();
    }

    public void OnClickContinueLevelFail()
    {
        Analytics.LogDesignEvent(FailContinueEvents.Of(LevelIndex + 1));
        RestartGame();
    }

    public void RestartGame()
    {
        AdsManager.Instance?.ShowInterstitialAd();
        FadePanel?.SetActive(true);
        FadePanel?.GetComponent<TweenPlayer>()?.Restart("FadeIn");
        Restarts.Run(this, restartWait);
    }

    public IEnumerator restartGame(float time) => restartGame(new WaitForSecondsRealtime(time));

    private IEnumerator restartGame(WaitForSecondsRealtime wait)
    {
        yield return wait;
        LoadCurrentScene();
    }

    private void LoadCurrentScene()
    {
        string scene = LevelCatalog.CurrentSceneName(Runtime);
        // Only where the content has no game table can the stored name still be no scene.
        if (Scenes.Exists(scene)) Scenes.LoadScene(scene);
        else Log.Error($"The current environment's scene \"{scene}\" is not in the content; the game stays on this scene.");
    }

    public void ShowConfettiParticles() => ConfettiParticles?.SetActive(true);
}
