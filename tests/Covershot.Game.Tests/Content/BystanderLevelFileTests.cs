/*
 * Builds a small content library from texts in memory, with one level of one stop, and puts the
 * test's own list of bystanders into that stop. One test builds the scene and reads the finished
 * objects; the other only validates and reads the report. No host is started and no frame runs.
 */
using System.Numerics;
using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Content;

/// <summary>A level file's bystanders: their kind and trigger through "set", their flight's goal through "runTo".</summary>
public sealed class BystanderLevelFileTests
{
    /// <summary>
    /// The argument is pasted in as JSON, so it must be a whole list. In the raw string with two
    /// dollar signs only double braces insert a value, and single ones stay plain JSON.
    /// </summary>
    private static ContentLibrary Library(string bystanders) => ContentLibrary.FromTexts(
        [
            new(ContentLibrary.GameFile, """{ "type": "InitGameData" }"""),
            new("prefabs/Enemy.json", """{ "name": "Enemy", "components": [ { "type": "EnemyMovement" } ] }"""),
            new("prefabs/Bystander.json", """{ "name": "Bystander", "components": [ { "type": "IdleNpcHandler" } ] }"""),
            new("scenes/Street.json", """
                { "levels": { "folder": "Street", "environment": 0 },
                  "objects": [ { "name": "GameManager", "components": [ { "type": "GameManager" } ] } ] }
                """),
            new("levels/Street/01.json", $$"""
                { "reward": 10, "fireRate": 2,
                  "stops": [ { "at": [0, 0, 10], "enemies": [ { "at": [0, 0, 30], "health": 5 } ], "bystanders": {{bystanders}} } ] }
                """),
        ],
        new ContentTypes(typeof(GameManager).Assembly));

    [Fact]
    public void A_fleeing_bystander_runs_to_a_fixed_mark_of_the_level_and_waits_for_its_stop()
    {
        // The first entry gives every key under test. The second leaves out name and runTo, to
        // show what a bystander gets without them.
        ContentLibrary library = Library("""
            [ { "name": "Runner", "at": [5, 0, 30], "facing": 180, "runTo": [5, 0, 60],
                "set": { "myBehaviour": "Running", "smartTrigger": true, "movingSpeed": 4.5 } },
              { "at": [-5, 0, 20], "set": { "myBehaviour": "Sitting" } } ]
            """);
        var report = new ContentReport();

        IReadOnlyList<GameObject> roots = library.BuildScene("Street", report);

        Assert.Equal("", report.ToString());
        LevelDescription level = Assert.Single(roots.Single(r => r.Name == "GameManager").GetComponent<GameManager>()!.Levels);
        waypointHandler stop = level.playerWaypoints!.Transform.GetChild(0).GetComponent<waypointHandler>()!;
        // A bystander without a name is called after its stop and its place in the list, both
        // counted from 1: Bystander1_2 is the second of stop 1.
        Assert.Equal(["Runner", "Bystander1_2"], stop.currentNpcs.Select(n => n.GameObject.Name));
        IdleNpcHandler runner = stop.currentNpcs[0];
        Assert.Equal((IdleBehaviour.Running, true, 4.5f), (runner.myBehaviour, runner.smartTrigger, runner.movingSpeed));
        // The goal is an object of its own under the level's Marks and not a child of the runner,
        // so it stays put while the runner moves.
        Assert.Equal("Levels/Level1/Marks/RunnerGoal", runner.destinationPoint!.GameObject.Path);
        Assert.Equal(new Vector3(5, 0, 60), runner.destinationPoint.LocalPosition);
        // Without runTo there is no goal object at all.
        Assert.Null(stop.currentNpcs[1].destinationPoint);
    }

    [Fact]
    public void A_misspelt_bystander_key_is_reported_with_the_known_ones()
    {
        // Keys are matched by case: runto differs from runTo in one letter and is still unknown.
        ContentLibrary library = Library("""[ { "at": [5, 0, 30], "runto": [5, 0, 60] } ]""");

        string report = library.Validate().ToString();

        // The path in the report counts from 0, unlike the object names, which count from 1.
        Assert.Contains("levels/Street/01.json: stops[0].bystanders[0].runto: unknown key 'runto' (known here: prefab, name, at, facing, runTo, set)", report);
    }
}
