using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Game.Flow;

namespace Covershot.Engine.Tests.Content;

/// <summary>The repository's content/ folder, as the game reads it.</summary>
public sealed class RealContentTests
{
    private static readonly ContentLibrary Library = LoadRepositoryContent();

    private static ContentLibrary LoadRepositoryContent()
    {
        ContentTypes.Register(typeof(InitGameData).Assembly);
        string folder = ContentFolder.Find() ?? throw new InvalidOperationException("content/game.json not found above the test's folder");
        return ContentLibrary.Load(folder);
    }

    [Fact]
    public void The_repository_content_validates()
    {
        ContentReport report = Library.Validate();

        Assert.True(report.IsClean, report.ToString());
    }

    [Fact]
    public void The_game_data_names_a_scene_for_every_environment_and_the_splash_exists()
    {
        var data = Assert.IsType<InitGameData>(Library.GameData);

        Assert.Equal(2, data.TotalEnvironments);
        Assert.Equal([10, 5], data.EnvironmentLevels);
        Assert.Equal(["Environment1", "Environment2"], data.EnvironmentSceneNames);
        Assert.All(data.EnvironmentSceneNames, name => Assert.True(Library.HasScene(name), name));
        Assert.True(Library.HasScene("Splash"));
    }

    [Theory, InlineData("Environment1", 10), InlineData("Environment2", 5)]
    public void An_environment_scene_loads_with_one_inactive_root_per_level(string scene, int levels)
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new ContentSceneSource(Library));

        host.Runtime.Scenes.LoadScene(scene);

        GameObject root = host.Runtime.Scenes.ActiveScene.RootObjects.Single(r => r.Name == "Levels");
        Assert.Equal(Enumerable.Range(1, levels).Select(i => "Level" + i), root.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(root.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
