using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Player;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>The links of a game scene's controller that its creation sequence and the outcome of a level need.</summary>
/// <remarks>
/// The controller skips an empty link in play, so a scene without one still runs, but it runs to a dead end: no start
/// button, no player on the route, no screen after the win. The optional panels (main menu, missions screen, in-play
/// interface), the head-shot badge and the pause screen are not among them. A typed link that names an object without
/// the component is already a fault of the form check; the object links here say what they must carry.
/// </remarks>
internal static class ControllerLinks
{
    // Made for each check rather than held in a static field: nothing of the game's outlives its engine.
    private static Link[] Required() =>
    [
        new(nameof(GameManager.UpgradeHandler), m => m.UpgradeHandler, "the first launch writes no upgrade defaults and no coins"),
        new(nameof(GameManager.NoAdsButton), m => m.NoAdsButton, "a bought no-ads stays on offer"),
        new(nameof(GameManager.TutorialPanel), m => m.TutorialPanel, "the first level shows no tutorial"),
        new(nameof(GameManager.SwipeTutorial), m => m.SwipeTutorial, "the first level shows no aiming hint"),
        new(nameof(GameManager.ReleaseTutorial), m => m.ReleaseTutorial, "the first level shows no firing hint"),
        new(nameof(GameManager.UpgradeTutorial), m => m.UpgradeTutorial, "the upgrade hint cannot show"),
        new(nameof(GameManager.mainPlayer), m => m.mainPlayer, "there is no player to run the route"),
        new(nameof(GameManager.FadePanel), m => m.FadePanel, "the screen neither fades in nor out"),
        new(nameof(GameManager.gameEnvironment), m => m.gameEnvironment, "the environment's scenery stays hidden"),
        new(nameof(GameManager.PlayButton), m => m.PlayButton, "there is no start button: no level can be started"),
        new(nameof(GameManager.bulletsPooler), m => m.bulletsPooler, "the player has no bullets"),
        new(nameof(GameManager.InventoryHandler), m => m.InventoryHandler, "no unlock can follow a win"),
        new(nameof(GameManager.CompletePanel), m => m.CompletePanel, "a win shows no screen and no way on"),
        new(nameof(GameManager.FailPanel), m => m.FailPanel, "a loss shows no screen and no way back"),
        new(nameof(GameManager.CompleteText), m => m.CompleteText, "the win screen has no title"),
        new(nameof(GameManager.gainedCoins), m => m.gainedCoins, "the win screen shows no coins and its 2x pays nothing"),
        new(nameof(GameManager.Collect2xButton), m => m.Collect2xButton, "the win screen's 2x stays after it has paid"),
        new(nameof(GameManager.ConfettiParticles), m => m.ConfettiParticles, "a win shows no confetti"),
        new(nameof(GameManager.AudioManager), m => m.AudioManager, "a win or a loss plays no sound"),
    ];

    /// <summary>The tweens the controller plays on its fade panel: at every load and before every restart.</summary>
    private const string FadeOut = "FadeOut", FadeIn = "FadeIn";

    public static void Check(GameManager controller, ContentReport report, string file, string path)
    {
        foreach (Link link in Required()) SceneLinks.ReportIfMissing(report, file, path, link.Get(controller), link.Field, link.Effect);
        CheckLabels(controller.LevelNumber, nameof(GameManager.LevelNumber), "the level's title is not shown", report, file, path);
        CheckLabels(controller.coinsBar, nameof(GameManager.coinsBar), "the coin balance is not shown", report, file, path);
        if (controller.mainPlayer is { } player && player.GetComponent<PlayerBehaviour>() is null)
            report.Add(file, path + "." + nameof(GameManager.mainPlayer), $"'{player.Path}' has no PlayerBehaviour: there is no player to run the route");
        if (controller.PlayButton is { } play && play.GetComponent<Button>() is null)
            report.Add(file, path + "." + nameof(GameManager.PlayButton), $"'{play.Path}' has no Button: no level can be started");
        if (controller.FadePanel is { } fade)
        {
            TweenPlayer? tweens = fade.GetComponent<TweenPlayer>();
            CheckTween(tweens, FadeOut, fade, report, file, path);
            CheckTween(tweens, FadeIn, fade, report, file, path);
        }
    }

    private static void CheckTween(TweenPlayer? tweens, string id, GameObject fade, ContentReport report, string file, string path)
    {
        if (tweens?.Find(id) is null)
            report.Add(file, path + "." + nameof(GameManager.FadePanel), $"'{fade.Path}' has no TweenPlayer tween \"{id}\": the screen does not fade");
    }

    private static void CheckLabels(Text[] labels, string field, string effect, ContentReport report, string file, string path)
    {
        if (labels.Length == 0) report.Add(file, path + "." + field, "empty; " + effect);
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] is null) report.Add(file, $"{path}.{field}[{i}]", "not set; " + effect);
    }

    private readonly record struct Link(string Field, Func<GameManager, object?> Get, string Effect);
}
