using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

// The analytics names and labels of a level's start and end. Each is made once for the whole game, and the ones this
// scene can send are made as it starts, so that a start, a win or a loss builds no text.
public sealed partial class GameManager
{
    private const int MostWins = 1 << 16;

    private static readonly NumberedTexts TapToStartEvents = NumberedTexts.Between("MainMenu:TapToStart:Level");
    private static readonly NumberedTexts LevelNames = NumberedTexts.Between("Level");
    private static readonly NumberedTexts EpisodeNames = NumberedTexts.Between("Episode");
    private static readonly NumberedTexts LevelStartEvents = NumberedTexts.Between("Gameplay:Level", ":Start");
    private static readonly NumberedTexts LevelFailEvents = NumberedTexts.Between("Gameplay:Level", ":Failed");
    private static readonly NumberedTexts LevelCompleteEvents = NumberedTexts.Between("Gameplay:Level", ":Completed", MostWins);
    private static readonly NumberedTexts CompletePopupEvents = NumberedTexts.Between("LevelCompletePopup:Level", ":Start");
    private static readonly NumberedTexts CompleteContinueEvents = NumberedTexts.Between("LevelCompletePopup:Level", ":Continue");
    private static readonly NumberedTexts FailPopupEvents = NumberedTexts.Between("LevelFailPopup:Level", ":Start");
    private static readonly NumberedTexts FailContinueEvents = NumberedTexts.Between("LevelFailPopup:Level", ":Continue");
    private static readonly NumberedTexts Collect2xEvents = NumberedTexts.Between("Gameplay:CollectCoins2x:Level");
    private static readonly NumberedTexts CollectWeaponEvents = NumberedTexts.Between("Gameplay:CollectWeapon:Level");
    private static readonly NumberedTexts CollectBulletEvents = NumberedTexts.Between("Gameplay:CollectBullet:Level");
    private static readonly NumberedTexts SkipWeaponEvents = NumberedTexts.Between("Gameplay:SkipWeapon:Level");
    private static readonly NumberedTexts SkipBulletEvents = NumberedTexts.Between("Gameplay:SkipBullet:Level");

    private static readonly NumberedTexts[] LevelTables =
    [
        TapToStartEvents, LevelNames, LevelStartEvents, LevelFailEvents, CompletePopupEvents, CompleteContinueEvents,
        FailPopupEvents, FailContinueEvents, Collect2xEvents, CollectWeaponEvents, CollectBulletEvents, SkipWeaponEvents,
        SkipBulletEvents,
    ];

    /// <summary>"Gameplay:Level" and the number of the level after <paramref name="wins"/> won ones, and ":Completed".</summary>
    private static string LevelCompleteEvent(int wins) =>
        wins < MostWins - 1 ? LevelCompleteEvents.Of(wins + 1) : "Gameplay:Level" + LevelCatalog.Number(wins) + ":Completed";

    // The level's index now, and after a win the next one's or, in a new environment, 0; the names take the index or
    // the level's number (index + 1).
    private void PrepareEventTexts()
    {
        int i = LevelIndex;
        ReadOnlySpan<int> numbers = [0, 1, i, i + 1, i + 2];
        foreach (NumberedTexts table in LevelTables)
            foreach (int n in numbers) table.Of(n);
        int environment = LevelCatalog.CurrentEnvironment(Runtime);
        LevelCatalog.PrepareTexts(environment);
        EpisodeNames.Of(environment);
        EpisodeNames.Of(EpisodeOf(i));
        LevelCompleteEvent(LevelCatalog.GameLevel(Runtime));
        LevelCatalog.Title(i, LevelCatalog.GameLevel(Runtime));
        if (Levels.Length == 0) return;
        int reward = Levels[SceneLevelIndex()].levelReward;
        CoinCountUp.Prepare(Counters.Add(reward, reward));
        balanceLabels.Of(Counters.Add(currentCoins, reward));
        balanceLabels.Of(Counters.Add(currentCoins, Counters.Add(reward, reward)));
    }
}
