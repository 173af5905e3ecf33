using System.Numerics;
using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Flow;

/// <summary>The effects of the repository's environment scene, as the content wires them to what the player does.</summary>
public sealed class SceneEffectsTests
{
    private static readonly ContentLibrary Library = ContentLibrary.Load(
        ContentFolder.Find() ?? throw new InvalidOperationException("content/game.json not found above the test's folder"),
        new ContentTypes(typeof(GameManager).Assembly));

    private static GameManager OpenEnvironment(GameTestHost game)
    {
        game.Runtime.Scenes.AddSource(new ContentSceneSource(Library));
        game.Runtime.Scenes.LoadScene("Environment1");
        game.Host.Advance();
        return GameManager.instance!;
    }

    private static GameObject Find(GameTestHost game, string path)
    {
        int slash = path.IndexOf('/');
        GameObject root = game.Runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name == path[..slash]);
        return root.Transform.Find(path[(slash + 1)..])?.GameObject ?? throw new InvalidOperationException(path + " is not in the scene");
    }

    private static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void A_head_hit_in_play_pops_the_headshot_badge_over_the_play_view_and_shrinks_it_away()
    {
        using var game = new GameTestHost();
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        GameManager manager = OpenEnvironment(game);
        Assert.True(game.Host.AdvanceUntil(() => manager.playerReady, maxFrames: 600));
        game.Host.Tap(Centre(manager.PlayButton!));
        Image badge = manager.headShotImage!;
        Assert.False(badge.GameObject.ActiveSelf);
        EnemyMovement enemy = manager.Levels[0].levelEnemies[0];

        enemy.TakeHit(true, 1f, null, enemy.GameObject);
        var scales = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            game.Host.Advance();
            if (badge.GameObject.ActiveInHierarchy) scales.Add(badge.Transform.LocalScale.X);
        }

        Assert.True(manager.Gameplay!.ActiveSelf);
        Assert.InRange(scales.Max(), 1f, 1.2f);
        Assert.False(badge.GameObject.ActiveSelf);
        Assert.Equal((false, 0), (enemy.isDead, enemy.currentFace));
    }
}
