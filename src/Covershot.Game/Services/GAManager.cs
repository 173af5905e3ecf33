using Covershot.Game.Shared;
using Covershot.Platform.Analytics;

namespace Covershot.Game.Services;

/// <summary>The facade through which the game sends its analytics events.</summary>
public sealed class GAManager : SingletonBase<GAManager>
{
    private bool warnedMissing;

    public void LogDesignEvent(string eventName) => Sdk()?.DesignEvent(eventName);

    public void LogProgressionEvent(ProgressionStatus status, string world, string point, string phase, int prize) =>
        Sdk()?.ProgressionEvent(status, world, point, phase, prize);

    public void LogResourceEvent(bool isSink, string currencyType, float amount, string itemType, string itemId) =>
        Sdk()?.ResourceEvent(isSink ? ResourceFlow.Sink : ResourceFlow.Source, currencyType, amount, itemType, itemId);

    /// <summary>Sends an error event whose severity is named by <paramref name="error"/>, which is also the message; other texts send nothing.</summary>
    public void LogErrorEvent(string error)
    {
        ErrorSeverity severity = error switch
        {
            "critical" => ErrorSeverity.Critical,
            "debug" => ErrorSeverity.Debug,
            "error" => ErrorSeverity.Error,
            "info" => ErrorSeverity.Info,
            "warning" => ErrorSeverity.Warning,
            _ => ErrorSeverity.Undefined,
        };
        if (severity != ErrorSeverity.Undefined) Sdk()?.ErrorEvent(severity, error);
    }

    /// <summary>Accepted and ignored: the game sells nothing.</summary>
    public void LogBusinessEvent(int amount, string itemType, string itemId, string receipt, string signature) { }

    private IAnalyticsSdk? Sdk()
    {
        IAnalyticsSdk? sdk = Runtime.Services.Get<IAnalyticsSdk>();
        if (sdk is null && !warnedMissing)
        {
            warnedMissing = true;
            Log.Warning("No analytics service is set up: events are dropped.");
        }
        return sdk;
    }
}
