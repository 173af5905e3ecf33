/*
 * Checks that TestHandler makes its player body run forward at once and stops it after fifteen
 * seconds measured in scaled time, by slowing the clock and looking just before and just after the
 * limit.
 */
using Covershot.Engine.Objects;
using Covershot.Game.Flow;
using Covershot.Game.Player;

namespace Covershot.Game.Tests.Flow;

public sealed class TestHandlerTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_body_walks_for_fifteen_seconds_of_game_time_then_stops()
    {
        var player = new GameObject("player");
        FPS_Controller body = player.AddComponent<FPS_Controller>();
        var rig = new GameObject("test");
        rig.AddComponent<TestHandler>().testPlayer = body;
        game.Runtime.Scenes.ActiveScene.Add(player);
        game.Runtime.Scenes.ActiveScene.Add(rig);

        game.Host.Advance();
        Assert.Equal((1f, true), (body.move, body.run));

        game.Runtime.Time.TimeScale = 0.5f;   // game time: 15 s take 30 s of real time
        // At half speed 29 s add 14.5 s of game time, still short of 15; the next 1.5 s bring it
        // to 15.25.
        game.Host.AdvanceSeconds(29);
        Assert.True(body.run);
        game.Host.AdvanceSeconds(1.5);
        Assert.Equal((0f, false), (body.move, body.run));
    }
}
