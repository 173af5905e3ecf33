/*
 * Runs the desktop ad service inside a headless engine host and checks in which frame its
 * callbacks arrive. The service is added to the host as a system, so on the engine clock its
 * timers and queued calls move only when a test advances the host. PlayBothFormats is the common
 * script that starts, loads, shows and waits, used with and without fill. The other tests drive
 * the service directly, for destroyed ads and for callbacks on its own thread. Steps are also
 * appended to a JSON-lines log in the test's folder, which two tests read back.
 */
using Covershot.Engine.Hosting;
using Covershot.Platform.Ads;
using Covershot.Platform.Analytics;

namespace Covershot.Platform.Tests.Ads;

public sealed class DesktopAdsSdkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-ads-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Shared by the tests, which derive variants through "with" or WithoutWaits instead of
    /// changing it. At 60 frames a second the load delay is 30 frames and the show 60.
    /// </summary>
    private static readonly AdsSettings Timed = new() { LoadDelaySeconds = 0.5, ShowSeconds = 1 };

    /// <summary>Starts the service, loads and shows one ad of each format, and lists every callback with its frame.</summary>
    private List<string> PlayBothFormats(bool fill)
    {
        var seen = new List<string>();
        using var host = new HeadlessHost();
        using var sdk = new DesktopAdsSdk(folder, Timed with { Fill = fill }, AdsTiming.EngineClock);
        host.Runtime.AddSystem(EngineStage.Interface, sdk);
        // The frame count is read when a callback runs, not when it is subscribed, so each entry
        // carries the frame of its arrival.
        void Saw(string what) => seen.Add($"{host.Runtime.Time.FrameCount} {what}");

        sdk.Initialize(status => Saw("initialized " + status.GetAdapterStatusMap().Count));
        IRewardedAd rewarded = sdk.CreateRewardedAd("rewarded-unit");
        rewarded.OnAdLoaded += () => Saw("rewarded loaded");
        rewarded.OnAdFailedToLoad += e => Saw("rewarded failed " + e);
        rewarded.OnAdOpening += () => Saw("rewarded opening");
        rewarded.OnAdPaid += _ => Saw("rewarded paid");
        rewarded.OnUserEarnedReward += _ => Saw("rewarded reward");
        rewarded.OnAdFailedToShow += e => Saw("rewarded show failed " + e);
        rewarded.OnAdClosed += () => Saw("rewarded closed");
        IInterstitialAd interstitial = sdk.CreateInterstitialAd("interstitial-unit");
        interstitial.OnAdLoaded += () => Saw("interstitial loaded");
        interstitial.OnAdFailedToLoad += e => Saw("interstitial failed " + e);
        interstitial.OnAdOpening += () => Saw("interstitial opening");
        interstitial.OnAdClosed += () => Saw("interstitial closed");

        // One frame runs between the start and the loads, so the start's answer (frame 30) and the
        // loads' answers (frame 31) land apart and their order can be checked.
        host.Advance();
        rewarded.LoadAd(new AdRequest());
        interstitial.LoadAd(new AdRequest());
        host.AdvanceSeconds(1);
        rewarded.Show();
        interstitial.Show();
        // Frames 62 to 181, which cover the opening and the end at 121 and leave a second in which
        // a stray callback would show.
        host.AdvanceSeconds(2);
        Saw($"loaded afterwards {rewarded.IsLoaded()} {interstitial.IsLoaded()}");
        return seen;
    }

    [Fact]
    public void On_the_engine_clock_loads_answer_after_their_delay_and_a_shown_ad_opens_next_frame_pays_its_reward_then_closes()
    {
        List<string> seen = PlayBothFormats(fill: true);

        // 60 frames a second. The start asked before frame 1 answers at 0.5 s, the loads asked after frame 1 half a second later;
        // the shows asked after frame 61 open in frame 62 and end a second after they were asked for.
        Assert.Equal(
            ["30 initialized 4", "31 rewarded loaded", "31 interstitial loaded", "62 rewarded opening", "62 rewarded paid", "62 interstitial opening",
                "121 rewarded reward", "121 rewarded closed", "121 interstitial closed", "181 loaded afterwards False False"],
            seen);
        // Both runs write to the same folder and the log appends, so Take(17) below picks the
        // first run's steps. The log has "paid" for both ads, whereas the list has it once,
        // because the script subscribes OnAdPaid only on the rewarded ad.
        Assert.Equal(seen, PlayBothFormats(fill: true));
        string[] steps = [.. JsonlAnalyticsSdk.ReadAll(Path.Combine(folder, DesktopAdsSdk.FileName)).Take(17).Select(e => e.GetProperty("step").GetString()!)];
        Assert.Equal(["initialize", "create", "create", "load", "load", "initialized", "loaded", "loaded", "show", "show", "opening", "paid", "opening", "paid",
            "reward", "closed", "closed"], steps);
    }

    [Fact]
    public void Without_fill_loads_fail_with_NoFill_and_showing_an_unloaded_ad_fails_only_for_the_rewarded_one()
    {
        List<string> seen = PlayBothFormats(fill: false);

        // The shows are still asked for after the failed loads. The rewarded ad answers NotReady
        // in frame 62; the interstitial leaves no entry, neither opening nor closed.
        Assert.Equal(["30 initialized 4", "31 rewarded failed NoFill", "31 interstitial failed NoFill", "62 rewarded show failed NotReady", "181 loaded afterwards False False"], seen);
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_more_and_a_queued_call_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        using var sdk = new DesktopAdsSdk(folder, Timed, AdsTiming.EngineClock);
        host.Runtime.AddSystem(EngineStage.Interface, sdk);
        IInterstitialAd ad = sdk.CreateInterstitialAd("unit");
        int raised = 0;
        ad.OnAdLoaded += () => raised++;
        ad.OnAdFailedToLoad += _ => raised++;
        var ran = new List<int>();

        ad.LoadAd(new AdRequest());
        // The load is still pending when the ad is destroyed; the 60 frames run below go well past
        // its due time at frame 30.
        ad.Destroy();
        sdk.RunOnNextFrame(() =>
        {
            ran.Add(host.Runtime.Time.FrameCount);
            // Queued from inside a queued call, so it must wait for frame 2 instead of running in
            // the same pass as its parent in frame 1.
            sdk.RunOnNextFrame(() => ran.Add(host.Runtime.Time.FrameCount));
        });
        Assert.Empty(ran);
        host.AdvanceSeconds(1);

        Assert.Equal(0, raised);
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void A_destroyed_ad_comes_back_as_a_new_ad_that_the_old_ads_handlers_and_timers_do_not_reach()
    {
        using var host = new HeadlessHost();
        using var sdk = new DesktopAdsSdk(folder, Timed, AdsTiming.EngineClock);
        host.Runtime.AddSystem(EngineStage.Interface, sdk);
        var seen = new List<string>();
        IInterstitialAd first = sdk.CreateInterstitialAd("unit-a");
        first.OnAdLoaded += () => seen.Add($"{host.Runtime.Time.FrameCount} old loaded");
        first.LoadAd(new AdRequest());
        host.AdvanceSeconds(0.25);
        first.Destroy();

        IInterstitialAd second = sdk.CreateInterstitialAd("unit-b");
        IRewardedAd rewarded = sdk.CreateRewardedAd("unit-c");
        second.OnAdLoaded += () => seen.Add($"{host.Runtime.Time.FrameCount} new loaded");
        second.LoadAd(new AdRequest());
        host.AdvanceSeconds(1);

        // The service hands the destroyed object out again, so the handlers and timers of its
        // first life must no longer act on it.
        Assert.Same(first, second);
        Assert.NotSame(second, rewarded);
        Assert.Equal("unit-b", second.AdUnitId);
        // The old load fell due at frame 31; the new one, asked for at frame 15, at half a second after it.
        Assert.Equal(["45 new loaded"], seen);
        var lines = JsonlAnalyticsSdk.ReadAll(Path.Combine(folder, DesktopAdsSdk.FileName))
            .Select(e => $"{e.GetProperty("step").GetString()} {e.GetProperty("ad").GetInt32()} {e.GetProperty("adUnitId").GetString()}")
            .ToList();
        // The object is the same but its number in the log goes from 1 to 2, so the lines of its
        // two lives can be told apart.
        Assert.Equal(["create 1 unit-a", "load 1 unit-a", "destroy 1 unit-a", "create 2 unit-b", "create 3 unit-c", "load 2 unit-b", "loaded 2 unit-b"], lines);
    }

    [Fact]
    public void On_its_own_thread_callbacks_come_from_that_thread_and_queued_calls_run_on_the_frame_thread()
    {
        using var host = new HeadlessHost();
        using var sdk = new DesktopAdsSdk(folder, Timed.WithoutWaits(), AdsTiming.OwnThread);
        host.Runtime.AddSystem(EngineStage.Interface, sdk);
        using var done = new ManualResetEventSlim();
        int frameThread = Environment.CurrentManagedThreadId, callbackThread = 0, queuedThread = 0;

        sdk.Initialize(_ =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            // Queued before done is set, so the call is already waiting when the test thread wakes
            // and advances the one frame that runs it.
            sdk.RunOnNextFrame(() => queuedThread = Environment.CurrentManagedThreadId);
            done.Set();
        });
        // A guard against a hang, not a measure of time: the callback comes at once.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        host.Advance();

        Assert.True(sdk.IsInitialized);
        Assert.NotEqual(frameThread, callbackThread);
        Assert.Equal(frameThread, queuedThread);
    }
}
