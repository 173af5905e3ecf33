using System.Text.Json;
using System.Text.Json.Nodes;

namespace Covershot.Engine.Content;

/// <summary>What an <see cref="ISceneExpander"/> works on: its key's value, its folder's files and the scene's objects so far.</summary>
public sealed class SceneExpansion
{
    private readonly SceneComposer composer;

    internal SceneExpansion(SceneComposer composer, string sceneName, string sceneFile, JsonElement value, IReadOnlyList<KeyValuePair<string, string>> files, ContentReport report)
    {
        this.composer = composer;
        SceneName = sceneName;
        SceneFile = sceneFile;
        Value = value;
        Files = files;
        Report = report;
    }

    public string SceneName { get; }
    public string SceneFile { get; }

    /// <summary>The value of the expander's key in the scene file.</summary>
    public JsonElement Value { get; }

    /// <summary>The expander's folder: paths in the content folder ("levels/City/01.json") and texts, by path.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Files { get; }

    public ContentReport Report { get; }

    /// <summary>A file's JSON (comments and trailing commas allowed), or null after reporting where it stops being JSON.</summary>
    public JsonElement? Parse(string file, string text) => ContentJson.Parse(file, text, Report);

    /// <summary>The scene's object at a path of names from a root ("Canvas/MainMenu"), or null.</summary>
    public JsonObject? Find(string path) => composer.Find(path);

    /// <summary>Adds an object, as a root (<paramref name="parentPath"/> null) or as the last child of the object at that path;
    /// problems in it are reported against <paramref name="file"/>.</summary>
    /// <returns>False when there is no object at <paramref name="parentPath"/>.</returns>
    public bool Add(string? parentPath, JsonNode obj, string file) => composer.Add(parentPath, obj, file);

    /// <summary>Adds an object as the next of a group of alternatives, of which a scene may be built with one only.</summary>
    /// <remarks>
    /// A scene source that picks (<see cref="ContentSceneSource.Alternatives"/>) builds the picked object whole and
    /// each other one of the group without its children: the object itself stays, so links to it hold, and links
    /// into what it holds are left unset, unreported. Built without a pick (validation, tools), every one is whole.
    /// </remarks>
    public bool AddAlternative(string? parentPath, JsonObject obj, string file, string group) => composer.AddAlternative(parentPath, obj, file, group);
}
