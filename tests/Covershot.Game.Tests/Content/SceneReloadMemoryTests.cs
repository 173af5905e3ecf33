using System.Runtime.CompilerServices;
using Covershot.Engine.Content;
using Covershot.Game.Autoplay;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Content;

/// <summary>A scene load releases the scene before it: nothing of an old level stays reachable in a long session.</summary>
public sealed class SceneReloadMemoryTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Reloading_every_level_of_the_environments_again_and_again_keeps_the_live_heap_level_and_frees_the_old_controllers()
    {
        var data = (InitGameData)RepositoryContent.Library.GameData!;
        game.Runtime.Scenes.AddSource(new ContentSceneSource(RepositoryContent.Library));
        var controllers = new List<WeakReference<GameManager>>();
        long heapAfterFirstRound = 0;
        const int Rounds = 3;
        for (int round = 0; round < Rounds; round++)
        {
            for (int environment = 0; environment < data.TotalEnvironments; environment++)
                for (int level = 0; level < data.EnvironmentLevels[environment]; level++)
                    controllers.Add(LoadLevel(data, environment, level));
            if (round == 0) heapAfterFirstRound = LiveHeap();
        }
        game.Host.Advance();   // the frame after a load lets go of the old scene's behaviours
        long heapAfterLastRound = LiveHeap();

        // Only the scene on screen keeps its controller; a leak of the old size (about 1.8 MB a level) would show at once.
        Assert.Equal([controllers.Count - 1], AliveIndices(controllers));
        Assert.InRange(heapAfterLastRound - heapAfterFirstRound, long.MinValue, 512 * 1024);
    }

    [Fact]
    public void The_automatic_player_keeps_no_controller_of_a_level_it_has_left()
    {
        RepositoryContent.OpenOnSplash(game.Runtime);
        var player = new AutoPlayer(game.Runtime);
        var controllers = new List<WeakReference<GameManager>>();
        GameManager? last = null;
        // The first levels pass the how-to-play card, the upgrade hint and the outcome screen, each marked once per scene.
        for (int frame = 0; frame < 60 * 60 * 5 && controllers.Count < 4; frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
            if (GameManager.instance is { } current && current != last)
            {
                last = current;
                controllers.Add(new WeakReference<GameManager>(current));
            }
        }
        last = null;
        // One more frame: the player's watch moves on to the scene on screen and the frame lets go of the old scene's behaviours.
        player.BeforeFrame();
        game.Host.Advance();

        Assert.Equal(4, controllers.Count);
        Assert.Equal([controllers.Count - 1], AliveIndices(controllers));
    }

    // Loaded in a method of its own so that no local of the test keeps the controller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<GameManager> LoadLevel(InitGameData data, int environment, int level)
    {
        game.Runtime.Prefs.SetInt("CurrentEnvironment", environment);
        game.Runtime.Prefs.SetInt(LevelCatalog.EnvironmentLevelKey(environment), level);
        game.Runtime.Scenes.LoadScene(data.EnvironmentSceneNames[environment]);
        game.Host.Advance();
        return new WeakReference<GameManager>(GameManager.instance!);
    }

    private static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static List<int> AliveIndices(List<WeakReference<GameManager>> controllers)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return [.. controllers.Select((c, i) => (alive: c.TryGetTarget(out _), i)).Where(c => c.alive).Select(c => c.i)];
    }
}
