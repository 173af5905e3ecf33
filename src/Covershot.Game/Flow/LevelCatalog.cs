using System.Globalization;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Storage;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>The stored position in the game (environment, level index, levels won) and how a level is titled.</summary>
/// <remarks>Every value is read afresh from the store: nothing here caches a position.</remarks>
public static class LevelCatalog
{
    public const string BossTitle = "BOSS BATTLE";
    public const string GameCompleteTitle = "Game complete! Play again";

    public static int CurrentEnvironment(PreferenceStore prefs) => prefs.GetInt("CurrentEnvironment");

    /// <summary>The key of the level index of environment <paramref name="environment"/>, e.g. "EnvironmentLevel0".</summary>
    public static string EnvironmentLevelKey(int environment) => "EnvironmentLevel" + environment;

    /// <summary>The level index within the current environment.</summary>
    public static int LevelIndex(PreferenceStore prefs) => prefs.GetInt(EnvironmentLevelKey(CurrentEnvironment(prefs)));

    public static int GameLevel(PreferenceStore prefs) => prefs.GetInt("GameLevel");

    /// <summary>The scene of the current environment, from the table copied at the first launch.</summary>
    public static string CurrentSceneName(PreferenceStore prefs) => prefs.GetString("EnvironmentName" + CurrentEnvironment(prefs));

    /// <summary>Every fifth level of an environment (indices 4, 9, 14…) is a boss level.</summary>
    public static bool IsBossLevel(int levelIndex) => (levelIndex + 1) % 5 == 0;

    /// <summary>"BOSS BATTLE", or "LEVEL " and the count of won levels plus 1, which runs on across environments.</summary>
    public static string Title(int levelIndex, int gameLevel) => IsBossLevel(levelIndex) ? BossTitle : "LEVEL " + Number(gameLevel);

    /// <summary>The number of the level after <paramref name="count"/> won ones; the count may be the top of int.</summary>
    public static string Number(int count) => (count + 1L).ToString(CultureInfo.InvariantCulture);

    /// <summary>Moves the stored position on after a win, wrapping to the next environment and after the last one to the first.</summary>
    /// <returns>True when the last level of the last environment was won: the game starts over.</returns>
    public static bool AdvanceAfterWin(PreferenceStore prefs, EngineLog log)
    {
        int environment = CurrentEnvironment(prefs);
        int levelIndex = prefs.GetInt(EnvironmentLevelKey(environment));
        prefs.SetInt("GameLevel", Counters.Add(GameLevel(prefs), 1));
        int levels = prefs.GetInt("EnvironmentLevels" + environment);
        log.Info("Level: " + (levelIndex + 1));
        log.Info("Total environment levels: " + levels);
        if (levelIndex + 1 < levels)
        {
            prefs.SetInt(EnvironmentLevelKey(environment), levelIndex + 1);
        }
        else
        {
            prefs.SetInt(EnvironmentLevelKey(environment), 0);
            prefs.SetInt("CurrentEnvironment", environment + 1);
        }
        int current = CurrentEnvironment(prefs);
        int total = prefs.GetInt("TotalEnvironments");
        log.Info("Cuurent en: " + (current + 1) + "Total en: " + total);
        if (current + 1 <= total) return false;
        prefs.SetInt("CurrentEnvironment", 0);
        return true;
    }

    /// <summary>Copies the game data's environment table into the store on launches before a game scene has run once.</summary>
    public static void CopyEnvironmentTable(PreferenceStore prefs, InitGameData data)
    {
        if (prefs.GetInt("FirstTime") > 0) return;
        prefs.SetInt("TotalEnvironments", data.TotalEnvironments);
        for (int n = 0; n < data.EnvironmentLevels.Length; n++)
        {
            if (n == 0) prefs.SetInt("CurrentEnvironment", 0);
            prefs.SetInt("EnvironmentLevels" + n, data.EnvironmentLevels[n]);
            prefs.SetString("EnvironmentName" + n, n < data.EnvironmentSceneNames.Length ? data.EnvironmentSceneNames[n] : "");
        }
    }
}
