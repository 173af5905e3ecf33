/*
 * Plays the shipped scenes from the splash to check the daily reward calendar together with the
 * menu and the start of a level. One test taps through the claim itself, the other lets AutoPlayer
 * win a level and deal with the calendar that opens afterwards. Both finish with the rig stopped
 * and able to aim, which shows that the calendar left nothing behind that blocks play. The clock
 * is replaced before any scene loads, so the result does not depend on the day the tests run.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Autoplay;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Progression;
using Covershot.Game.Tests.Content;

namespace Covershot.Game.Tests.Progression;

/// <summary>The reward calendar as the game lays it out: the shipped scene from the splash on, tapped as a player taps.</summary>
public sealed class CalendarSceneTests : IDisposable
{
    private readonly GameTestHost game = new();

    public CalendarSceneTests() => game.Runtime.Services.Set<TimeProvider>(new StoppedClock(DailyTimeTrackerTests.Launch));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows DailyRewards.instance if a scene change replaces it.
    /// </summary>
    private DailyRewardsInterface Calendar => DailyRewards.instance!.GetComponent<DailyRewardsInterface>()!;

    /// <summary>
    /// Stores the tutorial value before the splash opens, then waits up to 600 frames for a manager
    /// whose player is ready.
    /// </summary>
    private GameManager Menu(int tutorial)
    {
        game.Runtime.Prefs.SetInt("Tutorial", tutorial);
        RepositoryContent.OpenOnSplash(game.Runtime);
        Assert.True(game.Host.AdvanceUntil(() => GameManager.instance is { playerReady: true }, maxFrames: 600));
        return GameManager.instance!;
    }

    /// <summary>
    /// Taps the middle of the element's screen rectangle instead of calling its handler, so layout
    /// and input are tested too. The extra frame lets the tap take effect.
    /// </summary>
    private void Tap(GameObject element)
    {
        Assert.True(element.ActiveInHierarchy, element.Path + " is not on screen");
        game.Host.Tap(element.GetComponent<RectTransform>()!.ScreenRect.Center);
        game.Host.Advance();
    }

    private GameObject Panel(string path) => Calendar.canvas!.Transform.Find(path)!.GameObject;

    [Theory, InlineData(1, false), InlineData(0, true), InlineData(1, true)]
    public void A_claim_then_the_start_tap_brings_the_player_into_cover_at_the_first_stop_ready_to_aim(int tutorial, bool throughTheMenu)
    {
        GameManager manager = Menu(tutorial);
        if (throughTheMenu)
        {
            // The calendar may have opened by itself and the tutorial card may be up, so both are
            // cleared before the rewards button is tapped.
            if (Calendar.canvas!.ActiveInHierarchy) Tap(Panel("CloseWindow"));
            if (manager.TutorialPanel is { ActiveInHierarchy: true } card) Tap(card.Transform.Find("Card/GotIt")!.GameObject);
            Tap(manager.MainMenuPanel!.Transform.Find("RewardsButton")!.GameObject);
        }
        // In the row that skips the menu, this also shows that the calendar opened without a tap.
        Assert.True(Calendar.canvas!.ActiveInHierarchy);

        Tap(Panel("Claim"));
        Assert.True(Panel("RewardPopup").ActiveInHierarchy);
        Assert.Equal("You got 100 Coins!", Calendar.textReward!.text);
        Tap(Panel("RewardPopup/Card/Ok"));
        Tap(Panel("Close"));
        Assert.False(Calendar.canvas.ActiveInHierarchy);
        game.Host.AdvanceSeconds(1);
        Tap(manager.PlayButton!);

        PlayerBehaviour rig = manager.playerController!;
        // Allows 600 frames, 10 seconds at 60 a second; the message gives the rig's state if it
        // never gets there.
        Assert.True(game.Host.AdvanceUntil(() => rig.isStopped && rig.canAim, maxFrames: 60 * 10),
            $"at stop {rig.currentWaypoint}: crouched {rig.isCrouched}, aim {rig.canAim}, reloading {rig.isReloading}, time scale {game.Runtime.Time.TimeScale}");
        Assert.Equal(1, rig.currentWaypoint);
    }

    [Fact]
    public void After_the_first_win_the_calendar_opens_by_itself_and_the_automatic_player_claims_day_1_closes_it_and_plays_on()
    {
        RepositoryContent.OpenOnSplash(game.Runtime);
        var player = new AutoPlayer(game.Runtime);
        // Lets the automatic player act before each frame until the condition holds. Gives up,
        // returning false, when the player has ended or after 7200 frames, two minutes of play.
        bool Step(Func<bool> done)
        {
            for (int f = 0; f < 60 * 120 && player.Ended is null; f++)
            {
                player.BeforeFrame();
                game.Host.Advance();
                if (done()) return true;
            }
            return false;
        }
        Assert.True(Step(() => GameManager.instance is { CompletePanel.ActiveInHierarchy: true }));
        // The calendar must not cover the win panel; it is due only after the next load.
        Assert.False(Calendar.canvas!.ActiveInHierarchy);
        // Kept for comparison: a different instance below means that the scene has been loaded
        // again.
        GameManager won = GameManager.instance!;

        Assert.True(Step(() => GameManager.instance != won && Calendar.canvas!.ActiveInHierarchy));
        Assert.True(Step(() => GameManager.instance!.isGameStarted), player.Ended);
        PlayerBehaviour rig = GameManager.instance!.playerController!;
        Assert.True(Step(() => rig.isStopped && rig.canAim), player.Ended);

        Assert.Equal(1, game.Runtime.Prefs.GetInt("LastReward"));
        Assert.Equal(1, game.DesignEvents().Count(e => e == "DailyRewards:Claim:Day1"));
        // Presses before the first claim belong to the level just won and are skipped; the next
        // four must come in exactly this order.
        Assert.Equal(["Claim", "Ok", "Close", "Play"], player.Pressed.SkipWhile(b => b != "Claim").Take(4));
        Assert.False(Calendar.canvas!.ActiveInHierarchy);
    }
}
