using Covershot.Engine.Objects;

namespace Covershot.Game.Flow;

// The new player's hints: the first-level panel, the swipe and release hints of the first level, and the upgrade
// hint that freezes the menu until a health upgrade is bought with coins. The first-level hints stop for good once
// the first level is won ("Tutorial" = 1, set by the win).
public sealed partial class GameManager
{
    /// <summary>The upgrade hint's level index: the hint shows from it on, and a health purchase there ends it.</summary>
    public const int UpgradeTutorialLevel = 2;

    // Panels already reported missing: one line per field, not one per crouch.
    private readonly HashSet<string> missingHints = [];

    /// <summary>True from the upgrade hint's start until a health purchase ends it: the menu is frozen meanwhile.</summary>
    public bool UpgradeTutorialShown { get; private set; }

    private bool FirstLevelTutorial => SavedKeys.Tutorial.Read(Runtime) == 0 && LevelIndex == 0;

    /// <summary>Opens the first-level panel while no first level has been won; the panel's own controls close it.</summary>
    public void CheckTutorial()
    {
        if (SavedKeys.Tutorial.Read(Runtime) != 0) return;
        Analytics.LogDesignEvent("Tutorial:Start");
        ShowHint(TutorialPanel, nameof(TutorialPanel), true);
    }

    /// <summary>With true (the player has sunk behind cover): the drag hint shows and the game freezes.
    /// With false (a touch began at a stop): the hint ends, whether it was shown or not, and the game runs on.</summary>
    public void TurnSwipeTutorial(bool check)
    {
        if (swipeTutorial || !FirstLevelTutorial) return;
        if (check)
        {
            Analytics.LogDesignEvent("Tutorial:SwipeShown");
            ShowHint(SwipeTutorial, nameof(SwipeTutorial), true);
            Time.TimeScale = 0f;
            return;
        }
        Analytics.LogDesignEvent("Tutorial:SwipeEnded");
        ShowHint(SwipeTutorial, nameof(SwipeTutorial), false);
        Time.TimeScale = 1f;
        swipeTutorial = true;
    }

    /// <summary>With true (the crosshair first locks on an enemy): the release hint shows and the game freezes.
    /// With false (the touch ended): a shown hint ends and the game runs on.</summary>
    public void TurnReleaseTutorial(bool check)
    {
        if (releaseTutorial) return;
        if (!check && !releaseTutorialStarted) return;
        if (!FirstLevelTutorial) return;
        if (check)
        {
            Analytics.LogDesignEvent("Tutorial:TargetLocked");
            ShowHint(ReleaseTutorial, nameof(ReleaseTutorial), true);
            Time.TimeScale = 0f;
            releaseTutorialStarted = true;
            return;
        }
        Analytics.LogDesignEvent("Tutorial:ReleaseToShoot");
        ShowHint(ReleaseTutorial, nameof(ReleaseTutorial), false);
        releaseTutorial = true;
        Time.TimeScale = 1f;
        releaseTutorialStarted = false;
    }

    /// <summary>Once the first environment has reached its third level: the upgrade hint shows over a frozen menu,
    /// and a balance short of the health price grows by that price so the player can buy it.</summary>
    public void CheckUpgradeTutorial()
    {
        if (LevelCatalog.LevelIndexOf(Runtime, 0) < UpgradeTutorialLevel || SavedKeys.UpgradeTutorial.Read(Runtime) != 0) return;
        int price = SavedKeys.HealthUpgradeCost.Read(Runtime, whenAbsent: 0);
        if (currentCoins < price) AddCoins(price);
        Analytics.LogDesignEvent("UpgradeTutorial:Start");
        ShowHint(UpgradeTutorial, nameof(UpgradeTutorial), true);
        Time.TimeScale = 0f;
        UpgradeTutorialShown = true;
    }

    /// <summary>A health purchase with coins: ends the upgrade hint for good, at the hint's own level or wherever it shows.</summary>
    /// <remarks>The hint shows from the third level of the first environment on, so a store already past it (a designer
    /// command) shows it elsewhere: the purchase ends it there too, or the frozen menu could never be left.</remarks>
    public void TurnOffUpgradeTutorial()
    {
        if (SavedKeys.UpgradeTutorial.Read(Runtime) != 0 || (LevelIndex != UpgradeTutorialLevel && !UpgradeTutorialShown)) return;
        Analytics.LogDesignEvent("UpgradeTutorial:Ended");
        ShowHint(UpgradeTutorial, nameof(UpgradeTutorial), false);
        Time.TimeScale = 1f;
        Prefs.SetInt(SavedKeys.UpgradeTutorial.Name, 1);
        UpgradeTutorialShown = false;
    }

    private void ShowHint(GameObject? panel, string field, bool visible)
    {
        if (panel is not null && !panel.IsDestroyed)
        {
            panel.SetActive(visible);
            return;
        }
        // Hiding a missing panel needs no word; showing one is a scene mistake a player would notice.
        if (visible && missingHints.Add(field))
            Log.Warning($"{GameObject.Path}: GameManager.{field} is not set; its hint runs without a panel.");
    }
}
