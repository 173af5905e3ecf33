/*
 * Drives the ads manager against a simulated ads service whose delays run on the engine clock, so
 * loads, shows and retries happen at exact points as the host advances. Most tests call Started to
 * get a manager with a chosen outcome for each ad format, then show, query or close ads and
 * compare the design events, ad events, log lines and payouts recorded. Rewards arrive through a
 * static event, which OnReward stores with frame and thread. Several tests count requests before
 * acting and look just before and just after two seconds to pin the retry delay.
 */
using System.Text.Json;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Covershot.Game.Services;
using Covershot.Game.Shared;
using Covershot.Platform.Ads;

namespace Covershot.Game.Tests.Services;

public sealed class AdsManagerTests : IDisposable
{
    private readonly GameTestHost game = new();
    private readonly DesktopAdsSdk sdk;
    private readonly List<(RewardsType Reward, int Frame, int Thread)> rewards = [];

    public AdsManagerTests()
    {
        // The half-second load delay leaves time for a test to act before a load resolves, and
        // ShowSeconds of 1 makes an unattended ad finish within the 1.5 seconds that several tests
        // advance.
        var settings = new AdsSettings
        {
            InterstitialUnitId = "interstitial-unit",
            RewardedUnitId = "rewarded-unit",
            TestDeviceIds = ["device-a", "device-b", "device-c"],
            LoadDelaySeconds = 0.5,
            ShowSeconds = 1,
        };
        sdk = new DesktopAdsSdk(game.DataFolder, settings, AdsTiming.EngineClock);
        game.Runtime.Services.Set(settings);
        game.Runtime.Services.Set<IAdsSdk>(sdk);
        // Registering the service as a system lets it progress with the frames; its loads and
        // closes therefore wait for the host to be advanced.
        game.Runtime.AddSystem(EngineStage.Interface, sdk);
    }

    public void Dispose() => game.Dispose();

    private int Frame => game.Runtime.Time.FrameCount;

    private float TimeScale => game.Runtime.Time.TimeScale;

    /// <summary>
    /// Keeps the frame and thread of the payout as well as the reward, because the tests check when
    /// and where it is paid, not just that it is.
    /// </summary>
    private void OnReward(RewardsType reward) => rewards.Add((reward, Frame, Environment.CurrentManagedThreadId));

    /// <summary>A started manager whose first rewarded and interstitial loads found an ad or not.</summary>
    private AdsManager Started(bool rewardedFill = true, bool interstitialFill = true)
    {
        AdsManager manager = game.Add<AdsManager>();
        // Subscribes after the manager has been added. The event is static, so it is shared by all
        // managers in the process and has to be empty again once an engine ends.
        AdsManager.rewardUser += OnReward;
        // Fill decides whether a load finds an ad. The rewarded load resolves before the
        // interstitial one, so setting Fill again between the two waits gives each format its own
        // outcome. Swapping these steps would apply the wrong outcome to the rewarded load.
        sdk.Fill = rewardedFill;
        // The wait ends on either a ready ad or an error text, so a failed load counts as finished
        // too and the helper works for both outcomes.
        Assert.True(game.Host.AdvanceUntil(() => manager.IsRewardedAdReady() || manager.latestRewardedErrorMessage.Length > 0));
        sdk.Fill = interstitialFill;
        Assert.True(game.Host.AdvanceUntil(() => manager.isAdLoaded(AdType.iAd, false) || manager.latestInterstitialError.Length > 0));
        return manager;
    }

    private int Count(string designEvent) => game.DesignEvents().Count(e => e == designEvent);

    /// <summary>
    /// Matches the end of the line after the level marker, so the text must be the whole message
    /// and not just part of a longer one.
    /// </summary>
    private int Logged(string text) => game.LogLines.Lines.Count(l => l.Line.EndsWith(" info: " + text, StringComparison.Ordinal));

    private List<string> AdEvents() =>
        [.. game.Events().Where(e => e.GetProperty("type").GetString() == "ad").Select(e =>
            string.Join(' ', e.GetProperty("action").GetString(), e.GetProperty("adType").GetString(), e.GetProperty("sdk").GetString(),
                e.GetProperty("placement").GetString(), e.GetProperty("reason").ValueKind == JsonValueKind.Null ? "-" : e.GetProperty("reason").GetString()))];

    /// <summary>Runs <paramref name="callback"/> on a thread of its own, as the ads service would.</summary>
    private static void OnServiceThread(Action callback)
    {
        // Join makes the caller wait, so whatever the callback did is complete before the next
        // assertion, and anything missing was really deferred to a later frame.
        var thread = new Thread(() => callback());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void Start_up_configures_the_service_and_finishes_its_completion_on_the_game_thread_one_frame_later()
    {
        // Replaces the default adapters with one ready and one not ready, to cover both branches.
        // The ready one is logged by class name and given consent; the other is logged by its
        // description and gets none, which is why the IronSource consent stays null.
        sdk.Adapters.Clear();
        sdk.Adapters["net.mediation.unity.Adapter"] = new(AdapterState.Ready, "First network");
        sdk.Adapters["net.mediation.ironsource.Adapter"] = new(AdapterState.NotReady, "Third network");
        AdsManager manager = game.Add<AdsManager>();
        game.Host.Advance();

        Assert.True(sdk.PauseOnBackground);
        Assert.Equal((true, TagForChildDirectedTreatment.Unspecified), (sdk.Configuration!.SameAppKeyEnabled, sdk.Configuration.TagForChildDirectedTreatment));
        Assert.Equal(["SIMULATOR", "device-a", "device-b", "device-c"], sdk.Configuration.TestDeviceIds);
        Assert.Equal(("interstitial-unit", "rewarded-unit"), (manager.iAdID_Android, manager.rAdID_Android));

        // Start-up has two steps. The service's completion sets isAdsMangerInitDone first, and
        // isInitilized follows one frame later, when the game thread picks the completion up; the
        // assertion between them proves the gap.
        Assert.True(game.Host.AdvanceUntil(() => manager.isAdsMangerInitDone));
        Assert.False(manager.isInitilized);
        game.Host.Advance();
        Assert.True(manager.isInitilized);
        Assert.Equal(1, Logged("QV >> Adapter: net.mediation.unity.Adapter is initialized."));
        Assert.Equal(1, Logged("QV >> UnityAds consent is send"));
        Assert.Equal(1, Logged("QV >> Adapter: Third network not ready."));
        Assert.Equal((true, null), (sdk.ConsentOf(MediationNetwork.UnityAds), sdk.ConsentOf(MediationNetwork.IronSource)));

        Assert.True(game.Host.AdvanceUntil(() => manager.isAdLoaded(AdType.iAd, false)));
        Assert.True(manager.IsRewardedAdReady());
        // The interstitial is requested only after the rewarded ad has loaded. Loading either
        // format raises design events, but only the rewarded one appears among the ad events
        // checked next.
        Assert.Equal(["AdMob:Init", "AdMob:Initialized", "AdMob:rAd:Request", "AdMob:rAd:Loaded", "AdMob:iAd:Request", "AdMob:iAd:Loaded"], game.DesignEvents());
        Assert.Equal(["Request RewardedVideo admob RewardedPlacemnet Unknown", "Loaded RewardedVideo admob RewardedPlacemnet Unknown"], AdEvents());
        Assert.Equal(1, Logged("QV >> Init Ads Manager"));
        Assert.Equal(0, game.Runtime.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_pays_once_in_the_frame_of_its_reward_only_when_watched_to_the_end_and_is_requested_again_two_seconds_after_it_closes(bool watchedToEnd)
    {
        AdsManager manager = Started();
        IRewardedAd ad = manager.rewardedAd!;
        int earnedFrame = 0, closedFrame = 0;
        // These handlers note the frames in which the ad itself reports the reward and the close,
        // so the payout can be compared with the reward's exact frame.
        ad.OnUserEarnedReward += _ => earnedFrame = Frame;
        ad.OnAdClosed += () => closedFrame = Frame;
        int requests = Count("AdMob:rAd:Request");

        manager.ShowRewardedAd(RewardsType.Health);
        game.Host.Advance();
        // Showing the ad freezes the game; the time scale must be back at 1 once the ad has
        // closed, whether or not it was watched.
        Assert.Equal(0f, TimeScale);
        Assert.True(sdk.IsAdOnScreen);
        // Closing early stands for a viewer who leaves; otherwise the ad runs its full second and
        // the wait below sees it close by itself.
        if (!watchedToEnd) sdk.CloseShowingAds();
        Assert.True(game.Host.AdvanceUntil(() => closedFrame > 0));

        Assert.Equal(1f, TimeScale);
        Assert.Equal(watchedToEnd ? [(RewardsType.Health, earnedFrame)] : [], rewards.Select(r => (r.Reward, r.Frame)));
        string[] expected = watchedToEnd
            ? ["AdMob:rAd:Show", "AdMob:rAd:Opening", "AdMob:rAd:UserRewarded", "AdMob:rAd:Closed"]
            : ["AdMob:rAd:Show", "AdMob:rAd:Opening", "AdMob:rAd:Closed"];
        Assert.Equal(expected, game.DesignEvents().SkipWhile(e => e != "AdMob:rAd:Show"));
        Assert.Equal(watchedToEnd ? 1 : 0, AdEvents().Count(e => e.StartsWith("RewardReceived", StringComparison.Ordinal)));

        // The reload is due two seconds after the close: at 1.9 the count is unchanged, at 2.1 it
        // has risen by one. The final count of rewards shows that the wait caused no second
        // payout.
        game.Host.AdvanceSeconds(1.9);
        Assert.Equal(requests, Count("AdMob:rAd:Request"));
        game.Host.AdvanceSeconds(0.2);
        Assert.Equal(requests + 1, Count("AdMob:rAd:Request"));
        Assert.Equal(watchedToEnd ? 1 : 0, rewards.Count);
    }

    [Theory]
    [InlineData("false")]
    [InlineData("true")]
    public void Without_a_rewarded_ad_a_loaded_interstitial_stands_in_and_pays_when_it_closes_whatever_NoAds_says(string noAds)
    {
        AdsManager manager = Started(rewardedFill: false);
        // NoAds is stored only after both loads are done. It has no say here, because the
        // interstitial is standing in for a rewarded ad the player asked for.
        game.Runtime.Prefs.SetString("NoAds", noAds);
        sdk.ShowSeconds = 0;
        bool closed = false;
        manager.interstitialAd!.OnAdClosed += () => closed = true;
        int requests = Count("AdMob:rAd:Request");

        manager.ShowRewardedAd(RewardsType.Coins);
        Assert.True(game.Host.AdvanceUntil(() => closed));
        // The substitute pays through a later update instead of inside the close callback, so one
        // more frame is needed before the reward can be seen.
        game.Host.Advance();

        Assert.Equal([RewardsType.Coins], rewards.Select(r => r.Reward));
        Assert.Equal(1, Logged("QV >> Rewarded Ad Not Ready"));
        Assert.Equal(["AdMob:iAd:Show", "AdMob:iAd:Shown", "AdMob:iAd:AdOpening"], game.DesignEvents().SkipWhile(e => e != "AdMob:iAd:Show"));
        // Waits 1.8 seconds and not 1.9 because the frames already spent on showing and closing
        // count towards the two-second retry that began with the show request.
        game.Host.AdvanceSeconds(1.8);
        Assert.Equal(requests, Count("AdMob:rAd:Request"));
        game.Host.AdvanceSeconds(0.3);
        Assert.Equal(requests + 1, Count("AdMob:rAd:Request"));
    }

    [Fact]
    public void With_nothing_loaded_nothing_is_paid_the_failures_are_reported_and_both_formats_are_asked_for_again_two_seconds_later()
    {
        AdsManager manager = Started(rewardedFill: false, interstitialFill: false);
        Assert.Contains("AdMob:rAd:LoadFailed", game.DesignEvents());
        Assert.Contains("AdMob:iAd:NoInventory", game.DesignEvents());
        // The load errors are kept on the manager and reused as the reason in the FailedShow
        // events. The interstitial's requested flag is cleared by the failure, which leaves the
        // way open for another request.
        Assert.Equal(("NoFill", "NoFill", false), (manager.latestRewardedErrorMessage, manager.latestInterstitialError, manager.isIAdRequested));
        int rewardedRequests = Count("AdMob:rAd:Request"), interstitialRequests = Count("AdMob:iAd:Request");

        manager.ShowRewardedAd(RewardsType.Coins);
        manager.ShowInterstitialAd();

        Assert.Equal((1, 1), (Logged("QV >> Video not available"), Logged("QV >> iAd:Not Loaded")));
        Assert.Equal(
            ["Request RewardedVideo admob RewardedPlacemnet Unknown", "FailedShow RewardedVideo admob RewardedPlacemnet NoFill",
                "FailedShow Interstitial admob AdFail NoFill", "FailedShow Interstitial admob AdFail NoFill"],
            AdEvents());
        // Asking to show a missing ad schedules one new load per format, due after two seconds, so
        // neither count moves at 1.9 and both have gone up by exactly one at 2.1.
        game.Host.AdvanceSeconds(1.9);
        Assert.Equal((rewardedRequests, interstitialRequests), (Count("AdMob:rAd:Request"), Count("AdMob:iAd:Request")));
        game.Host.AdvanceSeconds(0.2);
        Assert.Equal((rewardedRequests + 1, interstitialRequests + 1), (Count("AdMob:rAd:Request"), Count("AdMob:iAd:Request")));
        Assert.Empty(rewards);
        Assert.Equal(0, Logged("Rewarde User via update"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("false", true)]
    [InlineData("true", false)]
    public void An_interstitial_between_levels_pays_nothing_and_is_skipped_when_NoAds_is_true(string? noAds, bool shown)
    {
        AdsManager manager = Started();
        if (noAds is not null) game.Runtime.Prefs.SetString("NoAds", noAds);
        // Takes the totals before the call so the skipped case can prove complete silence: no
        // design event and no log line, not just no ad.
        int designEvents = game.DesignEvents().Count, lines = game.LogLines.Lines.Count, requests = Count("AdMob:iAd:Request");

        manager.ShowInterstitialAd();
        // The ad lasts one second, so after 1.5 it has closed in the shown case and the time scale
        // is restored.
        game.Host.AdvanceSeconds(1.5);

        Assert.Empty(rewards);
        Assert.False(sdk.IsAdOnScreen);
        Assert.Equal(1f, TimeScale);
        if (!shown)
        {
            Assert.Equal((designEvents, lines), (game.DesignEvents().Count, game.LogLines.Lines.Count));
            return;
        }
        Assert.Equal(["AdMob:iAd:Show", "AdMob:iAd:Shown", "AdMob:iAd:AdOpening"], game.DesignEvents().Skip(designEvents));
        Assert.Equal("Show Interstitial admob LevelEnd -", AdEvents()[^1]);
        // The deferred payout step does run after this close, as its log line shows, yet no reward
        // was asked for and so the rewards list stays empty.
        Assert.Equal((1, 1, 1), (Logged("QV >> OnAdClosedEvent:iAD"), Logged("Rewarde User via update"), Logged("is not null")));
        game.Host.AdvanceSeconds(2.1);
        Assert.Equal(requests + 1, Count("AdMob:iAd:Request"));
    }

    [Fact]
    public void A_reward_reported_on_the_service_thread_is_paid_on_the_game_thread_next_frame_with_the_reward_asked_for_last()
    {
        AdsManager manager = Started();
        // Keeps the ad on screen far longer than the test runs, so the only reward and close
        // signals are the ones the test sends by hand.
        sdk.ShowSeconds = 100;
        manager.ShowRewardedAd(RewardsType.Health);
        game.Host.Advance();

        OnServiceThread(() => manager.HandleUserEarnedReward(new AdReward("Reward", 1)));
        Assert.Empty(rewards);
        // The rewarded ad is on screen, so the loaded interstitial stands in, and its reward replaces the pending one.
        manager.ShowRewardedAd(RewardsType.Damage);
        // The host is advanced from the test's own thread, which makes that the game thread. The
        // single entry must carry the next frame number and this thread's id; Health is absent
        // because the later request overwrote it.
        int frame = Frame;
        game.Host.Advance();
        Assert.Equal([(RewardsType.Damage, frame + 1, Environment.CurrentManagedThreadId)], rewards);

        // A close on the service's thread restores the time scale at once, and leaves the reload routine to the game thread.
        int routines = game.Runtime.Routines.Count;
        OnServiceThread(manager.HandleRewardedClosed);
        Assert.Equal((1f, routines), (TimeScale, game.Runtime.Routines.Count));
        game.Host.Advance();
        Assert.Equal(routines + 1, game.Runtime.Routines.Count);
        Assert.Equal(0, game.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_second_manager_arriving_with_a_later_scene_destroys_itself_and_the_first_keeps_its_ads_and_handlers()
    {
        AdsManager first = Started();
        IRewardedAd ad = first.rewardedAd!;
        // Registers a scene that carries its own manager, as happens when a level containing one
        // is loaded while the first manager is still alive.
        game.Runtime.Scenes.AddSource(new SceneRegistry().Register("Level", _ =>
        {
            var carrier = new GameObject("Ads");
            carrier.AddComponent<AdsManager>();
            return [carrier];
        }));

        game.Runtime.Scenes.LoadScene("Level");
        game.Host.Advance();

        Assert.Same(first, AdsManager.Instance);
        Assert.Single(game.Runtime.FindObjectsOfType<AdsManager>());
        Assert.Same(ad, first.rewardedAd);
        Assert.Equal(1, Logged("QV >> Init Ads Manager"));
        // One payout, not zero or two, shows that the static handler survived the second manager's
        // destruction and was not attached twice.
        first.ShowRewardedAd(RewardsType.Coins);
        game.Host.AdvanceSeconds(1.5);
        Assert.Equal([RewardsType.Coins], rewards.Select(r => r.Reward));
    }

    [Fact]
    public void Before_the_service_has_started_requests_are_ignored_with_their_lines()
    {
        // No frame is advanced after adding, so the service has not begun to start. The requests
        // must leave both ad fields null and send no events, only log lines.
        AdsManager manager = game.Add<AdsManager>();

        manager.RequestAndLoadRewardedAd();
        manager.LoadInterstitialAd();
        manager.ShowInterstitialAd();

        Assert.Equal((1, 1), (Logged("QV >> isAdsMangerInitDone : False"), Logged("QV >> LoadInterstitialAd")));
        Assert.Equal((null, null), (manager.rewardedAd, manager.interstitialAd));
        Assert.Empty(game.DesignEvents());
    }

    [Fact]
    public void An_ended_engine_leaves_no_instance_handler_or_pending_reward_behind()
    {
        int paid = 0;
        // Uses a host of its own so that it can be ended mid-test. RewardedCallback leaves a
        // payout pending at that moment, and the pending flag, the instance and the handler are
        // all static, so without a reset they would leak into the next engine.
        using (var ended = new GameTestHost())
        {
            ended.Add<AdsManager>();
            AdsManager.rewardUser += _ => paid++;
            AdsManager.RewardedCallback();
        }

        Assert.Null(AdsManager.Instance);
        Assert.False(AdsManager.callbackCalled);
        // A new manager in the surviving host raises a reward; the count stays 0 only if the ended
        // engine's handler has been dropped.
        game.Add<AdsManager>();
        AdsManager.RaiseReward(RewardsType.Coins);
        Assert.Equal(0, paid);
    }

    [Theory]
    [InlineData("", "Unknown")]
    [InlineData("Unknown", "Unknown")]
    [InlineData("Offline", "Offline")]
    [InlineData("NoFill", "NoFill")]
    [InlineData("InternalError", "InternalError")]
    [InlineData("InvalidRequest", "InvalidRequest")]
    [InlineData("UnableToPrecached", "UnableToPrecache")]
    [InlineData("UnableToPrecache", "Unknown")]
    [InlineData("nofill", "Unknown")]
    [InlineData("NoFill ", "Unknown")]
    public void An_error_text_maps_to_its_reason_by_whole_case_sensitive_match(string text, string reason) =>
        Assert.Equal(reason, game.Add<AdsManager>().getLatestAdError(text).ToString());

    [Theory]
    [InlineData("net.unity.Adapter", MediationNetwork.UnityAds, "QV >> UnityAds consent is send")]
    [InlineData("applovin.unity.Adapter", MediationNetwork.UnityAds, "QV >> UnityAds consent is send")]
    [InlineData("com.applovin.Adapter", MediationNetwork.AppLovin, "QV >> Applovin consent is send")]
    [InlineData("ironsource.applovin", MediationNetwork.AppLovin, "QV >> Applovin consent is send")]
    [InlineData("com.ironsource.Adapter", MediationNetwork.IronSource, "QV >> IronSource consent is send")]
    [InlineData("com.Unity.AppLovin.IronSource", null, null)]
    public void Consent_goes_to_the_first_network_the_adapter_class_names(string className, MediationNetwork? network, string? line)
    {
        AdsManager manager = game.Add<AdsManager>();
        game.Host.Advance();

        // Unity is tried first, then AppLovin, then IronSource, whatever their position in the
        // name: "applovin.unity.Adapter" goes to UnityAds. Matching is case-sensitive, so
        // "com.Unity.AppLovin.IronSource" reaches none of them.
        manager.MediationAdapterConsent(className);

        // Goes through the whole enum so that consent sent to a second network as well would be
        // caught; null means none was sent.
        foreach (MediationNetwork each in Enum.GetValues<MediationNetwork>())
            Assert.Equal(each == network ? true : null, sdk.ConsentOf(each));
        Assert.Equal(line is null ? 0 : 1, game.LogLines.Lines.Count(l => l.Line.Contains("consent is send", StringComparison.Ordinal)));
        if (line is not null) Assert.Equal(1, Logged(line));
    }

    // rewarded fill, interstitial fill, format, may fall back, answer
    public static TheoryData<bool, bool, AdType, bool, bool> Availability => new()
    {
        { true, false, AdType.rAd, false, true },
        { false, true, AdType.rAd, true, true },
        { false, true, AdType.rAd, false, false },
        { false, false, AdType.rAd, true, false },
        { false, true, AdType.iAd, false, true },
        { true, false, AdType.iAd, true, false },
        { true, true, (AdType)7, true, false },
    };

    [Theory, MemberData(nameof(Availability))]
    public void An_availability_query_answers_for_its_format_and_a_missing_rewarded_ad_is_asked_for_again(bool rewardedFill, bool interstitialFill, AdType format, bool canFallback, bool expected)
    {
        AdsManager manager = Started(rewardedFill, interstitialFill);
        int requests = Count("AdMob:rAd:Request");

        // Fallback works one way: an interstitial may answer for a rewarded ad, but a rewarded ad
        // does not answer for an interstitial. An undefined format such as 7 answers false even
        // with both loaded.
        Assert.Equal(expected, manager.isAdLoaded(format, canFallback));

        game.Host.AdvanceSeconds(2.1);
        // The query itself triggers the retry. In the second row it answers true through the
        // interstitial and still adds a rewarded request; a query about interstitials adds none,
        // even when the rewarded load failed.
        Assert.Equal(requests + (format == AdType.rAd && !rewardedFill ? 1 : 0), Count("AdMob:rAd:Request"));
    }
}
