/*
 * Checks which screen the automatic player answers when two are up at once. The constructor puts a
 * bare canvas and a GameManager into the active scene; the test then sets the manager's flags and
 * builds a panel for each screen, showing only those in the case. The player runs for three
 * seconds of frames, and the names of the buttons it pressed are compared with the expected ones.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Autoplay;
using Covershot.Game.Flow;
using Covershot.Game.Progression;

namespace Covershot.Game.Tests.Autoplay;

public sealed class ScreenAnswersTests : IDisposable
{
    private readonly GameTestHost game = new();
    private readonly GameManager manager;
    private readonly GameObject canvas;

    public ScreenAnswersTests()
    {
        canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        game.Runtime.Scenes.ActiveScene.Add(canvas);
        // A controller without links: the player only looks at its fields and panels. In the scene it holds its slot,
        // which the engine's end empties.
        manager = new GameObject("GameManager").AddComponent<GameManager>();
        game.Runtime.Scenes.ActiveScene.Add(manager.GameObject);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Values are distinct bits, so a case can combine screens with | and the test can ask for each
    /// one with HasFlag.
    /// </summary>
    [Flags]
    public enum Screens
    {
        Win = 1,
        UnlockOffer = 2,
        Missions = 4,
        Menu = 8,
        Pause = 16,
    }

    // Two screens up at once: the buttons the player presses in three seconds, and those of the other screen are never pressed.
    public static TheoryData<Screens, string[]> Cases => new()
    {
        { Screens.Pause, ["Resume"] },
        { Screens.Win | Screens.Pause, ["Continue"] },
        { Screens.Win | Screens.Missions, ["Continue"] },
        { Screens.UnlockOffer | Screens.Missions, ["Skip"] },
        { Screens.Missions | Screens.Menu, ["Close"] },
        { Screens.Missions | Screens.Pause, ["Close"] },
        { Screens.Menu | Screens.Pause, ["Play"] },
    };

    /// <summary>
    /// Taken together, the cases set an order: the win screen and the unlock offer come before the
    /// missions, the missions before the menu, and the menu before the pause panel.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void The_higher_screen_is_answered_and_the_lower_one_waits(Screens up, string[] pressed)
    {
        // An unlock offer also counts as game over, but leaves the complete panel hidden.
        manager.GameOverCheck = up.HasFlag(Screens.Win) || up.HasFlag(Screens.UnlockOffer);
        manager.isGameStarted = !up.HasFlag(Screens.Menu);
        manager.playerReady = true;
        manager.CompletePanel = Panel("CompletePanel", "Continue", up.HasFlag(Screens.Win));
        manager.PausePanel = Panel("PausePanel", "Resume", up.HasFlag(Screens.Pause));
        // Panel attaches the button as its single child, so child 0 is the Play button itself.
        manager.PlayButton = Panel("MainMenuPanel", "Play", up.HasFlag(Screens.Menu)).Transform.GetChild(0).GameObject;
        Panel("WeaponUnlock", "Skip", up.HasFlag(Screens.UnlockOffer));
        var missions = new GameObject("DailyMission");
        // Kept inactive until its canvas field is set, so that the component first becomes active
        // with its panel in place.
        missions.SetActive(false);
        game.Runtime.Scenes.ActiveScene.Add(missions);
        missions.AddComponent<DailyMission>().canvas = Panel("Missions", "Close", up.HasFlag(Screens.Missions));
        missions.SetActive(true);
        var player = new AutoPlayer(game.Runtime);

        for (int frame = 0; frame < 60 * 3; frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
        }

        // The panels stay up, so the same button may be pressed repeatedly. Distinct folds the
        // repeats, while a press on the other screen would still add a name and fail the test.
        Assert.Equal(pressed, player.Pressed.Distinct());
    }

    /// <summary>A full-screen panel holding one button, whose presses click nothing: the panel stays up.</summary>
    private GameObject Panel(string name, string button, bool shown)
    {
        var panel = new GameObject(name);
        RectTransform area = panel.AddComponent<RectTransform>();
        (area.anchorMin, area.anchorMax) = (Vector2.Zero, Vector2.One);
        panel.Transform.SetParent(canvas.Transform);
        var child = new GameObject(button);
        RectTransform rect = child.AddComponent<RectTransform>();
        (rect.anchorMin, rect.anchorMax, rect.anchoredPosition, rect.sizeDelta) = (Vector2.Zero, Vector2.Zero, new Vector2(540, 960), new Vector2(300, 200));
        child.AddComponent<Image>();
        child.AddComponent<Button>();
        child.Transform.SetParent(panel.Transform);
        // Hidden panels are built in full as well, so the player has to go by what is active, not
        // by what exists.
        panel.SetActive(shown);
        return panel;
    }
}
