/*
 * Covers the start-up of the analytics and social services, the check of their configuration, and
 * the way custom events and activations reach the social service. Each case gets a new
 * GameTestHost whose Analytics and Social members record what was started or sent. The tests add
 * managers to it, advance frames where start-up needs them, and read those records and the log.
 */
using Covershot.Engine.Diagnostics;
using Covershot.Game.Services;
using Covershot.Platform.Analytics;

namespace Covershot.Game.Tests.Services;

public sealed class AnalyticsStartupTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_first_manager_starts_both_services_once_and_a_second_copy_destroys_itself()
    {
        // The fields are set through the callback given to Add, so they are in place when the
        // manager starts. The second manager has analytics on as well, yet only one activation is
        // counted.
        AnalyticsAdsManager first = game.Add<AnalyticsAdsManager>(m => (m.AnalyticsIntegrated, m.SubscribeIRLDImressions) = (true, true));
        AnalyticsAdsManager second = game.Add<AnalyticsAdsManager>(m => m.AnalyticsIntegrated = true);
        game.Host.Advance(2);

        Assert.Same(first, AnalyticsAdsManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.True(game.Analytics.IsInitialized && game.Analytics.ImpressionRevenueSubscribed);
        Assert.Equal(1, game.Social.Activations);
        Assert.True(game.LogLines.Contains(LogLevel.Info, "QV >> Facebook Init"));
    }

    [Fact]
    public void A_social_service_that_fails_to_start_is_reported_and_not_activated()
    {
        // Must be set before the manager is added, because the outcome of the social start is
        // decided during the frame that follows.
        game.Social.FailStart = true;
        game.Add<AnalyticsAdsManager>();
        game.Host.Advance();

        Assert.Equal(0, game.Social.Activations);
        Assert.True(game.LogLines.Contains(LogLevel.Info, "Failed to Initialize the Facebook SDK"));
    }

    [Theory]
    [InlineData(true, "key", "", false, "", false)]
    [InlineData(false, "", "", true, "", false)]
    [InlineData(true, "key", "secret", true, "app", true)]
    [InlineData(false, "", "", false, "", true)]
    public void The_configuration_needs_the_keys_of_every_service_in_use(bool analytics, string gameKey, string secret, bool social, string appId, bool accepted)
    {
        AnalyticsAdsManager manager = game.Add<AnalyticsAdsManager>(m =>
            (m.AnalyticsIntegrated, m.GAGameKey, m.GASecretKey, m.SocialIntegrated, m.FBKey, m.PlatformType) = (analytics, gameKey, secret, social, appId, Game.Services.Platform.iOS));

        manager.PopulateAll();

        // Values are demanded only from services that are switched on, so the last row, with both
        // off, is accepted without any keys.
        Assert.Equal(!accepted, game.LogLines.Contains(LogLevel.Error, AnalyticsAdsManager.MissingValuesMessage));
        AnalyticsSettings settings = game.Analytics.Settings;
        if (accepted && analytics)
        {
            // The iOS choice becomes a single IPhone entry, and the key, secret and build share
            // its index 0. A refused configuration, or one without analytics, must leave the
            // platform list empty.
            Assert.Equal([AnalyticsPlatform.IPhone], settings.Platforms);
            Assert.Equal((gameKey, secret, game.Runtime.Version), (settings.GameKeys[0], settings.SecretKeys[0], settings.Builds[0]));
            Assert.Equal([appId], game.Social.AppIds);
        }
        else Assert.Empty(settings.Platforms);
    }

    [Fact]
    public void Custom_events_of_three_parts_count_the_middle_one_with_a_status_and_others_go_as_design_events()
    {
        FBAnalyticsManager social = FBAnalyticsManager.Instance;
        social.LogCustomEvent("Shop:Purchase:Done");
        social.LogCustomEvent("Shop:Open");

        // "Shop:Purchase:Done" becomes an event named Purchase with value 1 and Status Done,
        // dropping the first part. "Shop:Open" has two parts, so it keeps both, joined by an
        // underscore.
        var events = game.SocialEvents().Where(e => e.GetProperty("type").GetString() == "app_event").ToList();
        Assert.Equal(["Purchase", "Shop_Open"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(1f, events[0].GetProperty("value").GetSingle());
        Assert.Equal("Done", events[0].GetProperty("parameters").GetProperty("Status").GetString());
        Assert.True(game.LogLines.Contains(LogLevel.Info, "FB:Purchase - Done"));
    }

    [Fact]
    public void Each_return_to_the_foreground_announces_an_activation()
    {
        // Reading Instance is enough to bring the manager into being; the next frame makes the
        // first activation.
        _ = FBAnalyticsManager.Instance;
        game.Host.Advance();
        int atStart = game.Social.Activations;
        // Pausing and resuming adds exactly one activation, so only one of the two changes counts,
        // and no frame has to pass in between.
        game.Runtime.SetApplicationPaused(true);
        game.Runtime.SetApplicationPaused(false);

        Assert.Equal(1, atStart);
        Assert.Equal(2, game.Social.Activations);
    }
}
