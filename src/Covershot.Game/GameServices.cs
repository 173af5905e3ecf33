using Covershot.Engine.Hosting;
using Covershot.Engine.Storage;
using Covershot.Game.Flow;
using Covershot.Platform.Analytics;
using Covershot.Platform.Haptics;
using Covershot.Platform.Permissions;
using Covershot.Platform.Social;

namespace Covershot.Game;

/// <summary>Puts the desktop stand-ins of the platform services into an engine, writing their logs into the data folder.</summary>
public sealed class GameServices : IDisposable
{
    private readonly JsonlAnalyticsSdk analytics;
    private readonly JsonlSocialSdk social;
    private readonly JsonlHapticsService haptics;

    private GameServices(EngineRuntime runtime, string dataFolder)
    {
        analytics = new JsonlAnalyticsSdk(dataFolder);
        social = new JsonlSocialSdk(dataFolder);
        haptics = new JsonlHapticsService(dataFolder);
        runtime.Services.Set<IAnalyticsSdk>(analytics);
        runtime.Services.Set<ISocialSdk>(social);
        runtime.Services.Set<IHapticsService>(haptics);
        runtime.Services.Set<IPermissionService>(new RecordingPermissionService());
    }

    public static GameServices Install(EngineRuntime runtime, string dataFolder) => new(runtime, dataFolder);

    /// <summary>The designer commands: store the level index of the current environment and the chosen weapon for the next load.</summary>
    public static void ApplyDesignerChoices(PreferenceStore prefs, int? level, int? weapon)
    {
        if (level is { } index) prefs.SetInt(LevelCatalog.EnvironmentLevelKey(LevelCatalog.CurrentEnvironment(prefs)), index);
        if (weapon is { } gun) prefs.SetInt("CurrentWeapon", gun);
    }

    public void Dispose()
    {
        analytics.Dispose();
        social.Dispose();
        haptics.Dispose();
    }
}
