/*
 * Checks the content folder found on disk against what the game's code expects of it. The library
 * is loaded once into a static field, after the game's assembly is registered, and the tests share
 * it. They validate it, compare its game data with fixed numbers, and load each environment scene
 * in a headless host. The last test builds a small scene of its own around the folder's Level
 * prefab, so it also depends on the child names inside that prefab.
 */
using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Tests.Content.Fixtures;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;

namespace Covershot.Engine.Tests.Content;

/// <summary>The repository's content/ folder, as the game reads it.</summary>
[Collection(ContentCollection.Name)]
public sealed class RealContentTests
{
    private static readonly ContentLibrary Library = LoadRepositoryContent();

    private static ContentLibrary LoadRepositoryContent()
    {
        // Registration comes before the load because the library's data is expected to come back
        // as types from this assembly, such as InitGameData.
        ContentTypes.Register(typeof(InitGameData).Assembly);
        // This runs inside a static initializer, so a missing folder fails every test here with a
        // TypeInitializationException that carries this message as its inner exception.
        string folder = ContentFolder.Find() ?? throw new InvalidOperationException("content/game.json not found above the test's folder");
        return ContentLibrary.Load(folder);
    }

    [Fact]
    public void The_repository_content_validates()
    {
        ContentReport report = Library.Validate();

        Assert.True(report.IsClean, report.ToString());
    }

    [Fact]
    public void The_game_data_names_a_scene_for_every_environment_and_the_splash_exists()
    {
        var data = Assert.IsType<InitGameData>(Library.GameData);

        // These numbers repeat the level counts given to the scene test below, so adding a level
        // to an environment means changing both tests along with the content.
        Assert.Equal(2, data.TotalEnvironments);
        Assert.Equal([10, 5], data.EnvironmentLevels);
        Assert.Equal(["Environment1", "Environment2"], data.EnvironmentSceneNames);
        Assert.All(data.EnvironmentSceneNames, name => Assert.True(Library.HasScene(name), name));
        Assert.True(Library.HasScene("Splash"));
    }

    [Theory, InlineData("Environment1", 10), InlineData("Environment2", 5)]
    public void An_environment_scene_loads_with_one_inactive_root_per_level(string scene, int levels)
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new ContentSceneSource(Library));

        host.Runtime.Scenes.LoadScene(scene);

        GameObject root = host.Runtime.Scenes.ActiveScene.RootObjects.Single(r => r.Name == "Levels");
        // The children are compared in order as well as by name: for Environment2 they must be
        // Level1 to Level5, with nothing else under the root.
        Assert.Equal(Enumerable.Range(1, levels).Select(i => "Level" + i), root.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(root.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void The_game_level_records_take_their_objects_spawn_route_and_enemies_from_scene_paths()
    {
        // The scene text gives Level1 only its Enemies; PlayerSpawn and Waypoints have to come
        // from the prefab. GameManager stands before Level1 in the array, so its links can only be
        // resolved after the later objects exist.
        ContentLibrary library = ContentTestFiles.Scene("""
            [
              { "name": "GameManager", "components": [ { "type": "FixtureLevelTable", "Levels": [ {
                  "environment": 1, "level": { "ref": "Level1" }, "playerSpawn": { "ref": "Level1/PlayerSpawn" },
                  "playerWaypoints": { "ref": "Level1/Waypoints" },
                  "levelEnemies": [ { "ref": "Level1/Enemies/A" }, { "ref": "Level1/Enemies/B" } ],
                  "enemyHealths": [100, 150], "enemyDamages": [5, 8], "enemyMoveTime": [1, 3], "fireRate": 0.8,
                  "levelReward": 50, "nextLevelScene": "Environment1" } ] } ] },
              { "prefab": "Level", "name": "Level1", "children": [ { "name": "Enemies", "children": [
                  { "name": "A", "components": [ { "type": "EnemyMovement" } ] },
                  { "name": "B", "components": [ { "type": "EnemyMovement", "health": 150 } ] } ] } ] }
            ]
            """,
            ("prefabs/Level.json", File.ReadAllText(Path.Combine(Library.Folder, "prefabs", "Level.json"))));
        var report = new ContentReport();

        IReadOnlyList<GameObject> roots = library.BuildScene("Test", report);

        Assert.True(report.IsClean, report.ToString());
        LevelDescription level = Assert.Single(roots[0].GetComponent<FixtureLevelTable>()!.Levels);
        GameObject levelRoot = roots[1];
        // The same ref form yields a GameObject here and EnemyMovement components in levelEnemies,
        // so the type of the field decides what is taken from the object.
        Assert.Same(levelRoot, level.level);
        Assert.Same(levelRoot.Transform.Find("PlayerSpawn"), level.playerSpawn);
        Assert.Equal(["Waypoint1", "Waypoint2"], level.playerWaypoints!.Transform.Children.Select(c => c.GameObject.Name));
        // The search runs depth first and so finds A before B, the order in which the refs are
        // written.
        Assert.Equal(levelRoot.GetComponentsInChildren<EnemyMovement>(includeInactive: true), level.levelEnemies);
        Assert.Equal([100f, 150f], level.enemyHealths);
        Assert.Equal([5, 8], level.enemyDamages);
        // The JSON pair [1, 3] is read into one Vector2, with 1 as X and 3 as Y.
        Assert.Equal((new System.Numerics.Vector2(1, 3), 0.8f, 50, "Environment1"), (level.enemyMoveTime, level.fireRate, level.levelReward, level.nextLevelScene));
    }
}
