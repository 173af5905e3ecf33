/*
 * Tests scenes whose room files form a group of alternatives, from which a callback on the scene
 * source may pick one. Each test writes a tiny library, loads its Test scene in a headless host
 * and looks at the children of the Rooms object. A picked room is built whole, while the others
 * keep their place and name but lose their children. Validation goes through the library instead
 * of the scene source, so the callback has no part in it.
 */
using Covershot.Engine.Content;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Tests.Content.Fixtures;

namespace Covershot.Engine.Tests.Content;

/// <summary>A scene built with one of a group of alternatives: the others stay as empty objects, links into them unset.</summary>
[Collection(ContentCollection.Name)]
public sealed class SceneAlternativesTests
{
    /// <summary>
    /// The two links differ on purpose: otherTransform points at room A itself, which exists
    /// whatever is picked, while other points at a child that exists only when A is built whole.
    /// </summary>
    private static ContentLibrary Rooms() => ContentTestFiles.Library(
        ("scenes/Test.json", """
            { "rooms": true,
              "objects": [ { "name": "Pointer", "components": [ { "type": "Everything",
                "other": { "ref": "Rooms/A/Inside" }, "otherTransform": { "ref": "Rooms/A" } } ] } ] }
            """),
        ("rooms/A.json", """{ "name": "A", "children": [ { "name": "Inside", "components": [ { "type": "FixtureMarker", "id": 1 } ] } ] }"""),
        ("rooms/B.json", """{ "name": "B", "children": [ { "name": "Inside" } ] }"""),
        ("rooms/C.json", """{ "name": "C", "children": [ { "name": "Inside" } ] }"""));

    // The picked index (null: no pick), then the rooms built whole, and whether the link into room A holds.
    public static TheoryData<int?, string[], bool> Picks => new()
    {
        { 1, ["B"], false },
        { 0, ["A"], true },
        { 7, ["A", "B", "C"], true },      // outside the group: all of them
        { null, ["A", "B", "C"], true },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void Only_the_picked_alternative_is_built_whole_and_links_into_the_others_stay_unset(int? pick, string[] whole, bool linked)
    {
        var lines = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(lines);
        using var host = new HeadlessHost(log: log);
        var asked = new List<(string, int)>();
        // With a null pick the callback itself is null, which means no choice is made. Otherwise
        // it records what it was asked, so the test can check both the arguments and the number of
        // calls.
        host.Runtime.Scenes.AddSource(new ContentSceneSource(Rooms())
        {
            Alternatives = pick is { } index ? (group, count) => { asked.Add((group, count)); return index; } : null,
        });

        host.Runtime.Scenes.LoadScene("Test");

        // With pick 1 the link to Rooms/A/Inside finds no object, yet nothing may be logged: a
        // link into a room that was left out is not a fault.
        Assert.DoesNotContain(lines.Lines, l => l.Level >= LogLevel.Warning);
        GameObject rooms = host.Runtime.Scenes.ActiveScene.RootObjects.Single(r => r.Name == "Rooms");
        Assert.Equal(["A", "B", "C"], rooms.Transform.Children.Select(c => c.GameObject.Name));
        // Each room file has exactly one child, so a child count of 1 marks a room built whole and
        // 0 marks one left out.
        Assert.Equal(whole, rooms.Transform.Children.Where(c => c.ChildCount == 1).Select(c => c.GameObject.Name));
        Everything pointer = host.Runtime.FindObjectsOfType<Everything>().Single();
        // Child 0 is room A even when it was not picked, so indexes and links to the room itself
        // hold for each pick.
        Assert.Same(rooms.Transform.GetChild(0), pointer.otherTransform);
        Assert.Equal(linked, pointer.other is not null);
        // The callback is asked once, with the group's name and the number of rooms. For pick 7 it
        // still gets 3, and its answer is then outside 0 to 2.
        Assert.Equal(pick is null ? [] : [("Rooms", 3)], asked);
    }

    [Fact]
    public void An_alternative_left_out_keeps_its_own_components_but_not_its_prefab_s_tree()
    {
        // Both rooms take their Inside child from the prefab and their marker from their own file,
        // which lets the checks below tell the two sources apart.
        ContentLibrary library = ContentTestFiles.Library(
            ("scenes/Test.json", """{ "rooms": true, "objects": [ { "name": "Hand", "$alternative": 5, "$alternativeIndex": "x" } ] }"""),
            ("prefabs/Room.json", """{ "name": "Room", "children": [ { "name": "Inside" } ] }"""),
            ("rooms/A.json", """{ "name": "A", "prefab": "Room", "components": [ { "type": "FixtureMarker", "id": 1 } ] }"""),
            ("rooms/B.json", """{ "name": "B", "prefab": "Room", "components": [ { "type": "FixtureMarker", "id": 2 } ] }"""));
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new ContentSceneSource(library) { Alternatives = (_, _) => 1 });

        host.Runtime.Scenes.LoadScene("Test");

        GameObject rooms = host.Runtime.Scenes.ActiveScene.RootObjects.Single(r => r.Name == "Rooms");
        // Index 1 picks room B, so A has no children and B has the one from the prefab.
        Assert.Equal([0, 1], rooms.Transform.Children.Select(c => c.ChildCount));
        // Room A keeps the marker from its own file although it was left out, so both ids are
        // found.
        Assert.Equal([1, 2], rooms.Transform.Children.Select(c => c.GameObject.GetComponent<FixtureMarker>()!.id));
        Assert.True(library.Validate().IsClean, library.Validate().ToString());   // the internal keys written by hand mean nothing
    }

    [Fact]
    public void Validation_builds_every_alternative_and_a_broken_link_into_the_picked_one_is_still_reported()
    {
        // There are two broken links: one from the scene into room A, which is picked, and one
        // inside room B, which is left out. Loading can meet only the first, while validation must
        // also find the second.
        ContentLibrary library = ContentTestFiles.Library(
            ("scenes/Test.json", """{ "rooms": true, "objects": [ { "name": "Pointer", "components": [ { "type": "Everything", "other": { "ref": "Rooms/A/Nowhere" } } ] } ] }"""),
            ("rooms/A.json", """{ "name": "A", "children": [ { "name": "Inside" } ] }"""),
            ("rooms/B.json", """{ "name": "B", "children": [ { "name": "Inside", "components": [ { "type": "Everything", "other": { "ref": "Gone" } } ] } ] }"""));
        var lines = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(lines);
        using var host = new HeadlessHost(log: log);
        host.Runtime.Scenes.AddSource(new ContentSceneSource(library) { Alternatives = (_, _) => 0 });

        host.Runtime.Scenes.LoadScene("Test");

        // A log line starts with a time stamp and a space. Cutting after the first space drops the
        // stamp, which differs from run to run, and keeps the level and the message.
        Assert.Equal(["error: scenes/Test.json: Pointer.Everything.other: unresolved reference: no object at 'Rooms/A/Nowhere'"],
            lines.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line[(l.Line.IndexOf(' ') + 1)..]));
        // The message names the room's own file, but gives the object's path as it is in the
        // scene, with Rooms/B in front.
        Assert.Contains("rooms/B.json: Rooms/B/Inside.Everything.other: unresolved reference: no object at 'Gone'", library.Validate().ToString());
    }
}
