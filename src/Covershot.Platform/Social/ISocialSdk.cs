namespace Covershot.Platform.Social;

/// <summary>The social network's analytics: start-up, app activations and app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Application ids; entry 0 is the game's.</summary>
    List<string> AppIds { get; }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> follows, and <paramref name="onHideGame"/> is told
    /// (false) when the service covers the game and (true) when it shows it again.</summary>
    void Init(Action onInitComplete, Action<bool>? onHideGame = null);

    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
}
