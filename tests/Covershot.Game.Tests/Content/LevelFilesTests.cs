/*
 * Gives the content library levels written as single files and follows them three ways. BuildScene
 * must turn a file into objects and a catalogue entry, Validate must answer each fault with one
 * line, and the scene source used by the running game must build only the stored level whole.
 * Scene and Level are the well-formed starting texts. The fault cases replace pieces of Level by
 * exact text, so its spelling and spacing matter to them.
 */
using System.Numerics;
using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Levels;

namespace Covershot.Game.Tests.Content;

/// <summary>A level written as one small file becomes the level's objects and its catalogue entry.</summary>
public sealed class LevelFilesTests
{
    /// <summary>
    /// The scene holds no level objects itself: its levels block names the folder, and what the
    /// tests find under Levels comes from the files in that folder.
    /// </summary>
    private const string Scene = """
        { "levels": { "folder": "Street", "environment": 1 },
          "objects": [ { "name": "GameManager", "components": [ { "type": "GameManager" } ] } ] }
        """;

    // Two stops: a corner to turn with one enemy, then a stop of two with a bystander and a crate.
    private const string Level = """
        { "reward": 120, "fireRate": 2.5, "enemyMoveTime": [1.5, 3],
          "spawn": { "at": [0, 0, -2], "facing": 10 },
          "stops": [
            { "at": [3, 0, 8], "facing": 90, "enemies": [ { "at": [12, 0, 8], "facing": -90, "health": 6 } ] },
            { "at": [3, 0, 20], "facing": 0,
              "cover": [ { "prefab": "Crate", "at": [3, 0.6, 21], "material": "Wood" } ],
              "enemies": [
                { "name": "Sniper", "at": [0, 4, 40], "health": 9, "damage": 2, "routine": "WallCover", "marks": [[-1, 0, 0], [1, 0, 0]] },
                { "at": [4, 0, 38], "health": 7, "runTo": [5, 0, 34], "smart": true } ],
              "bystanders": [ { "at": [-5, 0, 25], "facing": 45 } ] } ],
          "scenery": [ { "mesh": "UnitBox", "material": "Wood", "at": [0, -0.5, 20], "scale": [12, 1, 60], "tag": "Ground" } ] }
        """;

    /// <summary>
    /// The optional second level is put in the list ahead of the first, so the order of the built
    /// levels cannot come from the order of the texts. Without it the spread adds nothing, and the
    /// folder holds one level.
    /// </summary>
    private static ContentLibrary Library(string level, string scene = Scene, string? second = null) => ContentLibrary.FromTexts(
        [
            .. second is null ? [] : new KeyValuePair<string, string>[] { new("levels/Street/02.json", second) },
            new(ContentLibrary.GameFile, """{ "type": "InitGameData" }"""),
            new("assets/things.json", """{ "Wood": { "type": "Material", "color": "#885522" }, "UnitBox": { "type": "Mesh", "primitive": "Box" } }"""),
            new("prefabs/Enemy.json", """{ "name": "Enemy", "components": [ { "type": "EnemyMovement" } ] }"""),
            new("prefabs/Bystander.json", """{ "name": "Bystander", "components": [ { "type": "IdleNpcHandler" } ] }"""),
            new("prefabs/Crate.json", """{ "name": "Crate", "components": [ { "type": "MeshRenderer" }, { "type": "BoxCollider" } ] }"""),
            new("scenes/Street.json", scene),
            new("levels/Street/01.json", level),
        ],
        new ContentTypes(typeof(GameManager).Assembly));

    [Fact]
    public void The_file_builds_the_route_its_groups_and_the_catalogue_entry()
    {
        ContentLibrary library = Library(Level);
        var report = new ContentReport();

        IReadOnlyList<GameObject> roots = library.BuildScene("Street", report);

        // Building must be silent, and validation, which makes a report of its own, must be clean
        // for the same library.
        Assert.Equal("", report.ToString());
        Assert.True(library.Validate().IsClean, library.Validate().ToString());
        LevelDescription entry = Assert.Single(roots.Single(r => r.Name == "GameManager").GetComponent<GameManager>()!.Levels);
        GameObject level = entry.level!;
        // The level root is built switched off and one Spacing along x, not at the origin. That is
        // why the positions below are compared as local ones, which match the numbers in the file.
        Assert.Equal(("Levels/Level1", false, new Vector3(LevelFiles.Spacing, 0, 0)), (level.Path, level.ActiveSelf, level.Transform.LocalPosition));
        Assert.Equal((1, 120, 2.5f, new Vector2(1.5f, 3), "Street"), (entry.environment, entry.levelReward, entry.fireRate, entry.enemyMoveTime, entry.nextLevelScene));
        // The healths of all stops run on in one list in file order: 6 from the first stop, then 9
        // and 7 from the second.
        Assert.Equal([6f, 9f, 7f], entry.enemyHealths);
        // Only the sniper states a damage, 2; an enemy without one gets 1.
        Assert.Equal([1, 2, 1], entry.enemyDamages);
        Assert.Equal(new Vector3(0, 0, -2), entry.playerSpawn!.LocalPosition);

        Transform route = entry.playerWaypoints!.Transform;
        Assert.Equal(2, route.ChildCount);
        // The 3 is the number of decimal places compared, which leaves room for rounding in the
        // angle.
        Assert.Equal(90, route.GetChild(0).LocalEulerAngles.Y, 3);
        waypointHandler second = route.GetChild(1).GetComponent<waypointHandler>()!;
        // The number in a made-up name is the place in the stop's list, and named enemies count
        // too: after Sniper comes Enemy2_2, not Enemy2_1.
        Assert.Equal(["Sniper", "Enemy2_2"], second.currentEnemies.Select(e => e.GameObject.Name));
        Assert.Equal(["Bystander2_1"], second.currentNpcs.Select(n => n.GameObject.Name));
        GameObject crate = Assert.Single(second.waypointCover);
        // The crate's prefab has a renderer without a material, so this one comes from the cover
        // entry, and it must be the library's own asset object.
        Assert.Same(library.GetAsset("Wood"), crate.GetComponent<MeshRenderer>()!.Material);

        EnemyMovement sniper = second.currentEnemies[0];
        // Each mark gives one position and one side: the mark with x -1 gives Left, and the one
        // with x 1 gives Right.
        Assert.Equal((EnemyBehaviour.WallCover, 2, "Left,Right"), (sniper.myBehaviour, sniper.movePositions.Count, string.Join(",", sniper.desiredSide)));
        EnemyMovement runner = second.currentEnemies[1];
        // For an enemy, runTo sets two things: coverEnable is switched on and coverPosition is
        // placed at the goal. The smart key sets smartEnemy separately.
        Assert.Equal((true, true, new Vector3(5, 0, 34)), (runner.coverEnable, runner.smartEnemy, runner.coverPosition!.LocalPosition));
        // A piece of scenery without a name is called Prop and its number, counted from 1.
        Assert.Equal(Tags.Ground, level.Transform.Find("Scenery/Prop1")!.GameObject.Tag);
    }

    // a text of the level file replaced, and the line validate prints
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"reward\": 120", "\"reward\": -1", "levels/Street/01.json: reward: -1 is outside 0 to 1000000" },
        { "\"fireRate\": 2.5, ", "", "levels/Street/01.json: fireRate: missing" },
        { "\"facing\": 90,", "\"facing\": 90, \"enemys\": [],", "levels/Street/01.json: stops[0].enemys: unknown key 'enemys' (known here: at, facing, cover, enemies, bystanders)" },
        { "\"health\": 6", "\"health\": 0", "levels/Street/01.json: stops[0].enemies[0].health: 0 is outside 0.01 to 1000000" },
        { "\"routine\": \"WallCover\"", "\"routine\": \"Hide\"", "levels/Street/01.json: stops[1].enemies[0].routine: unknown routine 'Hide' (Idle, Crouch, WallCover, Running)" },
        { ", \"marks\": [[-1, 0, 0], [1, 0, 0]]", "", "levels/Street/01.json: stops[1].enemies[0].marks: a WallCover enemy needs at least two marks to move between" },
        { "\"at\": [12, 0, 8], ", "", "levels/Street/01.json: stops[0].enemies[0].at: missing: [x, y, z]" },
        { "\"at\": [3, 0, 8]", "\"at\": [3, 0]", "levels/Street/01.json: stops[0].at: expected [x, y, z], got a list" },
        { "\"mesh\": \"UnitBox\"", "\"prefab\": \"Crate\", \"mesh\": \"UnitBox\"", "levels/Street/01.json: scenery[0]: a prop names either a \"prefab\" or a \"mesh\" (with its \"material\")" },
        { "\"prefab\": \"Crate\"", "\"prefab\": \"Crat\"", "levels/Street/01.json: Levels/Level1/Cover/Cover2_1.prefab: missing prefab 'Crat'" },
    };

    [Fact]
    public void The_game_builds_the_stored_level_whole_and_the_others_as_empty_roots_with_their_tuning()
    {
        // The second file is the first with another reward, so the reward tells the two levels
        // apart.
        ContentLibrary library = Library(Level, second: Level.Replace("\"reward\": 120", "\"reward\": 155", StringComparison.Ordinal));
        using var game = new GameTestHost();
        // Index 1 picks the second file. It is stored before the scene is loaded, since it decides
        // which level is built whole.
        game.Runtime.Prefs.SetInt(LevelCatalog.EnvironmentLevelKey(0), 1);
        game.Runtime.Scenes.AddSource(LevelFiles.SceneSource(game.Runtime, library));

        game.Runtime.Scenes.LoadScene("Street");

        LevelDescription[] levels = game.Runtime.FindObjectsOfType<GameManager>().Single().Levels;
        // Both rewards are there although only one level is built, so the catalogue can be read
        // for levels that have no objects.
        Assert.Equal([120, 155], levels.Select(l => l.levelReward));
        // The 7 counts the direct children of the whole level's root, so a new group under that
        // root changes it. The other root stays empty.
        Assert.Equal([0, 7], levels.Select(l => l.level!.Transform.ChildCount));
        // The level left empty has neither a spawn nor a route in its entry.
        Assert.Equal([false, true], levels.Select(l => l.playerSpawn is not null && l.playerWaypoints is not null));
        Assert.True(levels[1].level!.ActiveSelf);
        // Leaving a level empty must not make the load log references it cannot resolve.
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Line.Contains("unresolved", StringComparison.Ordinal));
    }

    [Theory, MemberData(nameof(Faults))]
    public void Each_fault_of_a_level_file_is_one_line_naming_the_file_and_the_key(string find, string replace, string expected)
    {
        // Without this, a search text that no longer occurs in Level would leave the level
        // unchanged, and the test would fail with a puzzling empty report. Replace changes every
        // occurrence, so a row needs a text that stands there once.
        Assert.Contains(find, Level, StringComparison.Ordinal);

        // The whole report is compared, so a fault must not bring further lines with it. Only the
        // line break at the end is trimmed.
        Assert.Equal(expected, Library(Level.Replace(find, replace, StringComparison.Ordinal)).Validate().ToString().TrimEnd('\n'));
    }

    /// <summary>
    /// The level file is sound here and only the scene is wrong: a folder without files, no
    /// GameManager to hold the levels, and a plain string where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": { "folder": "Nowhere" }, "objects": [ { "name": "GameManager", "components": [ { "type": "GameManager" } ] } ] }""",
        "scenes/Street.json: levels.folder: no level files in levels/Nowhere/")]
    [InlineData("""{ "levels": { "folder": "Street" } }""", "scenes/Street.json: levels: the scene has no object with a GameManager to hold its levels")]
    [InlineData("""{ "levels": "Street" }""", "scenes/Street.json: levels: expected { \"folder\": NAME, \"environment\": N }")]
    public void A_scene_that_names_its_levels_wrongly_is_told_so(string scene, string expected)
    {
        Assert.Equal(expected, Library(Level, scene).Validate().ToString().TrimEnd('\n'));
    }
}
