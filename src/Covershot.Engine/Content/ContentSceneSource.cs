using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;

namespace Covershot.Engine.Content;

/// <summary>Scenes from a content library, by file name ("Splash" is scenes/Splash.json).</summary>
/// <remarks>The files were read and checked when the library was loaded; building happens on the main thread.</remarks>
public sealed class ContentSceneSource(ContentLibrary library) : ISceneSource
{
    public ContentLibrary Library { get; } = library ?? throw new ArgumentNullException(nameof(library));

    public bool Contains(string name) => Library.HasScene(name);

    public PreparedScene Prepare(string name, IProgress<float>? progress)
    {
        if (!Library.HasScene(name)) throw new ArgumentException($"There is no scene file for '{name}'.", nameof(name));
        progress?.Report(1f);
        return new Prepared(Library, name);
    }

    private sealed class Prepared(ContentLibrary library, string name) : PreparedScene
    {
        public override IReadOnlyList<GameObject> Build(Scene scene)
        {
            var report = new ContentReport();
            IReadOnlyList<GameObject> roots = library.BuildScene(name, report);
            foreach (ContentProblem problem in report.Problems) scene.Runtime.Log.Error(problem.ToString());
            return roots;
        }
    }
}
