using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using static Covershot.Game.Tests.Flow.RepositoryScenes;

namespace Covershot.Game.Tests.Flow;

/// <summary>Each screen of the repository scene as laid out at the picture's size and twice it: no words under its buttons, nothing off the screen.</summary>
/// <remarks>The picture is 540 x 960 in any window and scaled whole onto a full screen, so the interface is only ever laid out at 9:16.</remarks>
public sealed class ScreenLayoutTests
{
    /// <summary>A screen's root and what else is drawn with it (the wallet on top of every screen, the pause button beside the menu).</summary>
    public static TheoryData<string, string[], int, int> Cases()
    {
        (string, string[])[] screens =
        [
            ("Canvas/MainMenu", ["Canvas/Coins", "Canvas/PauseButton"]),
            ("Canvas/PausePanel", ["Canvas/Coins"]),
            ("Canvas/MissionsPanel", ["Canvas/Coins"]),
            ("Canvas/CompletePanel", ["Canvas/Coins"]),
            ("Canvas/FailPanel", ["Canvas/Coins"]),
            ("Canvas/CalendarPanel", ["Canvas/Coins"]),
            ("Canvas/WeaponSelection", ["Canvas/Coins"]),
            ("Canvas/BulletSelection", ["Canvas/Coins"]),
            ("Canvas/WeaponUnlock", ["Canvas/Coins"]),
            ("Canvas/BulletUnlock", ["Canvas/Coins"]),
        ];
        var cases = new TheoryData<string, string[], int, int>();
        foreach (var (screen, beside) in screens)
            foreach (var (w, h) in ((int, int)[])[(540, 960), (1080, 1920)])
                cases.Add(screen, beside, w, h);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_words_lie_under_a_button_and_everything_stays_on_the_screen(string screen, string[] beside, int width, int height)
    {
        using var game = new GameTestHost();
        (game.Runtime.Screen.Width, game.Runtime.Screen.Height) = (width, height);
        _ = Open(game, "Environment1");
        GameObject root = Find(game, screen);

        var words = new List<(string Path, UiRect Rect)>();
        var buttons = new List<(string Path, UiRect Rect)>();
        foreach (Text text in root.GetComponentsInChildren<Text>(includeInactive: true))
            if (Shown(text.GameObject, root) && !OnButton(text.GameObject, root)) words.Add((text.GameObject.Path, Rect(text.GameObject)));
        foreach (Button button in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (Shown(button.GameObject, root)) buttons.Add((button.GameObject.Path, Rect(button.GameObject)));
        foreach (string path in beside) buttons.Add((path, Rect(Find(game, path))));

        var faults = new List<string>();
        foreach (var (path, rect) in words.Concat(buttons))
            if (rect.XMin < -0.5f || rect.YMin < -0.5f || rect.XMax > width + 0.5f || rect.YMax > height + 0.5f) faults.Add($"{path} runs off the screen: {rect}");
        foreach (var (wordsPath, wordsRect) in words)
            foreach (var (buttonPath, buttonRect) in buttons)
            {
                UiRect both = UiRect.Intersect(wordsRect, buttonRect);
                if (both.Width > 0.5f && both.Height > 0.5f) faults.Add($"{wordsPath} lies under {buttonPath}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static UiRect Rect(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>Shown when the screen is: every object between the screen's root and it is on.</summary>
    private static bool Shown(GameObject element, GameObject root)
    {
        for (Transform? t = element.Transform; t is not null && t != root.Transform; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>A button's own label or icon words.</summary>
    private static bool OnButton(GameObject element, GameObject root)
    {
        for (Transform? t = element.Transform; t is not null && t != root.Transform; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is not null) return true;
        return false;
    }
}
