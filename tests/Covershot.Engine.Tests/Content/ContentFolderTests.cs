using Covershot.Engine.Content;

namespace Covershot.Engine.Tests.Content;

[Collection(ContentCollection.Name)]
public sealed class ContentFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("covershot-content-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_content_folder_is_found_walking_up_from_any_start_and_a_given_folder_wins()
    {
        string content = Path.Combine(root, "repo", "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "game.json"), "{}");
        string deep = Directory.CreateDirectory(Path.Combine(root, "repo", "src", "bin", "Debug")).FullName;
        string elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;

        Assert.Equal(content, ContentFolder.FindFrom([elsewhere, deep]));
        Assert.Null(ContentFolder.FindFrom([elsewhere]));
        Assert.Equal(elsewhere, ContentFolder.Find(elsewhere));
    }

    [Fact]
    public void A_folder_on_disk_is_read_in_full_and_reports_with_paths_inside_it()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "game.json"), ContentTestFiles.GameJson);
        File.WriteAllText(Path.Combine(root, "scenes", "A.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "B.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "C.jsn"), "{}");
        File.WriteAllText(Path.Combine(root, "scenes", ".B.json.swp"), "");
        ContentLibrary library = ContentLibrary.Load(root, ContentTestFiles.Types);

        Assert.Equal(["A", "B"], library.SceneNames.Order());
        Assert.Equal(
            "scenes/C.jsn: (file): not a content file: content is game.json, settings.json and .json files in scenes/, prefabs/ and assets/\n" +
            "scenes/A.json: A.components[0]: unknown component 'Nope'\n",
            library.Validate().ToString());
    }
}
