/*
 * Exercises the daily reward calendar: which day is claimable, what a claim pays and stores, how
 * the tiles, pages and badge follow, and when the panel opens by itself. Calendar builds the rules
 * and their panel on one object, and Started puts a timer and a reward handler in the scene before
 * it and advances the host once. Tests move time by shifting the tracker's now, then let
 * CheckRewards, UpdateUI or the start of a new calendar evaluate it. Between sessions the state
 * lives in the preferences LastReward, LastRewardTime and DebugTime, which tests seed to imitate
 * an earlier run.
 */
using System.Globalization;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Progression;

public sealed class DailyRewardsTests : IDisposable
{
    private static readonly DateTime Launch = DailyTimeTrackerTests.Launch;

    private readonly GameTestHost game = new();

    public DailyRewardsTests() => game.Runtime.Services.Set<TimeProvider>(new StoppedClock(Launch));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up at each use, because the tracker exists only once a test has called Started.
    /// </summary>
    private DailyTimeTracker Timer => DailyTimeTracker.instance!;

    /// <summary>A timer on the device clock, the reward handler and a calendar of <paramref name="days"/> entries (day k
    /// pays 10 × k coins) with <paramref name="tiles"/> tiles.</summary>
    private (DailyRewards Rules, DailyRewardsInterface Panel) Started(int days = 7, int tiles = 7, Action<DailyRewards>? setUp = null, bool deviceClock = true)
    {
        var timer = new GameObject("Timer");
        // With the device clock refused, the tracker waits for network time and is not ready,
        // which is the state the unready-timer test needs.
        timer.AddComponent<DailyTimeTracker>().useNetworkTime = !deviceClock;
        var handler = new GameObject("Rewards");
        handler.AddComponent<RewardHandler>();
        foreach (GameObject root in new[] { timer, handler }) game.Runtime.Scenes.ActiveScene.Add(root);
        (DailyRewards rules, DailyRewardsInterface panel) = Calendar("Calendar", days, tiles, setUp);
        game.Host.Advance();
        return (rules, panel);
    }

    /// <summary>A calendar of <paramref name="days"/> entries (day k pays 10 × k coins) with <paramref name="tiles"/>
    /// tiles, its rules and panel on the object <paramref name="name"/>, added to the scene.</summary>
    private (DailyRewards Rules, DailyRewardsInterface Panel) Calendar(string name, int days = 7, int tiles = 7, Action<DailyRewards>? setUp = null)
    {
        var holder = new GameObject(name);
        DailyRewards rules = holder.AddComponent<DailyRewards>();
        // Entry d - 1 holds day d, so day 4 is rewards[3] and pays 40. Distinct amounts let a test
        // tell from the payment which day was claimed.
        rules.rewards = [.. Enumerable.Range(1, days).Select(d => new Reward { unit = RewardType.Coins, reward = 10 * d })];
        // The amount is left unset because a flagged day works out its own, 50 coins times the day
        // number.
        rules.defaultReward = new Reward { unit = RewardType.Coins };
        // Changes are made while the holder is still outside the scene, so the first evaluation
        // already sees them.
        setUp?.Invoke(rules);
        DailyRewardsInterface panel = holder.AddComponent<DailyRewardsInterface>();
        GameObject Node(string name, Transform parent)
        {
            var node = new GameObject(name);
            node.Transform.SetParent(parent);
            return node;
        }
        var ui = new GameObject(name + "UI");
        panel.canvas = Node("Panel", ui.Transform);
        panel.canvas.SetActive(false);
        panel.buttonClaim = Node("Claim", ui.Transform).AddComponent<Button>();
        panel.buttonClose = Node("Close", ui.Transform).AddComponent<Button>();
        panel.buttonAdvanceDay = Node("AdvanceDay", ui.Transform).AddComponent<Button>();
        panel.panelReward = Node("RewardPopUp", ui.Transform);
        panel.textReward = Node("RewardText", ui.Transform).AddComponent<Text>();
        panel.textTimeDue = Node("TimeDue", ui.Transform).AddComponent<Text>();
        panel.indicator = Node("Badge", ui.Transform);
        // Tile i shows day i + 1 on the first page. Tiles are added in that order, and the tests
        // index the list by it.
        for (int i = 0; i < tiles; i++)
        {
            GameObject tile = Node("Tile" + i, ui.Transform);
            DailyRewardUI view = tile.AddComponent<DailyRewardUI>();
            view.textDay = Node("Day", tile.Transform).AddComponent<Text>();
            view.textReward = Node("Reward", tile.Transform).AddComponent<Text>();
            view.imageRewardBackground = Node("Background", tile.Transform).AddComponent<Image>();
            view.textRewardCollect = Node("RewardCollect", tile.Transform).AddComponent<Text>();
            view.imageRewardBackgroundCollect = Node("BackgroundCollect", tile.Transform).AddComponent<Image>();
            view.claimedBG = Node("Claimed", tile.Transform);
            panel.dailyRewardsUI.Add(view);
        }
        // Rules with panel script, and the widgets, are two separate roots: destroying the holder
        // takes the calendar away and leaves its widgets behind.
        foreach (GameObject root in new[] { holder, ui }) game.Runtime.Scenes.ActiveScene.Add(root);
        return (rules, panel);
    }

    private int Sent(string designEvent) => game.DesignEvents().Count(e => e == designEvent);

    /// <summary>
    /// Shifts now itself and leaves the debug offset alone, so it stands for real time passing,
    /// unlike the advance-day button.
    /// </summary>
    private void Later(double hours) => Timer.now = Timer.now.AddHours(hours);

    /// <summary>
    /// The round-trip format keeps fractions of a second and the kind of the time, so a stamp made
    /// here can be compared as text with a stored one.
    /// </summary>
    private static string Stamp(DateTime time) => time.ToString("O", CultureInfo.InvariantCulture);

    private static DailyRewardState[] States(DailyRewardsInterface panel) => [.. panel.dailyRewardsUI.Select(t => t!.state)];

    [Fact]
    public void A_first_launch_offers_day_1_at_once_and_its_evaluation_sends_no_availability()
    {
        (DailyRewards rules, DailyRewardsInterface panel) = Started();
        // Counted after the start, so the comparison below concerns the explicit CheckRewards call
        // and nothing sent earlier.
        int sent = game.DesignEvents().Count;

        rules.CheckRewards();

        Assert.Equal(1, rules.availableReward);
        Assert.Equal(sent, game.DesignEvents().Count);
        Assert.True(panel.buttonClaim!.GameObject.ActiveSelf);
        Assert.Equal("You can claim your reward!", panel.textTimeDue!.text);
        Assert.Equal(DailyRewardState.UNCLAIMED_AVAILABLE, States(panel)[0]);
        Assert.All(States(panel).Skip(1), s => Assert.Equal(DailyRewardState.UNCLAIMED_UNAVAILABLE, s));
    }

    // days claimed a day apart, hours waited after the last claim, the day then claimable, the event of that evaluation
    [Theory]
    [InlineData(1, 23 + 59 / 60.0, 0, "DailyRewards:NotAvailable")]
    [InlineData(1, 24.0, 2, "DailyRewards:Available:Day2")]
    [InlineData(3, 5 * 24.0, 4, "DailyRewards:Available:Day4")]
    public void A_day_is_claimable_once_a_whole_day_has_passed_and_missed_days_keep_the_order(int claims, double hoursLater, int available, string sentEvent)
    {
        (DailyRewards rules, _) = Started();
        for (int c = 0; c < claims; c++)
        {
            // There is no wait before the first claim, since day 1 is claimable at once on a fresh
            // start; later claims need a whole day between them.
            if (c > 0) Later(24);
            rules.CheckRewards();
            rules.ClaimPrize();
        }
        // A claim leaves 0 as the available day, meaning nothing to claim, and stores the number
        // of the day just claimed.
        Assert.Equal((0, claims), (rules.availableReward, game.Runtime.Prefs.GetInt("LastReward")));
        // Evaluations in the loop may already have sent the same event, so the check is for one
        // more and not for a total of one.
        int before = Sent(sentEvent);

        Later(hoursLater);
        rules.CheckRewards();

        // The waits show the limit: 23 hours 59 minutes gives 0 and 24 hours gives the next day.
        // After three claims, five days away still lead to day 4, not to day 8.
        Assert.Equal(available, rules.availableReward);
        Assert.Equal(before + 1, Sent(sentEvent));
    }

    [Fact]
    public void A_second_claim_of_the_same_day_is_an_error_and_pays_nothing()
    {
        (DailyRewards rules, _) = Started();
        // CheckRewards is not needed first, because the evaluation made during the start has
        // already offered day 1.
        rules.ClaimPrize();

        rules.ClaimPrize();

        Assert.Equal(1, Sent("Reward:Coins:10"));
        Assert.Equal(1, Sent("DailyRewards:Claim:Day1"));
        Assert.True(game.LogLines.Contains(LogLevel.Error, "Error! The player is trying to claim the same reward twice."));
    }

    [Fact]
    public void The_advance_day_button_makes_the_next_day_claimable_and_the_next_claim_stores_its_offset()
    {
        (DailyRewards rules, DailyRewardsInterface panel) = Started();
        panel.buttonClaim!.Click();
        Assert.False(panel.buttonClaim.GameObject.ActiveSelf);
        Assert.Equal(DailyRewardState.CLAIMED, States(panel)[0]);

        panel.buttonAdvanceDay!.Click();
        // The button evaluates again by itself: day 2 is available without a CheckRewards call.
        Assert.Equal(2, rules.availableReward);
        panel.buttonClaim.Click();

        // The offset is kept in hours and stored along with the claim, because the claim moment
        // below includes it.
        Assert.Equal(24, game.Runtime.Prefs.GetInt("DebugTime"));
        // The stored moment is the shifted one, real time plus a day. A later session has to take
        // the stored offset off again to find when the claim was really made.
        Assert.Equal(Stamp(Timer.now.AddDays(1)), game.Runtime.Prefs.GetString("LastRewardTime"));
        Assert.Equal("You got 20 Coins!", panel.textReward!.text);
    }

    [Fact]
    public void A_claim_made_under_a_debug_offset_is_read_after_a_restart_at_its_real_moment()
    {
        // Day 2 was claimed an hour ago with a day of debug offset; the offset is gone after the restart.
        game.Runtime.Prefs.SetInt("LastReward", 2);
        // Launch plus 23 hours, less the 24 hours of offset, gives Launch minus 1 hour, which lies
        // in the past. Read without the offset, the claim would lie in the future.
        game.Runtime.Prefs.SetString("LastRewardTime", Stamp(Launch.AddHours(23)));
        game.Runtime.Prefs.SetInt("DebugTime", 24);
        (DailyRewards rules, _) = Started();

        // One hour after the real claim nothing is due yet, while the last claimed day is still
        // remembered.
        Assert.Equal((0, 2), (rules.availableReward, rules.lastReward));
        Assert.Equal(Launch.AddHours(-1), Timer.lastRewardTime);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level == LogLevel.Error);
        // One hour before the launch and 23 after it make a full day since the real claim, so day
        // 3 is due.
        Later(23);
        rules.CheckRewards();
        Assert.Equal(3, rules.availableReward);
    }

    // stored claim moment, stored day, the day then claimable, the key the log line names
    [Theory]
    [InlineData("yesterday", 3, 1, "\"LastRewardTime\"")]   // an unreadable moment is forgotten, as on a fresh install
    [InlineData("2026-03-20T09:30:00.0000000Z", 3, 0, "\"LastRewardTime\"")]
    [InlineData("2026-03-10T09:30:00.0000000Z", 99, 1, "\"LastReward\"")]
    [InlineData("2026-03-10T09:30:00.0000000Z", -2, 1, "\"LastReward\"")]
    public void A_bad_stored_value_is_logged_with_its_key_and_read_soundly(string moment, int day, int available, string key)
    {
        // Both values are stored before the start, which is when they are read and logged. Days 99
        // and -2 lie outside a calendar of seven, and with either of them the calendar offers day
        // 1 again.
        game.Runtime.Prefs.SetString("LastRewardTime", moment);
        game.Runtime.Prefs.SetInt("LastReward", day);

        (DailyRewards rules, _) = Started();

        Assert.Equal(available, rules.availableReward);
        Assert.Contains(game.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.Contains(key));
    }

    [Fact]
    public void Claiming_the_last_of_seven_days_deletes_the_stored_state_and_day_1_is_claimable_at_once()
    {
        (DailyRewards rules, DailyRewardsInterface panel) = Started();
        for (int d = 1; d <= 7; d++)
        {
            if (d > 1) Later(24);
            // UpdateUI runs the evaluation, so the shifted time turns into an available day before
            // the button is clicked.
            panel.UpdateUI();
            Assert.Equal(d, rules.availableReward);
            panel.buttonClaim!.Click();
        }

        // With these keys gone the stored state is that of a fresh install, and that is what makes
        // day 1 available again.
        Assert.All(["LastReward", "LastRewardTime", "DebugTime"], key => Assert.False(game.Runtime.Prefs.HasKey(key)));
        game.Host.Advance();

        // No call to Later comes after the seventh claim, so a new round does not have to wait 24
        // hours.
        Assert.True(panel.readyToClaim);
        Assert.Equal(1, rules.availableReward);
        Assert.Equal(DailyRewardState.UNCLAIMED_AVAILABLE, States(panel)[0]);
        Assert.Equal("Day 1", panel.dailyRewardsUI[0]!.textDay!.text);
    }

    [Fact]
    public void A_claimed_seventh_day_turns_the_tiles_to_the_next_page()
    {
        (DailyRewards rules, DailyRewardsInterface panel) = Started(days: 14);
        // The eighth claim falls on the second page, which shows that the first tile of a turned
        // page can be claimed like the others.
        for (int d = 1; d <= 8; d++)
        {
            if (d > 1) Later(24);
            panel.UpdateUI();
            panel.buttonClaim!.Click();
        }

        // On the second page tile i shows day 7 + i + 1: tile 0 is day 8 and tile 6 is day 14.
        Assert.Equal(["Day 8", "Day 9", "Day 14"], new[] { 0, 1, 6 }.Select(i => panel.dailyRewardsUI[i]!.textDay!.text));
        Assert.Equal(DailyRewardState.CLAIMED, States(panel)[0]);
        Assert.All(States(panel).Skip(1), s => Assert.Equal(DailyRewardState.UNCLAIMED_UNAVAILABLE, s));
        Assert.Equal("90", panel.dailyRewardsUI[1]!.textReward!.text);
    }

    [Theory, InlineData(false, "200"), InlineData(true, "200 Coins")]
    public void A_flagged_day_shows_and_pays_the_default_reward_at_50_coins_a_day(bool showName, string shown)
    {
        (DailyRewards rules, DailyRewardsInterface panel) = Started(setUp: r =>
        {
            // Index 3 is day 4, which pays 50 × 4 = 200; its own amount of 7, set below, must not
            // be used. Day 6 is flagged too because its default would be 300, so an amount carried
            // over from one flagged day to the other would show.
            r.rewards[3].isDone = true;
            r.rewards[5].isDone = true;
            r.rewards[3].reward = 7;
        });
        foreach (DailyRewardUI? tile in panel.dailyRewardsUI) tile!.showRewardName = showName;
        // Stored after the start, yet still effective, because UpdateUI reads the preferences
        // again. A claim of day 3 exactly one day ago makes day 4 due.
        game.Runtime.Prefs.SetInt("LastReward", 3);
        game.Runtime.Prefs.SetString("LastRewardTime", Stamp(Launch.AddDays(-1)));

        panel.UpdateUI();
        Assert.Equal(shown, panel.dailyRewardsUI[3]!.textReward!.text);
        panel.buttonClaim!.Click();

        Assert.Equal(1, Sent("Reward:Coins:200"));
        Assert.Equal("You got 200 Coins!", panel.textReward!.text);
    }

    [Theory, InlineData(0, false), InlineData(1, true)]
    public void The_panel_opens_by_itself_only_after_the_first_level_tutorial(int tutorial, bool opened)
    {
        // Stored before the start, since that is when the panel decides whether to open by itself.
        game.Runtime.Prefs.SetInt("Tutorial", tutorial);

        (_, DailyRewardsInterface panel) = Started();

        Assert.Equal(opened, panel.canvas!.ActiveSelf);
    }

    [Fact]
    public void A_calendar_arriving_after_the_timers_start_opens_when_a_day_is_due_and_the_badge_follows_the_due_day()
    {
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        (DailyRewards first, DailyRewardsInterface panel) = Started();
        Assert.True(panel.indicator!.ActiveSelf);
        panel.buttonClaim!.Click();
        Assert.False(panel.indicator.ActiveSelf);
        // The scene is left and the next one brings its own calendar; the timer lives on, started long ago.
        game.Runtime.Destroy(first.GameObject);
        game.Host.Advance();
        Later(24);

        (_, DailyRewardsInterface next) = Calendar("NextCalendar");
        // Calendar was used instead of Started so that the old timer stays. The new panel
        // therefore has to open without waiting for the timer to start, and a day after the first
        // claim it finds day 2 due.
        game.Host.Advance();

        Assert.True(next.canvas!.ActiveSelf);
        Assert.True(next.indicator!.ActiveSelf);
        Assert.Equal(2, DailyRewards.instance!.availableReward);
    }

    [Fact]
    public void A_second_calendar_that_gives_way_to_the_first_leaves_its_panel_closed_and_its_buttons_unwired()
    {
        // The tutorial is marked as done so that a closed second panel can be put down to its
        // giving way.
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        (DailyRewards first, _) = Started();
        game.Host.Advance();

        (_, DailyRewardsInterface second) = Calendar("SecondCalendar");
        game.Host.Advance();
        // Day 1 is still unclaimed on the first calendar, so if this button were wired to it, a
        // claim event would be sent.
        second.buttonClaim!.Click();

        Assert.Same(first, DailyRewards.instance);
        Assert.False(second.canvas!.ActiveSelf);
        Assert.Equal(0, Sent("DailyRewards:Claim:Day1"));
    }

    [Fact]
    public void Without_a_ready_timer_the_panel_neither_opens_by_itself_nor_on_request()
    {
        // With the tutorial done, the timer is the one thing left that can keep the panel shut.
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        (_, DailyRewardsInterface panel) = Started(deviceClock: false);

        panel.ShowPanel();

        Assert.False(panel.canvas!.ActiveSelf);
        Assert.True(game.LogLines.Contains(LogLevel.Info, "Rewards not loaded"));
    }

    // state, then shown: plain background, plain text, collect background, collect text, claimed overlay
    [Theory]
    [InlineData(DailyRewardState.UNCLAIMED_AVAILABLE, false, false, true, true, false)]
    [InlineData(DailyRewardState.CLAIMED, false, false, true, true, true)]
    [InlineData(DailyRewardState.UNCLAIMED_UNAVAILABLE, true, true, false, false, false)]
    public void A_tile_shows_its_state_and_a_day_to_come_gets_back_its_first_colour(
        DailyRewardState state, bool background, bool text, bool collectBackground, bool collectText, bool claimed)
    {
        (_, DailyRewardsInterface panel) = Started();
        // Tile 2 is day 3, which a first start leaves unavailable, so each row of the theory sets
        // its state by hand.
        DailyRewardUI tile = panel.dailyRewardsUI[2]!;
        Engine.Rendering.Color first = tile.colorUnclaimed;
        // The background is painted over on purpose: a refresh that did not touch the colour would
        // leave it grey.
        tile.imageRewardBackground!.color = Engine.Rendering.Color.Gray;

        tile.state = state;
        tile.Refresh();

        Assert.Equal(
            (background, text, collectBackground, collectText, claimed),
            (tile.imageRewardBackground.GameObject.ActiveSelf, tile.textReward!.GameObject.ActiveSelf,
                tile.imageRewardBackgroundCollect!.GameObject.ActiveSelf, tile.textRewardCollect!.GameObject.ActiveSelf, tile.claimedBG!.ActiveSelf));
        // Checked in both directions. A day to come gets its first colour back, while the other
        // two states hide this background and leave it grey.
        Assert.Equal(state == DailyRewardState.UNCLAIMED_UNAVAILABLE, tile.imageRewardBackground.color == first);
    }

    [Fact]
    public void A_tile_on_a_hidden_panel_refreshed_before_it_first_wakes_keeps_its_background_colour()
    {
        var panel = new GameObject("Panel");
        // The parent is switched off before the tile joins it, so the tile has not woken when it
        // is refreshed.
        panel.SetActive(false);
        var tileObject = new GameObject("Tile");
        tileObject.Transform.SetParent(panel.Transform);
        Image background = new GameObject("Background").AddComponent<Image>();
        background.Transform.SetParent(tileObject.Transform);
        background.color = new Covershot.Engine.Rendering.Color(0.1f, 0.2f, 0.3f);
        DailyRewardUI tile = tileObject.AddComponent<DailyRewardUI>();
        tile.imageRewardBackground = background;
        game.Runtime.Scenes.ActiveScene.Add(panel);

        tile.state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
        // This refresh comes before the tile's first wake, so the background's own colour has to
        // be picked up here. Painting an unset colour over it would lose the original.
        tile.Refresh();
        panel.SetActive(true);
        // The tile wakes now, after the refresh. The colour has to survive both steps in this
        // order.
        game.Host.Advance();

        Assert.Equal(new Covershot.Engine.Rendering.Color(0.1f, 0.2f, 0.3f), background.color);
    }
}
