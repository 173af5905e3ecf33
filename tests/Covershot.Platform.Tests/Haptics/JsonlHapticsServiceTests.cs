/*
 * Checks the vibration log: an accepted Feedback call adds one JSON line and raises that kind's
 * count, while an unknown kind throws and leaves the file empty. Lines are read after the service
 * is disposed, and a fixed clock makes the exact text predictable.
 */
using Covershot.Platform.Analytics;
using Covershot.Platform.Haptics;

namespace Covershot.Platform.Tests.Haptics;

public sealed class JsonlHapticsServiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-haptics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_vibration_is_one_line_naming_its_kind_and_a_reopened_log_appends()
    {
        var time = new DateTime(2026, 12, 23, 7, 30, 0, 125, DateTimeKind.Utc);
        string path = Path.Combine(folder, JsonlHapticsService.FileName);
        using (var haptics = new JsonlHapticsService(folder, () => time))
        {
            // GetValues returns the kinds in order of their values, which puts HeavyImpact on the
            // third line, index 2. LightImpact is then sent once more, hence its count of 2.
            foreach (HapticFeedback kind in Enum.GetValues<HapticFeedback>()) haptics.Feedback(kind);
            haptics.Feedback(HapticFeedback.LightImpact);
            Assert.Equal(2, haptics.Count(HapticFeedback.LightImpact));
            Assert.Equal(1, haptics.Count(HapticFeedback.Failure));
        }
        using (var again = new JsonlHapticsService(folder, () => time)) again.Feedback(HapticFeedback.Success);

        Assert.Equal("{\"type\":\"haptic\",\"kind\":\"HeavyImpact\",\"time\":\"2026-12-23T07:30:00.125Z\"}", File.ReadAllLines(path)[2]);
        Assert.Equal(["LightImpact", "MediumImpact", "HeavyImpact", "Success", "Failure", "LightImpact", "Success"],
            JsonlAnalyticsSdk.ReadAll(path).Select(e => e.GetProperty("kind").GetString()));
    }

    [Fact]
    public void An_unknown_kind_is_refused_by_name_and_writes_nothing()
    {
        // Declared outside the using so that Path can be read after disposal. ReadAllLines also
        // needs the file to exist, though empty.
        var haptics = new JsonlHapticsService(folder);
        ArgumentOutOfRangeException error;
        using (haptics) error = Assert.Throws<ArgumentOutOfRangeException>(() => haptics.Feedback((HapticFeedback)7));

        Assert.Equal("kind", error.ParamName);
        Assert.Empty(File.ReadAllLines(haptics.Path));
    }
}
