namespace Covershot.Platform.Analytics;

/// <summary>The analytics service: what the game sends, and nothing more.</summary>
/// <remarks>Thread-safe: ad events arrive from the ads thread.</remarks>
public interface IAnalyticsSdk
{
    bool IsInitialized { get; }

    void Initialize();

    AnalyticsSettings Settings { get; }

    /// <summary>Reports the mediation network's ad-impression revenue as it arrives.</summary>
    void SubscribeImpressionRevenue();

    void DesignEvent(string name);

    void ProgressionEvent(ProgressionStatus status, string world, string point, string phase, int score);

    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);

    void ErrorEvent(ErrorSeverity severity, string message);

    /// <summary>An advertising event; <paramref name="reason"/> is the error reason's name, or null when there is none.</summary>
    void AdEvent(AdAction action, AdType adType, string sdk, string placement, string? reason);
}
