/*
 * Opens an environment scene at a given screen size and measures the on-screen rectangles of the
 * level title and six top elements. The size is set before the scene is opened, so that its first
 * frame already runs at that size. Rectangles are compared by index, so a failure can name the
 * paths at fault.
 */
using Covershot.Engine.Ui;
using static Covershot.Game.Tests.Flow.RepositoryScenes;

namespace Covershot.Game.Tests.Flow;

/// <summary>Where the repository scene's menu puts its title and its corner buttons, in the window and full screen.</summary>
public sealed class MenuLayoutTests
{
    private static readonly string[] TopButtons =
        ["Canvas/PauseButton", "Canvas/Coins", "Canvas/MainMenu/MissionsButton", "Canvas/MainMenu/Sound", "Canvas/MainMenu/Vibrate", "Canvas/MainMenu/RewardsButton"];

    [Theory]
    [InlineData("Environment1", 540, 960)]
    [InlineData("Environment1", 1920, 1080)]
    [InlineData("Environment2", 1080, 1920)]
    public void The_level_title_and_the_corner_buttons_never_overlap_one_another(string scene, int width, int height)
    {
        using var game = new GameTestHost();
        (game.Runtime.Screen.Width, game.Runtime.Screen.Height) = (width, height);
        Open(game, scene);

        string[] all = ["Canvas/MainMenu/LevelTitle", .. TopButtons];
        UiRect[] rects = [.. all.Select(p => Find(game, p).GetComponent<RectTransform>()!.ScreenRect)];
        for (int a = 0; a < all.Length; a++)
        {
            Assert.True(rects[a].Width > 0 && rects[a].XMin >= 0 && rects[a].XMax <= width, all[a] + " lies inside the screen");
            // Starting at a + 1 compares each pair once: seven rectangles give 21 pairs. Edges
            // that merely touch pass, since their shared area is 0.
            for (int b = a + 1; b < all.Length; b++)
                Assert.True(UiRect.Intersect(rects[a], rects[b]).Width * UiRect.Intersect(rects[a], rects[b]).Height == 0, $"{all[a]} overlaps {all[b]}");
        }
    }
}
