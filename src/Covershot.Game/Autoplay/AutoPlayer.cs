using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;

namespace Covershot.Game.Autoplay;

/// <summary>Plays the game through the pointer only, as a person would: start, aim at an enemy, release, continue.</summary>
/// <remarks>
/// Call <see cref="BeforeFrame"/> once before every engine frame. It reads what is on screen (the game's own objects)
/// and presses, drags and releases touch 0; it never calls a game operation directly.
/// </remarks>
public sealed class AutoPlayer
{
    private readonly EngineRuntime runtime;
    private readonly VirtualPointer pointer;
    private readonly ReadingClock reading;
    private readonly Fight fight;
    private GameManager? outcomeAnswered;
    private GameManager? tutorialAnswered;
    private GameManager? upgradeAnswered;
    private readonly List<Button> buttons = [];

    public AutoPlayer(EngineRuntime runtime)
    {
        this.runtime = runtime;
        pointer = new VirtualPointer(runtime);
        reading = new ReadingClock(runtime.Time);
        fight = new Fight(runtime, pointer);
    }

    /// <summary>The outcome screens' button that moves on: a person wanting the next level presses it.</summary>
    public const string ContinueButton = "Continue";

    /// <summary>The unlock offers' button that declines the advertisement.</summary>
    public const string SkipButton = "Skip";

    /// <summary>The missions screen's buttons: take a reward, confirm it, leave.</summary>
    public const string CollectButton = "Collect";
    public const string OkButton = "Ok";
    public const string CloseButton = "Close";

    /// <summary>Buttons pressed so far, by name: what the player did, for logs and tests.</summary>
    public List<string> Pressed => pointer.Pressed;

    public void BeforeFrame()
    {
        GameManager? manager = GameManager.instance;
        if (manager is null || manager.IsDestroyed || !manager.GameObject.ActiveInHierarchy)
        {
            pointer.Release();
            return;
        }
        if (pointer.FinishPress()) return;
        if (manager.GameOverCheck)
        {
            // One press per outcome: the scene is reloading behind the fade after it. An unlock offer is declined.
            pointer.Release();
            if (outcomeAnswered == manager) return;
            GameObject? panel = Visible(manager.CompletePanel) ? manager.CompletePanel : Visible(manager.FailPanel) ? manager.FailPanel : null;
            Button? skip = panel is null ? FindVisibleButton(SkipButton) : null;
            if (panel is null && skip is null)
            {
                reading.Forget();
                return;
            }
            if (!reading.Done()) return;
            if (skip is not null) pointer.Press(skip.GameObject);
            else if (PressButton(panel!, ContinueButton)) outcomeAnswered = manager;
            return;
        }
        if (DailyMission.instance is { canvas: { } missions } && Visible(missions))
        {
            // The missions screen opens by itself when a mission waits: collect what is due, then close it.
            Button? next = FindVisibleButton(OkButton, missions) ?? FindVisibleButton(CollectButton, missions) ?? FindVisibleButton(CloseButton, missions);
            if (next is not null) pointer.Press(next.GameObject);
            return;
        }
        if (!manager.isGameStarted)
        {
            if (AnswerMenuHints(manager)) return;
            if (manager.playerReady && Visible(manager.PlayButton)) pointer.Press(manager.PlayButton!);
            return;
        }
        if (Visible(manager.PausePanel))
        {
            if (manager.PausePanel!.GetComponentInChildren<Button>() is { } resume) pointer.Press(resume.GameObject);
            return;
        }
        fight.Step(manager);
    }

    /// <summary>The menu's hints: the first-level panel is closed with its button, and the upgrade hint, which
    /// freezes the menu, is answered with the health purchase it asks for. True while one holds the menu.</summary>
    private bool AnswerMenuHints(GameManager manager)
    {
        if (Visible(manager.TutorialPanel) && tutorialAnswered != manager)
        {
            if (manager.TutorialPanel!.GetComponentInChildren<Button>() is not { interactable: true } close)
                tutorialAnswered = manager;
            else if (reading.Done())
            {
                pointer.Press(close.GameObject);
                tutorialAnswered = manager;
            }
            return true;
        }
        if (!manager.UpgradeTutorialShown || upgradeAnswered == manager) return false;
        PlayerUpgradeHandler? upgrades = manager.UpgradeHandler;
        Transform? health = upgrades?.healthUpgradeButton?.Transform;
        if (health is null || upgrades!.childPriceIndex < 0 || upgrades.childPriceIndex >= health.ChildCount)
        {
            upgradeAnswered = manager;
            return false;
        }
        GameObject price = health.GetChild(upgrades.childPriceIndex).GameObject;
        if (!Visible(price) || price.GetComponent<Button>() is not { interactable: true })
        {
            upgradeAnswered = manager;
            return false;
        }
        if (!reading.Done()) return true;
        pointer.Press(price);
        upgradeAnswered = manager;
        return true;
    }

    private static bool Visible(GameObject? panel) => panel is { IsDestroyed: false, ActiveInHierarchy: true };

    private bool PressButton(GameObject panel, string name)
    {
        foreach (Button button in panel.GetComponentsInChildren<Button>())
        {
            if (!button.interactable || button.GameObject.Name != name) continue;
            pointer.Press(button.GameObject);
            return true;
        }
        return false;
    }

    /// <summary>An active, interactable button of that name, anywhere or under <paramref name="within"/>.</summary>
    private Button? FindVisibleButton(string name, GameObject? within = null)
    {
        runtime.FindObjectsOfType(buttons);
        foreach (Button button in buttons)
            if (button.interactable && button.enabled && button.GameObject.ActiveInHierarchy && button.GameObject.Name == name
                && (within is null || button.Transform.IsChildOf(within.Transform))) return button;
        return null;
    }
}
