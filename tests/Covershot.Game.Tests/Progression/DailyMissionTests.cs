/*
 * Exercises the daily mission manager through a game test host: drawing missions, counting events,
 * paying rewards and renewing the set after a day. MissionObjects builds the timer, reward
 * handler, interface and manager; Started puts them in the active scene and advances the host
 * once, after which tests drive the manager and read back preferences, design events, log lines
 * and row widgets. Preferences written before the start play the part of an earlier session, so a
 * test that needs them seeds them first. Catalogues of at most one mission keep the draw
 * predictable, and a replaced clock service fixes the starting moment.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;
using Covershot.Game.Shared;
using Covershot.Game.Tests.Enemies;

namespace Covershot.Game.Tests.Progression;

public sealed class DailyMissionTests : IDisposable
{
    private static readonly DateTime Launch = DailyTimeTrackerTests.Launch;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so
    /// counters stored by one case cannot reach another through this field.
    /// </summary>
    private readonly GameTestHost game = new();

    /// <summary>
    /// The clock is replaced before a test adds its timer, which is why the refresh stamp stored at
    /// a first start can be compared exactly with Launch.
    /// </summary>
    public DailyMissionTests() => game.Runtime.Services.Set<TimeProvider>(new StoppedClock(Launch));

    public void Dispose() => game.Dispose();

    private static Mission Needs(MissionTypes kind, int amount, RewardType unit, int reward) =>
        new() { missionType = kind, requiredAmount = amount, reward = new Reward { unit = unit, reward = reward } };

    /// <summary>One-mission catalogues, so the draw is known: 1 level (50 coins), 2 headshots (gun 3), 3 kills (bullet 2),
    /// and a task mission of 2 completed missions (100 coins).</summary>
    private static GameObject[] MissionObjects()
    {
        var timer = new GameObject("Timer");
        // With network time off the timer is ready after the first advance. Left on, as in the
        // test of the unready timer, ShowPanel refuses to open the panel.
        timer.AddComponent<DailyTimeTracker>().useNetworkTime = false;
        var rewards = new GameObject("Rewards");
        rewards.AddComponent<RewardHandler>();
        var ui = new GameObject("MissionsUI");
        GameObject Node(string name, Transform parent, bool active = true)
        {
            var node = new GameObject(name);
            node.Transform.SetParent(parent);
            node.SetActive(active);
            return node;
        }
        DailyMissionUI Row(string name)
        {
            GameObject row = Node(name, ui.Transform);
            DailyMissionUI view = row.AddComponent<DailyMissionUI>();
            view.textReward = Node("Reward", row.Transform).AddComponent<Text>();
            view.imageReward = Node("Picture", row.Transform).AddComponent<Image>();
            view.textDescription = Node("Description", row.Transform).AddComponent<Text>();
            view.progressBar = Node("Bar", row.Transform).AddComponent<Slider>();
            view.progressBarText = Node("BarText", row.Transform).AddComponent<Text>();
            // The button and the check are plain objects switched as a whole. Both start active
            // here, so a fresh row reading (true, false, false) proves that the manager has hidden
            // them.
            view.completionButton = Node("Collect", row.Transform);
            view.completedCheck = Node("Check", row.Transform);
            return view;
        }
        var holder = new GameObject("DailyMission");
        DailyMission missions = holder.AddComponent<DailyMission>();
        // The three catalogues and the rows below share one index: 0 is easy, 1 medium, 2 hard.
        // CollectReward, currentMissions and the MissionCollected keys use it too, so reordering
        // the rows breaks the pairing.
        missions.EasyMissions = [Needs(MissionTypes.levels, 1, RewardType.Coins, 50)];
        missions.MediumMissions = [Needs(MissionTypes.headshots, 2, RewardType.Gun, 3)];
        missions.HardMissions = [Needs(MissionTypes.kills, 3, RewardType.Bullet, 2)];
        missions.TaskMission = Needs(MissionTypes.tasks, 2, RewardType.Coins, 100);
        missions.dailyMissionsUI = [Row("Row0"), Row("Row1"), Row("Row2")];
        missions.taskUI = Row("TaskRow");
        // The panel starts inactive, so finding it active later means the manager opened it.
        missions.canvas = Node("Panel", ui.Transform, active: false);
        missions.textTimeDue = Node("TimeDue", ui.Transform).AddComponent<Text>();
        missions.rewardPanel = Node("RewardPanel", ui.Transform, active: false);
        missions.rewardSprite = Node("RewardPicture", ui.Transform).AddComponent<Image>();
        missions.rewardText = Node("RewardText", ui.Transform).AddComponent<Text>();
        missions.indicator = Node("Badge", ui.Transform, active: false);
        missions.buttonAdvanceDay = Node("AdvanceDay", ui.Transform).AddComponent<Button>();
        missions.buttonAdvanceHour = Node("AdvanceHour", ui.Transform).AddComponent<Button>();
        missions.buttonReset = Node("Reset", ui.Transform).AddComponent<Button>();
        // The roots are returned without being put in a scene, because Started adds them to the
        // active one while the restart test hands them to a registered scene.
        return [timer, rewards, ui, holder];
    }

    /// <summary>
    /// Runs the normal start. Anything the manager is to find in preferences must be stored before
    /// this call, and the instance is read after the advance.
    /// </summary>
    private DailyMission Started()
    {
        foreach (GameObject root in MissionObjects()) game.Runtime.Scenes.ActiveScene.Add(root);
        game.Host.Advance();
        return DailyMission.instance!;
    }

    private int Stored(string key) => game.Runtime.Prefs.GetInt(key);

    private int Sent(string designEvent) => game.DesignEvents().Count(e => e == designEvent);

    /// <summary>
    /// Matches the end of the line, so whatever precedes the level is ignored but the message must
    /// be complete: a line with further words after "New Missions" would not count.
    /// </summary>
    private bool Logged(string line) => game.LogLines.Lines.Any(l => l.Line.EndsWith(" info: " + line, StringComparison.Ordinal));

    /// <summary>
    /// Reads a row as one of three stages: (true, false, false) is in progress, (false, true,
    /// false) is complete and waiting to be collected, (false, false, true) is collected.
    /// ActiveSelf is the object's own flag, so a closed panel does not disturb the result.
    /// </summary>
    private static (bool Bar, bool Button, bool Check) Shows(DailyMissionUI row) =>
        (row.progressBar!.GameObject.ActiveSelf, row.completionButton!.ActiveSelf, row.completedCheck!.ActiveSelf);

    [Fact]
    public void A_first_start_creates_the_counters_draws_and_stores_three_missions_and_describes_them()
    {
        DailyMission missions = Started();

        // HasKey is asked directly because reading a zero would not prove that the counters had
        // been written.
        Assert.All(["Daily levels", "Daily headshots", "Daily kills", "Daily tasks"], key => Assert.True(game.Runtime.Prefs.HasKey(key)));
        // These are positions in the catalogues, and with one entry in each the draw can only give
        // 0.
        Assert.Equal((0, 0, 0), (Stored("MissionEasy"), Stored("MissionMedium"), Stored("MissionHard")));
        Assert.Equal(DailyTimeTracker.FormatStamp(Launch), game.Runtime.Prefs.GetString("LastOpenInstanceTime"));
        Assert.Equal(
            ["Complete 1 levels.", "Complete 2 headshots.", "Complete 3 kills."],
            missions.dailyMissionsUI.Select(r => r!.textDescription!.text));
        Assert.Equal(["50", "3", "2"], missions.dailyMissionsUI.Select(r => r!.textReward!.text));
        Assert.Equal("0/2", missions.taskUI!.progressBarText!.text);
        Assert.All(missions.dailyMissionsUI, row => Assert.Equal((true, false, false), Shows(row!)));
        Assert.False(missions.canvas!.ActiveSelf);
    }

    [Fact]
    public void A_won_level_completes_the_level_mission_once_and_counts_one_completed_mission()
    {
        // The fixtures supply a level manager and enemies, so the event below reaches the missions
        // through game code and not through a direct TaskCompleted call.
        var fight = new EnemyFixtures(game);
        DailyMission missions = Started();

        fight.Manager.LevelComplete();
        // The level mission needs 1, so a single win fills its counter and also adds one to the
        // count of completed missions.
        Assert.Equal((1, 1), (Stored("Daily levels"), Stored("Daily tasks")));
        Assert.True(missions.currentMissions[0]!.completed);
        Assert.Equal((false, true, false), Shows(missions.dailyMissionsUI[0]!));

        // A further level after completion still raises the counter to 2, but sends no second
        // event and adds no second completed mission. The bar text is not capped either, hence
        // 2/1.
        missions.TaskCompleted(MissionTypes.levels);
        Assert.Equal(1, Sent("DailyMission:Mission0:Completed"));
        Assert.Equal((2, 1), (Stored("Daily levels"), Stored("Daily tasks")));
        Assert.Equal("2/1", missions.dailyMissionsUI[0]!.progressBarText!.text);
    }

    [Fact]
    public void A_killing_headshot_counts_once_as_a_kill_and_once_as_a_headshot()
    {
        var fight = new EnemyFixtures(game);
        Started();

        // One hit marked as a headshot, with damage enough to kill, has to raise two counters by
        // exactly one and leave the level counter at 0.
        fight.First.TakeHit(true, 1000f, null, fight.Pool.playerBullets[0]);

        Assert.Equal((1, 1, 0), (Stored("Daily kills"), Stored("Daily headshots"), Stored("Daily levels")));
    }

    // events of each kind, then which missions are complete and the task counter
    public static TheoryData<MissionTypes[], bool[], int> Counting => new()
    {
        { [MissionTypes.headshots], [false, false, false], 0 },
        { [MissionTypes.headshots, MissionTypes.headshots], [false, true, false], 1 },
        { [MissionTypes.kills, MissionTypes.kills, MissionTypes.kills, MissionTypes.levels], [true, false, true], 2 },
    };

    /// <summary>
    /// In the last row three kills complete mission 2 and one level completes mission 0. That makes
    /// two completed missions, the amount the task mission needs. A single headshot in the first
    /// row completes nothing, since two are needed.
    /// </summary>
    [Theory, MemberData(nameof(Counting))]
    public void Counted_events_complete_the_missions_that_watch_them(MissionTypes[] events, bool[] completed, int tasks)
    {
        DailyMission missions = Started();

        foreach (MissionTypes kind in events) missions.TaskCompleted(kind);

        Assert.Equal(completed, missions.currentMissions.Select(m => m!.completed));
        Assert.Equal(tasks, Stored("Daily tasks"));
        // The task mission needs 2, so its flag and its event follow from the task count and need
        // no column of their own.
        Assert.Equal(tasks >= 2, missions.TaskMission!.completed);
        Assert.Equal(tasks >= 2 ? 1 : 0, Sent("DailyMission:MegaMission:Completed"));
    }

    // hours since the stored refresh moment, and whether opening the panel draws a new set
    [Theory, InlineData(23.9, false), InlineData(24.0, true), InlineData(30.0, true)]
    public void Opening_the_panel_a_day_after_the_refresh_starts_a_new_day_but_keeps_the_task_counter(double hoursAgo, bool newDay)
    {
        // The start has to find this stamp, so it is stored first. The rows put it just short of a
        // day, exactly a day and well past it; exactly 24 hours already counts as a new day.
        game.Runtime.Prefs.SetString("LastOpenInstanceTime", DailyTimeTracker.FormatStamp(Launch.AddHours(-hoursAgo)));
        // Seeds one mission in each stage: levels 1 of 1 and collected, headshots 5 of 2 and
        // uncollected, kills 2 of 3 and unfinished.
        foreach ((string key, int value) in (ReadOnlySpan<(string, int)>)[("Daily levels", 1), ("Daily headshots", 5), ("Daily kills", 2), ("Daily tasks", 1), ("MissionEasy", 0), ("MissionCollected0", 1)])
            game.Runtime.Prefs.SetInt(key, value);
        DailyMission missions = Started();
        Assert.True(missions.canvas!.ActiveSelf);   // mission 1 (2 headshots) waits to be collected: the panel opens by itself
        // Closing the panel first means the final canvas assertion is earned by ShowPanel and not
        // by the automatic opening.
        missions.HidePanel();

        missions.ShowPanel();

        Assert.Equal(newDay, Logged("Day is done"));
        Assert.Equal(newDay ? 1 : 0, Sent("DailyMission:OnRefreashMissions"));
        // The order is levels, headshots, kills, tasks. The last value is 1 in both cases because
        // a new day clears the three daily counters and leaves progress on the task mission alone.
        int[] expected = newDay ? [0, 0, 0, 1] : [1, 5, 2, 1];
        Assert.Equal(expected, new[] { Stored("Daily levels"), Stored("Daily headshots"), Stored("Daily kills"), Stored("Daily tasks") });
        // The counters in memory have to agree with the stored ones, otherwise a restart would
        // change the progress shown.
        Assert.Equal(expected, missions.taskProgress);
        Assert.Equal(newDay ? 0 : 1, Stored("MissionCollected0"));
        Assert.False(missions.indicator!.ActiveSelf);   // the set on show is viewed
        Assert.True(missions.canvas.ActiveSelf);
    }

    [Fact]
    public void The_countdown_shows_the_time_left_and_draws_a_new_set_when_it_runs_out()
    {
        DailyMission missions = Started();
        missions.ShowPanel();
        game.Host.Advance();
        // A little of the 24 hours is already gone after the advance, so the text is not a full
        // day.
        Assert.Equal("23:59:59", missions.textTimeDue!.text);

        // The button pushes the tracker a day ahead through its debug offset, which uses up the
        // time left. The next advance then draws the new set, and the renewal puts the offset back
        // to zero.
        missions.buttonAdvanceDay!.Click();
        game.Host.Advance();

        Assert.Equal(1, Sent("DailyMission:OnRefreashMissions"));
        Assert.True(Logged("New Missions"));
        // The badge marks a set not yet viewed, so it lights here although the panel is open;
        // calling ShowPanel turns it off in the day-change test.
        Assert.True(missions.indicator!.ActiveSelf);
        Assert.Equal(TimeSpan.Zero, DailyTimeTracker.instance!.debugTime);
        game.Host.Advance();
        // Comparing the prefix leaves ten seconds of room, 23:59:50 to 23:59:59, for time passing
        // between the renewal and this read.
        Assert.StartsWith("23:59:5", missions.textTimeDue.text);
    }

    [Theory, InlineData(0, "You got 50 Coins!"), InlineData(1, "Gun Unlocked!"), InlineData(2, "Bullet Unlocked!")]
    public void Collecting_a_mission_pays_its_reward_and_leaves_the_row_checked_across_a_restart(int index, string popUp)
    {
        // The scene is registered now but its objects are built when it loads, so the second
        // manager starts with new components and learns about the collection from storage.
        game.Runtime.Scenes.AddSource(new SceneRegistry().Register("Again", _ => MissionObjects()));
        DailyMission missions = Started();
        // Three rounds are what the kill mission needs. The other two go past their amounts, 3 of
        // 1 and 3 of 2, so whichever index is collected is complete.
        for (int i = 0; i < 3; i++)
            foreach (MissionTypes kind in (ReadOnlySpan<MissionTypes>)[MissionTypes.levels, MissionTypes.headshots, MissionTypes.kills])
                missions.TaskCompleted(kind);

        missions.CollectReward(index);

        Assert.Equal(popUp, missions.rewardText!.text);
        Assert.True(missions.rewardPanel!.ActiveSelf);
        Assert.Equal(1, Sent("DailyMission:Mission" + index + ":Collected"));
        Assert.Equal(1, Stored("MissionCollected" + index));
        Assert.Equal((false, false, true), Shows(missions.dailyMissionsUI[index]!));
        // For coins the last number is the amount paid, while for an item it is the item's number.
        string paid = index switch { 0 => "Reward:Coins:50", 1 => "Reward:Gun:3", _ => "Reward:Bullet:2" };
        Assert.Equal(1, Sent(paid));
        // The gun's number becomes part of the key, so reward 3 unlocks "Weapon3".
        if (index == 1) Assert.Equal("Unlocked", game.Runtime.Prefs.GetString("Weapon3"));

        game.Runtime.Scenes.LoadScene("Again");
        game.Host.Advance();
        DailyMission again = DailyMission.instance!;
        // Guards the two checks below: if the old manager were still in place, its flag in memory
        // would satisfy them without a restart.
        Assert.NotSame(missions, again);
        Assert.True(again.currentMissions[index]!.collected);
        Assert.Equal((false, false, true), Shows(again.dailyMissionsUI[index]!));
    }

    [Fact]
    public void Collecting_the_task_mission_starts_its_count_again()
    {
        DailyMission missions = Started();
        // One level and two headshots complete two missions, which is what the task mission needs;
        // the first headshot completes nothing by itself.
        missions.TaskCompleted(MissionTypes.levels);
        missions.TaskCompleted(MissionTypes.headshots);
        missions.TaskCompleted(MissionTypes.headshots);
        Assert.Equal((false, true, false), Shows(missions.taskUI!));

        missions.CollectTaskReward();

        // The count goes back to 0 while the collected flag is stored as 1. Unlike a daily
        // mission, whose row stays checked, this row returns to its progress bar so counting can
        // begin again.
        Assert.Equal((0, 1), (Stored("Daily tasks"), Stored("TaskMissionCollected")));
        Assert.Equal("You got 100 Coins!", missions.rewardText!.text);
        Assert.Equal(1, Sent("DailyMission:MegaMission:Collected"));
        Assert.Equal((true, false, false), Shows(missions.taskUI!));
        Assert.Equal(0f, missions.taskUI!.progressBar!.value);
        missions.HideRewardPanel();
        Assert.False(missions.rewardPanel!.ActiveSelf);
    }

    [Fact]
    public void The_debug_reset_forgets_the_refresh_moment_and_the_offset_and_draws_a_new_set()
    {
        DailyMission missions = Started();
        // Planted after the start, so the running tracker has not taken it in: one click on the
        // hour button gives an offset of 1 hour, not 49. It is there to prove that the reset
        // deletes the key.
        game.Runtime.Prefs.SetInt("DebugTime", 48);
        missions.TaskCompleted(MissionTypes.kills);
        missions.buttonAdvanceHour!.Click();
        Assert.Equal(TimeSpan.FromHours(1), DailyTimeTracker.instance!.debugTime);

        missions.buttonReset!.Click();

        Assert.False(game.Runtime.Prefs.HasKey("DebugTime"));
        Assert.Equal(1, Sent("DailyMission:OnRefreashMissions"));
        Assert.Equal(0, Stored("Daily kills"));
        Assert.Equal(TimeSpan.Zero, DailyTimeTracker.instance.debugTime);
        // The key is present after the reset because drawing a set stores a refresh moment, as it
        // does on a first start.
        Assert.True(game.Runtime.Prefs.HasKey("LastOpenInstanceTime"));
        // ShowPanel is not called in this test and one kill of three leaves nothing to collect, so
        // the reset itself has opened the panel.
        Assert.True(missions.canvas!.ActiveSelf);
    }

    [Fact]
    public void Before_the_timer_is_ready_the_panel_stays_closed()
    {
        // Repeats the steps of Started by hand because the timer has to be changed between adding
        // the roots and the first advance. A change made after Started would find the timer
        // already running.
        foreach (GameObject root in MissionObjects()) game.Runtime.Scenes.ActiveScene.Add(root);
        game.Runtime.FindObjectOfType<DailyTimeTracker>(includeInactive: true)!.useNetworkTime = true;
        game.Host.Advance();

        DailyMission.instance!.ShowPanel();

        Assert.True(Logged("Time not Loaded"));
        Assert.False(DailyMission.instance.canvas!.ActiveSelf);
    }

    [Fact]
    public void Bad_stored_counters_and_indices_are_logged_with_their_keys_and_the_rest_is_kept()
    {
        // Three entries are unusable: kills are negative, easy index 9 lies outside a catalogue of
        // one, and mission 1 is marked collected with 1 of its 2 headshots. The others are valid
        // and have to survive.
        foreach ((string key, int value) in (ReadOnlySpan<(string, int)>)[("Daily levels", 2), ("Daily headshots", 1), ("Daily kills", -4), ("Daily tasks", 1), ("MissionEasy", 9), ("MissionMedium", 0), ("MissionHard", 0), ("MissionCollected1", 1)])
            game.Runtime.Prefs.SetInt(key, value);

        DailyMission missions = Started();

        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("\"Daily kills\"") && l.Line.Contains("read as 0"));
        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("\"MissionEasy\"") && l.Line.Contains("EasyMissions"));
        Assert.Equal([2, 1, 0, 1], missions.taskProgress);
        // The repaired values are written back, so the next start does not meet the same bad data.
        Assert.Equal((0, 0), (Stored("Daily kills"), Stored("MissionEasy")));
        Assert.Same(missions.EasyMissions[0], missions.currentMissions[0]);
        Assert.False(missions.currentMissions[1]!.collected);   // 1 of 2 headshots: not complete, so not collected
    }

    [Fact]
    public void Without_any_interface_links_the_missions_still_count_and_pay_and_say_what_is_missing()
    {
        // The timer is added alone: the manager gets no reward handler, rows, panel or texts, and
        // each call below has to return without throwing.
        var timer = new GameObject("Timer");
        timer.AddComponent<DailyTimeTracker>().useNetworkTime = false;
        game.Runtime.Scenes.ActiveScene.Add(timer);
        DailyMission missions = game.Add<DailyMission>(m =>
        {
            // Medium and hard stay empty, so index 0 is the one mission there is. A single kill
            // completes it and, with a requirement of 1, the task mission as well.
            m.EasyMissions = [Needs(MissionTypes.kills, 1, RewardType.Coins, 5)];
            m.TaskMission = Needs(MissionTypes.tasks, 1, RewardType.Gun, 1);
        });
        game.Host.Advance();

        missions.TaskCompleted(MissionTypes.kills);
        missions.ShowPanel();
        missions.CollectReward(0);
        // There is no mission at index 1, so this call sends no event.
        missions.CollectReward(1);
        missions.CollectTaskReward();
        missions.HidePanel();
        game.Host.Advance();

        Assert.Equal(1, Sent("DailyMission:Mission0:Collected"));
        Assert.Equal(0, Sent("DailyMission:Mission1:Collected"));
        Assert.Equal(1, Sent("DailyMission:MegaMission:Completed"));
        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("DailyMission.MediumMissions is empty"));
        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("DailyMission.canvas is not set"));
        // The Collected event for mission 0 is sent although no handler can pay it; the log line
        // is what reports the missing payment.
        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("no RewardHandler"));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_counting()
    {
        DailyMission first = Started();
        DailyMission second = game.Add<DailyMission>();
        // The duplicate is gone after this advance. The first manager must keep the shared
        // instance, or later events would be counted by an object without missions.
        game.Host.Advance();

        Assert.Same(first, DailyMission.instance);
        Assert.True(second.IsDestroyed);
        first.TaskCompleted(MissionTypes.kills);
        Assert.Equal(1, Stored("Daily kills"));
        Assert.Equal("1/3", first.dailyMissionsUI[2]!.progressBarText!.text);
    }
}
