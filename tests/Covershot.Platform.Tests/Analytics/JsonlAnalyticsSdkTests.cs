/*
 * Checks the analytics log, in which each event sent becomes one JSON line. The tests close the
 * service before reading, then look at the file as raw text or through ReadAll, which turns the
 * lines into JSON elements. A clock passed to the constructor fixes the time field, so exact lines
 * can be compared. The file outlives the service, and a new service on the same folder adds to it.
 */
using Covershot.Platform.Analytics;

namespace Covershot.Platform.Tests.Analytics;

public sealed class JsonlAnalyticsSdkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_event_kind_is_one_line_with_its_fields_in_the_order_sent()
    {
        // The 125 milliseconds show that the time is written with its fraction, as 07:30:00.125Z.
        var time = new DateTime(2026, 12, 23, 7, 30, 0, 125, DateTimeKind.Utc);
        using (var sdk = new JsonlAnalyticsSdk(folder, () => time))
        {
            sdk.DesignEvent("Splash");
            sdk.ProgressionEvent(ProgressionStatus.Start, "Indoor", "Episode0", "Level1", 0);
            sdk.ResourceEvent(ResourceFlow.Sink, "Coins", 100f, "Upgrade", "Health");
            sdk.ErrorEvent(ErrorSeverity.Warning, "warning");
            sdk.AdEvent(AdAction.Request, AdType.RewardedVideo, "admob", "RewardedPlacemnet", null);
            sdk.AdEvent(AdAction.FailedShow, AdType.Interstitial, "admob", "AdFail", "NoFill");
        }

        var events = JsonlAnalyticsSdk.ReadAll(Path.Combine(folder, JsonlAnalyticsSdk.FileName));
        string[] lines = File.ReadAllLines(Path.Combine(folder, JsonlAnalyticsSdk.FileName));

        Assert.Equal(["design", "progression", "resource", "error", "ad", "ad"], events.Select(e => e.GetProperty("type").GetString()));
        // Raw text pins the field order and spacing, which the parsed elements would not show.
        Assert.Equal("{\"type\":\"design\",\"name\":\"Splash\",\"time\":\"2026-12-23T07:30:00.125Z\"}", lines[0]);
        Assert.Equal("{\"type\":\"progression\",\"status\":\"Start\",\"world\":\"Indoor\",\"point\":\"Episode0\",\"phase\":\"Level1\",\"score\":0,\"time\":\"2026-12-23T07:30:00.125Z\"}", lines[1]);
        // GetInt32 accepts only a number written without a fraction, so the float 100f must appear
        // as 100, not 100.0.
        Assert.Equal(("Sink", "Coins", 100, "Upgrade", "Health"), (events[2].GetProperty("flow").GetString(), events[2].GetProperty("currency").GetString(),
            events[2].GetProperty("amount").GetInt32(), events[2].GetProperty("itemType").GetString(), events[2].GetProperty("itemId").GetString()));
        Assert.Equal(("Warning", "warning"), (events[3].GetProperty("severity").GetString(), events[3].GetProperty("message").GetString()));
        Assert.Equal(("Request", "RewardedVideo", "admob", "RewardedPlacemnet"), (events[4].GetProperty("action").GetString(),
            events[4].GetProperty("adType").GetString(), events[4].GetProperty("sdk").GetString(), events[4].GetProperty("placement").GetString()));
        // A null reason is kept as a JSON null; were the field left out, GetProperty would throw.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, events[4].GetProperty("reason").ValueKind);
        Assert.Equal("NoFill", events[5].GetProperty("reason").GetString());
    }

    [Fact]
    public void A_kind_outside_its_enum_is_written_as_its_number()
    {
        using (var sdk = new JsonlAnalyticsSdk(folder))
        {
            sdk.ProgressionEvent((ProgressionStatus)7, "Indoor", "Episode0", "Level1", 0);
            sdk.AdEvent((AdAction)(-1), (AdType)9, "admob", "LevelEnd", null);
        }

        var events = JsonlAnalyticsSdk.ReadAll(Path.Combine(folder, JsonlAnalyticsSdk.FileName));
        // GetString throws on a JSON number, so the unknown values must be written as quoted text,
        // such as "7" or "-1".
        Assert.Equal(("7", "-1", "9"), (events[0].GetProperty("status").GetString(), events[1].GetProperty("action").GetString(), events[1].GetProperty("adType").GetString()));
    }

    [Fact]
    public async Task Events_from_two_threads_never_mix_within_a_line_and_a_reopened_log_appends()
    {
        string path = Path.Combine(folder, JsonlAnalyticsSdk.FileName);
        using (var sdk = new JsonlAnalyticsSdk(folder))
        {
            var ads = Task.Run(() =>
            {
                for (int i = 0; i < 500; i++) sdk.AdEvent(AdAction.Loaded, AdType.Interstitial, "admob", "LevelEnd", null);
            });
            for (int i = 0; i < 500; i++) sdk.DesignEvent("Gameplay:Level" + i + ":Start");
            // The task must finish before the using block ends, or it would write to a disposed
            // service.
            await ads;
        }
        using (var again = new JsonlAnalyticsSdk(folder)) again.DesignEvent("Splash");

        var events = JsonlAnalyticsSdk.ReadAll(path);
        // 500 ad events, 500 design events and one from the reopened log.
        Assert.Equal(1001, events.Count);
        var design = events.Where(e => e.GetProperty("type").GetString() == "design").Select(e => e.GetProperty("name").GetString()).ToList();
        // Only the order of the design events is checked, as how the ad events fall between them
        // depends on thread scheduling. "Splash" comes last because reopening appends.
        Assert.Equal(Enumerable.Range(0, 500).Select(i => "Gameplay:Level" + i + ":Start").Append("Splash"), design);
    }
}
