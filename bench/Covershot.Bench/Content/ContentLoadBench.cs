/*
 * Measures how long it takes to turn JSON texts held in memory into a built scene. Files supplies
 * the game data, two prefabs and the scene text that Scene generates; Load makes a new library
 * from them, builds the scene, and returns its object count with the time taken. Run shares the
 * texts and the type table between all loads, so neither is part of the figure. The names Scene
 * writes must agree with its reference paths, because Load rejects content with any reported
 * problem.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Covershot.Engine.Content;
using Covershot.Engine.Objects;

namespace Covershot.Bench.Content;

/// <summary>Reading and building an environment-sized scene: five levels of routes, enemies (prefabs with overrides) and scenery.</summary>
public sealed class ContentLoadBench : IBenchmark
{
    private const int Levels = 5;
    private const int Waypoints = 8;
    private const int EnemiesPerWaypoint = 6;
    private const int PropsPerLevel = 350;
    private const int Runs = 9;

    public string Group => "content";

    public IReadOnlyList<string> Figures { get; } = ["content.scene_load_ms", "content.scene_objects"];

    public void Run(Report report, RunSize size)
    {
        // Made once, as the game makes it at start: the table is not part of a scene load.
        var types = new ContentTypes(typeof(ContentLoadBench).Assembly);
        KeyValuePair<string, string>[] files = Files();
        // Overwritten by each warm-up load; the same texts give the same count, so the measured
        // loads can ignore it.
        int objects = 0;
        for (int i = 0; i < size.Of(3, 1); i++) objects = Load(files, types, out _);   // warm-up: JIT, reflection caches

        var loadMs = new double[size.Of(Runs, 1)];
        for (int run = 0; run < loadMs.Length; run++) Load(files, types, out loadMs[run]);
        report.Figure("content.scene_load_ms", Stats.Median(loadMs), "ms");
        report.Figure("content.scene_objects", objects, "objects");
    }

    // Reading the files (prefabs, game data), parsing the scene and building its objects: what a scene load costs.
    private static int Load(KeyValuePair<string, string>[] files, ContentTypes types, out double loadMs)
    {
        long started = Stopwatch.GetTimestamp();
        // A new library for each load, so the prefabs and scene are read from text again instead
        // of being reused from the previous run.
        ContentLibrary library = ContentLibrary.FromTexts(files, types);
        var problems = new ContentReport();
        IReadOnlyList<GameObject> roots = library.BuildScene("Environment", problems);
        loadMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // Checked after the clock is read: a broken reference fails the bench instead of yielding
        // a figure for an incomplete scene, and the check costs the figure nothing.
        if (!library.Problems.IsClean || !problems.IsClean)
            throw new InvalidOperationException("The bench scene is invalid:\n" + library.Problems + problems);
        int count = 0;
        // Transforms stand for objects. Inactive ones must be included, as only the first level is
        // active. A level has 554: itself, 9 for waypoints, 193 for enemies (48 of four objects
        // each, plus their parent) and 351 for scenery; five levels with Player and GameManager
        // make 2,772.
        foreach (GameObject root in roots) count += root.GetComponentsInChildren<Transform>(includeInactive: true).Length;
        return count;
    }

    /// <summary>
    /// The keys act as paths within a content folder. The Enemy prefab nests the Gun prefab and
    /// points head at its own child by a path relative to itself, so each enemy brings four
    /// objects.
    /// </summary>
    private static KeyValuePair<string, string>[] Files() =>
    [
        new("game.json", """{ "type": "BenchLevel", "levelReward": 1 }"""),
        new("prefabs/Enemy.json", """
            { "name": "Enemy", "tag": "Enemy", "components": [ { "type": "BenchEnemy", "head": { "ref": "Body/Head" }, "canCrouch": true } ],
              "children": [ { "name": "Body", "children": [ { "name": "Head", "position": [0, 1.7, 0] } ] }, { "prefab": "Gun" } ] }
            """),
        new("prefabs/Gun.json", """{ "name": "Gun", "position": [0.3, 1.2, 0.4], "components": [ { "type": "BenchProp", "shape": "Box", "size": [0.1, 0.1, 0.6], "color": "#202020" } ] }"""),
        new("scenes/Environment.json", Scene()),
    ];

    /// <summary>
    /// Writes the catalogue first and the levels after it, so its references point forward to
    /// objects that appear later in the text. In the $$ strings only double braces insert values;
    /// single ones are JSON.
    /// </summary>
    private static string Scene()
    {
        var s = new StringBuilder();
        // Keeps numbers valid JSON under any system culture: the first enemy's x is -4, and some
        // cultures write another minus sign.
        var inv = CultureInfo.InvariantCulture;
        s.Append("""{ "objects": [ { "name": "Player", "tag": "Player", "position": [0, 0, 0] }, { "name": "GameManager", "components": [ { "type": "BenchLevels", "Levels": [""");
        for (int l = 1; l <= Levels; l++)
        {
            if (l > 1) s.Append(',');
            s.Append(inv, $$"""{ "level": { "ref": "Level{{l}}" }, "playerWaypoints": { "ref": "Level{{l}}/Waypoints" }, "enemyMoveTime": [1, 3], "levelReward": {{l * 50}}, "enemyHealths": [""");
            // One health per enemy of the level: 8 × 6 = 48 values, from 100 to 147.
            for (int e = 0; e < Waypoints * EnemiesPerWaypoint; e++) s.Append(e == 0 ? "" : ",").Append(100 + e);
            s.Append("] }");
        }
        s.Append("] } ] }");
        for (int l = 1; l <= Levels; l++)
        {
            s.Append(inv, $$""", { "name": "Level{{l}}", "active": {{(l == 1 ? "true" : "false")}}, "position": [{{l * 200}}, 0, 0], "children": [ { "name": "Waypoints", "children": [""");
            for (int w = 1; w <= Waypoints; w++)
            {
                if (w > 1) s.Append(',');
                s.Append(inv, $$"""{ "name": "Waypoint{{w}}", "position": [0, 0, {{w * 12}}], "components": [ { "type": "BenchWaypoint", "enemiesCount": {{EnemiesPerWaypoint}}, "enemies": [""");
                // These paths must match the enemy names written further down, such as
                // Level2/Enemies/Enemy3_1. Each enemy refers back to its waypoint, so the two form
                // a cycle.
                for (int e = 1; e <= EnemiesPerWaypoint; e++) s.Append(inv, $$"""{{(e > 1 ? "," : "")}}{ "ref": "Level{{l}}/Enemies/Enemy{{w}}_{{e}}" }""");
                s.Append("] } ] }");
            }
            s.Append("""] }, { "name": "Enemies", "children": [""");
            for (int w = 1; w <= Waypoints; w++)
            {
                for (int e = 1; e <= EnemiesPerWaypoint; e++)
                {
                    if (w > 1 || e > 1) s.Append(',');
                    // Enemies stand 8 units beyond their waypoint in z, with x from -4 to 6:
                    // Enemy3_1 is at (-4, 0, 44), its waypoint at z = 36. The "." key addresses
                    // the prefab's root, which carries BenchEnemy.
                    s.Append(inv, $$"""{ "prefab": "Enemy", "name": "Enemy{{w}}_{{e}}", "position": [{{e * 2 - 6}}, 0, {{w * 12 + 8}}], "rotation": [0, 180, 0], "overrides": { ".": { "BenchEnemy": { "health": {{100 + e}}, "bulletDamage": 12.5, "aimOffset": [0, 0.1, 0], "tint": "#C04040", "target": { "ref": "Player" }, "waypoint": { "ref": "Level{{l}}/Waypoints/Waypoint{{w}}" } } } } }""");
                }
            }
            s.Append("""] }, { "name": "Scenery", "children": [""");
            // Rows of 20, with integer division picking the row: prop 45 gets x = 5 and z = 45 /
            // 20 * 4 = 8. Reordering that product would change the layout.
            for (int p = 0; p < PropsPerLevel; p++)
                s.Append(inv, $$"""{{(p > 0 ? "," : "")}}{ "name": "Prop{{p}}", "position": [{{p % 20}}, 0, {{p / 20 * 4}}], "scale": [1, {{1 + (p % 3)}}, 1], "components": [ { "type": "BenchProp", "shape": "Cube", "size": [2, 1, 0.5], "color": [0.4, 0.4, 0.45, 1] } ] }""");
            s.Append("] } ] }");
        }
        s.Append("] }");
        return s.ToString();
    }
}
