/*
 * Breaks a copy of the shipped content in one chosen way and checks that the fault is reported and
 * stops the game. Broken makes the copy, edits its JSON through Read and Write, and returns the
 * copy's path with the message to expect. The tests pass that path to the validate command or to a
 * game start, as a separate process or in this one. Each test works in a temporary folder of its
 * own, deleted afterwards.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Covershot.Desktop.Tests;

/// <summary>The shipped content with one fault that would leave a player stuck: validate names it, and the game refuses it.</summary>
public sealed class UnplayableContentTests : IDisposable
{
    /// <summary>
    /// Lets Read accept comments and trailing commas. Skipped comments are not part of the parsed
    /// nodes, so a file that Write saves again no longer has them.
    /// </summary>
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string folder = Directory.CreateTempSubdirectory("covershot-playable-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each name must match a case in Broken, whose default branch throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Faults => ["missing scene", "counts", "health 0", "no enemies", "controller link"];

    [Theory, MemberData(nameof(Faults))]
    public void Validate_names_the_file_and_the_path_and_exits_with_code_2(string fault)
    {
        (string content, string expected) = Broken(fault);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ValidateCommand.Run(content, output, error);

        // Validate puts its findings on the output and leaves the error writer empty; the game
        // start below does the reverse.
        Assert.Equal((2, ""), (code, error.ToString()));
        string[] lines = Lines(output.ToString());
        // One problem line and the summary: a second problem caused by the same fault would fail
        // here.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(expected, lines[0], StringComparison.Ordinal);
        Assert.Equal($"{content}: 1 problem", lines[1]);
    }

    [Fact]
    public void The_game_refuses_a_level_without_enemies()
    {
        (string content, string expected) = Broken("no enemies");

        var game = CovershotProcess.Run("--headless", "--frames", "1", "--content", content, "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal((2, ""), (game.Code, game.Output));
        // The whole first line is compared here, while the validate test checks just its start.
        Assert.Equal([expected, $"covershot: not starting: 1 problem in the content of {content} (check with: covershot validate {content})"], Lines(game.Error));
    }

    [Fact]
    public void Content_broken_after_a_start_that_found_it_valid_is_checked_again_and_refused()
    {
        string data = Path.Combine(folder, "data");
        string content = ContentCopy.Into(Path.Combine(folder, "played"));
        // This valid start leaves the stamp in the data folder. The second start uses the same
        // data and content folders, so it meets that stamp with changed files beneath it.
        Assert.Equal(0, GameLauncher.Run(new GameSettings { Headless = true, Frames = 1, ContentDir = content, DataDir = data }, new StringWriter()));
        Assert.True(File.Exists(Path.Combine(data, ValidateCommand.CheckedFileName)), "a valid start leaves no stamp of the content it checked");

        (string broken, string expected) = Broken("no enemies");
        // Copies the broken files over the played ones under the same relative paths, so the
        // content folder keeps its path and just the file contents change.
        foreach (string file in Directory.GetFiles(broken, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(content, Path.GetRelativePath(broken, file)), overwrite: true);
        var error = new StringWriter();

        Assert.Equal(2, GameLauncher.Run(new GameSettings { Headless = true, Frames = 1, ContentDir = content, DataDir = data }, error));
        Assert.StartsWith(expected.Replace(broken, content, StringComparison.Ordinal), Lines(error.ToString())[0], StringComparison.Ordinal);
    }

    /// <summary>A copy of the shipped content with <paramref name="fault"/>, and the start of the one line validate says of it.</summary>
    private (string Content, string Expected) Broken(string fault)
    {
        string content = ContentCopy.Into(folder);
        JsonNode table = Read(content, "game.json");
        JsonArray names = table["EnvironmentSceneNames"]!.AsArray();
        JsonArray levels = table["EnvironmentLevels"]!.AsArray();
        string scene = "scenes/" + (string)names[0]! + ".json";
        // The first environment name leads to its scene file, and the scene's levels.folder to the
        // directory of its first level. The faults thus follow the shipped tables instead of fixed
        // names.
        string levelFile = $"levels/{Read(content, scene)["levels"]!["folder"]}/01.json";
        JsonNode level = Read(content, levelFile);
        const string game = "parts/Game.json";
        JsonNode shared = Read(content, game);
        // Found before the switch, so every fault needs a GameManager component in the shared
        // file; First throws if there is none. The node still belongs to the shared tree, so an
        // edit to it is saved when that tree is written.
        JsonNode manager = Components(shared, "GameManager").First().Node;
        switch (fault)
        {
            case "missing scene":
                // The last entry is broken because the first one was used to find the scene and
                // level. With five names, last is 4, and the message must name index 4.
                int last = names.Count - 1;
                names[last] = "Missing";
                Write(content, "game.json", table);
                return (content, $"game.json: GameData.EnvironmentSceneNames[{last}]: no scene 'Missing' (scenes/Missing.json): environment {last} cannot be loaded");
            case "counts":
                int count = (int)levels[0]!;
                // Raises the table's count and leaves the scene alone. If both say 10, the table
                // now says 11 and the message must give 11 against 10, so the shipped numbers have
                // to agree beforehand.
                levels[0] = count + 1;
                Write(content, "game.json", table);
                return (content, $"game.json: GameData.EnvironmentLevels[0]: {count + 1} levels, but {scene} has {count} in GameManager.GameManager.Levels; the counts must agree");
            case "health 0":
                level["stops"]![0]!["enemies"]![0]!["health"] = 0;
                Write(content, levelFile, level);
                // Stops before the allowed range, so a change of those limits does not break the
                // test.
                return (content, $"{levelFile}: stops[0].enemies[0].health: 0 is outside");
            case "no enemies":
                // Each stop gets its own new array, because a JsonNode can have just one parent
                // and a shared array would throw on the second assignment.
                foreach (JsonNode? stop in level["stops"]!.AsArray()) stop!["enemies"] = new JsonArray();
                Write(content, levelFile, level);
                return (content, $"{levelFile}: stops: a level needs at least one enemy");
            case "controller link":
                // Remove returns false when the property is absent, so the assertion proves that
                // the link existed and the fault is real.
                Assert.True(manager.AsObject().Remove("CompletePanel"));
                Write(content, game, shared);
                return (content, $"{game}: GameManager.GameManager.CompletePanel: not set; a win shows no screen and no way on");
            default:
                throw new ArgumentException(fault, nameof(fault));
        }
    }

    /// <summary>Every component of class <paramref name="type"/> in a scene, with its object's path as validate writes it.</summary>
    private static IEnumerable<(string Path, JsonNode Node)> Components(JsonNode scene, string type)
    {
        foreach (JsonNode? root in scene["objects"]!.AsArray())
            foreach (var found in Components(root!, null, type))
                yield return found;
    }

    /// <summary>
    /// Walks depth first, yielding an object's own components before those of its children. A child
    /// "Panel" under a root "Menu" gets the path "Menu/Panel". The walk is lazy, so First stops it
    /// at the first match.
    /// </summary>
    private static IEnumerable<(string Path, JsonNode Node)> Components(JsonNode o, string? parent, string type)
    {
        // An object without a name of its own goes by its prefab's name.
        string name = (string?)o["name"] ?? (string)o["prefab"]!;
        string path = parent is null ? name : parent + "/" + name;
        // An object may lack components or children; a missing array counts as empty.
        foreach (JsonNode? component in o["components"]?.AsArray() ?? [])
            if ((string?)component!["type"] == type) yield return (path, component);
        foreach (JsonNode? child in o["children"]?.AsArray() ?? [])
            foreach (var found in Components(child!, path, type))
                yield return found;
    }

    private static JsonNode Read(string content, string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(content, file)), documentOptions: Relaxed)!;

    private static void Write(string content, string file, JsonNode node) => File.WriteAllText(Path.Combine(content, file), node.ToJsonString());

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
