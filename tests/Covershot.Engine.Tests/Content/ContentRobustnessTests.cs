/*
 * Feeds the content validator damaged scenes and checks that it answers with a report instead of
 * an exception. Each round parses a fresh copy of one scene, swaps one to three of its values for
 * entries of a fixed list, and validates the result beside an untouched prefab and asset file.
 * Collect lists the nodes of the tree, and Replace picks one of them and writes the new value
 * through its parent. A seeded generator drives the picks.
 */
using System.Text.Json.Nodes;
using Covershot.Engine.Content;
using static Covershot.Engine.Tests.Content.ContentTestFiles;

namespace Covershot.Engine.Tests.Content;

/// <summary>Damaged data is reported, never thrown: values of a valid scene are swapped for values of other kinds.</summary>
[Collection(ContentCollection.Name)]
public sealed class ContentRobustnessTests
{
    /// <summary>
    /// "Target" is the second object here, while "Bullet" and "Shot" live in the prefab and asset
    /// files the test adds, so a rename has to be made in both places.
    /// </summary>
    private const string Valid = """
        { "objects": [
          { "name": "Holder", "tag": "Enemy", "layer": 8, "position": [1, 2, 3], "components": [ {
              "type": "Everything", "whole": 1, "number": 1.5, "mood": "Angry", "v3": [1, 2, 3], "turn": [0, 90, 0],
              "hex": "#FF0000", "wholes": [1, 2], "record": { "count": 2, "target": { "ref": "Target" } },
              "records": [ { "count": 1 } ], "markers": [ { "ref": "Target" } ], "asset": { "asset": "Shot" },
              "template": { "prefab": "Bullet" }, "anyComponent": { "ref": "Target", "component": "FixtureMarker" } } ] },
          { "name": "Target", "components": [ { "type": "FixtureMarker", "id": 1 } ], "children": [ { "name": "Child" } ] },
          { "prefab": "Bullet", "overrides": { ".": { "FixtureMarker": { "id": 3 } } }, "children": [ { "name": "Extra" } ] }
        ] }
        """;

    /// <summary>
    /// Each entry is JSON text and must parse, since Replace parses it at every use. 1e39 is finite
    /// as a double but above the float limit of about 3.4e38.
    /// </summary>
    private static readonly string[] Replacements =
    [
        "null", "true", "-1", "1.5", "1e39", "\"\"", "\"x\"", "\".\"", "\"/\"", "\"#12\"", "[]", "[1, 2, 3, 4, 5]", "[[1]]", "{}",
        """{ "ref": "Target" }""", """{ "ref": "." }""", """{ "ref": "Nowhere/Else" }""", """{ "ref": 3 }""", """{ "asset": "Shot" }""",
        """{ "prefab": "Bullet" }""", """{ "prefab": "Bullet", "component": "Transform" }""", """{ "ref": "Target", "asset": "Shot" }""",
        """{ "type": "Everything" }""", """{ "type": "FixtureRecord", "count": "x" }""", """{ "type": 3 }""",
    ];

    [Fact]
    public void Any_value_in_the_wrong_place_gives_problem_lines_and_no_exception()
    {
        // The fixed seed repeats the same picks on each run, so a failing round can be reproduced.
        // Adding a replacement or a value to the scene shifts the picks that follow.
        var random = new Random(5);
        for (int round = 0; round < 400; round++)
        {
            JsonNode root = JsonNode.Parse(Valid)!;
            // Rounds 0, 1 and 2 make one, two and three edits, then the count starts over. A later
            // edit may land inside a value an earlier one put in.
            for (int edit = 0; edit < 1 + (round % 3); edit++) Replace(root, random);
            // The prefab holds itself as a template and the asset names itself as next, so
            // validation also meets references that lead back to their start.
            ContentLibrary library = Library(
                ("scenes/Test.json", root.ToJsonString()),
                ("prefabs/Bullet.json", """{ "name": "Bullet", "components": [ { "type": "FixtureMarker", "partner": { "ref": "." } }, { "type": "Everything", "template": { "prefab": "Bullet" } } ] }"""),
                ("assets/a.json", """{ "Shot": { "type": "FixtureAsset", "next": { "asset": "Shot" } } }"""));

            ContentReport report = library.Validate();

            // An empty report passes too, because an edit can leave the scene valid; an exception
            // from building or validating the library fails the test by itself.
            Assert.All(report.Problems, p => Assert.False(string.IsNullOrEmpty(p.Message)));
        }
    }

    private static void Replace(JsonNode root, Random random)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // When an edit turns "objects" into null only the root is left, and picking from index 1
        // of a one-item list would throw.
        if (nodes.Count < 2) return;
        // Index 0 is the root, which has no parent to write through, so the pick starts at 1.
        JsonNode target = nodes[random.Next(1, nodes.Count)];
        // Parsed anew each time because a JsonNode can have only one parent. The text "null"
        // parses to a C# null, which the parent stores as a JSON null.
        JsonNode replacement = JsonNode.Parse(Replacements[random.Next(Replacements.Length)])!;
        switch (target.Parent)
        {
            case JsonObject parent:
                parent[target.GetPropertyName()] = replacement;
                break;
            case JsonArray parent:
                parent[target.GetElementIndex()] = replacement;
                break;
        }
    }

    /// <summary>
    /// Walks depth first and adds a container before its contents, which puts the root at index 0.
    /// JSON nulls are C# nulls here and are left out, so a value once replaced by null is not
    /// picked again.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var property in o) Collect(property.Value, into);
        else if (node is JsonArray a) foreach (JsonNode? item in a) Collect(item, into);
    }
}
