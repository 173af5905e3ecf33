using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Game.Flow;
using Covershot.Game.Progression;
using Covershot.Platform.Ads;
using Covershot.Platform.Analytics;
using Covershot.Platform.Haptics;
using Covershot.Platform.Notifications;
using Covershot.Platform.Permissions;
using Covershot.Platform.Social;

namespace Covershot.Game;

/// <summary>Puts the desktop stand-ins of the platform services into an engine, writing their logs into the data folder.</summary>
public sealed class GameServices : IDisposable
{
    private readonly JsonlAnalyticsSdk analytics;
    private readonly JsonlSocialSdk social;
    private readonly JsonlHapticsService haptics;
    private readonly DesktopAdsSdk ads;
    private readonly DesktopNotificationService notifications;

    private GameServices(EngineRuntime runtime, string dataFolder, AdsTiming adsTiming, string? notificationBus)
    {
        analytics = new JsonlAnalyticsSdk(dataFolder);
        social = new JsonlSocialSdk(dataFolder);
        haptics = new JsonlHapticsService(dataFolder);
        runtime.Services.Set<IAnalyticsSdk>(analytics);
        runtime.Services.Set<ISocialSdk>(social);
        runtime.Services.Set<IHapticsService>(haptics);
        runtime.Services.Set<IPermissionService>(new RecordingPermissionService());

        // On the engine's clock (headless runs) ads answer on the next frame, so a run depends on its seed alone.
        AdsSettings adsSettings = AdsSettings.From(runtime.Services.Get<ContentSettings>() ?? ContentSettings.Empty, runtime.Log.Warning);
        if (adsTiming == AdsTiming.EngineClock) adsSettings = adsSettings.WithoutWaits();
        ads = new DesktopAdsSdk(dataFolder, adsSettings, adsTiming);
        runtime.Services.Set(adsSettings);
        runtime.Services.Set<IAdsSdk>(ads);
        runtime.Services.Set<IAdScreen>(ads);
        runtime.AddSystem(EngineStage.Interface, ads);

        notifications = InstallNotifications(runtime, dataFolder, notificationBus);
    }

    /// <summary>Registers the stand-ins; ads run on the engine's clock for headless runs, or on their own thread in real time for the window.</summary>
    /// <remarks>The desktop's notifications are reached on the D-Bus at <c>notificationBus</c>: null for the session's own bus, "" for none.</remarks>
    public static GameServices Install(EngineRuntime runtime, string dataFolder, AdsTiming adsTiming = AdsTiming.EngineClock, string? notificationBus = null) =>
        new(runtime, dataFolder, adsTiming, notificationBus);

    /// <summary>The local notifications on the game's clock (the engine's <see cref="TimeProvider"/>): the file in the data
    /// folder, due reminders checked every frame, and the desktop's notifications when a session bus is there.</summary>
    public static DesktopNotificationService CreateNotifications(string dataFolder, TimeProvider clock, ContentLibrary? content, string? bus, Action<string> info, Action<string> warning)
    {
        FreedesktopNotifier? desktop = FreedesktopNotifier.TryConnect(bus, name => NotificationIcons.Draw(content, name), warning, out string why);
        if (desktop is null) info($"No desktop notifications: {why}; reminders are kept in {NotificationsFile.FileName} and shown in the game.");
        return new DesktopNotificationService(dataFolder, clock, desktop, warning);
    }

    private static DesktopNotificationService InstallNotifications(EngineRuntime runtime, string dataFolder, string? bus)
    {
        TimeProvider clock = runtime.Services.Get<TimeProvider>() ?? TimeProvider.System;
        DesktopNotificationService service = CreateNotifications(dataFolder, clock, runtime.Services.Get<ContentLibrary>(), bus, runtime.Log.Info, runtime.Log.Warning);
        runtime.Services.Set<INotificationService>(service);
        runtime.AddSystem(EngineStage.Interface, service);
        return service;
    }

    /// <summary>The designer commands: store the level index of the current environment and the chosen weapon for the next load.</summary>
    /// <remarks>The values are stored as given; the next scene load checks them like any stored value.</remarks>
    public static void ApplyDesignerChoices(EngineRuntime runtime, int? level, int? weapon)
    {
        if (level is { } index) runtime.Prefs.SetInt(LevelCatalog.EnvironmentLevelKey(LevelCatalog.CurrentEnvironment(runtime)), index);
        if (weapon is { } gun) runtime.Prefs.SetInt(SavedKeys.CurrentWeapon.Name, gun);
    }

    public void Dispose()
    {
        analytics.Dispose();
        social.Dispose();
        haptics.Dispose();
        ads.Dispose();
        notifications.Dispose();
    }
}
