using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Covershot.Engine.Audio;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Content;

/// <summary>A content folder read into memory: scenes, prefabs, named assets, the game data asset and the settings.</summary>
/// <remarks>
/// Layout: scenes/*.json, prefabs/*.json and assets/*.json (named after their files, assets by their entry names),
/// parts/**.json (pieces of scenes, named by their path without .json), the folders of the expanders
/// (<see cref="ISceneExpander"/>, subfolders included), game.json (one entry, the asset "GameData") and settings.json
/// (strings by key). Loading reads every file and checks all but the scenes, their parts and the expanders' files,
/// which are kept as text and put together each time a scene is prepared (on the loading thread);
/// <see cref="Validate"/> parses and builds everything, so it finds what only building can (references, values).
/// Classes are looked up in the <see cref="ContentTypes"/> the library is made with: give it the game's assemblies.
/// </remarks>
public sealed class ContentLibrary
{
    public const string GameFile = "game.json";
    public const string SettingsFile = "settings.json";
    public const string GameDataName = "GameData";

    private readonly Dictionary<string, object?> builtAssets = new(StringComparer.Ordinal);
    // The names links are written with, each kept once: a level's links are read on every load.
    private readonly Dictionary<string, string> linkNames = new(StringComparer.Ordinal);
    // How many fields each scene's last build had to set: the next build of it reserves room for them at once.
    private readonly Dictionary<SceneDefinition, int> sceneAssignments = new(ReferenceEqualityComparer.Instance);
    private readonly ContentBuilder.Scratch buildScratch = new();

    // Scenes as parsed, with what parsing found: the files do not change while the library lives, and building only
    // reads a definition, so a scene loaded again is not read again.
    private readonly Dictionary<string, (SceneDefinition? Scene, ContentReport Problems)> parsedScenes = new(StringComparer.Ordinal);

    private ContentLibrary(string folder, ContentTypes types)
    {
        Folder = folder;
        Types = types ?? throw new ArgumentNullException(nameof(types));
    }

    /// <summary>Where the files came from; empty for a library made from texts.</summary>
    public string Folder { get; }

    /// <summary>The classes the files may name.</summary>
    public ContentTypes Types { get; }

    /// <summary>What reading the files found wrong; scene files are checked when parsed (<see cref="Validate"/>, a load).</summary>
    public ContentReport Problems { get; } = new();

    public ContentSettings Settings { get; private set; } = ContentSettings.Empty;

    private Dictionary<string, (string File, string Text)> Scenes { get; } = new(StringComparer.Ordinal);
    private Dictionary<string, (string File, string Text)> Parts { get; } = new(StringComparer.Ordinal);
    private Dictionary<string, List<KeyValuePair<string, string>>> Expanded { get; } = new(StringComparer.Ordinal);
    private readonly HashSet<string> usedParts = new(StringComparer.Ordinal);
    internal Dictionary<string, PrefabDefinition> Prefabs { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, AssetDefinition> Assets { get; } = new(StringComparer.Ordinal);

    public IEnumerable<string> SceneNames => Scenes.Keys;
    public IEnumerable<string> PrefabNames => Prefabs.Keys;
    public IEnumerable<string> AssetNames => Assets.Keys;

    /// <summary>Reads every file of <paramref name="folder"/>; what is wrong goes to <see cref="Problems"/>, never an exception.</summary>
    public static ContentLibrary Load(string folder, ContentTypes types)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var library = new ContentLibrary(folder, types);
        if (!Directory.Exists(folder))
        {
            library.Problems.Add(folder, ContentReport.WholeFile, "the content folder does not exist");
            return library;
        }
        var files = new List<KeyValuePair<string, string>>();
        foreach (string name in new[] { GameFile, SettingsFile })
            if (File.Exists(Path.Combine(folder, name))) library.TryRead(folder, name, files);
        foreach (string sub in types.Expanders.Select(x => x.Folder).Append("parts").Distinct(StringComparer.Ordinal))
            library.ReadTree(folder, sub, files);
        foreach (string sub in new[] { "assets", "prefabs", "scenes" })
        {
            string dir = Path.Combine(folder, sub);
            if (!Directory.Exists(dir)) continue;
            // Every file is looked at, so a scene saved as .jsn is reported rather than silently missing; hidden
            // files and editor backups are not content.
            string[] paths = Directory.GetFileSystemEntries(dir);
            Array.Sort(paths, StringComparer.Ordinal);
            foreach (string path in paths)
            {
                string name = Path.GetFileName(path);
                if (name.StartsWith('.') || name.EndsWith('~')) continue;
                if (Directory.Exists(path)) library.Problems.Add(sub + "/" + name, ContentReport.WholeFile, "folders inside " + sub + "/ are not read");
                else if (!name.EndsWith(".json", StringComparison.Ordinal)) library.Problems.Add(sub + "/" + name, ContentReport.WholeFile, library.NotContent);
                else library.TryRead(folder, sub + "/" + name, files);
            }
        }
        library.Read(files);
        return library;
    }

    /// <summary>A library from file texts keyed by their path in a content folder ("scenes/Level.json"), for tests and tools.</summary>
    public static ContentLibrary FromTexts(IEnumerable<KeyValuePair<string, string>> files, ContentTypes types)
    {
        var library = new ContentLibrary("", types);
        library.Read(files);
        return library;
    }

    public bool HasScene(string name) => Scenes.ContainsKey(name);

    /// <summary>Parses and builds a scene's root objects, detached and in file order; adding them to a scene brings them to life.</summary>
    public IReadOnlyList<GameObject> BuildScene(string name, ContentReport report) =>
        ParseScene(name, report) is { } scene ? BuildScene(scene, report) : [];

    /// <summary>Reads a scene file's text, with its parts and what its expanders add, into its definition.
    /// Safe on any thread: it touches no objects.</summary>
    internal SceneDefinition? ParseScene(string name, ContentReport report)
    {
        if (!Scenes.TryGetValue(name, out var scene)) throw new ArgumentException($"There is no scene file for '{name}'.", nameof(name));
        (SceneDefinition? Scene, ContentReport Problems) parsed;
        lock (parsedScenes)
        {
            if (!parsedScenes.TryGetValue(name, out parsed))
            {
                var problems = new ContentReport();
                SceneDefinition? definition = new SceneComposer(this, problems).Compose(name, scene.File, scene.Text) is { } composed
                    ? ContentParser.ParseScene(name, scene.File, composed, Types, problems)
                    : null;
                parsedScenes[name] = parsed = (definition, problems);
            }
        }
        report.AddRange(parsed.Problems);
        return parsed.Scene;
    }

    internal bool TryGetPart(string name, out string file, out string text)
    {
        bool found = Parts.TryGetValue(name, out var part);
        (file, text) = part;
        return found;
    }

    internal void MarkPartUsed(string name)
    {
        lock (usedParts) usedParts.Add(name);
    }

    /// <summary>The files of an expander's folder, by path, in path order.</summary>
    internal IReadOnlyList<KeyValuePair<string, string>> ExpansionFiles(string folder) =>
        Expanded.TryGetValue(folder, out var files) ? files : [];

    /// <summary>The text of a JSON string, the same string object each time for the same short unescaped text.</summary>
    internal string Interned(JsonElement text)
    {
        ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8Value(text);   // with its quotes, as written
        if (raw.Length < 2 || raw.Length > 130 || raw.Contains((byte)'\\')) return text.GetString()!;
        Span<char> chars = stackalloc char[128];
        int n = Encoding.UTF8.GetChars(raw[1..^1], chars);
        ReadOnlySpan<char> written = chars[..n];
        lock (linkNames)
        {
            if (linkNames.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(written, out string? known)) return known;
            string made = new(written);
            linkNames[made] = made;
            return made;
        }
    }

    /// <summary>Builds a parsed scene. Main thread: assets made on the way are shared.</summary>
    internal IReadOnlyList<GameObject> BuildScene(SceneDefinition scene, ContentReport report, Func<string, int, int>? pick = null)
    {
        var builder = new ContentBuilder(this, report, builtAssets, buildScratch);
        try
        {
            builder.Reserve(sceneAssignments.GetValueOrDefault(scene));
            List<GameObject> roots = builder.BuildScene(scene, pick);
            sceneAssignments[scene] = builder.MostAssignments;
            MakeSounds();
            return roots;
        }
        finally
        {
            builder.Release();
        }
    }

    // The sounds a scene can play are made with it, once each: the first shot or hit of a level would otherwise make
    // its sound in the middle of play. A recipe that cannot be made is left to the source that plays it to report.
    private void MakeSounds()
    {
        foreach (object? asset in builtAssets.Values)
            if (asset is AudioClip clip) clip.TryGetData(out _, out _);
    }

    /// <summary>A new template of the prefab: a detached object tree for <c>Instantiate</c>.</summary>
    public GameObject? CreateTemplate(string prefab, ContentReport report) =>
        new ContentBuilder(this, report, builtAssets).BuildTemplate(prefab, "prefabs/" + prefab + ".json", ContentReport.WholeFile);

    /// <summary>The named asset, made once and then shared; null when it is not defined or cannot be made. Main thread.</summary>
    public object? GetAsset(string name, ContentReport? report = null) =>
        builtAssets.TryGetValue(name, out object? made) ? made   // game code asks for its table often: no builder for a made asset
            : new ContentBuilder(this, report ?? new ContentReport(), builtAssets).BuildAsset(name, "assets", name);

    public T? GetAsset<T>(string name) where T : class => GetAsset(name) as T;

    /// <summary>The game data asset of game.json.</summary>
    public object? GameData => GetAsset(GameDataName);

    /// <summary>Everything reading found, then everything building every asset, prefab and scene finds.</summary>
    /// <remarks>Builds with an asset cache of its own, so it also reports assets that play has already made.</remarks>
    public ContentReport Validate()
    {
        var report = new ContentReport();
        report.AddRange(Problems);
        var builder = new ContentBuilder(this, report, new Dictionary<string, object?>(StringComparer.Ordinal));
        foreach (AssetDefinition asset in Assets.Values) builder.BuildAsset(asset.Name, asset.File, asset.Path);
        foreach (PrefabDefinition prefab in Prefabs.Values) builder.BuildTemplate(prefab.Name, prefab.File, ContentReport.WholeFile);
        foreach (string name in Scenes.Keys)
            if (ParseScene(name, report) is { } scene) builder.BuildScene(scene);
        foreach ((string name, (string file, _)) in Parts)
            if (!usedParts.Contains(name)) report.Add(file, ContentReport.WholeFile, "no scene uses this part");
        return report;
    }

    private void TryRead(string folder, string relative, List<KeyValuePair<string, string>> into)
    {
        try
        {
            into.Add(new(relative, ContentJson.Decode(relative, File.ReadAllBytes(Path.Combine(folder, relative)), Problems)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problems.Add(relative, ContentReport.WholeFile, $"cannot be read: {e.Message}");
        }
    }

    // Parts and the expanders' files may sit in subfolders: a designer groups them by screen or environment.
    private void ReadTree(string folder, string sub, List<KeyValuePair<string, string>> into)
    {
        string dir = Path.Combine(folder, sub);
        if (!Directory.Exists(dir)) return;
        string[] paths = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (string path in paths)
        {
            string relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (relative.Split('/').Any(n => n.StartsWith('.')) || relative.EndsWith('~')) continue;
            if (!relative.EndsWith(".json", StringComparison.Ordinal)) Problems.Add(relative, ContentReport.WholeFile, NotContent);
            else TryRead(folder, relative, into);
        }
    }

    private void Read(IEnumerable<KeyValuePair<string, string>> files)
    {
        var expanderFolders = Types.Expanders.Select(x => x.Folder + "/").ToArray();
        bool hasGame = false;
        foreach ((string path, string text) in files)
        {
            string file = path.Replace('\\', '/');
            string name = Path.GetFileNameWithoutExtension(file);
            if (file == GameFile)
            {
                hasGame = true;
                if (ContentJson.Parse(file, text, Problems) is { } root && ContentParser.ParseEntry(GameDataName, file, GameDataName, root, Types, Problems) is { } entry)
                    Assets[GameDataName] = entry;
            }
            else if (file == SettingsFile) ReadSettings(file, text);
            else if (!file.EndsWith(".json", StringComparison.Ordinal)) Problems.Add(file, ContentReport.WholeFile, NotContent);
            else if (file.StartsWith("scenes/", StringComparison.Ordinal))
            {
                Scenes[name] = (file, text);
            }
            else if (file.StartsWith("prefabs/", StringComparison.Ordinal))
            {
                if (ContentParser.ParsePrefab(name, file, text, Types, Problems) is { } prefab) Prefabs[name] = prefab;
            }
            else if (file.StartsWith("assets/", StringComparison.Ordinal)) ContentParser.ParseAssets(file, text, Types, Problems, Assets);
            else if (file.StartsWith("parts/", StringComparison.Ordinal)) Parts[file["parts/".Length..^".json".Length]] = (file, text);
            else if (Array.Find(expanderFolders, f => file.StartsWith(f, StringComparison.Ordinal)) is { } expanderFolder)
            {
                string key = expanderFolder[..^1];
                if (!Expanded.TryGetValue(key, out var list)) Expanded[key] = list = [];
                list.Add(new(file, text));
            }
            else Problems.Add(file, ContentReport.WholeFile, NotContent);
        }
        if (!hasGame) Problems.Add(GameFile, ContentReport.WholeFile, "missing: the game data asset");
        // An expander reads its files in path order (level 01 before 02), however they were handed in.
        foreach (List<KeyValuePair<string, string>> list in Expanded.Values) list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    private string NotContent =>
        "not a content file: content is game.json, settings.json and .json files in " +
        string.Join(", ", new[] { "scenes", "prefabs", "assets", "parts" }.Concat(Types.Expanders.Select(x => x.Folder)).Select(f => f + "/"));

    private void ReadSettings(string file, string text)
    {
        if (ContentJson.Parse(file, text, Problems) is not { } root) return;
        if (!ContentJson.IsObject(root, file, ContentReport.WholeFile, Problems)) return;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in root.EnumerateObject())
            if (ContentJson.ReadString(p.Value, file, p.Name, Problems) is { } value) values[p.Name] = value;
        Settings = new ContentSettings(values);
    }
}
