/*
 * Checks how the daily timer keeps its clock, stores the moment of the last refresh and counts
 * down to the next one. Each test runs in its own GameTestHost, whose device clock is replaced by
 * a StoppedClock standing at Launch before any tracker is added. Most tests write preferences or
 * fields first, then call Started, which adds a tracker with network time off and runs one frame;
 * after that they read the tracker, the preferences and the log. The two network tests add their
 * tracker directly, because Started would switch network time off.
 */
using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;

namespace Covershot.Game.Tests.Progression;

/// <summary>A device clock that stands still: the tracker's time then moves only with the frames.</summary>
internal sealed class StoppedClock(DateTime utc) : TimeProvider
{
    public DateTime Utc { get; set; } = utc;

    /// <summary>
    /// The zero offset fits a time of kind Utc or Unspecified; with a Local one the constructor
    /// throws on a machine whose zone is not at UTC.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(Utc, TimeSpan.Zero);
}

/// <summary>Network time that answers only for the named service.</summary>
internal sealed class OneServiceClock(string answering, DateTime utc) : INetworkClock
{
    public List<string> Asked { get; } = [];

    /// <summary>
    /// Notes the question before answering, so Asked also holds the services that refused, in the
    /// order they were tried. The time is filled in even on a refusal, so a caller has to go by the
    /// returned flag.
    /// </summary>
    public bool TryGetTime(string service, out DateTime utcNow)
    {
        Asked.Add(service);
        utcNow = utc;
        return service == answering;
    }
}

public sealed class DailyTimeTrackerTests : IDisposable
{
    /// <summary>
    /// The kind must be Utc: Stamp then ends in Z, and the texts compared with stored values rely
    /// on that.
    /// </summary>
    internal static readonly DateTime Launch = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    private readonly GameTestHost game = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the stopped clock is registered before a test
    /// can add a tracker that asks for the time.
    /// </summary>
    public DailyTimeTrackerTests() => game.Runtime.Services.Set<TimeProvider>(new StoppedClock(Launch));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The callback runs after network time is switched off and before the frame, so what it sets,
    /// such as instanceId, is in place when the tracker starts. That one frame moves the tracker's
    /// time about a sixtieth of a second past Launch.
    /// </summary>
    private DailyTimeTracker Started(Action<DailyTimeTracker>? setUp = null)
    {
        DailyTimeTracker tracker = game.Add<DailyTimeTracker>(t =>
        {
            t.useNetworkTime = false;
            setUp?.Invoke(t);
        });
        game.Host.Advance();
        return tracker;
    }

    /// <summary>
    /// The round-trip format with seven decimals, the form in which the tracker itself stores a
    /// moment.
    /// </summary>
    private static string Stamp(DateTime time) => time.ToString("O", CultureInfo.InvariantCulture);

    [Fact]
    public void A_fresh_install_stores_the_launch_as_the_refresh_moment_and_a_day_is_just_under_24_hours_away()
    {
        var notices = new List<(bool, string)>();
        DailyTimeTracker tracker = game.Add<DailyTimeTracker>(t =>
        {
            t.useNetworkTime = false;
            t.onInitialize += (error, message) => notices.Add((error, message));
        });
        // Sixty frames make about one second, so roughly 23:59:59 is left; the range below allows
        // a tenth of a second either way. The single expected notice also shows that later frames
        // do not announce the start again.
        game.Host.Advance(60);

        Assert.True(tracker.IsInitialized());
        Assert.Equal([(false, "")], notices);
        Assert.Equal("2026-03-14T09:30:00.0000000Z", game.Runtime.Prefs.GetString("LastOpenInstanceTime"));
        TimeSpan left = tracker.GetTimeDifferenceDailyMission();
        Assert.InRange(left, TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1.1), TimeSpan.FromHours(24) - TimeSpan.FromSeconds(0.9));
    }

    // hours since the stored refresh moment, hours left until the next one
    [Theory, InlineData(0.0, 24.0), InlineData(23.5, 0.5), InlineData(25.0, -1.0)]
    public void The_time_left_counts_down_from_the_stored_refresh_moment(double hoursAgo, double hoursLeft)
    {
        // Stored before the tracker exists, since it picks the moment up when it starts. With 25
        // hours gone the refresh was due an hour ago and the result is -1 hour: an overdue reset
        // gives a negative span, not zero.
        game.Runtime.Prefs.SetString("LastOpenInstanceTime", Stamp(Launch.AddHours(-hoursAgo)));
        DailyTimeTracker tracker = Started();

        // One frame has ticked since the launch.
        Assert.Equal(hoursLeft * 3600, tracker.GetTimeDifferenceDailyMission().TotalSeconds, precision: 1);
    }

    [Fact]
    public void A_day_of_debug_offset_brings_both_resets_exactly_24_hours_closer()
    {
        DailyTimeTracker tracker = Started();
        // The reward countdown runs from its own moment, so it gets one here. No frame passes
        // between the readings before and after the offset, which is why the differences can be
        // compared exactly.
        tracker.lastRewardTime = Launch.AddHours(-3);
        (TimeSpan missions, TimeSpan reward) = (tracker.GetTimeDifferenceDailyMission(), tracker.GetTimeDifference());

        tracker.debugTime += TimeSpan.FromDays(1);

        Assert.Equal(missions - TimeSpan.FromHours(24), tracker.GetTimeDifferenceDailyMission());
        Assert.Equal(reward - TimeSpan.FromHours(24), tracker.GetTimeDifference());
    }

    /// <summary>
    /// Whole days are dropped: 26 hours are one day and 2 hours, so the text starts with 02.
    /// </summary>
    [Theory, InlineData(26, 0, 5, "02:00:05"), InlineData(5, 3, 9, "05:03:09"), InlineData(0, 0, 0, "00:00:00")]
    public void A_span_is_formatted_as_hours_of_the_day_minutes_and_seconds(int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, Started().GetFormattedTime(new TimeSpan(hours, minutes, seconds)));

    [Theory, InlineData(0, ""), InlineData(3, "_3")]
    public void Keys_carry_the_instance_number_unless_it_is_0(int id, string suffix)
    {
        // The number has to be set before the first frame, because the launch is stored during
        // start-up, under the key that carries the suffix.
        DailyTimeTracker tracker = Started(t => t.instanceId = id);

        Assert.Equal(
            ("LastOpenInstanceTime" + suffix, "LastRewardTime" + suffix, "DebugTime" + suffix),
            (tracker.GetLastInstanceTimeKey(), tracker.GetLastRewardTimeKey(), tracker.GetDebugTimeKey()));
        Assert.True(game.Runtime.Prefs.HasKey("LastOpenInstanceTime" + suffix));
    }

    // A stamp that does not parse, or one ahead of the clock that would hold the reset back, is read as missing.
    [Theory, InlineData("yesterday"), InlineData("2026-03-14 09:30"), InlineData("2026-03-20T09:30:00.0000000Z")]
    public void A_bad_stored_moment_is_logged_with_its_key_and_replaced_by_the_launch_and_nothing_else_is_lost(string stored)
    {
        // Of the three samples the second is a readable date but not in the round-trip form, and
        // the third parses but lies six days after Launch. The kill count is an unrelated entry
        // that must survive the replacement.
        game.Runtime.Prefs.SetString("LastOpenInstanceTime", stored);
        game.Runtime.Prefs.SetInt("Daily kills", 4);
        DailyTimeTracker tracker = Started();

        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("\"LastOpenInstanceTime\"") && l.Line.Contains("read as missing"));
        Assert.Equal(Launch, tracker.lastOpenInstanceTime);
        Assert.Equal(Stamp(Launch), game.Runtime.Prefs.GetString("LastOpenInstanceTime"));
        Assert.Equal(4, game.Runtime.Prefs.GetInt("Daily kills"));
    }

    [Fact]
    public void A_moment_stored_with_a_local_offset_reads_as_the_same_instant()
    {
        // 05:30 at two hours behind UTC is 07:30 UTC, two hours before Launch. DateTime equality
        // compares ticks and ignores the kind, so the kind is asserted separately.
        game.Runtime.Prefs.SetString("LastOpenInstanceTime", "2026-03-14T05:30:00.0000000-02:00");
        DailyTimeTracker tracker = Started();

        Assert.Equal(Launch.AddHours(-2), tracker.lastOpenInstanceTime);
        Assert.Equal(DateTimeKind.Utc, tracker.lastOpenInstanceTime.Kind);
    }

    [Fact]
    public void The_time_moves_with_real_frame_time_also_while_the_game_is_frozen()
    {
        DailyTimeTracker tracker = Started();
        DateTime before = tracker.now;
        game.Runtime.Time.TimeScale = 0f;

        // 120 frames are two seconds of real time, while game time stands still at scale 0.
        game.Host.Advance(120);

        Assert.Equal(2.0, (tracker.now - before).TotalSeconds, precision: 3);
    }

    [Fact]
    public void Network_time_takes_the_first_service_that_answers()
    {
        var network = new OneServiceClock("second", Launch.AddDays(3));
        game.Runtime.Services.Set<INetworkClock>(network);
        // Useful as proof because the network time lies three days after the device clock. The
        // list of asked services shows that the search goes in the given order and is not repeated
        // on later frames.
        DailyTimeTracker tracker = game.Add<DailyTimeTracker>(t => t.networkTimeServices = ["first", "second"]);
        game.Host.Advance(3);

        Assert.True(tracker.IsInitialized());
        Assert.Equal(["first", "second"], network.Asked);
        Assert.Equal(Launch.AddDays(3), tracker.now, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void Without_a_network_time_service_the_timer_reports_the_error_and_stays_unready()
    {
        var notices = new List<(bool Error, string Message)>();
        // The test registers no INetworkClock and leaves useNetworkTime at its default. Ten frames
        // pass, yet one notice is expected, so the failure is not reported again frame after
        // frame.
        DailyTimeTracker unready = game.Add<DailyTimeTracker>(t => t.onInitialize += (error, message) => notices.Add((error, message)));
        game.Host.Advance(10);

        Assert.False(unready.IsInitialized());
        Assert.True(Assert.Single(notices).Error);
        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("useNetworkTime"));
    }

    [Fact]
    public void A_second_tracker_arriving_with_a_later_scene_destroys_itself_and_the_first_keeps_its_time()
    {
        DailyTimeTracker first = Started();
        // Five hours of offset mark the first tracker, so a reset or a swap of the instance would
        // show in the last assertion.
        first.debugTime = TimeSpan.FromHours(5);
        game.Runtime.Scenes.AddSource(new SceneRegistry().Register("Level", _ =>
        {
            var carrier = new GameObject("Timer");
            carrier.AddComponent<DailyTimeTracker>().useNetworkTime = false;
            return [carrier];
        }));

        game.Runtime.Scenes.LoadScene("Level");
        game.Host.Advance(2);

        Assert.Same(first, DailyTimeTracker.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(game.Runtime.FindObjectsOfType<DailyTimeTracker>());
        Assert.Equal(TimeSpan.FromHours(5), first.debugTime);
    }

    [Fact]
    public void Objects_to_parent_move_into_the_game_menu_the_first_under_the_menu_the_others_beside_it()
    {
        var ui = new GameObject("UI");
        var menu = new GameObject("MainMenu");
        menu.Transform.SetParent(ui.Transform);
        game.Runtime.Scenes.ActiveScene.Add(ui);
        game.Add<GameManager>(m => m.MainMenuPanel = menu);
        var badge = new GameObject("Badge");
        badge.Transform.LocalScale = new System.Numerics.Vector3(3f);
        RectTransform rect = badge.AddComponent<RectTransform>();
        rect.anchoredPosition = new System.Numerics.Vector2(40f, 9f);
        var button = new GameObject("Button");
        game.Runtime.Scenes.ActiveScene.Add(badge);
        game.Runtime.Scenes.ActiveScene.Add(button);

        // The menu must be known to the GameManager before the tracker starts. The empty entry in
        // the middle has to be logged with its index and skipped, without keeping the button after
        // it from being moved. The badge's scale of 3 and its shifted anchor exist to show that
        // moving resets both.
        Started(t => t.objectsToParent = [badge, null!, button]);

        Assert.Same(menu.Transform, badge.Transform.Parent);
        Assert.Same(ui.Transform, button.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.One, badge.Transform.LocalScale);
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (rect.anchoredPosition, rect.offsetMin, rect.offsetMax));
        Assert.Contains(game.LogLines.Lines, l => l.Line.Contains("DailyTimeTracker.objectsToParent[1] is not set"));
    }
}
