/*
 * Checks what the loader builds from content files: field values, placement, prefabs, references,
 * assets and settings. Most tests write a small library as inline JSON and either build its scene
 * directly, which returns the root objects, or load it through a runtime when Awake, Start, tags
 * or background loading matter. FixtureMarker keeps a static list of its calls, so a test that
 * reads the list clears it first. Several tests build one scene twice, because data kept from the
 * first build must neither be shared between objects nor hide a fault.
 */
using System.Numerics;
using Covershot.Engine.Audio;
using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tests.Content.Fixtures;
using static Covershot.Engine.Tests.Content.ContentTestFiles;

namespace Covershot.Engine.Tests.Content;

[Collection(ContentCollection.Name)]
public sealed class ContentLoaderTests
{
    /// <summary>
    /// Builds a scene that is expected to be without fault and returns its roots in file order.
    /// Tests that expect a fault call BuildScene themselves with their own report.
    /// </summary>
    private static IReadOnlyList<GameObject> Build(ContentLibrary library, string scene = "Test")
    {
        // Load problems are checked before building, so a file that could not be read fails here
        // with its own message and not later as a puzzling build result.
        Assert.True(library.Problems.IsClean, library.Problems.ToString());
        var report = new ContentReport();
        IReadOnlyList<GameObject> roots = library.BuildScene(scene, report);
        Assert.True(report.IsClean, report.ToString());
        return roots;
    }

    /// <summary>
    /// Shared by the field test and the template test; the latter relies on both the id 7 and the
    /// tag.
    /// </summary>
    private const string Bullet = """
        { "name": "Bullet", "tag": "Bullet", "components": [ { "type": "FixtureMarker", "id": 7 } ] }
        """;

    /// <summary>
    /// Covers the written forms in one component. Holder comes before Target and Shot before Echo,
    /// so the references must also resolve forward. The value 5000000000 is above the int limit of
    /// 2147483647 and would be lost if whole numbers were read as int.
    /// </summary>
    [Fact]
    public void Every_field_kind_is_read_from_its_written_form()
    {
        ContentLibrary library = Scene("""
            [
              { "name": "Holder", "components": [ {
                  "type": "Everything",
                  "whole": -4, "big": 5000000000, "number": 1.5, "precise": 0.125, "flag": true, "text": "hi", "maybe": null,
                  "mood": "Angry", "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 90, 0],
                  "hex": "#FF000080", "rgba": [0, 1, 0],
                  "wholes": [3, 1, 2], "words": ["a", "b"],
                  "record": { "count": 2, "label": "x", "range": [0.5, 1], "target": { "ref": "Target" } },
                  "records": [ { "count": 1 }, { "count": 2 } ],
                  "other": { "ref": "Target" }, "otherTransform": { "ref": "Target" },
                  "marker": { "ref": "Target" }, "markers": [ { "ref": "Target" }, { "ref": "Target/Child" } ],
                  "anyComponent": { "ref": "Target", "component": "FixtureMarker" },
                  "asset": { "asset": "Shot" }, "template": { "prefab": "Bullet" }, "templateMarker": { "prefab": "Bullet" },
                  "hidden": 9, "Speed": 2.5, "enabled": false
              } ] },
              { "name": "Target", "components": [ { "type": "FixtureMarker", "id": 1 } ],
                "children": [ { "name": "Child", "components": [ { "type": "FixtureMarker", "id": 2 } ] } ] }
            ]
            """,
            ("assets/sounds.json", """{ "Shot": { "type": "FixtureAsset", "id": "shot", "pitch": 2, "next": { "asset": "Echo" } }, "Echo": { "type": "FixtureAsset", "id": "echo" } }"""),
            ("prefabs/Bullet.json", Bullet));

        IReadOnlyList<GameObject> roots = Build(library);
        var e = roots[0].GetComponent<Everything>()!;
        GameObject target = roots[1];

        Assert.Equal((-4, 5000000000L, 1.5f, 0.125, true, "hi", (int?)null), (e.whole, e.big, e.number, e.precise, e.flag, e.text, e.maybe));
        Assert.Equal(FixtureMood.Angry, e.mood);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (e.v2, e.v3, e.v4));
        // A turn is written as angles in degrees but held as a rotation; converting back may leave
        // a rounding error, hence three decimals.
        Assert.Equal(90f, Rotations.ToEuler(e.turn).Y, precision: 3);
        // The last pair of hex digits is alpha: 80 is 128 of 255, about 0.502. The list form below
        // leaves alpha out and must still equal Color.Green.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), e.hex);
        Assert.Equal(Color.Green, e.rgba);
        Assert.Equal([3, 1, 2], e.wholes);
        Assert.Equal(["a", "b"], e.words);
        Assert.Equal((2, "x", new Vector2(0.5f, 1f), target), (e.record.count, e.record.label, e.record.range, e.record.target));
        Assert.Equal([1, 2], e.records.Select(r => r.count));
        // One written form, a path to an object, gives the object, its Transform or its
        // FixtureMarker, depending on the type of the field.
        Assert.Same(target, e.other);
        Assert.Same(target.Transform, e.otherTransform);
        Assert.Same(target.GetComponent<FixtureMarker>(), e.marker);
        Assert.Equal([1, 2], e.markers.Select(m => m.id));
        Assert.Same(target.GetComponent<FixtureMarker>(), e.anyComponent);
        Assert.Equal(("shot", 2f, "echo"), (e.asset!.id, e.asset.pitch, e.asset.next!.id));
        // Both fields name the same prefab, so they must share one template, one holding the
        // object and the other its component.
        Assert.Same(e.template, e.templateMarker!.GameObject);
        // The key hidden is read back through the Hidden property, and enabled shows that the
        // component's own switch can be written like any other field.
        Assert.Equal((9, 2.5f, false), (e.Hidden, e.Speed, e.enabled));
    }

    [Fact]
    public void A_scene_built_again_gives_each_object_its_own_records_linked_into_that_build()
    {
        // Two holders of one name: what the first build read is kept by where each value is written, not by path.
        ContentLibrary library = Scene("""
            [
              { "name": "Holder", "components": [ { "type": "Everything",
                  "record": { "count": 1, "target": { "ref": "Target" } }, "records": [ { "count": 10 }, { "count": 11 } ] } ] },
              { "name": "Holder", "components": [ { "type": "Everything",
                  "record": { "count": 2, "label": "second" }, "records": [ { "count": 20 } ] } ] },
              { "name": "Target" }
            ]
            """);

        // Both builds are finished before either is checked. If they shared a record, the second
        // build would have pointed the first one's target at its own object, and the loop would
        // find the wrong root.
        IReadOnlyList<GameObject> first = Build(library), second = Build(library);

        foreach (IReadOnlyList<GameObject> roots in new[] { first, second })
        {
            Everything a = roots[0].GetComponent<Everything>()!, b = roots[1].GetComponent<Everything>()!;
            // The label must be empty here: the first holder writes none, and "second" from the
            // holder of the same name must not leak into it.
            Assert.Equal((1, "", roots[2]), (a.record.count, a.record.label, a.record.target));
            Assert.Equal((2, "second"), (b.record.count, b.record.label));
            Assert.Equal([10, 11], a.records.Select(r => r.count));
            Assert.Equal([20], b.records.Select(r => r.count));
        }
        Assert.NotSame(first[0].GetComponent<Everything>()!.record, second[0].GetComponent<Everything>()!.record);
    }

    [Fact]
    public void A_record_fault_is_reported_by_every_build()
    {
        ContentLibrary library = Scene("""[ { "name": "A", "components": [ { "type": "Everything", "records": [ { "cont": 1 } ] } ] } ]""");
        // Each round has a fresh report, so the second passes only if the fault is found or
        // repeated again and not lost with what was kept from the first build.
        for (int build = 0; build < 2; build++)
        {
            var report = new ContentReport();
            library.BuildScene("Test", report);
            Assert.Contains("unknown field 'cont' of FixtureRecord", report.ToString());
        }
    }

    [Fact]
    public void Placement_sets_name_tag_layer_active_position_rotation_and_scale()
    {
        ContentLibrary library = Scene("""
            [ { "name": "Crate", "tag": "Ground", "layer": "Cover", "active": false,
                "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] } ]
            """);

        // Single also asserts that the scene has one root and nothing besides.
        GameObject crate = Build(library).Single();

        // The layer is written by name and has to arrive as the value of Layers.Cover.
        Assert.Equal(("Crate", "Ground", Layers.Cover, false), (crate.Name, crate.Tag, crate.Layer, crate.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), crate.Transform.LocalPosition);
        Assert.Equal(90f, crate.Transform.LocalEulerAngles.Y, precision: 3);
        Assert.Equal(new Vector3(2, 2, 2), crate.Transform.LocalScale);
    }

    /// <summary>
    /// Override keys are paths from the instance's root: "." is the root itself, and "Gun/Barrel"
    /// reaches into a prefab nested in the prefab. The barrel's id is 2 in its file and must be 12
    /// in the first instance only.
    /// </summary>
    [Fact]
    public void A_prefab_instance_takes_overrides_of_placement_fields_and_children_and_leaves_other_instances_alone()
    {
        ContentLibrary library = Scene("""
            [
              { "prefab": "Enemy", "name": "Boss", "position": [5, 0, 0], "active": false,
                "overrides": { ".": { "FixtureMarker": { "id": 10 } }, "Gun/Barrel": { "FixtureMarker": { "id": 12 } } },
                "children": [ { "name": "Crown" } ] },
              { "prefab": "Enemy" }
            ]
            """,
            ("prefabs/Enemy.json", """
                { "name": "Enemy", "tag": "Enemy", "position": [0, 1, 0],
                  "components": [ { "type": "FixtureMarker", "id": 1 } ],
                  "children": [ { "prefab": "Gun" } ] }
                """),
            ("prefabs/Gun.json", """
                { "name": "Gun", "children": [ { "name": "Barrel", "components": [ { "type": "FixtureMarker", "id": 2 } ] } ] }
                """));

        IReadOnlyList<GameObject> roots = Build(library);
        GameObject boss = roots[0], plain = roots[1];

        // The instance's position replaces the prefab's and is not added to it: [5, 0, 0] over [0,
        // 1, 0] gives (5, 0, 0), not (5, 1, 0). The tag is not given, so the prefab's stays.
        Assert.Equal(("Boss", "Enemy", new Vector3(5, 0, 0), false), (boss.Name, boss.Tag, boss.Transform.LocalPosition, boss.ActiveSelf));
        // Children given by the instance come after the prefab's own.
        Assert.Equal(["Gun", "Crown"], boss.Transform.Children.Select(c => c.GameObject.Name));
        // The boss is inactive, so without includeInactive the search could miss its markers.
        Assert.Equal([10, 12], boss.GetComponentsInChildren<FixtureMarker>(includeInactive: true).Select(m => m.id));
        // Built after the boss from the same prefab, so an override written into shared prefab
        // data would show up here.
        Assert.Equal(("Enemy", new Vector3(0, 1, 0), true), (plain.Name, plain.Transform.LocalPosition, plain.ActiveSelf));
        Assert.Equal([1, 2], plain.GetComponentsInChildren<FixtureMarker>().Select(m => m.id));
    }

    /// <summary>
    /// Paths in a scene start at the scene's roots, even from deep inside: A names B as
    /// "Level/Stops/B". Paths in a prefab start at the prefab's root, so Left names "Right". Left
    /// and Right refer to each other, so no order of building could have both targets ready in
    /// time; links have to be set once the objects exist.
    /// </summary>
    [Fact]
    public void References_resolve_across_the_tree_forward_and_inside_each_prefab_instance()
    {
        ContentLibrary library = Scene("""
            [
              { "name": "Route", "components": [ { "type": "Everything",
                  "markers": [ { "ref": "Level/Stops/A" }, { "ref": "Level/Stops/B" }, { "ref": "Pair/Right" } ],
                  "other": { "ref": "Level/Stops" } } ] },
              { "name": "Level", "children": [ { "name": "Stops", "children": [
                  { "name": "A", "components": [ { "type": "FixtureMarker", "id": 1, "partner": { "ref": "Level/Stops/B" } } ] },
                  { "name": "B", "components": [ { "type": "FixtureMarker", "id": 2 } ] } ] } ] },
              { "prefab": "Pair" }
            ]
            """,
            ("prefabs/Pair.json", """
                { "name": "Pair", "children": [
                  { "name": "Left", "components": [ { "type": "FixtureMarker", "id": 3, "partner": { "ref": "Right" } } ] },
                  { "name": "Right", "components": [ { "type": "FixtureMarker", "id": 4, "partner": { "ref": "Left" } } ] } ] }
                """));

        IReadOnlyList<GameObject> roots = Build(library);
        var route = roots[0].GetComponent<Everything>()!;
        FixtureMarker[] stops = roots[1].GetComponentsInChildren<FixtureMarker>();
        FixtureMarker[] pair = roots[2].GetComponentsInChildren<FixtureMarker>();

        Assert.Equal([1, 2, 4], route.markers.Select(m => m.id));
        // Stops is reached as the parent of A, since it has no marker of its own to find it by.
        Assert.Same(stops[0].GameObject.Transform.Parent!.GameObject, route.other);
        Assert.Same(stops[1], stops[0].partner);
        Assert.Same(pair[1], pair[0].partner);
        Assert.Same(pair[0], pair[1].partner);
    }

    /// <summary>
    /// A template is a source for copies and no part of the scene: it belongs to no scene and a tag
    /// search does not find it, though the prefab has the tag. The two components must get the same
    /// template, not one each.
    /// </summary>
    [Fact]
    public void A_prefab_field_holds_one_detached_template_that_instantiates_live_copies()
    {
        ContentLibrary library = Scene("""
            [ { "name": "Gun", "components": [ { "type": "Everything", "template": { "prefab": "Bullet" } },
                                               { "type": "Everything", "template": { "prefab": "Bullet" } } ] } ]
            """,
            ("prefabs/Bullet.json", Bullet));
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new ContentSceneSource(library));
        host.Runtime.Scenes.LoadScene("Test");
        // Cleared after the load, so the list holds only what Instantiate causes.
        FixtureMarker.Calls.Clear();

        Everything[] guns = host.Runtime.FindObjectsOfType<Everything>();
        GameObject template = guns[0].template!;
        GameObject shot = host.Runtime.Instantiate(template);

        Assert.Same(template, guns[1].template);
        Assert.Null(template.Scene);
        // Awake runs within Instantiate; no frame has been advanced, so no Start is expected yet.
        Assert.Equal(["Bullet(Clone).Awake"], FixtureMarker.Calls);
        Assert.Equal(7, shot.GetComponent<FixtureMarker>()!.id);
        Assert.Equal(["Bullet(Clone)"], host.Runtime.FindGameObjectsWithTag("Bullet").Select(g => g.Name));
    }

    // Made with the scene, so that the first shot of a level does not make its sound in the middle of play.
    [Fact]
    public void The_sounds_a_loaded_scene_refers_to_are_made_with_it()
    {
        ContentLibrary library = Scene("""
            [ { "name": "Gun", "components": [ { "type": "AudioSource", "clip": { "asset": "Shot" }, "playOnAwake": false } ] } ]
            """,
            ("assets/sounds.json", """{ "Shot": { "type": "AudioClip", "frequency": 220, "duration": 0.1 } }"""));
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new ContentSceneSource(library));

        // With playOnAwake off and no frame advanced, playing cannot be what makes the sound, so
        // the load has to do it.
        host.Runtime.Scenes.LoadScene("Test");

        Assert.True(library.GetAsset<AudioClip>("Shot")!.IsMade);
    }

    [Fact]
    public void A_loaded_scene_is_built_in_file_order_with_its_references_set_before_Awake()
    {
        ContentLibrary library = Scene("""
            [
              { "name": "First", "components": [ { "type": "FixtureMarker", "id": 1, "partner": { "ref": "Third" } } ] },
              { "name": "Second", "components": [ { "type": "FixtureMarker", "id": 2 } ],
                "children": [ { "name": "Inner", "components": [ { "type": "FixtureMarker", "id": 3 } ] } ] },
              { "name": "Third", "components": [ { "type": "FixtureMarker", "id": 4 } ] }
            ]
            """);
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new ContentSceneSource(library));
        // Cleared before the load here, because the calls made during the load are what is
        // checked.
        FixtureMarker.Calls.Clear();

        host.Runtime.Scenes.LoadScene("Test");
        // The expected Start calls need a frame; LoadScene alone gives the Awake calls.
        host.Advance();

        FixtureMarker[] markers = host.Runtime.FindObjectsOfType<FixtureMarker>();
        Assert.Equal([1, 2, 3, 4], markers.Select(m => m.id));
        // First wakes before Third, yet already reads Third's id of 4, so references and fields
        // must be in place in the whole scene before the first Awake.
        Assert.Equal(4, markers[0].partnerIdAtAwake);
        // Parents come before their children and a child before the next root; each Awake comes
        // before the first Start.
        Assert.Equal(["First.Awake", "Second.Awake", "Inner.Awake", "Third.Awake", "First.Start", "Second.Start", "Inner.Start", "Third.Start"], FixtureMarker.Calls);
    }

    // The second load reuses the first's parse: it must still build new objects wired among themselves and report
    // what the file has wrong, as the first did.
    [Fact]
    public void A_scene_loaded_again_is_built_anew_and_reports_its_problems_again()
    {
        ContentLibrary library = Scene("""
            [
              { "name": "First", "components": [ { "type": "FixtureMarker", "id": 1, "partner": { "ref": "Second" } }, { "type": "NoSuchComponent" } ] },
              { "name": "Second", "components": [ { "type": "FixtureMarker", "id": 2 } ] }
            ]
            """);
        var reports = new[] { new ContentReport(), new ContentReport() };

        // The spread runs both builds at once, before anything is asserted, with a separate report
        // for each.
        IReadOnlyList<GameObject>[] builds = [.. reports.Select(r => library.BuildScene("Test", r))];

        Assert.False(reports[0].IsClean);
        // The unknown component must be reported in the same words both times, without stopping
        // the marker beside it from being built.
        Assert.Equal(reports[0].ToString(), reports[1].ToString());
        Assert.NotSame(builds[0][0], builds[1][0]);
        FixtureMarker again = builds[1][0].GetComponent<FixtureMarker>()!;
        // The partner must belong to the second build; a link kept from the first would point at
        // the old Second.
        Assert.Same(builds[1][1].GetComponent<FixtureMarker>(), again.partner);
    }

    [Fact]
    public async Task A_background_load_parses_on_the_loading_thread_and_builds_at_the_end_of_a_frame()
    {
        ContentLibrary library = Scene("""[ { "name": "A", "components": [ { "type": "FixtureMarker", "id": 1 } ] }, { "name": "B" } ]""");
        using var runtime = new EngineRuntime(new EngineOptions { LoadScenesInBackground = true, RethrowComponentExceptions = true });
        runtime.Scenes.AddSource(new ContentSceneSource(library));

        var op = runtime.Scenes.LoadSceneAsync("Test");
        // Waits for the background part only, with a limit so that a load that hangs fails the
        // test and does not block the run.
        await op.Preparing!.WaitAsync(TimeSpan.FromSeconds(30));
        // Parsing is done by now, but objects may appear in the scene only when a frame runs, so
        // the old scene must still be empty.
        Assert.Empty(runtime.Scenes.ActiveScene.RootObjects);
        // One frame has to be enough to finish the load, because its preparation is already
        // complete.
        runtime.Frame(1 / 60.0);

        Assert.True(op.IsDone);
        Assert.Equal(["A", "B"], runtime.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
        Assert.Equal(1, runtime.FindObjectOfType<FixtureMarker>()!.id);
    }

    [Fact]
    public void Game_data_assets_and_settings_are_read_by_name()
    {
        ContentLibrary library = Library(
            ("settings.json", """{ "privacyPolicyUrl": "https://example.org/privacy" }"""),
            ("assets/a.json", """{ "Hit": { "type": "FixtureAsset", "pitch": 0.5 }, "Named": { "type": "FixtureAsset", "name": "Other" } }"""));

        Assert.True(library.Validate().IsClean, library.Validate().ToString());
        Assert.Equal("game", library.GetAsset<FixtureAsset>(ContentLibrary.GameDataName)!.id);
        Assert.Same(library.GameData, library.GetAsset(ContentLibrary.GameDataName));
        // An asset that writes no name takes its key, here "Hit".
        Assert.Equal((0.5f, "Hit"), (library.GetAsset<FixtureAsset>("Hit")!.pitch, library.GetAsset<FixtureAsset>("Hit")!.name));
        // Repeated lookups must give the same object, so whoever refers to an asset by name shares
        // it.
        Assert.Same(library.GetAsset("Hit"), library.GetAsset("Hit"));
        // A written name replaces the asset's name but not its key: it is still looked up as
        // "Named".
        Assert.Equal("Other", library.GetAsset<FixtureAsset>("Named")!.name);
        Assert.Equal("https://example.org/privacy", library.Settings.Get("privacyPolicyUrl"));
        // The second argument is returned when the settings lack the key.
        Assert.Equal("none", library.Settings.Get("missing", "none"));
    }
}
