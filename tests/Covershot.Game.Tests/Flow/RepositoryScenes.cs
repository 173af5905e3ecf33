using System.Numerics;
using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Levels;
using Covershot.Game.Progression;

namespace Covershot.Game.Tests.Flow;

/// <summary>The repository's content/ folder, its scenes played in a test's engine, and their objects by path.</summary>
internal static class RepositoryScenes
{
    public static readonly ContentLibrary Library = ContentLibrary.Load(
        ContentFolder.Find() ?? throw new InvalidOperationException("content/game.json not found above the test's folder"),
        new ContentTypes(typeof(GameManager).Assembly));

    public static InitGameData GameData => (InitGameData)Library.GameData!;

    /// <summary>Loads the scene <paramref name="name"/> from the content, as the game's restart loads it too, and
    /// returns its controller after its first frame.</summary>
    /// <remarks>The reward calendar, which opens by itself over the menu once the first level is behind the player,
    /// is closed with its X, as a player passing it by does. The scene holds the stored level only, as in the game,
    /// unless <paramref name="everyLevel"/> asks for all of them built (to look at the content).</remarks>
    public static GameManager Open(GameTestHost game, string name, bool everyLevel = false)
    {
        game.Runtime.Scenes.AddSource(everyLevel ? new ContentSceneSource(Library) : LevelFiles.SceneSource(game.Runtime, Library));
        game.Runtime.Scenes.LoadScene(name);
        game.Host.Advance();
        if (DailyRewards.instance?.GetComponent<DailyRewardsInterface>()?.canvas is { ActiveInHierarchy: true } calendar)
            game.Host.Tap(Centre(calendar.Transform.Find("CloseWindow")!.GameObject));
        return GameManager.instance!;
    }

    /// <summary>The object at <paramref name="path"/> of the active scene, its root's name first.</summary>
    public static GameObject Find(GameTestHost game, string path)
    {
        int slash = path.IndexOf('/');
        GameObject root = game.Runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name == path[..slash]);
        return root.Transform.Find(path[(slash + 1)..])?.GameObject ?? throw new InvalidOperationException(path + " is not in the scene");
    }

    public static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Taps the middle of the interface element at <paramref name="path"/>.</summary>
    public static void Tap(GameTestHost game, string path) => game.Host.Tap(Centre(Find(game, path)));
}
