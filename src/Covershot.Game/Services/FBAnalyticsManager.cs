using Covershot.Game.Shared;
using Covershot.Platform.Social;

namespace Covershot.Game.Services;

/// <summary>Starts the social service and announces an app activation at start and on every return to the foreground.</summary>
public sealed class FBAnalyticsManager : SingletonBase<FBAnalyticsManager>
{
    private ISocialSdk? Social => Runtime.Services.Get<ISocialSdk>();

    protected override void OnSingletonAwake() => InitFB();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) InitFB();
    }

    public void InitFB()
    {
        if (Social is not { } social) return;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(OnInitComplete);
    }

    private void OnInitComplete()
    {
        if (Social is not { } social) return;
        Log.Info($"Facebook: Initialized {(social.IsInitialized ? "True" : "False")}");
        social.ActivateApp();
    }

    public void LogAppEvent(string eventName)
    {
        Log.Info($"FB:{eventName}");
        if (Social is { IsInitialized: true } social) social.LogAppEvent(eventName);
    }

    public void LogDesignEvent(string EventType) => LogAppEvent(EventType.Replace(':', '_'));

    /// <summary>"A:B:C" sends app event B counted once with "Status" = C; any other shape goes as a design event.</summary>
    public void LogCustomEvent(string eventName)
    {
        string[] parts = eventName.Split(':');
        if (parts.Length != 3)
        {
            LogDesignEvent(eventName);
            return;
        }
        Social?.LogAppEvent(parts[1], 1f, new Dictionary<string, object> { ["Status"] = parts[2] });
        Log.Info($"FB:{parts[1]} - {parts[2]}");
    }
}
