using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Flow;

/// <summary>The win card's confetti is made while the card is hidden, so that the win itself makes no objects.</summary>
public sealed class ConfettiRainTests
{
    [Fact]
    public void The_pieces_are_made_as_the_scene_starts_and_the_win_throws_the_same_ones()
    {
        using var game = new GameTestHost();
        GameManager manager = RepositoryScenes.Open(game, "Environment1");
        ConfettiRain rain = manager.CompletePanel!.GetComponentInChildren<ConfettiRain>(includeInactive: true)!;
        var made = rain.Transform.Children.ToList();

        Assert.False(rain.GameObject.ActiveInHierarchy);
        Assert.Equal(rain.pieces, made.Count);
        manager.CompletePanel.SetActive(true);
        game.Host.AdvanceSeconds(1.0);

        Assert.Equal(made, rain.Transform.Children);
        Assert.Contains(made, piece => piece.GameObject.ActiveSelf);
    }
}
