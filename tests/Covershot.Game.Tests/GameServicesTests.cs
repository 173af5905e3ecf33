/*
 * Checks how GameServices.Install wires up advertising on a headless engine. One test supplies
 * settings before installing and follows AdsManager until an ad is loaded; the other looks at the
 * registered services. Each test gets its own temporary folder, which receives the ad log and is
 * deleted at the end.
 */
using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Game.Services;
using Covershot.Platform.Ads;

namespace Covershot.Game.Tests;

public sealed class GameServicesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-services-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Headless_ads_take_their_ids_from_the_settings_and_answer_without_waits_on_the_engine_clock()
    {
        // The block disposes the services and the host before the log file is read below.
        using (var host = new HeadlessHost())
        {
            host.Runtime.Services.Set(new ContentSettings(new Dictionary<string, string>
            {
                [AdsSettings.InterstitialUnitIdKey] = "i-unit",
                [AdsSettings.RewardedUnitIdKey] = "r-unit",
                [AdsSettings.ShowSecondsKey] = "30",
            }));
            using var services = GameServices.Install(host.Runtime, folder);
            AdsManager manager = host.Runtime.CreateObject("Ads").AddComponent<AdsManager>();

            // Start-up and the two first loads: the 3-second waits of the manager itself, and nothing more.
            Assert.True(host.AdvanceUntil(() => manager.isAdLoaded(AdType.iAd, false), maxFrames: 380));
            Assert.Equal(("i-unit", "r-unit"), (manager.iAdID_Android, manager.rAdID_Android));
            // The settings ask for 30 seconds, so 0 shows that the headless installation overrides
            // them.
            Assert.Equal(0.0, host.Runtime.Services.Get<AdsSettings>()!.ShowSeconds);
        }
        Assert.Contains("\"step\":\"loaded\"", File.ReadAllText(Path.Combine(folder, DesktopAdsSdk.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_ad_card_watches_the_same_stand_in_that_the_advertising_manager_drives()
    {
        using var host = new HeadlessHost();
        using var services = GameServices.Install(host.Runtime, folder);

        Assert.NotNull(host.Runtime.Services.Get<IAdScreen>());
        // The same object must stand behind both interfaces, or the card would watch a different
        // one from the one being driven.
        Assert.Same(host.Runtime.Services.Get<IAdsSdk>(), host.Runtime.Services.Get<IAdScreen>());
    }
}
