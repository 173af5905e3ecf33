using System.Text.Json;
using System.Text.Json.Nodes;

namespace Covershot.Desktop.Tests;

/// <summary>The shipped content with one fault that would leave a player stuck: validate names it, and the game refuses it.</summary>
public sealed class UnplayableContentTests : IDisposable
{
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string folder = Directory.CreateTempSubdirectory("covershot-playable-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Faults => ["missing scene", "counts", "health 0", "no group", "controller link"];

    [Theory, MemberData(nameof(Faults))]
    public void Validate_names_the_file_and_the_path_and_exits_with_code_2(string fault)
    {
        (string content, string expected) = Broken(fault);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ValidateCommand.Run(content, output, error);

        Assert.Equal((2, ""), (code, error.ToString()));
        string[] lines = Lines(output.ToString());
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(expected, lines[0], StringComparison.Ordinal);
        Assert.Equal($"{content}: 1 problem", lines[1]);
    }

    [Fact]
    public void The_game_refuses_a_level_whose_enemy_no_stop_waits_for()
    {
        (string content, string expected) = Broken("no group");

        var game = CovershotProcess.Run("--headless", "--frames", "1", "--content", content, "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal((2, ""), (game.Code, game.Output));
        Assert.Equal([expected, $"covershot: not starting: 1 problem in the content of {content} (check with: covershot validate {content})"], Lines(game.Error));
    }

    /// <summary>A copy of the shipped content with <paramref name="fault"/>, and the start of the one line validate says of it.</summary>
    private (string Content, string Expected) Broken(string fault)
    {
        string content = ContentCopy.Into(folder);
        JsonNode table = Read(content, "game.json");
        JsonArray names = table["EnvironmentSceneNames"]!.AsArray();
        JsonArray levels = table["EnvironmentLevels"]!.AsArray();
        string scene = "scenes/" + (string)names[0]! + ".json";
        JsonNode objects = Read(content, scene);
        (string managerPath, JsonNode manager) = Components(objects, "GameManager").First();
        string at = $"{scene}: {managerPath}.GameManager";
        string expected;
        switch (fault)
        {
            case "missing scene":
                int last = names.Count - 1;
                names[last] = "Missing";
                Write(content, "game.json", table);
                return (content, $"game.json: GameData.EnvironmentSceneNames[{last}]: no scene 'Missing' (scenes/Missing.json): environment {last} cannot be loaded");
            case "counts":
                int count = (int)levels[0]!;
                levels[0] = count + 1;
                Write(content, "game.json", table);
                return (content, $"game.json: GameData.EnvironmentLevels[0]: {count + 1} levels, but {scene} has {count} in {managerPath}.GameManager.Levels; the counts must agree");
            case "health 0":
                manager["Levels"]![0]!["enemyHealths"]![0] = 0;
                expected = $"{at}.Levels[0].enemyHealths[0]: is 0; the health of '";
                break;
            case "no group":
                (string stop, JsonNode handler) = Components(objects, "waypointHandler").First(h => h.Node["currentEnemies"]!.AsArray().Count > 0);
                JsonArray group = handler["currentEnemies"]!.AsArray();
                string enemy = (string)group[0]!["ref"]!;
                group.RemoveAt(0);
                expected = $"{scene}: {enemy}: in no stop's group (waypointHandler.currentEnemies): it is never woken and the level cannot be won";
                break;
            case "controller link":
                Assert.True(manager.AsObject().Remove("CompletePanel"));
                expected = $"{at}.CompletePanel: not set; a win shows no screen and no way on";
                break;
            default:
                throw new ArgumentException(fault, nameof(fault));
        }
        Write(content, scene, objects);
        return (content, expected);
    }

    /// <summary>Every component of class <paramref name="type"/> in a scene, with its object's path as validate writes it.</summary>
    private static IEnumerable<(string Path, JsonNode Node)> Components(JsonNode scene, string type)
    {
        foreach (JsonNode? root in scene["objects"]!.AsArray())
            foreach (var found in Components(root!, null, type))
                yield return found;
    }

    private static IEnumerable<(string Path, JsonNode Node)> Components(JsonNode o, string? parent, string type)
    {
        string name = (string?)o["name"] ?? (string)o["prefab"]!;
        string path = parent is null ? name : parent + "/" + name;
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
