using Covershot.Engine.Objects;
using Covershot.Platform.Analytics;
using Covershot.Platform.Social;
using Covershot.Game.Shared;

namespace Covershot.Game.Services;

/// <summary>The target platform of the analytics configuration.</summary>
public enum Platform
{
    Android = 0,
    iOS = 1,
}

/// <summary>Switches the analytics and social services on once per process, and fills their configuration.</summary>
/// <remarks>The keys are deployment settings: the scene leaves them empty and the game's settings supply them.</remarks>
public sealed class AnalyticsAdsManager : Behaviour
{
    public const string MissingValuesMessage = "Please check if the required values are filled properly and try again!";

    public static AnalyticsAdsManager? instance;

    public bool isInitialized;
    public Platform PlatformType;
    public bool SubscribeIRLDImressions;
    public bool AnalyticsIntegrated;
    public bool SocialIntegrated;
    public string GAGameKey = "";
    public string GASecretKey = "";
    public string FBKey = "";

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) return;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    protected override void Start()
    {
        if (isInitialized || instance != this) return;
        IAnalyticsSdk? analytics = Runtime.Services.Get<IAnalyticsSdk>();
        if (AnalyticsIntegrated) analytics?.Initialize();
        if (SubscribeIRLDImressions) analytics?.SubscribeImpressionRevenue();
        if (Runtime.Services.Get<ISocialSdk>() is { } social)
        {
            if (social.IsInitialized) social.ActivateApp();
            else social.Init(InitCallback, OnHideGame);
        }
        isInitialized = true;
    }

    public void InitCallback()
    {
        ISocialSdk? social = Runtime.Services.Get<ISocialSdk>();
        if (social is null || !social.IsInitialized)
        {
            Log.Info("Failed to Initialize the Facebook SDK");
            return;
        }
        social.ActivateApp();
        Log.Info("QV >> Facebook Init");
    }

    /// <summary>The social service covers the game (false) or shows it again (true).</summary>
    public void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>Copies the keys into the services' configuration; refuses when a used service lacks its keys.</summary>
    public void PopulateAll()
    {
        if ((AnalyticsIntegrated && (GAGameKey.Length == 0 || GASecretKey.Length == 0)) || (SocialIntegrated && FBKey.Length == 0))
        {
            Log.Error(MissingValuesMessage);
            return;
        }
        if (AnalyticsIntegrated && Runtime.Services.Get<IAnalyticsSdk>() is { } analytics)
        {
            AnalyticsSettings settings = analytics.Settings;
            if (PlatformType is not (Platform.Android or Platform.iOS)) return;
            settings.AddPlatform(PlatformType == Platform.Android ? AnalyticsPlatform.Android : AnalyticsPlatform.IPhone);
            settings.UpdateGameKey(0, GAGameKey);
            settings.UpdateSecretKey(0, GASecretKey);
            settings.SetBuild(0, Runtime.Version);
        }
        if (SocialIntegrated && Runtime.Services.Get<ISocialSdk>() is { } social)
        {
            if (social.AppIds.Count == 0) social.AppIds.Add(FBKey);
            else social.AppIds[0] = FBKey;
        }
    }
}
