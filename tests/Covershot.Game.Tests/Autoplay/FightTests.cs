/*
 * Plays one level from start to finish with the automatic player and requires a win. The level
 * text replaces the first level of the content, the scene is loaded from that content, and the
 * loop then alternates the player's decision with one engine frame.
 */
using Covershot.Engine.Content;
using Covershot.Game.Autoplay;
using Covershot.Game.Flow;
using Covershot.Game.Tests.Enemies;

namespace Covershot.Game.Tests.Autoplay;

/// <summary>The automatic player's fight on the repository's interface and rig.</summary>
public sealed class FightTests
{
    // Gunmen behind parked cars: standing, their chests are hidden and only their heads show.
    private const string BehindCars = """
        { "reward": 10, "fireRate": 3, "stops": [ { "at": [5, 0, 8], "enemies": [
          { "at": [3, 0, 32], "health": 12, "routine": "Crouch" }, { "at": [8, 0, 34], "health": 12 } ] } ],
          "scenery": [ { "mesh": "UnitBox", "material": "Asphalt", "at": [0, -0.5, 20], "scale": [30, 1, 60], "tag": "Ground" },
                       { "prefab": "PropCar", "at": [4, 0, 30.5] }, { "prefab": "PropCar", "at": [8, 0, 32.5] } ] }
        """;

    [Theory, InlineData(30), InlineData(31)]
    public void Gunmen_who_show_only_their_heads_over_a_car_are_shot_at_the_head(int seed)
    {
        using var game = new GameTestHost(seed);
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        game.Runtime.Prefs.SetInt("UpgradeTutorial", 1);
        ContentLibrary content = BossHealthBarTests.WithFirstLevel(BehindCars);
        // The content and its scene source must be registered before LoadScene, which looks the
        // scene up by name.
        game.Runtime.Services.Set(content);
        game.Runtime.Scenes.AddSource(new ContentSceneSource(content));
        game.Runtime.Scenes.LoadScene(Flow.RepositoryScenes.GameData.EnvironmentSceneNames[0]);
        var player = new AutoPlayer(game.Runtime);

        bool won = false;
        // Allows 3000 frames, 50 seconds at 60 a second, and stops at the first winning one.
        for (int frame = 0; frame < 60 * 50 && !won; frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
            // The pattern is also false while there is no instance; a lost level never matches, so
            // it runs into the frame limit.
            won = GameManager.instance is { GameOverCheck: true, LevelCleared: true };
        }

        Assert.True(won, "the level behind the cars is won within 50 s");
    }
}
