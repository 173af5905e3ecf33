using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Game.Flow;
using Covershot.Game.Levels;

namespace Covershot.Game.Tests.Content;

/// <summary>The repository's content/ folder, loaded once for the whole test run.</summary>
internal static class RepositoryContent
{
    private static readonly Lazy<ContentLibrary> Loaded = new(() =>
    {
        string folder = ContentFolder.Find() ?? throw new InvalidOperationException("content/game.json not found above the test's folder");
        return ContentLibrary.Load(folder, new ContentTypes(typeof(GameManager).Assembly));
    });

    public static ContentLibrary Library => Loaded.Value;

    /// <summary>Starts the game as a launch does: the real content, on the start-up scene.</summary>
    public static void OpenOnSplash(EngineRuntime runtime)
    {
        runtime.Scenes.AddSource(LevelFiles.SceneSource(runtime, Library));
        runtime.Scenes.LoadScene("Splash");
    }

    /// <summary>The template of the prefab <paramref name="name"/>; fails on any problem with it.</summary>
    public static GameObject Prefab(string name)
    {
        var report = new ContentReport();
        GameObject? template = Library.CreateTemplate(name, report);
        Assert.True(report.IsClean, report.ToString());
        return Assert.IsType<GameObject>(template);
    }
}
