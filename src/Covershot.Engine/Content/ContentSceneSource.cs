using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;

namespace Covershot.Engine.Content;

/// <summary>Scenes from a content library, by file name ("Splash" is scenes/Splash.json).</summary>
/// <remarks>Preparing parses the scene's file (on the loading thread for asynchronous loads); building makes its objects on the main thread.</remarks>
public sealed class ContentSceneSource(ContentLibrary library) : ISceneSource
{
    public ContentLibrary Library { get; } = library ?? throw new ArgumentNullException(nameof(library));

    /// <summary>Which object of each group of alternatives a scene is built with: given the group and its size, the
    /// index; one outside the group builds them all. Asked on the main thread as the scene is built. Null builds all.</summary>
    public Func<string, int, int>? Alternatives { get; init; }

    public bool Contains(string name) => Library.HasScene(name);

    public PreparedScene Prepare(string name, IProgress<float>? progress)
    {
        if (!Library.HasScene(name)) throw new ArgumentException($"There is no scene file for '{name}'.", nameof(name));
        var report = new ContentReport();
        SceneDefinition definition = Library.ParseScene(name, report)
            ?? throw new InvalidDataException($"The scene file of '{name}' cannot be read: {report.Problems[0]}");
        progress?.Report(1f);
        return new Prepared(Library, definition, report, Alternatives);
    }

    private sealed class Prepared(ContentLibrary library, SceneDefinition definition, ContentReport report, Func<string, int, int>? pick) : PreparedScene
    {
        // The game validates its content before play; content used unchecked still builds what it can and logs each problem.
        public override IReadOnlyList<GameObject> Build(Scene scene)
        {
            IReadOnlyList<GameObject> roots = library.BuildScene(definition, report, pick);
            foreach (ContentProblem problem in report.Problems) scene.Runtime.Log.Error(problem.ToString());
            return roots;
        }
    }
}
