/*
 * Tests scenes put together from part files, which may include further parts and may hang their
 * objects under a named parent. The first test builds such a scene and checks order, placement,
 * links and the file each object remembers. The others only validate, and compare the report with
 * the exact line expected or count its problems. Parts are named by their path under parts/,
 * without the extension.
 */
using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Engine.Tests.Content.Fixtures;

namespace Covershot.Engine.Tests.Content;

[Collection(ContentCollection.Name)]
public sealed class ScenePartsTests
{
    [Fact]
    public void Parts_come_first_in_order_their_children_join_the_named_parent_and_links_cross_files()
    {
        // Shared's own parts are placed first: Canvas, then Menu, which goes under Canvas and so
        // is no root. Controller follows, and the scene's Own comes last, although the scene lists
        // its objects before its parts.
        ContentLibrary library = ContentTestFiles.Library(
            ("scenes/Test.json", """
                { "objects": [ { "name": "Own", "components": [ { "type": "Everything", "other": { "ref": "Canvas/Menu" } } ] } ],
                  "parts": [ "Shared" ] }
                """),
            ("parts/Shared.json", """{ "parts": [ "ui/Canvas", "ui/Menu" ], "objects": [ { "name": "Controller" } ] }"""),
            ("parts/ui/Canvas.json", """{ "objects": [ { "name": "Canvas", "children": [ { "name": "Back" } ] } ] }"""),
            ("parts/ui/Menu.json", """{ "parent": "Canvas", "objects": [ { "name": "Menu", "components": [ { "type": "Everything", "other": { "ref": "Own" } } ] } ] }"""));
        var report = new ContentReport();

        IReadOnlyList<GameObject> roots = library.BuildScene("Test", report);

        Assert.Equal("", report.ToString());
        Assert.Equal(["Canvas", "Controller", "Own"], roots.Select(r => r.Name));
        GameObject canvas = roots[0];
        // Back is written inside Canvas and Menu arrives from a later file, so children joined by
        // a part go after those already there.
        Assert.Equal(["Back", "Menu"], Enumerable.Range(0, canvas.Transform.ChildCount).Select(i => canvas.Transform.GetChild(i).GameObject.Name));
        GameObject menu = canvas.Transform.GetChild(1).GameObject;
        // The two links run in opposite directions between files, Menu to Own and Own to
        // Canvas/Menu. Neither order of building would satisfy both unless links wait until all
        // objects are placed.
        Assert.Same(roots[2], menu.GetComponent<Everything>()!.other);
        Assert.Same(menu, roots[2].GetComponent<Everything>()!.other);
        // An object keeps the file it was written in, even when it sits under a parent from
        // another file, as Menu does.
        Assert.Equal(["parts/ui/Canvas.json", "parts/ui/Menu.json", "scenes/Test.json"],
            new[] { canvas, menu, roots[2] }.Select(o => o.ContentFile));
        Assert.True(library.Validate().IsClean);
    }

    // The files beside scenes/Test.json, and the lines validate prints.
    public static TheoryData<string, (string, string)[], string> Faults => new()
    {
        { "missing part", [], "scenes/Test.json: parts[0]: no part 'A' (parts/A.json)" },
        { "cycle", [("parts/A.json", """{ "parts": [ "B" ] }"""), ("parts/B.json", """{ "parts": [ "A" ] }""")],
          "parts/B.json: parts[0]: part 'A' includes itself (A > B > A)" },
        { "no parent", [("parts/A.json", """{ "parent": "Canvas", "objects": [ { "name": "X" } ] }""")],
          "parts/A.json: parent: no object 'Canvas' to place this part's objects in (it must come from an earlier part or the scene)" },
        { "unknown key", [("parts/A.json", """{ "object": [] }""")], "parts/A.json: object: unknown key 'object' (a part has 'parts', 'parent' and 'objects')" },
        { "fault in a part", [("parts/A.json", """{ "objects": [ { "name": "X", "positon": [0, 0, 0] } ] }""")],
          "parts/A.json: X.positon: unknown key 'positon' of an object" },
        { "key twice in a part", [("parts/A.json", """{ "objects": [ { "name": "X", "name": "Y" } ] }""")], "parts/A.json: X.name: duplicate key 'name'" },
        { "unused part", [("parts/A.json", "{}"), ("parts/Spare.json", "{}")], "parts/Spare.json: (file): no scene uses this part" },
    };

    /// <summary>
    /// The file named is the one holding the faulty entry. In the cycle case the scene includes A,
    /// A includes B, and B's entry for A closes the loop, so the line names parts/B.json.
    /// </summary>
    [Theory, MemberData(nameof(Faults))]
    public void Each_fault_of_a_part_is_one_line_naming_the_file_it_is_in(string fault, (string, string)[] files, string expected)
    {
        // Each case shares this scene, which asks for part A. In the first case no files are
        // added, so the scene's own entry is the fault.
        ContentLibrary library = ContentTestFiles.Library([("scenes/Test.json", """{ "parts": [ "A" ], "objects": [] }"""), .. files]);

        // The whole report is compared, so a second problem caused by the same fault would fail
        // the case too.
        Assert.Equal(expected, library.Validate().ToString().TrimEnd('\n'));
        // The name serves only to label the case in the test output.
        _ = fault;
    }

    [Fact]
    public void A_part_shared_by_two_scenes_reports_its_fault_once()
    {
        ContentLibrary library = ContentTestFiles.Library(
            ("scenes/One.json", """{ "parts": [ "A" ] }"""), ("scenes/Two.json", """{ "parts": [ "A" ] }"""),
            ("parts/A.json", """{ "objects": [ { "name": "X", "tag": "Nope" } ] }"""));

        // Both scenes include part A and its undefined tag, so a report made scene by scene would
        // hold the same problem twice.
        Assert.Single(library.Validate().Problems);
    }
}
