/*
 * Puts four event logs through one test of their size limit. Open builds the named service with a
 * small cap and returns it with its path and a delegate that writes one event, so the test body
 * need not know which service it drives. A hundred events overflow the cap, and the test then
 * reads the current file and the older one left beside it.
 */
using Covershot.Engine.Diagnostics;
using Covershot.Platform.Ads;
using Covershot.Platform.Analytics;
using Covershot.Platform.Haptics;
using Covershot.Platform.Social;

namespace Covershot.Platform.Tests;

public sealed class JsonlFileTests : IDisposable
{
    private const long Cap = 400;

    private readonly string folder = Directory.CreateTempSubdirectory("covershot-jsonl-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A service of <paramref name="log"/> with a small cap, and a call that writes one of its events numbered n.</summary>
    private (IDisposable Service, string Path, Action<int> Write) Open(string log)
    {
        switch (log)
        {
            case "analytics":
                var analytics = new JsonlAnalyticsSdk(folder, logLimitBytes: Cap);
                return (analytics, analytics.Path, n => analytics.DesignEvent("Event" + n));
            case "social":
                var social = new JsonlSocialSdk(folder, Cap);
                return (social, social.Path, n => social.LogAppEvent("Event" + n));
            case "ads":
                var ads = new DesktopAdsSdk(folder, new AdsSettings(), AdsTiming.EngineClock, logLimitBytes: Cap);
                // Creating an ad writes a line by itself, so no engine host has to run; the
                // event's number goes into the ad unit id.
                return (ads, ads.Path, n => ads.CreateRewardedAd("Event" + n));
            default:
                var haptics = new JsonlHapticsService(folder, logLimitBytes: Cap);
                // The remainder keeps the kind between 0 and 4, as Feedback throws on a kind
                // outside its enum.
                return (haptics, haptics.Path, n => haptics.Feedback((HapticFeedback)(n % 5)));
        }
    }

    [Theory, InlineData("analytics"), InlineData("social"), InlineData("ads"), InlineData("haptics")]
    public void Every_event_log_keeps_within_its_cap_and_one_older_generation_of_whole_lines(string log)
    {
        var (service, path, write) = Open(log);
        using (service)
            for (int n = 0; n < 100; n++) write(n);

        string older = path + RotatingLogFile.OlderSuffix;
        Assert.InRange(new FileInfo(path).Length, 1, Cap);
        // The lower bound of 200 bytes shows that a file is not set aside while still nearly
        // empty.
        Assert.InRange(new FileInfo(older).Length, Cap / 2, Cap);
        Assert.Equal([path, older], Directory.GetFiles(folder).Order(StringComparer.Ordinal));   // nothing older than one generation
        int lines = File.ReadAllLines(older).Length + File.ReadAllLines(path).Length;
        // Fewer than the 100 written: two files of 400 bytes cannot hold them all, so the oldest
        // events are gone.
        Assert.InRange(lines, 2, 99);
        // Whole events in both files, the newest last: every line still reads as one event.
        var events = JsonlAnalyticsSdk.ReadAll(older).Concat(JsonlAnalyticsSdk.ReadAll(path)).ToList();
        Assert.Equal(lines, events.Count);
        Assert.All(events, e => Assert.True(e.TryGetProperty("time", out _)));
    }
}
