/*
 * Checks the card shown over a rewarded advertisement: its countdown, its close button and its
 * visibility. The constructor registers one simulated ads service twice, as the IAdScreen service
 * and as an engine system, so advancing the host moves its clock. The test loads an ad, shows it
 * with the game frozen, reads the text at two moments and then closes it early.
 */
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Services;
using Covershot.Platform.Ads;

namespace Covershot.Game.Tests.Services;

public sealed class AdOverlayTests : IDisposable
{
    private readonly GameTestHost game = new();
    private readonly DesktopAdsSdk sdk;

    public AdOverlayTests()
    {
        sdk = new DesktopAdsSdk(game.DataFolder, new AdsSettings { LoadDelaySeconds = 0, ShowSeconds = 3 }, AdsTiming.EngineClock);
        game.Runtime.Services.Set<IAdScreen>(sdk);
        game.Runtime.AddSystem(EngineStage.Interface, sdk);
    }

    public void Dispose()
    {
        game.Dispose();
        sdk.Dispose();
    }

    [Fact]
    public void The_card_counts_the_advertisement_down_on_real_time_and_its_close_button_ends_it_without_the_reward()
    {
        var screen = new GameObject("AdScreen");
        Text countdown = new GameObject("Countdown").AddComponent<Text>();
        countdown.Transform.SetParent(screen.Transform);
        AdOverlay overlay = game.Add<AdOverlay>(o => (o.adScreen, o.countdown) = (screen, countdown));
        game.Runtime.Scenes.ActiveScene.Add(screen);
        IRewardedAd ad = sdk.CreateRewardedAd("rewarded");
        bool earned = false, closed = false;
        ad.OnUserEarnedReward += _ => earned = true;
        ad.OnAdClosed += () => closed = true;
        ad.LoadAd(new AdRequest());
        Assert.True(game.Host.AdvanceUntil(ad.IsLoaded, maxFrames: 10));
        game.Host.Advance();
        Assert.False(screen.ActiveSelf);

        ad.Show();
        // A zero time scale stops scaled game time, so a countdown that still moves must be
        // running on unscaled time.
        game.Runtime.Time.TimeScale = 0f;
        game.Host.AdvanceSeconds(0.2);
        Assert.True(screen.ActiveSelf);
        // Seconds are rounded up: after 0.2 of 3 seconds, 2.8 remain and read as 3; after 1.2, 1.8
        // remain and read as 2.
        Assert.Equal("The game continues in 3", countdown.text);
        game.Host.AdvanceSeconds(1.0);
        Assert.Equal("The game continues in 2", countdown.text);

        overlay.Close();
        game.Host.AdvanceSeconds(0.1);

        Assert.True(closed);
        Assert.False(earned);
        Assert.False(screen.ActiveSelf);
    }
}
