/*
 * Checks that content which loads can also be played to the end. Check validates a game table and
 * a scene given as texts, then lets PlayableContent.Check add its findings to the same report. The
 * two base texts must pass without a line. Each fault case changes one piece of one of them and
 * must give exactly the lines it lists, and a last test runs the check on the repository's own
 * content.
 */
using Covershot.Engine.Content;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Content;

/// <summary>The content check of what play needs: a game table that agrees with its scenes, a controller with its links,
/// levels with stops and enemies, each enemy tuned and in one stop's group.</summary>
public sealed class PlayableContentTests
{
    /// <summary>
    /// The number of environments, the level counts and the scene names must agree with each other
    /// and with StreetJson. The cases that change this file break one of these at a time.
    /// </summary>
    private const string GameJson = """{ "type": "InitGameData", "TotalEnvironments": 1, "EnvironmentLevels": [1], "EnvironmentSceneNames": ["Street"] }""";

    // One level of two stops, one enemy each, and a controller with every link it needs.
    private const string StreetJson = """
        { "objects": [
          { "name": "Player", "components": [ { "type": "PlayerBehaviour" } ] },
          { "name": "Services", "components": [ { "type": "PlayerUpgradeHandler" }, { "type": "InventoryManager" }, { "type": "objectPooling" }, { "type": "AudioHandler" } ] },
          { "name": "UI", "children": [
            { "name": "Play", "components": [ { "type": "Button" } ] },
            { "name": "Fade", "components": [ { "type": "TweenPlayer", "tweens": [ { "id": "FadeIn" }, { "id": "FadeOut" } ] } ] },
            { "name": "Title", "components": [ { "type": "Text" } ] },
            { "name": "Panel" } ] },
          { "name": "Level1", "active": false, "children": [
            { "name": "Waypoints", "children": [
              { "name": "Stop1", "components": [ { "type": "waypointHandler", "currentEnemies": [ { "ref": "Level1/Enemies/Enemy1" } ] } ] },
              { "name": "Stop2", "components": [ { "type": "waypointHandler", "currentEnemies": [ { "ref": "Level1/Enemies/Enemy2" } ] } ] } ] },
            { "name": "Enemies", "children": [
              { "name": "Enemy1", "components": [ { "type": "EnemyMovement" } ] },
              { "name": "Enemy2", "components": [ { "type": "EnemyMovement" } ] } ] } ] },
          { "name": "GameManager", "components": [ { "type": "GameManager",
            "mainPlayer": { "ref": "Player" }, "UpgradeHandler": { "ref": "Services" }, "InventoryHandler": { "ref": "Services" },
            "bulletsPooler": { "ref": "Services" }, "AudioManager": { "ref": "Services" },
            "PlayButton": { "ref": "UI/Play" }, "FadePanel": { "ref": "UI/Fade" }, "CompletePanel": { "ref": "UI/Panel" },
            "FailPanel": { "ref": "UI/Panel" }, "NoAdsButton": { "ref": "UI/Panel" }, "Collect2xButton": { "ref": "UI/Panel" },
            "ConfettiParticles": { "ref": "UI/Panel" }, "gameEnvironment": { "ref": "UI/Panel" },
            "TutorialPanel": { "ref": "UI/Panel" }, "SwipeTutorial": { "ref": "UI/Panel" }, "ReleaseTutorial": { "ref": "UI/Panel" },
            "UpgradeTutorial": { "ref": "UI/Panel" },
            "LevelNumber": [ { "ref": "UI/Title" } ], "coinsBar": [ { "ref": "UI/Title" } ],
            "CompleteText": { "ref": "UI/Title" }, "gainedCoins": { "ref": "UI/Title" },
            "Levels": [ { "level": { "ref": "Level1" }, "playerWaypoints": { "ref": "Level1/Waypoints" },
                          "enemyHealths": [10, 12], "enemyDamages": [1, 2], "levelReward": 50 } ] } ] }
        ] }
        """;

    /// <summary>
    /// The start shared by the report lines about the level's catalogue entry: file, object,
    /// component, then the entry's index from 0.
    /// </summary>
    private const string Level = "scenes/Street.json: GameManager.GameManager.Levels[0]";

    // the file changed, the text replaced in it and its replacement, and the lines of the report
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "game.json", "[\"Street\"]", "[\"Harbour\"]",
            "game.json: GameData.EnvironmentSceneNames[0]: no scene 'Harbour' (scenes/Harbour.json): environment 0 cannot be loaded" },
        { "game.json", "\"TotalEnvironments\": 1", "\"TotalEnvironments\": 2",
            "game.json: GameData.EnvironmentLevels: 1 entry for 2 environments (TotalEnvironments); the counts must agree\n" +
            "game.json: GameData.EnvironmentSceneNames: 1 entry for 2 environments (TotalEnvironments); the counts must agree" },
        { "game.json", "\"EnvironmentLevels\": [1]", "\"EnvironmentLevels\": [2]",
            "game.json: GameData.EnvironmentLevels[0]: 2 levels, but scenes/Street.json has 1 in GameManager.GameManager.Levels; the counts must agree" },
        { "game.json", "\"EnvironmentLevels\": [1]", "\"EnvironmentLevels\": [0]",
            "game.json: GameData.EnvironmentLevels[0]: is 0; an environment has at least one level\n" +
            "game.json: GameData.EnvironmentLevels[0]: 0 levels, but scenes/Street.json has 1 in GameManager.GameManager.Levels; the counts must agree" },
        { "scenes/Street.json", "{ \"name\": \"Stop1\"", "{ \"name\": \"Stop1\", \"active\": false",
            "scenes/Street.json: Level1/Enemies/Enemy1: in no stop's group (waypointHandler.currentEnemies): it is never woken and the level cannot be won" },
        { "scenes/Street.json", "\"playerWaypoints\": { \"ref\": \"Level1/Waypoints\" },", "",
            $"{Level}.playerWaypoints: not set; the level has no stops: the player has nowhere to go" },
        { "scenes/Street.json", "\"playerWaypoints\": { \"ref\": \"Level1/Waypoints\" }", "\"playerWaypoints\": { \"ref\": \"UI/Panel\" }",
            $"{Level}.playerWaypoints: 'UI/Panel' has no stops (children switched on): the player has nowhere to go" },
        { "scenes/Street.json", "{ \"name\": \"Enemies\",", "{ \"name\": \"Enemies\", \"active\": false,",
            $"{Level}.level: 'Level1' holds no enemy (EnemyMovement): the level can never be won" },
        { "scenes/Street.json", "\"level\": { \"ref\": \"Level1\" },", "",
            $"{Level}.level: not set; the level has no objects and no enemies: it can never be won" },
        { "scenes/Street.json", "[10, 12]", "[10]",
            $"{Level}.enemyHealths: 1 entry for 2 enemies; 'Level1/Enemies/Enemy2' and those after it have none" },
        { "scenes/Street.json", "[1, 2]", "[]",
            $"{Level}.enemyDamages: 0 entries for 2 enemies; 'Level1/Enemies/Enemy1' and those after it have none" },
        { "scenes/Street.json", "[10, 12]", "[10, 0]",
            $"{Level}.enemyHealths[1]: is 0; the health of 'Level1/Enemies/Enemy2' is a number above 0" },
        { "scenes/Street.json", "[10, 12]", "[-5, 12]",
            $"{Level}.enemyHealths[0]: is -5; the health of 'Level1/Enemies/Enemy1' is a number above 0" },
        { "scenes/Street.json", "\"currentEnemies\": [ { \"ref\": \"Level1/Enemies/Enemy2\" } ]", "\"currentEnemies\": []",
            "scenes/Street.json: Level1/Enemies/Enemy2: in no stop's group (waypointHandler.currentEnemies): it is never woken and the level cannot be won" },
        { "scenes/Street.json", "\"currentEnemies\": [ { \"ref\": \"Level1/Enemies/Enemy2\" } ]", "\"currentEnemies\": [ { \"ref\": \"Level1/Enemies/Enemy2\" }, { \"ref\": \"Level1/Enemies/Enemy1\" } ]",
            "scenes/Street.json: Level1/Enemies/Enemy1: in the groups of Level1/Waypoints/Stop1 and Level1/Waypoints/Stop2: one enemy belongs to one stop, or the level cannot be won" },
        { "scenes/Street.json", "\"level\": { \"ref\": \"Level1\" }", "\"level\": { \"ref\": \"Level1/Enemies/Enemy1\" }",
            "scenes/Street.json: Level1/Waypoints/Stop2.waypointHandler.currentEnemies[0]: 'Level1/Enemies/Enemy2' is not an enemy of this level: the stop waits for it for good" },
        { "scenes/Street.json", "{ \"name\": \"Stop2\", \"components\": [ { \"type\": \"waypointHandler\", \"currentEnemies\": [ { \"ref\": \"Level1/Enemies/Enemy2\" } ] } ] }", "{ \"name\": \"Stop2\" }",
            "scenes/Street.json: Level1/Waypoints/Stop2: a stop without a waypointHandler: the player takes cover there for good\n" +
            "scenes/Street.json: Level1/Enemies/Enemy2: in no stop's group (waypointHandler.currentEnemies): it is never woken and the level cannot be won" },
        { "scenes/Street.json", "\"CompletePanel\": { \"ref\": \"UI/Panel\" },", "",
            "scenes/Street.json: GameManager.GameManager.CompletePanel: not set; a win shows no screen and no way on" },
        { "scenes/Street.json", "\"PlayButton\": { \"ref\": \"UI/Play\" },", "",
            "scenes/Street.json: GameManager.GameManager.PlayButton: not set; there is no start button: no level can be started" },
        { "scenes/Street.json", "\"coinsBar\": [ { \"ref\": \"UI/Title\" } ],", "",
            "scenes/Street.json: GameManager.GameManager.coinsBar: empty; the coin balance is not shown" },
        { "scenes/Street.json", "\"mainPlayer\": { \"ref\": \"Player\" }", "\"mainPlayer\": { \"ref\": \"UI/Panel\" }",
            "scenes/Street.json: GameManager.GameManager.mainPlayer: 'UI/Panel' has no PlayerBehaviour: there is no player to run the route" },
        { "scenes/Street.json", "\"PlayButton\": { \"ref\": \"UI/Play\" }", "\"PlayButton\": { \"ref\": \"UI/Panel\" }",
            "scenes/Street.json: GameManager.GameManager.PlayButton: 'UI/Panel' has no Button: no level can be started" },
        { "scenes/Street.json", "{ \"id\": \"FadeIn\" }, ", "",
            "scenes/Street.json: GameManager.GameManager.FadePanel: 'UI/Fade' has no TweenPlayer tween \"FadeIn\": the screen does not fade" },
    };

    /// <summary>
    /// Takes the two files as whole JSON texts, so a test can change either one and leave the other
    /// as it is.
    /// </summary>
    private static ContentReport Check(string game, string street)
    {
        ContentLibrary library = ContentLibrary.FromTexts(
            [new(ContentLibrary.GameFile, game), new("scenes/Street.json", street)],
            new ContentTypes(typeof(GameManager).Assembly));
        // Validation makes the report and comes first; the play check then appends to it. An
        // expected text therefore covers both, and a fault case also shows that its change is
        // still valid content as far as validation goes.
        ContentReport report = library.Validate();
        PlayableContent.Check(library, report);
        return report;
    }

    [Fact]
    public void A_level_of_two_stops_with_one_tuned_enemy_each_and_a_linked_controller_passes()
    {
        // If the base pair gave a line of its own, that line would turn up in the fault cases too,
        // and their exact comparisons would fail.
        Assert.Equal("", Check(GameJson, StreetJson).ToString());
    }

    [Fact]
    public void The_shipped_content_can_be_played_through()
    {
        // The report starts empty and only the play check writes to it, so lines from validating
        // the library are not part of this result.
        var report = new ContentReport();

        PlayableContent.Check(RepositoryContent.Library, report);

        // The report's text is the failure message, so a failing run lists what is wrong in the
        // content.
        Assert.True(report.IsClean, report.ToString());
    }

    /// <summary>
    /// One change can give two lines when it breaks two rules. Taking the waypointHandler off Stop2
    /// reports the stop, and also Enemy2, which is then in no group. Objects switched off below the
    /// level do not count: with Stop1 off, Enemy1 has no group. The level root itself is off in the
    /// base text and passes. Healths go by the enemies' order, so [10, 0] blames Enemy2 at index 1.
    /// </summary>
    [Theory, MemberData(nameof(Faults))]
    public void A_fault_that_leaves_the_game_stuck_is_one_line_naming_the_file_and_the_path(string file, string find, string replace, string expected)
    {
        // Only the file named by the row is changed, and the other keeps its base text, so the
        // lines can be put down to that one change.
        string game = file == ContentLibrary.GameFile ? Replace(GameJson, find, replace) : GameJson;
        // Any name other than the game file's means the scene.
        string street = file == ContentLibrary.GameFile ? StreetJson : Replace(StreetJson, find, replace);

        // The rows leave out the last line break, which is added here; rows with two lines carry
        // the break between them. The order of the lines is compared as well.
        Assert.Equal(expected + "\n", Check(game, street).ToString());
    }

    /// <summary>
    /// A stricter replacement than string.Replace alone: the text must stand in the file exactly
    /// once, so a row changes one place and cannot quietly change nothing.
    /// </summary>
    private static string Replace(string text, string find, string replace)
    {
        // Splitting at a text that occurs n times gives n + 1 pieces, and dropping the first
        // leaves n. No occurrence leaves an empty array and two leave two items, and Assert.Single
        // fails on both. A bare reference to UI/Panel, which many links share, would fail here, so
        // the rows include the key in front of it.
        Assert.Single(text.Split(find)[1..]);
        return text.Replace(find, replace, StringComparison.Ordinal);
    }
}
