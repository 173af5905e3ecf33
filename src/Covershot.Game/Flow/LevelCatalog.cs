using System.Globalization;
using Covershot.Engine.Content;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>The stored position in the game (environment, level index, levels won) and how a level is titled.</summary>
/// <remarks>
/// Every value is read afresh from the store: nothing here caches a position. The position is checked against the
/// game table the content ships (game.json) where the engine has the content: an environment or level past it, or a
/// scene name the content lacks, is reported and read as its first-launch value.
/// </remarks>
public static class LevelCatalog
{
    public const string BossTitle = "BOSS BATTLE";
    public const string GameCompleteTitle = "Game complete! Play again";

    /// <summary>The game table of the content the engine plays, or null where it has none (a scene built by a test).</summary>
    public static InitGameData? ShippedTable(EngineRuntime runtime) => runtime.Services.Get<ContentLibrary>()?.GameData as InitGameData;

    public static int CurrentEnvironment(EngineRuntime runtime) =>
        SavedKeys.CurrentEnvironment.Read(runtime, items: ShippedEnvironments(runtime));

    /// <summary>The key of the level index of environment <paramref name="environment"/>, e.g. "EnvironmentLevel0".</summary>
    public static string EnvironmentLevelKey(int environment) => SavedKeys.EnvironmentLevel.Key(environment);

    /// <summary>The level index within the current environment, checked against <paramref name="levels"/> where the caller
    /// holds them (its scene's), else the game table's.</summary>
    public static int LevelIndex(EngineRuntime runtime, SavedItems? levels = null) => LevelIndexOf(runtime, CurrentEnvironment(runtime), levels);

    public static int LevelIndexOf(EngineRuntime runtime, int environment, SavedItems? levels = null) =>
        SavedKeys.EnvironmentLevel.Read(runtime, EnvironmentLevelKey(environment), levels ?? ShippedLevels(runtime, environment));

    public static int GameLevel(EngineRuntime runtime) => SavedKeys.GameLevel.Read(runtime);

    /// <summary>The scene of the current environment, from the table copied at the first launch.</summary>
    public static string CurrentSceneName(EngineRuntime runtime)
    {
        int environment = CurrentEnvironment(runtime);
        string[]? names = ShippedTable(runtime)?.EnvironmentSceneNames;
        return SavedKeys.EnvironmentName.Read(runtime, SavedKeys.EnvironmentName.Key(environment),
            firstValue: names is not null && environment < names.Length ? names[environment] : null);
    }

    /// <summary>Every fifth level of an environment (indices 4, 9, 14…) is a boss level.</summary>
    public static bool IsBossLevel(int levelIndex) => (levelIndex + 1) % 5 == 0;

    /// <summary>"BOSS BATTLE", or "LEVEL " and the count of won levels plus 1, which runs on across environments.</summary>
    public static string Title(int levelIndex, int gameLevel) =>
        IsBossLevel(levelIndex) ? BossTitle : gameLevel >= 0 && gameLevel < MostTitles - 1 ? Titles.Of(gameLevel + 1) : "LEVEL " + Number(gameLevel);

    /// <summary>The number of the level after <paramref name="count"/> won ones; the count may be the top of int.</summary>
    public static string Number(int count) => (count + 1L).ToString(CultureInfo.InvariantCulture);

    /// <summary>Moves the stored position on after a win, wrapping to the next environment and after the last one to the first.</summary>
    /// <returns>True when the last level of the last environment was won: the game starts over.</returns>
    public static bool AdvanceAfterWin(EngineRuntime runtime, EngineLog log)
    {
        var prefs = runtime.Prefs;
        int environment = CurrentEnvironment(runtime);
        int levelIndex = LevelIndexOf(runtime, environment);
        prefs.SetInt(SavedKeys.GameLevel.Name, Counters.Add(GameLevel(runtime), 1));
        int levels = EnvironmentLevels(runtime, environment);
        log.Info($"Level: {levelIndex + 1}");
        log.Info($"Total environment levels: {levels}");
        int current = environment;
        if (levelIndex + 1 < levels)
        {
            prefs.SetInt(EnvironmentLevelKey(environment), levelIndex + 1);
        }
        else
        {
            current = Counters.Add(environment, 1);
            prefs.SetInt(EnvironmentLevelKey(environment), 0);
            prefs.SetInt(SavedKeys.CurrentEnvironment.Name, current);
        }
        int total = TotalEnvironments(runtime);
        log.Info($"Cuurent en: {current + 1}Total en: {total}");
        if (current + 1 <= total) return false;
        prefs.SetInt(SavedKeys.CurrentEnvironment.Name, 0);
        return true;
    }

    /// <summary>Copies the game data's environment table into the store on launches before a game scene has run once.</summary>
    public static void CopyEnvironmentTable(EngineRuntime runtime, InitGameData data)
    {
        var prefs = runtime.Prefs;
        if (SavedKeys.FirstTime.Read(runtime) > 0) return;
        prefs.SetInt(SavedKeys.TotalEnvironments.Name, data.TotalEnvironments);
        for (int n = 0; n < data.EnvironmentLevels.Length; n++)
        {
            if (n == 0) prefs.SetInt(SavedKeys.CurrentEnvironment.Name, 0);
            prefs.SetInt(SavedKeys.EnvironmentLevels.Key(n), data.EnvironmentLevels[n]);
            prefs.SetString(SavedKeys.EnvironmentName.Key(n), n < data.EnvironmentSceneNames.Length ? data.EnvironmentSceneNames[n] : "");
        }
    }

    private static int TotalEnvironments(EngineRuntime runtime)
    {
        InitGameData? table = ShippedTable(runtime);
        return SavedKeys.TotalEnvironments.Read(runtime, items: ShippedEnvironments(runtime), firstValue: table?.TotalEnvironments ?? 0);
    }

    private static int EnvironmentLevels(EngineRuntime runtime, int environment)
    {
        SavedItems? shipped = ShippedLevels(runtime, environment);
        return SavedKeys.EnvironmentLevels.Read(runtime, SavedKeys.EnvironmentLevels.Key(environment), shipped, firstValue: shipped?.Count ?? 0);
    }

    private static SavedItems? ShippedEnvironments(EngineRuntime runtime) =>
        ShippedTable(runtime) is { } table ? new SavedItems(table.TotalEnvironments, "environments of the game table") : null;

    /// <summary>Makes the texts that reading the level of <paramref name="environment"/> and of the one after it uses:
    /// a win that moves on to the next environment then reads its level without making them.</summary>
    public static void PrepareTexts(int environment)
    {
        for (int e = environment; e <= environment + 1; e++)
        {
            if (e < 0) continue;
            EnvironmentLevelKey(e);
            LevelsOfEnvironment.Of(e);
        }
    }

    private static SavedItems? ShippedLevels(EngineRuntime runtime, int environment) =>
        ShippedTable(runtime) is { } table && environment < table.EnvironmentLevels.Length
            ? new SavedItems(table.EnvironmentLevels[environment], LevelsOfEnvironment.Of(environment))
            : null;

    // The level's title shows on the menu and again on the win screen: each is made once.
    private const int MostTitles = 1 << 16;
    private static readonly NumberedTexts Titles = NumberedTexts.Between("LEVEL ", limit: MostTitles);

    // Read by the aim's tutorial check every frame: the text is made once per environment.
    private static readonly NumberedTexts LevelsOfEnvironment = new(n => $"levels of environment {n} in the game table", limit: 64);
}
