using System.Collections;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Platform.Analytics;

namespace Covershot.Game.Flow;

// The end of a run: events, coins, the stored position, the outcome screens and the restart.
public sealed partial class GameManager
{
    public void LevelComplete()
    {
        if (GameOverCheck) return;
        int i = LevelIndex;
        if (i == 0 && Prefs.GetInt("Tutorial") == 0)
        {
            Prefs.SetInt("Tutorial", 1);
            Analytics.LogDesignEvent("Tutorial:Ended");
        }
        Analytics.LogProgressionEvent(ProgressionStatus.Complete, "Indoor", "Episode" + LevelCatalog.CurrentEnvironment(Prefs), "Level" + (i + 1), 0);
        Analytics.LogDesignEvent("Gameplay:Level" + (LevelCatalog.GameLevel(Prefs) + 1) + ":Completed");
        GiveLevelCoins();
        ShowConfettiParticles();
        GameOverCheck = true;
        if (CompleteText is not null) CompleteText.text = LevelCatalog.Title(i, LevelCatalog.GameLevel(Prefs));
        if (LevelCatalog.AdvanceAfterWin(Prefs, Log) && CompleteText is not null) CompleteText.text = LevelCatalog.GameCompleteTitle;
        int next = LevelIndex;
        RestartScene = next >= 0 && next < Levels.Length ? Levels[next].nextLevelScene : "";
        StartRoutine(GameOver(0.5f, complete: true));
    }

    public void LevelFail()
    {
        if (GameOverCheck) return;
        int i = LevelIndex;
        Analytics.LogProgressionEvent(ProgressionStatus.Fail, "Indoor", "Episode" + EpisodeOf(i), "Level" + (i + 1), 0);
        Analytics.LogDesignEvent("Gameplay:Level" + (i + 1) + ":Failed");
        GameOverCheck = true;
        StartRoutine(GameOver(2f, complete: false));
        Prefs.SetInt("ShowUpgrade", 1);
    }

    public IEnumerator GameOver(float timer, bool complete)
    {
        yield return new WaitForSecondsRealtime(timer);
        Gameplay?.SetActive(false);
        if (complete)
        {
            if (!completeDelayed)
            {
                CompletePanel?.SetActive(true);
                Analytics.LogDesignEvent("LevelCompletePopup:Level" + LevelIndex + ":Start");
            }
        }
        else
        {
            FailPanel?.SetActive(true);
            Analytics.LogDesignEvent("LevelFailPopup:Level" + (LevelIndex + 1) + ":Start");
        }
    }

    public void OnClickContinueLevelComplete()
    {
        Analytics.LogDesignEvent("LevelCompletePopup:Level" + LevelIndex + ":Continue");
        RestartGame();
    }

    public void OnClickContinueLevelFail()
    {
        Analytics.LogDesignEvent("LevelFailPopup:Level" + (LevelIndex + 1) + ":Continue");
        RestartGame();
    }

    public void RestartGame()
    {
        FadePanel?.SetActive(true);
        FadePanel?.GetComponent<TweenPlayer>()?.Restart("FadeIn");
        StartRoutine(restartGame(0.5f));
    }

    public IEnumerator restartGame(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        Scenes.LoadScene(LevelCatalog.CurrentSceneName(Prefs));
    }

    public void ShowConfettiParticles() => ConfettiParticles?.SetActive(true);
}
