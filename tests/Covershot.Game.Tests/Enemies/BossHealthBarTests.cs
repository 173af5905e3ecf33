/*
 * Tests the boss's health bar by playing a small level written in the test itself. WithFirstLevel
 * builds a content library in memory from the repository's JSON texts with one level file
 * replaced, and the test loads the first environment's scene from it. The test then starts the
 * level, waits for the boss to wake and hits it twice, advancing a frame after each step before it
 * reads the bar.
 */
using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using static Covershot.Game.Tests.Flow.RepositoryScenes;

namespace Covershot.Game.Tests.Enemies;

/// <summary>The boss's health on screen, in the repository's interface, on a level of one stop held by a boss and a guard.</summary>
public sealed class BossHealthBarTests
{
    /// <summary>
    /// The boss's health of 30 is what the hits in the test are measured against: 12 leaves 18, and
    /// 18 more leaves none.
    /// </summary>
    private const string BossLevel = """
        { "reward": 10, "fireRate": 3, "stops": [ { "at": [0, 0, 6], "enemies": [
          { "prefab": "Boss", "at": [1, 0, 26], "health": 30 }, { "at": [-2, 0, 26], "health": 6 } ] } ],
          "scenery": [ { "mesh": "UnitBox", "material": "Asphalt", "at": [0, -0.5, 15], "scale": [16, 1, 40], "tag": "Ground" } ] }
        """;

    /// <summary>The repository's content with its first environment's first level replaced by <paramref name="level"/>.</summary>
    public static ContentLibrary WithFirstLevel(string level)
    {
        // Keys are paths relative to the content folder with forward slashes on every platform, so
        // that lookups such as scenes/name.json match on Windows too.
        string root = Library.Folder;
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Select(f => KeyValuePair.Create(f, File.ReadAllText(Path.Combine(root, f))))
            .ToDictionary();
        // The scene file names the folder of its levels. Comments and trailing commas are accepted
        // here because the strict parser would throw on them.
        string folder = (string)System.Text.Json.Nodes.JsonNode.Parse(files["scenes/" + GameData.EnvironmentSceneNames[0] + ".json"],
            documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!["levels"]!["folder"]!;
        // Replaces the text in the dictionary; the file on disk stays as it is.
        files[$"levels/{folder}/01.json"] = level;
        return ContentLibrary.FromTexts(files, Library.Types);
    }

    [Fact]
    public void The_bar_shows_from_the_boss_waking_follows_its_health_and_goes_when_it_falls()
    {
        using var game = new GameTestHost();
        // Marks both tutorials as done before the scene loads, since their hints can freeze the
        // game.
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        game.Runtime.Prefs.SetInt("UpgradeTutorial", 1);
        game.Runtime.Scenes.AddSource(new ContentSceneSource(WithFirstLevel(BossLevel)));
        game.Runtime.Scenes.LoadScene(GameData.EnvironmentSceneNames[0]);
        game.Host.Advance();
        GameManager manager = GameManager.instance!;
        GameObject bar = Find(game, "Canvas/Gameplay/Boss/Bar");
        Image fill = Find(game, "Canvas/Gameplay/Boss/Bar/Fill").GetComponent<Image>()!;
        EnemyMovement boss = manager.Levels[0].levelEnemies.Single(e => e.GetComponent<BossEnemy>() is not null);
        Assert.True(game.Host.AdvanceUntil(() => manager.playerReady, maxFrames: 600));

        manager.StartGame();
        game.Host.Advance();
        Assert.False(bar.ActiveSelf);
        Assert.True(game.Host.AdvanceUntil(() => boss.Woken, maxFrames: 1200));
        game.Host.Advance();
        Assert.True(bar.ActiveSelf);
        Assert.Equal(1f, fill.fillAmount);

        boss.TakeHit(false, 12f, null, boss.GameObject);
        game.Host.Advance();
        // 18 of 30 health is 0.6 of the bar.
        Assert.Equal(0.6f, fill.fillAmount, 3);

        boss.TakeHit(false, 18f, null, boss.GameObject);
        game.Host.Advance();
        Assert.False(bar.ActiveSelf);
    }
}
