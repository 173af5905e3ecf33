/*
 * Pins the exact wording and place of each problem line that content validation reports. Two
 * tables pair broken JSON with the line expected: one for the objects of a scene, one for whole
 * asset, prefab, settings and game files. Their tests build a library from inline text, call
 * Validate and compare the complete report, so an extra line fails as surely as a missing one.
 * Three further tests cover a prefab placed twice, the set of classes a library knows, and missing
 * content.
 */
using Covershot.Engine.Content;
using static Covershot.Engine.Tests.Content.ContentTestFiles;

namespace Covershot.Engine.Tests.Content;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// the others that carry the same name.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class ContentValidatorTests
{
    /// <summary>
    /// The root has a FixtureMarker and its child Gun has none. The override rows rely on both: an
    /// override of Gun's marker finds the object but no component, while one for "Barrel" finds no
    /// object. Giving Gun a marker would make the first of them valid.
    /// </summary>
    private const string Enemy = """{ "name": "Enemy", "children": [ { "name": "Gun" } ], "components": [ { "type": "FixtureMarker" } ] }""";

    // objects of scenes/Test.json (with prefabs/Enemy.json and assets/a.json beside it), and the one line expected
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """[ { "name": "A", "components": [ { "type": "Markr" } ] } ]""",
            "scenes/Test.json: A.components[0]: unknown component 'Markr'" },
        { """[ { "name": "A", "components": [ { "type": "FixtureMarker", "idd": 1 } ] } ]""",
            "scenes/Test.json: A.FixtureMarker.idd: unknown field 'idd' of FixtureMarker" },
        { """[ { "name": "A", "components": [ { "type": "FixtureMarker", "id": "one" } ] } ]""",
            "scenes/Test.json: A.FixtureMarker.id: expected a whole number (Int32), got the string \"one\"" },
        { """[ { "name": "A", "components": [ { "type": "FixtureMarker", "id": 1.5 } ] } ]""",
            "scenes/Test.json: A.FixtureMarker.id: expected a whole number (Int32), got the number 1.5" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "mood": "Sleepy" } ] } ]""",
            "scenes/Test.json: A.Everything.mood: expected one of Calm, Angry (FixtureMood), got 'Sleepy'" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "v3": [1, 2] } ] } ]""",
            "scenes/Test.json: A.Everything.v3: expected [x, y, z], got an array of 2" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "hex": "red" } ] } ]""",
            "scenes/Test.json: A.Everything.hex: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got the string \"red\"" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "wholes": [1, "2"] } ] } ]""",
            "scenes/Test.json: A.Everything.wholes[1]: expected a whole number (Int32), got the string \"2\"" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "record": { "cont": 1 } } ] } ]""",
            "scenes/Test.json: A.Everything.record.cont: unknown field 'cont' of FixtureRecord" },
        { """[ { "name": "A", "components": [ { "type": "FixtureMarker", "partner": { "ref": "B" } } ] } ]""",
            "scenes/Test.json: A.FixtureMarker.partner: unresolved reference: no object at 'B'" },
        { """[ { "name": "A", "components": [ { "type": "FixtureMarker", "partner": { "ref": "A/Gun" } } ] } ]""",
            "scenes/Test.json: A.FixtureMarker.partner: unresolved reference: no object at 'A/Gun'" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "marker": { "ref": "B" } } ] }, { "name": "B" } ]""",
            "scenes/Test.json: A.Everything.marker: unresolved reference: 'B' has no FixtureMarker" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "other": { "ref": "L/E" } } ] }, { "name": "L", "children": [ { "name": "E" }, { "name": "E" } ] } ]""",
            "scenes/Test.json: A.Everything.other: duplicate name: 2 objects are named 'E' under 'L', so 'L/E' is ambiguous" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "other": { "ref": "B" } } ] }, { "name": "B" }, { "name": "B" } ]""",
            "scenes/Test.json: A.Everything.other: duplicate name: 2 objects are named 'B' at the top of the scene, so 'B' is ambiguous" },
        { """[ { "prefab": "Enemi" } ]""",
            "scenes/Test.json: Enemi.prefab: missing prefab 'Enemi'" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "template": { "prefab": "Bullet" } } ] } ]""",
            "scenes/Test.json: A.Everything.template.prefab: missing prefab 'Bullet'" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "asset": { "asset": "Nothing" } } ] } ]""",
            "scenes/Test.json: A.Everything.asset.asset: missing asset 'Nothing'" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "asset": { "asset": "GameData" } }, { "type": "Everything", "v2": { "asset": "Shot" } } ] } ]""",
            "scenes/Test.json: A.Everything.v2: asset 'Shot' is a FixtureAsset, not a Vector2" },
        { """[ { "prefab": "Enemy", "overrides": { "Gun": { "FixtureMarker": { "id": 2 } } } } ]""",
            "scenes/Test.json: Enemy.overrides[Gun].FixtureMarker: 'Gun' of prefab 'Enemy' has no FixtureMarker" },
        { """[ { "prefab": "Enemy", "overrides": { "Barrel": { "FixtureMarker": { "id": 2 } } } } ]""",
            "scenes/Test.json: Enemy.overrides[Barrel].FixtureMarker: unresolved reference: no object at 'Barrel'" },
        { """[ { "name": "A", "overrides": { ".": { "FixtureMarker": { } } } } ]""",
            "scenes/Test.json: A.overrides: overrides apply to prefab instances only" },
        { """[ { "name": "A", "tag": "Boss" } ]""",
            "scenes/Test.json: A.tag: unknown tag 'Boss' (tags: Untagged, Player, Enemy, Bullet, stone, Ground, MainCamera, LastBulletCam, UI_Cam)" },
        { """[ { "name": "A", "layer": "Walls" } ]""",
            "scenes/Test.json: A.layer: unknown layer 'Walls'" },
        { """[ { "name": "A", "components": [ { "type": "FixtureMarker", "id": 1, "id": 2 } ] } ]""",
            "scenes/Test.json: A.FixtureMarker.id: duplicate key 'id'" },
        { """[ { "name": "A", "name": "B" } ]""",
            "scenes/Test.json: A.name: duplicate key 'name'" },
        { """[ { "name": "A", "positon": [0, 0, 0] } ]""",
            "scenes/Test.json: A.positon: unknown key 'positon' of an object" },
        { """[ { "name": "A", "components": [ { "type": "Twin" } ] } ]""",
            "scenes/Test.json: A.components[0]: component 'Twin' is ambiguous: write one of 'Covershot.Engine.Tests.Content.Fixtures.Left.Twin', 'Covershot.Engine.Tests.Content.Fixtures.Right.Twin'" },
        { """[ { "name": "A", "components": [ { "type": "Covershot.Engine.Tests.Content.Fixtures.Left.Twin" } ] } ]""",
            "" },
        { """[ { "name": "A", "components": [ { "type": "Transform" } ] } ]""",
            "scenes/Test.json: A.components[0]: Transform is not listed: it is the object's position, rotation and scale" },
        { """[ { "name": "A", "components": [ { "type": "FixtureMarker", "partner": 3 } ] } ]""",
            "scenes/Test.json: A.FixtureMarker.partner: expected a reference {\"ref\": \"path\"} to a FixtureMarker, got the number 3" },
        { """[ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "FixtureMarker", "id": 1 } ] }, ] } ]""",
            "" },
        { "[ { \"name\": \"A\" },\n  { \"name\": \"B\" ]",
            "scenes/Test.json: line 2, column 17: invalid JSON: ']' is invalid without a matching open." },
        // A number too large for any type reads as infinity: it is told by its place in the file, wherever it stands.
        { """[ { "name": "A", "position": [0, 1e400, 0] } ]""",
            "scenes/Test.json: objects[0].position[1]: the number 1e400 is out of range" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "precise": -1e999 } ] } ]""",
            "scenes/Test.json: objects[0].components[0].precise: the number -1e999 is out of range" },
        { """[ { "name": "A", "components": [ { "type": "Everything", "v3": [1, 2, 1e400] } ] } ]""",
            "scenes/Test.json: objects[0].components[0].v3[2]: the number 1e400 is out of range" },
        { """[ { "name": "A", "scale": [1, 1e39, 1] } ]""",
            "scenes/Test.json: A.scale[1]: 1e39 is out of range for float" },
        { """[ { "name": "A", "position": [0, 1e-400, 0] } ]""",
            "" },
    };

    /// <summary>
    /// An empty expected string means the scene must pass, as with a trailing comma or a type
    /// written with its full namespace. The number rows show two limits. 1e400 is beyond double and
    /// is told by its raw place, objects[0].position[1]. 1e39 fits a double but not a float, so it
    /// is told by the object's name, A.scale[1]. 1e-400 shrinks to zero and gives no line.
    /// </summary>
    [Theory, MemberData(nameof(BrokenScenes))]
    public void Each_fault_is_one_line_naming_the_file_the_place_and_the_fault(string objects, string expected)
    {
        // Each row gets both side files, whether it uses them or not, and they must stay free of
        // faults or their lines would join every report. "Bullet", "Nothing" and "Enemi" must stay
        // undefined for their rows to fail. "GameData" comes from the game.json that the helper
        // adds: it is a FixtureAsset and fits the asset field, so that row reports only the
        // Vector2 mismatch.
        ContentLibrary library = Scene(objects,
            ("prefabs/Enemy.json", Enemy),
            ("assets/a.json", """{ "Shot": { "type": "FixtureAsset" } }"""));

        ContentReport report = library.Validate();

        // The report ends each line with a newline, which the rows leave out. Only the end is
        // trimmed, so a second problem would still show as an inner newline and fail the
        // comparison.
        Assert.Equal(expected, report.ToString().TrimEnd('\n'));
    }

    // a file and its text, and the one line expected
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "assets/a.json", """{ "Hit": { "type": "Clip" } }""", "assets/a.json: Hit.type: unknown asset type 'Clip'" },
        { "assets/a.json", """{ "Hit": { "pitch": 1 } }""", "assets/a.json: Hit: missing \"type\": the class of the asset" },
        { "assets/a.json", """{ "Hit": { "type": "FixtureAsset", "pich": 1 } }""", "assets/a.json: Hit.pich: unknown field 'pich' of FixtureAsset" },
        { "assets/a.json", """{ "Hit": { "type": "FixtureAsset", "next": { "asset": "Miss" } } }""", "assets/a.json: Hit.next.asset: missing asset 'Miss'" },
        { "assets/a.json", """{ "Hit": { "type": "FixtureAsset", "pitch": -1 } }""", "assets/a.json: Hit: pitch must be 0 or more, not -1" },
        { "assets/b.json", """{ "GameData": { "type": "FixtureAsset" } }""", "assets/b.json: GameData: duplicate asset name 'GameData' (also in game.json)" },
        { "prefabs/Loop.json", """{ "name": "Loop", "children": [ { "prefab": "Loop" } ] }""", "prefabs/Loop.json: Loop/Loop.prefab: prefab 'Loop' contains itself" },
        { "prefabs/P.json", """{ "name": "P", "components": [ { "type": "FixtureMarker", "partner": { "ref": "Missing" } } ] }""", "prefabs/P.json: P.FixtureMarker.partner: unresolved reference: no object at 'Missing'" },
        { "settings.json", """{ "privacyPolicyUrl": 5 }""", "settings.json: privacyPolicyUrl: expected a string, got the number 5" },
        { "game.json", """{ "type": "FixtureAsset", "pitch": "high" }""", "game.json: GameData.pitch: expected a number, got the string \"high\"" },
        { "prefabs/P.json", """{ "name": "P", "position": [2e308, 0, 0] }""", "prefabs/P.json: position[0]: the number 2e308 is out of range" },
        { "scenes/Test.txt", "", "scenes/Test.txt: (file): not a content file: content is game.json, settings.json and .json files in scenes/, prefabs/, assets/, parts/, rooms/" },
    };

    /// <summary>
    /// Each row supplies one file. The game.json row takes the place of the helper's default, while
    /// the "GameData" row depends on that default being there to clash with. In the Loop row the
    /// inner instance has no name of its own and is told by its prefab's, hence Loop/Loop. The
    /// negative pitch gets its words from FixtureAsset.Validate, with the file and asset name put
    /// in front.
    /// </summary>
    [Theory, MemberData(nameof(BrokenFiles))]
    public void Each_fault_of_an_asset_prefab_or_settings_file_is_one_line(string file, string text, string expected)
    {
        // No row brings a readable scene, so the faults of prefabs and assets have to be found in
        // their own files, without anything that places or uses them.
        ContentReport report = Library((file, text)).Validate();

        Assert.Equal(expected, report.ToString().TrimEnd('\n'));
    }

    [Fact]
    public void A_fault_in_a_prefab_placed_many_times_is_one_line_of_the_prefab_file()
    {
        // The instances carry different names and no overrides, so the only fault is the one
        // inside the prefab.
        ContentLibrary library = Scene("""[ { "prefab": "P", "name": "P1" }, { "prefab": "P", "name": "P2" } ]""",
            ("prefabs/P.json", """{ "name": "P", "components": [ { "type": "FixtureMarker", "id": "x" } ] }"""));

        // The place starts with P, the name of the prefab's own root, and not with P1 or P2.
        // Reporting the fault once for each instance would add lines and fail here.
        Assert.Equal("prefabs/P.json: P.FixtureMarker.id: expected a whole number (Int32), got the string \"x\"", library.Validate().ToString().TrimEnd('\n'));
    }

    [Fact]
    public void A_library_knows_the_engine_and_the_classes_of_its_own_table_only()
    {
        // Handed to FromTexts directly because the helper has the fixture types built in.
        // FromTexts adds no game.json of its own, so the list must carry one.
        KeyValuePair<string, string>[] files =
        [
            new(ContentLibrary.GameFile, GameJson),
            new("scenes/Test.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Camera" }, { "type": "FixtureMarker" } ] } ] }"""),
        ];

        // With the fixtures' table both components and the game asset are known, so the same files
        // give an empty report.
        Assert.Equal("", ContentLibrary.FromTexts(files, Types).Validate().ToString());
        // A table made without an assembly still knows Camera, which is why components[0] gives no
        // line. The game asset and components[1] are fixture classes and are both reported,
        // game.json first. Nothing is trimmed here, so the expected text keeps its last newline.
        Assert.Equal(
            "game.json: GameData.type: unknown asset type 'FixtureAsset'\n" +
            "scenes/Test.json: A.components[1]: unknown component 'FixtureMarker'\n",
            ContentLibrary.FromTexts(files, new ContentTypes()).Validate().ToString());
    }

    [Fact]
    public void A_folder_without_game_data_or_that_does_not_exist_is_reported()
    {
        // "(file)" stands where a place inside the file would be, because the fault belongs to the
        // file as a whole.
        Assert.Equal("game.json: (file): missing: the game data asset", ContentLibrary.FromTexts([], Types).Validate().ToString().TrimEnd('\n'));
        // Only the path is made, not the folder; the check relies on nothing by this name being in
        // the temporary directory.
        string nowhere = Path.Combine(Path.GetTempPath(), "covershot-no-such-content");
        // Load gives back a library even for a missing folder, and the problem waits for Validate.
        // The folder stands in the file's position, and no second line complains of the missing
        // game.json.
        Assert.Equal($"{nowhere}: (file): the content folder does not exist", ContentLibrary.Load(nowhere, Types).Validate().ToString().TrimEnd('\n'));
    }
}
