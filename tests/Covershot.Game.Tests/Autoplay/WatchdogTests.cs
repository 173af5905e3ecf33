using Covershot.Engine.Diagnostics;
using Covershot.Engine.Scenes;
using Covershot.Game.Autoplay;
using Covershot.Game.Flow;
using Covershot.Game.Tests.Flow;

namespace Covershot.Game.Tests.Autoplay;

/// <summary>The automatic player in a level where it cannot hurt anyone: its rig has no weapon, so only what a test
/// does moves the run on.</summary>
public sealed class WatchdogTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly GameTestHost game = new();
    private readonly LevelFlowFixture level;
    private readonly AutoPlayer player;

    public WatchdogTests()
    {
        // The stored scene name is read only when the content has that scene.
        game.Runtime.Scenes.AddSource(new SceneRegistry().Register("Street", _ => []));
        game.Runtime.Prefs.SetString("EnvironmentName0", "Street");
        level = new LevelFlowFixture(game, "1a 1b / 2a");
        level.Start();
        player = new AutoPlayer(game.Runtime);
    }

    public void Dispose()
    {
        GameManager.instance = null;
        game.Dispose();
    }

    [Fact]
    public void A_run_that_cannot_progress_ends_after_a_minute_with_exit_code_1_and_a_line_naming_the_level_and_the_stop()
    {
        Play(until: () => level.FreeAt(1));
        double arrived = game.Runtime.Time.RealtimeSinceStartup;

        Assert.True(Play(until: () => game.Runtime.QuitRequested, seconds: Watchdog.PatienceSeconds + 1));

        const string line = "No progress in 60 s of game time: level 1 of environment 1 (Street), at stop 1 of 2.";
        Assert.Equal((Watchdog.HangExitCode, line), (game.Runtime.ExitCode, player.Ended));
        Assert.True(game.LogLines.Contains(LogLevel.Error, line));
        Assert.InRange(game.Runtime.Time.RealtimeSinceStartup - arrived, Watchdog.PatienceSeconds, Watchdog.PatienceSeconds + 0.5);
        // The next line says what the rig and the stop's enemies were doing, for whoever mends the hang.
        string state = game.LogLines.Lines.Single(l => l.Line.Contains("At the hang: ", StringComparison.Ordinal)).Line;
        Assert.Contains("the rig is stopped", state, StringComparison.Ordinal);
        Assert.Contains("the stop counts 2 standing: 1a (health 5, awake, shown, at", state, StringComparison.Ordinal);
    }

    // What happens 50 s into the wait at the first stop, and where the player then waits out the watchdog.
    [Theory]
    [InlineData("hit", "at stop 1 of 2")]
    [InlineData("kill", "at stop 1 of 2")]
    [InlineData("stop", "at stop 2 of 2")]
    public void Progress_gives_the_run_another_minute(string progress, string stop)
    {
        Play(until: () => level.FreeAt(1));
        Play(until: () => false, seconds: 50);
        switch (progress)
        {
            case "hit":
                level.Hit("1a", 1f);
                break;
            case "kill":
                level.Kill("1a");
                break;
            case "stop":
                level.Kill("1a");
                level.Kill("1b");
                break;
        }

        Assert.False(Play(until: () => game.Runtime.QuitRequested, seconds: Watchdog.PatienceSeconds - 1));
        Assert.True(Play(until: () => game.Runtime.QuitRequested, seconds: 6));
        Assert.Equal($"No progress in 60 s of game time: level 1 of environment 1 (Street), {stop}.", player.Ended);
    }

    /// <returns>True when <paramref name="until"/> came within <paramref name="seconds"/> of game time.</returns>
    private bool Play(Func<bool> until, double seconds = 10)
    {
        for (int frame = 0; frame < seconds / Frame; frame++)
        {
            if (until()) return true;
            player.BeforeFrame();
            game.Host.Advance();
        }
        return until();
    }
}
