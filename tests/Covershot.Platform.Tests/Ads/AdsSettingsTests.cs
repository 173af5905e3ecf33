/*
 * Checks how AdsSettings.From builds ad settings from a dictionary of strings, reporting bad
 * values through a callback instead of throwing. Each test passes a list's Add method as that
 * callback, so the list ends up holding the messages in order. An absent key is silent, while a
 * value that does not parse gives one message and keeps its default.
 */
using Covershot.Engine.Content;
using Covershot.Platform.Ads;

namespace Covershot.Platform.Tests.Ads;

public sealed class AdsSettingsTests
{
    [Fact]
    public void Ids_and_the_service_behaviour_are_read_from_settings_and_missing_ones_keep_their_defaults()
    {
        var problems = new List<string>();
        AdsSettings read = AdsSettings.From(new ContentSettings(new Dictionary<string, string>
        {
            [AdsSettings.InterstitialUnitIdKey] = "i-unit",
            [AdsSettings.RewardedUnitIdKey] = "r-unit",
            ["adsTestDevice1"] = "first",
            ["adsTestDevice3"] = "third",
            [AdsSettings.LoadDelayKey] = "0.25",
            [AdsSettings.FillKey] = "false",
        }), problems.Add);

        Assert.Empty(problems);
        Assert.Equal(("i-unit", "r-unit", 0.25, 5.0, false), (read.InterstitialUnitId, read.RewardedUnitId, read.LoadDelaySeconds, read.ShowSeconds, read.Fill));
        // Only devices 1 and 3 are set; the gap at 2 becomes an empty string, so "third" stays at
        // index 2.
        Assert.Equal(["first", "", "third"], read.TestDeviceIds);
        Assert.Equal((0.0, 0.0), (read.WithoutWaits().LoadDelaySeconds, read.WithoutWaits().ShowSeconds));
    }

    [Theory]
    [InlineData(AdsSettings.LoadDelayKey, "soon", "settings.json: adsLoadDelaySeconds: expected a number of seconds, 0 or more, got 'soon'; using 1")]
    [InlineData(AdsSettings.ShowSecondsKey, "-2", "settings.json: adsShowSeconds: expected a number of seconds, 0 or more, got '-2'; using 5")]
    [InlineData(AdsSettings.FillKey, "yes", "settings.json: adsFill: expected \"true\" or \"false\", got 'yes'; using true")]
    public void A_value_that_is_not_understood_is_named_and_its_default_kept(string key, string value, string problem)
    {
        var problems = new List<string>();

        AdsSettings read = AdsSettings.From(new ContentSettings(new Dictionary<string, string> { [key] = value }), problems.Add);

        Assert.Equal([problem], problems);
        // All three values are compared with a fresh instance, so the bad key must fall back and
        // the other two must stay untouched.
        var defaults = new AdsSettings();
        Assert.Equal((defaults.LoadDelaySeconds, defaults.ShowSeconds, defaults.Fill), (read.LoadDelaySeconds, read.ShowSeconds, read.Fill));
    }
}
