/*
 * Checks how HapptinManager fills its static instance slot and turns its vibrate calls into haptic
 * kinds. The tests add managers to a GameTestHost and look at the slot, the log, or the file
 * written by a JSONL haptics service. That service has to be registered on the runtime before
 * vibrations can reach it; without one, the calls end in a log warning.
 */
using Covershot.Engine.Diagnostics;
using Covershot.Game.Services;
using Covershot.Platform.Analytics;
using Covershot.Platform.Haptics;

namespace Covershot.Game.Tests.Services;

public sealed class HapptinManagerTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_first_manager_stays_the_instance_while_a_second_lives_on_and_each_strength_is_its_kind()
    {
        string path;
        // The inner block closes the service before its file is read below, so only the path is
        // carried out.
        using (var haptics = new JsonlHapticsService(game.DataFolder))
        {
            game.Runtime.Services.Set<IHapticsService>(haptics);
            path = haptics.Path;
            HapptinManager first = game.Add<HapptinManager>();
            HapptinManager second = game.Add<HapptinManager>();
            game.Host.Advance();

            Assert.Same(first, HapptinManager.instance);
            Assert.False(second.IsDestroyed);

            // Calls go through the second manager, showing that it works without holding the slot.
            second.LowVibrate();
            second.MediumVibrate();
            second.HighVibrate();
            second.SuccesVibrate();
            second.FailVibrate();
        }

        Assert.Equal(["LightImpact", "MediumImpact", "HeavyImpact", "Success", "Failure"],
            JsonlAnalyticsSdk.ReadAll(path).Select(e => e.GetProperty("kind").GetString()));
    }

    [Fact]
    public void Without_a_haptics_service_vibrations_are_dropped_with_one_warning()
    {
        HapptinManager manager = game.Add<HapptinManager>();

        // Two dropped vibrations, yet a single matching warning is expected.
        manager.HighVibrate();
        manager.LowVibrate();

        Assert.Single(game.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("No haptics service is set up", StringComparison.Ordinal));
    }

    [Fact]
    public void The_next_scene_s_manager_takes_over_from_one_destroyed_with_its_scene()
    {
        HapptinManager old = game.Add<HapptinManager>();
        game.Runtime.Destroy(old.GameObject);
        // The frame after Destroy comes before the next manager is added, so the old one is gone
        // by then.
        game.Host.Advance();

        HapptinManager next = game.Add<HapptinManager>();

        Assert.Same(next, HapptinManager.instance);
    }
}
