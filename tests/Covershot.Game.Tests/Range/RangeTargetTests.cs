/*
 * Exercises a shooting-range board by scoring hits on it and watching it fall. xUnit builds the
 * class anew for each case, so the constructor assembles a fresh stand, hinge and board, adds them
 * to the active scene and runs one frame before the test body starts. The tests then call the
 * board directly, with no weapon or ray involved, and advance the host only when the fall has to
 * play out.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Game.Range;

namespace Covershot.Game.Tests.Range;

public sealed class RangeTargetTests : IDisposable
{
    private readonly GameTestHost game = new();
    private readonly RangeTarget board;
    private readonly Transform hinge;

    public RangeTargetTests()
    {
        var stand = new GameObject("Target");
        var hingeObject = new GameObject("Hinge");
        hingeObject.Transform.SetParent(stand.Transform);
        var boardObject = new GameObject("Board") { Tag = Tags.Enemy };
        boardObject.Transform.SetParent(hingeObject.Transform);
        boardObject.Transform.LocalPosition = new Vector3(0, 1.25f, 0);
        boardObject.Transform.EulerAngles = new Vector3(0, 180, 0);
        boardObject.AddComponent<BoxCollider>().size = new Vector3(1.1f, 1.1f, 0.08f);
        board = boardObject.AddComponent<RangeTarget>();
        board.hinge = hinge = hingeObject.Transform;
        stand.Transform.Position = new Vector3(0, 0, 12);
        game.Runtime.Scenes.ActiveScene.Add(stand);
        game.Host.Advance();
    }

    public void Dispose() => game.Dispose();

    // offsets in the board's plane, and in depth, which does not count
    [Theory]
    [InlineData(0f, 0f, 0f, 10)]
    [InlineData(0.09f, 0f, 0.03f, 10)]
    [InlineData(0f, 0.2f, 0f, 5)]
    [InlineData(-0.3f, 0.3f, 0f, 2)]
    [InlineData(0.6f, 0f, 0f, 0)]
    public void A_hit_scores_the_ring_it_lands_in(float x, float y, float depth, int points) =>
        Assert.Equal(points, board.RingPoints(board.Transform.Position + new Vector3(x, y, depth)));

    [Fact]
    public void A_board_falls_once_its_health_is_shot_away_and_then_scores_nothing()
    {
        // With damage 1 a shot, health goes 2.5, 1.5, 0.5, -0.5, so the board stays up through the
        // second hit and drops on the third. The fourth returns 0 and leaves the hit count at 3.
        board.health = 2.5f;

        Assert.Equal(10, board.Hit(board.Transform.Position, 1f));
        Assert.Equal(10, board.Hit(board.Transform.Position, 1f));
        Assert.False(board.isDown);
        Assert.Equal(10, board.Hit(board.Transform.Position, 1f));
        Assert.True(board.isDown);
        Assert.False(board.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(0, board.Hit(board.Transform.Position, 1f));
        Assert.Equal(3, board.hits);

        // The fall is animated over time, so the hinge reaches its final angle only after
        // FallSeconds; the extra 0.05 covers frame rounding.
        game.Host.AdvanceSeconds(RangeTarget.FallSeconds + 0.05);
        Assert.Equal(board.fallenRotation.X, hinge.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void A_weapon_without_damage_never_brings_a_board_down()
    {
        // Alternates zero and negative damage, so health must neither fall nor grow from the
        // starting 3.
        for (int i = 0; i < 10; i++) board.Hit(board.Transform.Position, i % 2 == 0 ? 0f : -1f);

        Assert.False(board.isDown);
        Assert.Equal(3f, board.health);
    }
}
