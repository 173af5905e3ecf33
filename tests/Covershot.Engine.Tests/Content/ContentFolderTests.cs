/*
 * Checks how content is found and read from a real folder on disk. Tests write files under a
 * temporary root, then either search for the content folder or load the root as a library and
 * compare the validation report as text. They cover the upward search, bytes that are not UTF-8, a
 * byte order mark, and which files count as content.
 */
using Covershot.Engine.Content;

namespace Covershot.Engine.Tests.Content;

[Collection(ContentCollection.Name)]
public sealed class ContentFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and
    /// Dispose removes only that one.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("covershot-content-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_content_folder_is_found_walking_up_from_any_start_and_a_given_folder_wins()
    {
        string content = Path.Combine(root, "repo", "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "game.json"), "{}");
        // The search has to climb from Debug through bin and src to repo before it finds content
        // beside src.
        string deep = Directory.CreateDirectory(Path.Combine(root, "repo", "src", "bin", "Debug")).FullName;
        string elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;

        // The first start leads nowhere, so the search must go on to the second. The null result
        // below relies on no folder above the temporary root holding content of its own.
        Assert.Equal(content, ContentFolder.FindFrom([elsewhere, deep]));
        Assert.Null(ContentFolder.FindFrom([elsewhere]));
        // A folder given outright is returned although it has no game.json.
        Assert.Equal(elsewhere, ContentFolder.Find(elsewhere));
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    // game.json's bytes around its id's first letter, and the one line expected: the first byte that is not UTF-8 is told by line and column.
    public static TheoryData<byte[], string> Encodings => new()
    {
        { [0xFF], "game.json: line 2, column 10: not UTF-8 text: the byte 0xFF" },
        { [0xC0, 0xAF], "game.json: line 2, column 10: not UTF-8 text: the byte 0xC0" },           // an overlong "/"
        { [(byte)'a', 0xED, 0xA0, 0x80], "game.json: line 2, column 11: not UTF-8 text: the byte 0xED" },   // a lone surrogate
        { [0xC3], "game.json: line 2, column 10: not UTF-8 text: the byte 0xC3" },                 // a sequence cut short
        { Utf8("é"), "" },
    };

    [Theory, MemberData(nameof(Encodings))]
    public void Text_that_is_not_UTF8_is_reported_where_it_first_goes_wrong(byte[] id, string expected)
    {
        // Joined as bytes, since encoding a string could not produce the broken sequences. The
        // second line has nine characters before the id, so its first byte is column 10, and a
        // valid "a" in front moves the fault to column 11.
        File.WriteAllBytes(Path.Combine(root, "game.json"), [.. Utf8("{ \"type\": \"FixtureAsset\",\n  \"id\": \""), .. id, .. Utf8("x\" }")]);

        Assert.Equal(expected, ContentLibrary.Load(root, ContentTestFiles.Types).Validate().ToString().TrimEnd('\n'));
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_text()
    {
        File.WriteAllBytes(Path.Combine(root, "game.json"), [0xEF, 0xBB, 0xBF, .. Utf8(ContentTestFiles.GameJson)]);

        Assert.True(ContentLibrary.Load(root, ContentTestFiles.Types).Validate().IsClean);
    }

    [Fact]
    public void A_folder_on_disk_is_read_in_full_and_reports_with_paths_inside_it()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "game.json"), ContentTestFiles.GameJson);
        File.WriteAllText(Path.Combine(root, "scenes", "A.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "B.json"), """{ "objects": [] }""");
        // A mistyped extension must be reported, while the hidden swap file below must be passed
        // over in silence.
        File.WriteAllText(Path.Combine(root, "scenes", "C.jsn"), "{}");
        File.WriteAllText(Path.Combine(root, "scenes", ".B.json.swp"), "");
        ContentLibrary library = ContentLibrary.Load(root, ContentTestFiles.Types);

        // A is listed although its component is unknown: a faulty scene still counts as a scene.
        Assert.Equal(["A", "B"], library.SceneNames.Order());
        Assert.Equal(
            "scenes/C.jsn: (file): not a content file: content is game.json, settings.json and .json files in scenes/, prefabs/, assets/, parts/, rooms/\n" +
            "scenes/A.json: A.components[0]: unknown component 'Nope'\n",
            library.Validate().ToString());
    }
}
