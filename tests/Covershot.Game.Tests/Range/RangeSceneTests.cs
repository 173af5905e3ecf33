/*
 * Runs the real range scene from the repository's content and checks a whole round as well as
 * single rules of aiming, scoring and timing. Play loads the scene and alternates the automatic
 * player's input with one frame of the host until the game asks to quit. The other tests drive the
 * frames themselves where they have to stop midway, change scenes or compare two hosts. The range
 * and the game manager are reached through static instances, which are read once their scene is
 * loaded.
 */
using Covershot.Engine.Content;
using Covershot.Game.Autoplay;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Range;
using Covershot.Game.Tests.Content;
using Covershot.Game.Tests.Flow;

namespace Covershot.Game.Tests.Range;

/// <summary>The shipped shooting range, played by the automatic player through the pointer.</summary>
public sealed class RangeSceneTests : IDisposable
{
    private readonly GameTestHost game = new();

    public RangeSceneTests()
    {
        // The content source has to be known before a test loads a scene by name.
        game.Runtime.Scenes.AddSource(new ContentSceneSource(RepositoryContent.Library));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Plays until the game asks to quit or the frame limit is reached, 60 * 90 = 5400 frames by
    /// default. The limit ends a stuck round without an error, so callers have to check that the
    /// range finished.
    /// </summary>
    private ShootingRange Play(AutoPlayer player, int maxSeconds = 90)
    {
        game.Runtime.Scenes.LoadScene("Range");
        for (int frame = 0; frame < 60 * maxSeconds && !game.Runtime.QuitRequested; frame++)
        {
            // Input is set before the frame that is to read it.
            player.BeforeFrame();
            game.Host.Advance();
        }
        return ShootingRange.instance!;
    }

    [Fact]
    public void The_automatic_player_tunes_aims_fires_bursts_reloads_moves_on_and_ends_the_run_at_the_last_point()
    {
        var player = new AutoPlayer(game.Runtime);
        ShootingRange range = Play(player);

        Assert.True(range.finished);
        Assert.True(game.Runtime.QuitRequested);
        Assert.Equal(0, game.Runtime.ExitCode);
        Assert.Equal(["BurstUp", "Next", "Next"], player.Pressed);
        Assert.Equal(4, range.rig!.currentWeapon!.weaponBurst);
        Assert.True(range.targets.All(t => t.isDown));
        Assert.Equal(range.PointCount - 1, range.CurrentPoint);
        Assert.True(game.LogLines.Lines.Count(l => l.Line.EndsWith("Calling reload again and again", StringComparison.Ordinal)) >= 2);
        // More shots than one magazine holds, so the round could not have been finished without
        // reloading.
        Assert.True(range.shotsFired > range.rig.currentWeapon.reloadLimit);
        // A hit scores from 2 to 10 points, so ten hits would have to give between 20 and 100.
        Assert.InRange(range.score, 2 * range.hitsScored, 10 * range.hitsScored);
        // The fallback of -1 tells a best score that was never stored from a real score.
        Assert.Equal(range.score, game.Runtime.Prefs.GetInt(SavedKeys.RangeBestScore.Name, -1));
        Assert.Equal(0, game.Host.Log.ErrorCount);
        Assert.False(range.nextButton!.ActiveSelf, "the last point has nowhere to go on to");
        Assert.True(range.clearPanel!.ActiveSelf);
    }

    [Fact]
    public void A_round_below_the_best_keeps_the_stored_best()
    {
        // The best score is stored before the scene loads and lies far above what a round reaches.
        game.Runtime.Prefs.SetInt(SavedKeys.RangeBestScore.Name, 100_000);

        ShootingRange range = Play(new AutoPlayer(game.Runtime));

        Assert.True(range.finished);
        Assert.Equal(100_000, range.best);
        Assert.Equal(100_000, game.Runtime.Prefs.GetInt(SavedKeys.RangeBestScore.Name, -1));
        Assert.Equal("BEST 100000", range.bestLabel!.text);
    }

    [Fact]
    public void The_clock_runs_from_the_first_step_and_stops_when_the_last_board_falls()
    {
        ShootingRange range = Play(new AutoPlayer(game.Runtime));
        float atEnd = range.elapsed;

        // Two more seconds pass after the end; a clock that was still running would differ from
        // the value read before.
        game.Host.AdvanceSeconds(2);

        Assert.InRange(atEnd, 5f, 60f);
        Assert.Equal(atEnd, range.elapsed);
        Assert.StartsWith("TIME ", range.timeLabel!.text);
    }

    [Fact]
    public void A_board_down_lets_the_aim_through_so_the_crosshair_turns_red_again()
    {
        var player = new AutoPlayer(game.Runtime);
        game.Runtime.Scenes.LoadScene("Range");
        ShootingRange range = ShootingRange.instance!;
        AimRotation aim = range.rig!.aimObject!;
        // The automatic player aims until a target is under the crosshair, for at most 1200
        // frames.
        Assert.True(game.Host.AdvanceUntil(() =>
        {
            player.BeforeFrame();
            return aim.TargetAcquired;
        }, maxFrames: 1200));
        // Repeats the aim's own line of sight to learn which board it rests on.
        Assert.True(game.Runtime.Physics.Raycast(aim.Transform.Position, aim.Transform.Forward, out RaycastHit hit, 350f));
        RangeTarget board = Assert.IsType<RangeTarget>(hit.collider.GetComponent<RangeTarget>());
        Assert.Equal(Color.Green, aim.Crosshair!.GetComponent<Image>()!.color);

        while (!board.isDown) board.Hit(board.Transform.Position, 1f);
        // The automatic player gets no more turns, so it does not move the aim; the change has to
        // come from the board, once its fall is over.
        game.Host.AdvanceSeconds(RangeTarget.FallSeconds + 0.1);

        Assert.False(aim.TargetAcquired);
        Assert.Equal(Color.Red, aim.Crosshair.GetComponent<Image>()!.color);
    }

    [Fact]
    public void The_menu_button_opens_the_range_and_the_range_menu_button_leads_back_to_the_game()
    {
        RepositoryContent.OpenOnSplash(game.Runtime);
        // The menu can be used only when the player is ready, which may take up to 60 * 20 frames
        // from the splash scene.
        Assert.True(game.Host.AdvanceUntil(() => GameManager.instance is { playerReady: true }, maxFrames: 60 * 20));

        RepositoryScenes.Tap(game, "Canvas/MainMenu/RangeButton");
        game.Host.Advance();

        Assert.Equal("Range", game.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(ShootingRange.instance);
        // Leaving a scene has to clear its static instance, or code in the next scene would find a
        // destroyed object. The way back checks the same for the range.
        Assert.Null(GameManager.instance);
        game.Host.AdvanceSeconds(1);

        RepositoryScenes.Tap(game, "Canvas/Hud/Menu");
        game.Host.Advance();

        Assert.NotNull(GameManager.instance);
        Assert.Null(ShootingRange.instance);
        Assert.Equal(LevelCatalog.CurrentSceneName(game.Runtime), game.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Two_rounds_with_one_seed_end_alike()
    {
        (int, int, float, int) Round()
        {
            // Each round has its own host with the same seed, so nothing carries over from the
            // first to the second.
            using var host = new GameTestHost(seed: 5);
            host.Runtime.Scenes.AddSource(new ContentSceneSource(RepositoryContent.Library));
            host.Runtime.Scenes.LoadScene("Range");
            var player = new AutoPlayer(host.Runtime);
            while (!host.Runtime.QuitRequested && host.Runtime.Time.FrameCount < 60 * 90)
            {
                player.BeforeFrame();
                host.Host.Advance();
            }
            ShootingRange range = ShootingRange.instance!;
            // The values are taken while the host still exists, as it is disposed on return.
            return (range.score, range.shotsFired, range.elapsed, host.Runtime.Time.FrameCount);
        }

        // Elapsed time and frame count are compared exactly, so a single frame of difference
        // between the rounds fails the test.
        Assert.Equal(Round(), Round());
    }
}
