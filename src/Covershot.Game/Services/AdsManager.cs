using System.Collections;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Game.Flow;
using Covershot.Game.Shared;
using Covershot.Platform.Ads;
using Covershot.Platform.Analytics;
using AnalyticsAdType = Covershot.Platform.Analytics.AdType;

namespace Covershot.Game.Services;

/// <summary>Receives what a watched rewarded advertisement pays.</summary>
public delegate void RewardUser(RewardsType rewardsType);

/// <summary>The one way the game shows advertisements: interstitials between levels and rewarded ones that pay a reward.</summary>
/// <remarks>
/// One instance serves the process and survives scene loads. The ads service may call back on its own thread: those
/// callbacks change the time scale, send analytics and log at once, but anything that needs the frame loop (routines,
/// delayed calls, the reward itself) reaches the game thread through the service's next-frame queue or through
/// <see cref="callbackCalled"/>, which <see cref="Update"/> turns into <see cref="rewardUser"/>.
/// </remarks>
public sealed class AdsManager : Behaviour
{
    public const string SdkName = "admob";
    public const string RewardedPlacement = "RewardedPlacemnet";
    public const string InterstitialPlacement = "LevelEnd";
    public const string FailedPlacement = "AdFail";
    public const float ReloadDelay = 2f;
    public const float FirstLoadDelay = 3f;

    public RewardsType rewardType = RewardsType.None;
    public bool isInitilized;
    public bool isIAdRequested;
    public IRewardedAd? rewardedAd;
    public IInterstitialAd? interstitialAd;
    public string iAdID_Android = "";
    public string rAdID_Android = "";
    public string latestInterstitialError = "";
    public string latestRewardedErrorMessage = "";
    public bool isAdsMangerInitDone;

    public static AdsManager? Instance;

    /// <summary>Set when an ad has ended in a way that may pay; the next frame on the game thread consumes it.</summary>
    public static bool callbackCalled;

    /// <summary>Raised on the game's thread with the reward of a watched advertisement.</summary>
    public static event RewardUser? rewardUser;

    private IAdsSdk? sdk;
    private IAnalyticsSdk? analytics;
    private int gameThread;
    private Action? loadInterstitial;
    private Action? startRewardedReload;

    // Every load makes a new ad: its handlers are made once, and the empty request serves them all.
    private readonly AdRequest emptyRequest = new();
    private readonly WaitForSeconds firstLoadWait = new(FirstLoadDelay);
    private readonly WaitForSeconds reloadWait = new(ReloadDelay);
    private Action? interstitialLoaded;
    private Action<AdError>? interstitialFailedToLoad;
    private Action? interstitialOpening;
    private Action? interstitialClosed;
    private Action<AdValue>? interstitialPaid;
    private Action? rewardedLoaded;
    private Action<AdError>? rewardedFailedToLoad;
    private Action? rewardedOpening;
    private Action<AdError>? rewardedFailedToShow;
    private Action? rewardedClosed;
    private Action<AdReward>? userEarnedReward;
    private Action<AdValue>? rewardedPaid;
    private Action? scheduleInterstitialReload;
    private IEnumerator? firstLoads;

    protected override void Awake()
    {
        isAdsMangerInitDone = false;
        if (!SingleInstance.Claim(ref Instance, this)) return;
        DontDestroyOnLoad(GameObject);
        gameThread = Environment.CurrentManagedThreadId;
        loadInterstitial = LoadInterstitialAd;
        startRewardedReload = StartRewardedReload;
        scheduleInterstitialReload = ScheduleInterstitialReload;
        MakeAdHandlers();
        firstLoads = LoadAdsFirstTime();
        // A flag raised in an engine that has ended must not pay in this one.
        callbackCalled = false;
    }

    // The handlers every new ad gets, made before the first ad loads in play.
    private void MakeAdHandlers()
    {
        interstitialLoaded = HandleInterstitialLoaded;
        interstitialFailedToLoad = HandleInterstitialFailedToLoad;
        interstitialOpening = HandleInterstitialOpening;
        interstitialClosed = HandleInterstitialClosed;
        interstitialPaid = HandleInterstitialPaid;
        rewardedLoaded = HandleRewardedLoaded;
        rewardedFailedToLoad = HandleRewardedFailedToLoad;
        rewardedOpening = HandleRewardedOpening;
        rewardedFailedToShow = HandleRewardedFailedToShow;
        rewardedClosed = HandleRewardedClosed;
        userEarnedReward = HandleUserEarnedReward;
        rewardedPaid = HandleRewardedPaid;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        Init();
    }

    // The instance goes only when its engine ends: the static state goes with it, so the next engine starts clean.
    protected override void OnDestroy()
    {
        if (!SingleInstance.Release(ref Instance, this)) return;
        callbackCalled = false;
        rewardUser = null;
    }

    public void Init()
    {
        Say("QV >> Init Ads Manager");
        sdk = Runtime.Services.Get<IAdsSdk>();
        analytics = Runtime.Services.Get<IAnalyticsSdk>();
        if (sdk is null)
        {
            Log.Warning("No ads service is set up: no advertisements are shown.");
            return;
        }
        AdsSettings settings = Runtime.Services.Get<AdsSettings>() ?? new AdsSettings();
        if (iAdID_Android.Length == 0) iAdID_Android = settings.InterstitialUnitId;
        if (rAdID_Android.Length == 0) rAdID_Android = settings.RewardedUnitId;

        sdk.SetiOSAppPauseOnBackground(true);
        var testDevices = new List<string> { "SIMULATOR" };
        testDevices.AddRange(settings.TestDeviceIds);
        sdk.SetRequestConfiguration(new RequestConfiguration
        {
            SameAppKeyEnabled = true,
            TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified,
            TestDeviceIds = testDevices,
        });
        DesignEvent("AdMob:Init");
        sdk.Initialize(HandleInitCompleteAction);
    }

    /// <summary>The service has started; this may run on its thread.</summary>
    internal void HandleInitCompleteAction(InitializationStatus status)
    {
        if (IsDestroyed) return;
        isAdsMangerInitDone = true;
        Say("QV >> HandleInitCompleteAction Ads Manager");
        sdk?.RunOnNextFrame(InitializedOnGameThread);
        foreach (var (className, adapter) in status.GetAdapterStatusMap())
        {
            if (adapter.InitializationState == AdapterState.NotReady) Log.Info($"QV >> Adapter: {adapter.Description} not ready.");
            else if (adapter.InitializationState == AdapterState.Ready)
            {
                Log.Info($"QV >> Adapter: {className} is initialized.");
                MediationAdapterConsent(className);
            }
        }
    }

    private void InitializedOnGameThread()
    {
        if (IsDestroyed) return;
        DesignEvent("AdMob:Initialized");
        isInitilized = true;
        LoadAdsForFirstTime();
    }

    /// <summary>Gives the user's consent to the mediation network whose adapter class this is; the first match wins.</summary>
    public void MediationAdapterConsent(string AdapterClassname)
    {
        if (AdapterClassname.Contains("unity", StringComparison.Ordinal))
        {
            sdk?.SetMediationConsent(MediationNetwork.UnityAds, true);
            Say("QV >> UnityAds consent is send");
        }
        else if (AdapterClassname.Contains("applovin", StringComparison.Ordinal))
        {
            sdk?.SetMediationConsent(MediationNetwork.AppLovin, true);
            Say("QV >> Applovin consent is send");
        }
        else if (AdapterClassname.Contains("ironsource", StringComparison.Ordinal))
        {
            sdk?.SetMediationConsent(MediationNetwork.IronSource, true);
            Say("QV >> IronSource consent is send");
        }
    }

    // The first loads' routine body, made at Awake: it runs once, as the service's start reaches the game thread.
    public void LoadAdsForFirstTime() => RunRoutine(Interlocked.Exchange(ref firstLoads, null) ?? LoadAdsFirstTime());

    public IEnumerator LoadAdsFirstTime()
    {
        if (!isAdsMangerInitDone || !isInitilized) yield break;
        yield return firstLoadWait;
        RequestAndLoadRewardedAd();
        yield return firstLoadWait;
        LoadInterstitialAd();
    }

    // ---- interstitial ----

    public void LoadInterstitialAd()
    {
        Say("QV >> LoadInterstitialAd");
        if (!isInitilized || isIAdRequested || !isAdsMangerInitDone || sdk is null) return;
        isIAdRequested = true;
        DesignEvent("AdMob:iAd:Request");
        interstitialAd?.Destroy();
        IInterstitialAd ad = sdk.CreateInterstitialAd(iAdID_Android);
        interstitialAd = ad;
        ad.OnAdLoaded += interstitialLoaded ??= HandleInterstitialLoaded;
        ad.OnAdFailedToLoad += interstitialFailedToLoad ??= HandleInterstitialFailedToLoad;
        ad.OnAdOpening += interstitialOpening ??= HandleInterstitialOpening;
        ad.OnAdClosed += interstitialClosed ??= HandleInterstitialClosed;
        ad.OnAdPaid += interstitialPaid ??= HandleInterstitialPaid;
        ad.LoadAd(emptyRequest);
    }

    internal void HandleInterstitialLoaded()
    {
        if (IsDestroyed) return;
        DesignEvent("AdMob:iAd:Loaded");
        isIAdRequested = false;
        Say("QV >> OnAdLoadedEvent:iAD");
    }

    internal void HandleInterstitialFailedToLoad(AdError error)
    {
        if (IsDestroyed) return;
        Say("QV >> HandleInterstitialFailedToLoad");
        latestInterstitialError = error.ToString();
        DesignEvent("AdMob:iAd:NoInventory");
        AdEvent(AdAction.FailedShow, AnalyticsAdType.Interstitial, FailedPlacement, latestInterstitialError);
        isIAdRequested = false;
        Say("QV >> OnAdFailedToLoadEvent:iAD");
        Time.TimeScale = 1f;
    }

    internal void HandleInterstitialOpening()
    {
        if (IsDestroyed) return;
        DesignEvent("AdMob:iAd:AdOpening");
        AdEvent(AdAction.Show, AnalyticsAdType.Interstitial, InterstitialPlacement, null);
        Say("QV >> OnAdOpeningEvent:iAD");
        Time.TimeScale = 0f;
    }

    internal void HandleInterstitialClosed()
    {
        if (IsDestroyed) return;
        Say("QV >> OnAdClosedEvent:iAD");
        Time.TimeScale = 1f;
        RewardedCallback();
        OnGameThread(scheduleInterstitialReload ??= ScheduleInterstitialReload);
    }

    private void ScheduleInterstitialReload()
    {
        if (!IsDestroyed) Invoke(loadInterstitial!, ReloadDelay);
    }

    internal void HandleInterstitialPaid(AdValue value)
    {
        if (!IsDestroyed) Say("QV >> InterstitialAd_OnPaidEvent ");
    }

    public void ShowInterstitialAd()
    {
        if (!isAdsMangerInitDone || interstitialAd is null || SavedKeys.NoAds.Read(Runtime) == "true") return;
        DesignEvent("AdMob:iAd:Show");
        Say("QV >> ShowInterstitialAd:iAD");
        if (interstitialAd.IsLoaded())
        {
            rewardType = RewardsType.None;
            Say("QV >> iAd:Shown");
            DesignEvent("AdMob:iAd:Shown");
            interstitialAd.Show();
            isIAdRequested = false;
            return;
        }
        Say("QV >> iAd:Not Loaded");
        AdEvent(AdAction.FailedShow, AnalyticsAdType.Interstitial, FailedPlacement, latestInterstitialError);
        Invoke(loadInterstitial!, ReloadDelay);
    }

    // ---- rewarded ----

    public void RequestAndLoadRewardedAd()
    {
        if (!isAdsMangerInitDone)
        {
            Say("QV >> isAdsMangerInitDone : False");
            return;
        }
        DesignEvent("AdMob:rAd:Request");
        AdEvent(AdAction.Request, AnalyticsAdType.RewardedVideo, RewardedPlacement, latestRewardedErrorMessage);
        Say("QV >> RequestAndLoadRewardedAd");
        CreateRadObject();
        if (rewardedAd is { } ad && !ad.IsLoaded()) ad.LoadAd(emptyRequest);
    }

    public void CreateRadObject()
    {
        Say("QV >> CreateRadObject");
        rewardedAd = null;
        if (sdk is null) return;
        IRewardedAd ad = sdk.CreateRewardedAd(rAdID_Android);
        rewardedAd = ad;
        ad.OnAdLoaded += rewardedLoaded ??= HandleRewardedLoaded;
        ad.OnAdFailedToLoad += rewardedFailedToLoad ??= HandleRewardedFailedToLoad;
        ad.OnAdOpening += rewardedOpening ??= HandleRewardedOpening;
        ad.OnAdFailedToShow += rewardedFailedToShow ??= HandleRewardedFailedToShow;
        ad.OnAdClosed += rewardedClosed ??= HandleRewardedClosed;
        ad.OnUserEarnedReward += userEarnedReward ??= HandleUserEarnedReward;
        ad.OnAdPaid += rewardedPaid ??= HandleRewardedPaid;
    }

    internal void HandleRewardedLoaded()
    {
        if (IsDestroyed) return;
        DesignEvent("AdMob:rAd:Loaded");
        AdEvent(AdAction.Loaded, AnalyticsAdType.RewardedVideo, RewardedPlacement, latestRewardedErrorMessage);
        Say("QV >> OnRewardedAdLoadedEvent");
    }

    internal void HandleRewardedFailedToLoad(AdError error)
    {
        if (IsDestroyed) return;
        DesignEvent("AdMob:rAd:LoadFailed");
        latestRewardedErrorMessage = error.ToString();
        AdEvent(AdAction.FailedShow, AnalyticsAdType.RewardedVideo, RewardedPlacement, latestRewardedErrorMessage);
        Time.TimeScale = 1f;
    }

    internal void HandleRewardedOpening()
    {
        if (IsDestroyed) return;
        DesignEvent("AdMob:rAd:Opening");
        Say("QV >> OnRewardedAdOpening");
        Time.TimeScale = 0f;
    }

    internal void HandleRewardedFailedToShow(AdError error)
    {
        if (IsDestroyed) return;
        DesignEvent("AdMob:rAd:ShowFailed");
        AdEvent(AdAction.FailedShow, AnalyticsAdType.RewardedVideo, RewardedPlacement, latestRewardedErrorMessage);
        Say("QV >> OnRewardedAdFailedToShowEvent");
        Time.TimeScale = 1f;
    }

    internal void HandleUserEarnedReward(AdReward reward)
    {
        if (IsDestroyed) return;
        DesignEvent("AdMob:rAd:UserRewarded");
        AdEvent(AdAction.RewardReceived, AnalyticsAdType.RewardedVideo, RewardedPlacement, latestRewardedErrorMessage);
        Say("QV >> OnRewardedUserEarnedRewardEvent");
        RewardedCallback();
    }

    internal void HandleRewardedClosed()
    {
        if (IsDestroyed) return;
        Say("QV >> OnRewardedAdClosedEvent");
        DesignEvent("AdMob:rAd:Closed");
        Time.TimeScale = 1f;
        OnGameThread(startRewardedReload!);
    }

    internal void HandleRewardedPaid(AdValue value)
    {
        if (!IsDestroyed) Say("QV >> RewardedAd_OnPaidEvent ");
    }

    private void StartRewardedReload()
    {
        if (!IsDestroyed) RunRoutine(LoadRewardedAfterSomeTime());
    }

    public IEnumerator LoadRewardedAfterSomeTime()
    {
        yield return reloadWait;
        RequestAndLoadRewardedAd();
    }

    public void ShowRewardedAd(RewardsType rewards)
    {
        Say("QV >> ShowRewardedAd");
        if (rewardedAd is { } rewarded && rewarded.IsLoaded())
        {
            rewardType = rewards;
            rewarded.Show();
            DesignEvent("AdMob:rAd:Show");
            Say("QV >> ShowRewardedAd : Showing");
            return;
        }
        Say("QV >> Rewarded Ad Not Ready");
        // The interstitial stands in for a missing rewarded ad and pays when it closes; "NoAds" does not stop it.
        if (interstitialAd is { } interstitial && interstitial.IsLoaded())
        {
            rewardType = rewards;
            DesignEvent("AdMob:iAd:Show");
            Say("QV >> ShowInterstitialAd:iAD");
            Say("QV >> iAd:Shown");
            DesignEvent("AdMob:iAd:Shown");
            interstitial.Show();
            isIAdRequested = false;
        }
        else Say("QV >> Video not available");
        StartRewardedReload();
    }

    public bool IsRewardedAdReady() => rewardedAd is not null && rewardedAd.IsLoaded();

    /// <summary>Whether an ad of the format can be shown; a missing rewarded ad starts its reload and may count a loaded interstitial.</summary>
    public bool isAdLoaded(AdType adType, bool canFallback)
    {
        switch (adType)
        {
            case AdType.rAd:
                if (rewardedAd is not null && rewardedAd.IsLoaded()) return true;
                StartRewardedReload();
                return canFallback && interstitialAd is not null && interstitialAd.IsLoaded();
            case AdType.iAd:
                return interstitialAd is not null && interstitialAd.IsLoaded();
            default:
                return false;
        }
    }

    public static void RewardedCallback() => callbackCalled = true;

    /// <summary>The analytics reason of an ad error text: whole, case-sensitive matches, anything else is Unknown.</summary>
    public AdErrorReason getLatestAdError(string error) => error switch
    {
        "" or "Unknown" => AdErrorReason.Unknown,
        "Offline" => AdErrorReason.Offline,
        "NoFill" => AdErrorReason.NoFill,
        "InternalError" => AdErrorReason.InternalError,
        "InvalidRequest" => AdErrorReason.InvalidRequest,
        "UnableToPrecached" => AdErrorReason.UnableToPrecache,
        _ => AdErrorReason.Unknown,
    };

    // The reward is raised here, on the game thread, never from an ad callback.
    protected override void Update()
    {
        if (!callbackCalled || Instance != this) return;
        Say("Rewarde User via update");
        try
        {
            if (rewardUser is { } handlers)
            {
                Say("is not null");
                if (rewardType != RewardsType.None) handlers(rewardType);
            }
        }
        finally
        {
            callbackCalled = false;
            rewardType = RewardsType.None;
        }
    }

    internal static void RaiseReward(RewardsType rewards) => rewardUser?.Invoke(rewards);

    private bool OnGameThreadNow => Environment.CurrentManagedThreadId == gameThread;

    private void OnGameThread(Action action)
    {
        if (OnGameThreadNow) action();
        else sdk?.RunOnNextFrame(action);
    }

    // From the service's thread the analytics facade is used only once it exists: making it needs the game thread.
    private void DesignEvent(string name)
    {
        if (GAManager.HasInstance || OnGameThreadNow) GAManager.Instance.LogDesignEvent(name);
        else PostDesignEvent(name);
    }

    // Apart, so that only a posted event makes the closure over its name.
    private void PostDesignEvent(string name) => sdk?.RunOnNextFrame(() => GAManager.Instance.LogDesignEvent(name));

    private void AdEvent(AdAction action, AnalyticsAdType adType, string placement, string? errorText) =>
        analytics?.AdEvent(action, adType, SdkName, placement, errorText is null ? null : ReasonName(getLatestAdError(errorText)));

    // The reason's name as its text form has it, without formatting the enum on every ad event.
    private static string ReasonName(AdErrorReason reason) => reason switch
    {
        AdErrorReason.Undefined => nameof(AdErrorReason.Undefined),
        AdErrorReason.Unknown => nameof(AdErrorReason.Unknown),
        AdErrorReason.Offline => nameof(AdErrorReason.Offline),
        AdErrorReason.NoFill => nameof(AdErrorReason.NoFill),
        AdErrorReason.InternalError => nameof(AdErrorReason.InternalError),
        AdErrorReason.InvalidRequest => nameof(AdErrorReason.InvalidRequest),
        AdErrorReason.UnableToPrecache => nameof(AdErrorReason.UnableToPrecache),
        _ => reason.ToString(),
    };

    private void Say(string line) => Log.Info(line);
}
