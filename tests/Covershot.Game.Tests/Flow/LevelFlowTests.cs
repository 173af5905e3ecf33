using System.Globalization;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Flow;

/// <summary>Kills in every order across the stops of a level: each plan must end in the win, and the player never
/// leaves a stop while one of its enemies is alive.</summary>
public sealed class LevelFlowTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Long enough for any slow motion, run and turn of the fixture, plus the 4 s of the finisher.</summary>
    private const double WaitSeconds = 15.0;

    private readonly GameTestHost game = new();

    public void Dispose()
    {
        GameManager.instance = null;
        game.Dispose();
    }

    // A plan is read left to right: "@k" waits until the player stands at stop k, free to act; "run" until it runs;
    // "arrive" until it has reached a stop and is still turning to its facing; "~s" lets s seconds pass; a name kills
    // that enemy, and names joined by "+" die in the same frame.
    [Theory]
    // The second shipped level, seed 1: the stop's last kill, then in its slow motion the next stop's sleeping enemy,
    // the last of the level. The player must not run on and hide the body whose finisher holds the win.
    [InlineData("1a 1b / 2a", "@1 1a @1 1b ~0.05 2a")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b @2 2a @3 3a @3 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a+1b @2 2a @3 3a+3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b+2a+3a+3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a ~0.5 1b @2 2a @3 3a ~1 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a ~0.5 1b ~0.5 2a @3 3a @3 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b+2a @3 3a @3 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b @2 3a+3b @2 2a")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 2a @1 3a @1 3b @1 1a @1 1b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 2a @1 3a @1 1a @1 1b ~0.1 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 3a @1 3b @1 1a @1 1b ~0.05 2a")]
    // A sleeping enemy shot before the player reaches its stop, whose slow motion ends after the arrival there.
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b @2 2a ~1.9 3a @3 ~1.5 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b @2 2a run 3a @3 ~1.5 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b run 3a @2 2a @3 3b")]
    // The level's last enemy shot while the player runs to its stop.
    [InlineData("1a 1b / 2a / 3a 3b", "@1 3a @1 3b @1 1a @1 1b run 2a")]
    // A sleeping enemy's slow motion that ends while the player turns to its stop's facing, when the route still
    // names the stop just left, cleared: the delays span that turn.
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b @2 2a ~1.00 3a @3 ~1.5 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b @2 2a ~1.04 3a @3 ~1.5 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b @2 2a ~1.08 3a @3 ~1.5 3b")]
    // Kills while the player is still turning to a stop's facing.
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b arrive 2a @3 3a @3 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b arrive 3a @2 2a @3 3b")]
    [InlineData("1a 1b / 2a / 3a 3b", "@1 1a @1 1b @2 2a arrive 3a+3b")]
    public void Every_order_of_kills_ends_in_the_win(string layout, string plan)
    {
        var level = new LevelFlowFixture(game, layout);
        level.Start();

        foreach (string step in plan.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] == '@') Until(level, () => level.FreeAt(int.Parse(step[1..], CultureInfo.InvariantCulture)), step);
            else if (step == "run") Until(level, () => level.Rig.isRunning, step);
            else if (step == "arrive") Until(level, () => level.Rig.Arriving, step);
            else if (step[0] == '~') Pass(level, double.Parse(step[1..], CultureInfo.InvariantCulture));
            else foreach (string name in step.Split('+')) level.Kill(name);
        }
        Until(level, () => level.Manager.GameOverCheck, "the end of the level");

        Assert.Equal(level.Manager.totalEnemies, level.Manager.killedEnemies);
        Assert.Contains("Gameplay:Level1:Completed", game.DesignEvents());
    }

    private void Until(LevelFlowFixture level, Func<bool> condition, string step)
    {
        for (int frame = 0; frame < WaitSeconds / Frame; frame++)
        {
            if (condition()) return;
            Step(level);
        }
        Assert.Fail($"\"{step}\" did not come within {WaitSeconds} s: {level.Describe()}");
    }

    private void Pass(LevelFlowFixture level, double seconds)
    {
        for (int frame = 0; frame < Math.Ceiling(seconds / Frame); frame++) Step(level);
    }

    private void Step(LevelFlowFixture level)
    {
        game.Host.Advance();
        string[] alive = [.. level.LeftBehindAlive()];
        if (alive.Length > 0) Assert.Fail($"the player left {string.Join(", ", alive)} alive behind: {level.Describe()}");
    }
}
