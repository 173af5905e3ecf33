using System.Text.Json;
using System.Text.Json.Nodes;
using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Levels;

/// <summary>Builds an environment scene's levels from one small file each: levels/FOLDER/*.json, in name order.</summary>
/// <remarks>
/// The scene names its folder and environment: <c>"levels": { "folder": "City", "environment": 0 }</c>. Each file
/// becomes an inactive object Levels/LevelN (placed 100 units apart along x) holding its spawn, its route of stops,
/// their enemies, bystanders and cover, and its scenery, all as prefab instances; and one entry of the controller's
/// <c>GameManager.Levels</c> with the file's tuning. content/README.md describes the file.
/// The levels are alternatives: a scene source that picks with <see cref="PickStored"/> builds the stored level
/// only, and the others as empty roots (a scene plays one level; its records keep every level's tuning).
/// </remarks>
public sealed class LevelFiles : ISceneExpander
{
    public const string Parent = "Levels";
    public const float Spacing = 100f;

    public string Key => "levels";
    public string Folder => "levels";

    public void Expand(SceneExpansion scene)
    {
        string sceneFile = scene.SceneFile;
        if (scene.Value.ValueKind != JsonValueKind.Object)
        {
            scene.Report.Add(sceneFile, Key, "expected { \"folder\": NAME, \"environment\": N }");
            return;
        }
        var fields = new LevelJson(scene.Report, sceneFile);
        string? folder = fields.String(scene.Value, "folder", Key, required: true);
        int environment = fields.Int(scene.Value, "environment", Key, 0, 0, 99);
        fields.OnlyKeys(scene.Value, Key, "folder", "environment");
        if (folder is null) return;
        string prefix = $"{Folder}/{folder}/";
        var files = scene.Files.Where(f => f.Key.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        if (files.Count == 0)
        {
            scene.Report.Add(sceneFile, Key + ".folder", $"no level files in {prefix}");
            return;
        }
        if (scene.Find(Parent) is null) scene.Add(null, new JsonObject { ["name"] = Parent }, sceneFile);
        var records = new JsonArray();
        for (int i = 0; i < files.Count; i++)
        {
            (string file, string text) = files[i];
            if (scene.Parse(file, text) is not { } json) continue;
            var level = new LevelBuilder(new LevelJson(scene.Report, file), i + 1, Parent + "/Level" + (i + 1));
            if (level.Build(json, Spacing * (i + 1)) is not { } root) continue;
            scene.AddAlternative(Parent, root, file, Parent);
            records.Add(level.Record(environment, scene.SceneName));
        }
        if (FindController(scene) is { } controller) controller["Levels"] = records;
        else scene.Report.Add(sceneFile, Key, "the scene has no object with a GameManager to hold its levels");
    }

    /// <summary>For <see cref="ContentSceneSource.Alternatives"/>: the level the stored position names, as the controller
    /// will read it; other groups are built whole.</summary>
    public static Func<string, int, int> PickStored(EngineRuntime runtime) =>
        (group, count) => group == Parent ? LevelCatalog.LevelIndex(runtime, new SavedItems(count, "levels of this scene")) : -1;

    /// <summary>The scene source of the game's content that builds each environment scene with its stored level only.</summary>
    public static ContentSceneSource SceneSource(EngineRuntime runtime, ContentLibrary library) => new(library) { Alternatives = PickStored(runtime) };

    // The controller is the root object named GameManager (placed by the scene's parts or the scene itself).
    private static JsonObject? FindController(SceneExpansion scene)
    {
        if (scene.Find("GameManager")?["components"] is not JsonArray components) return null;
        foreach (JsonNode? c in components)
            if (c is JsonObject component && (string?)component["type"] == "GameManager") return component;
        return null;
    }
}
