/*
 * Schedules reminders through a real desktop notification service and checks what is queued after
 * a launch, a claim, a relaunch or a late daily timer. Each test makes the service with Service,
 * lets Launched add the components, then moves the host past the two-second mark at which the
 * manager makes its first pass. One stopped clock feeds both the game and the service, so fire
 * times can be compared with the clock's present time. The service is made before the components
 * in each test, and its data folder carries the queue from one host to the next.
 */
using Covershot.Engine.Objects;
using Covershot.Game.Flow;
using Covershot.Game.Progression;
using Covershot.Game.Shared;
using Covershot.Platform.Notifications;

namespace Covershot.Game.Tests.Progression;

public sealed class NotificationsManagerTests : IDisposable
{
    private static readonly DateTime Launch = DailyTimeTrackerTests.Launch;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host, its data folder and the
    /// clock start afresh each time.
    /// </summary>
    private readonly GameTestHost game = new();
    private readonly StoppedClock clock = new(Launch);

    /// <summary>
    /// The constructor runs before the test body, so the clock is registered before any component
    /// is added.
    /// </summary>
    public NotificationsManagerTests() => game.Runtime.Services.Set<TimeProvider>(clock);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Makes the service and registers it twice: under its interface, where game code can look it
    /// up, and as a system of the Interface stage. Passing another host's folder makes the new
    /// service read the queue which that host left behind.
    /// </summary>
    private DesktopNotificationService Service(GameTestHost host, string? folder = null)
    {
        var service = new DesktopNotificationService(folder ?? host.DataFolder, clock, null, host.Runtime.Log.Warning);
        host.Runtime.Services.Set<INotificationService>(service);
        host.Runtime.AddSystem(Covershot.Engine.Hosting.EngineStage.Interface, service);
        return service;
    }

    /// <summary>The daily timer, the notifications manager and, with <paramref name="calendar"/>, a calendar that can
    /// pay its coins, as a launch lays them out.</summary>
    private NotificationsManager Launched(GameTestHost host, Action<NotificationsManager>? setUp = null, bool calendar = false)
    {
        // With network time off the daily timer does not depend on a connection.
        host.Add<DailyTimeTracker>(t => t.useNetworkTime = false);
        if (calendar)
        {
            host.Add<RewardHandler>();
            host.Add<DailyRewards>(r => r.rewards = [new Reward { unit = RewardType.Coins, reward = 10 }, new Reward { unit = RewardType.Coins, reward = 20 }]);
        }
        NotificationsManager manager = host.Add(setUp);
        // One frame runs here, far short of two seconds, so a test can still act before the first
        // pass.
        host.Host.Advance();
        return manager;
    }

    /// <summary>
    /// Reduces a notification to comparable values. Hours are rounded to two decimals, so a
    /// difference below about 18 seconds (0.005 h) disappears, which covers the two seconds spent
    /// waiting for the pass.
    /// </summary>
    private static (string Title, string Channel, double Hours, TimeSpan? Repeat) Row(Notification n, DateTimeOffset from) =>
        (n.Title, n.Channel, Math.Round((n.FireTime - from).TotalHours, 2), n.Repeat);

    [Fact]
    public void Two_seconds_after_a_launch_the_three_come_back_reminders_and_the_daily_missions_one_are_scheduled()
    {
        DesktopNotificationService service = Service(game);
        Launched(game);
        // Together with the frame in Launched this is still under two seconds, so nothing may be
        // queued yet; the further 0.2 seconds below cross the mark.
        game.Host.AdvanceSeconds(1.9);
        Assert.Empty(service.Scheduled);

        game.Host.AdvanceSeconds(0.2);

        DateTimeOffset now = clock.GetLocalNow();
        // The come-back reminders lie at one, two and three times 23.2 hours and fire once. Only
        // the daily missions entry repeats, one day apart.
        Assert.Equal(
            [
                ("Call for help!", "1", 23.2, null),
                ("Destiny Beckons", "1", 46.4, null),
                ("Adventure Seeker", "1", 69.6, null),
                ("Wakeup Samurai!", "2", 24.0, (TimeSpan?)TimeSpan.FromDays(1)),
            ],
            service.Scheduled.Select(n => Row(n, now)));
        Assert.Equal("The people need your help", service.Scheduled[0].Text);
        // The expected text stops after the tens of the seconds, so any countdown from 23:59:50 to
        // 23:59:59 passes.
        Assert.StartsWith("You've new Misions to complete! 23:59:5", service.Scheduled[3].Text);
        Assert.All(service.Scheduled, n => Assert.Equal("icon_notify_large", n.Icon));
        Assert.Equal(("Default Channel", "Daily Notification Channel", NotificationImportance.High),
            (service.Channels["1"].Name, service.Channels["2"].Name, service.Channels["2"].Importance));
    }

    [Fact]
    public void A_claim_replaces_the_set_with_five_the_fifth_the_next_rewards_reminder_a_day_ahead()
    {
        DesktopNotificationService service = Service(game);
        Launched(game, calendar: true);
        // The first pass has to be over here, so that four entries exist for the claim to replace.
        game.Host.AdvanceSeconds(2.1);

        // CheckRewards comes before ClaimPrize, as the claim works on the reward that the check
        // finds ready.
        DailyRewards.instance!.CheckRewards();
        DailyRewards.instance.ClaimPrize();
        game.Host.Advance();

        // Four entries of the usual set plus the reward reminder make five. If the claim added a
        // set without clearing the old one, there would be nine.
        Assert.Equal(5, service.Scheduled.Count);
        Notification reward = service.Scheduled[4];
        Assert.Equal(("No way!", "3", "You have a new daily reward!! ", null), (reward.Title, reward.Channel, reward.Text, reward.Repeat));
        Assert.Equal(24.0, (reward.FireTime - clock.GetLocalNow()).TotalHours, precision: 2);
        Assert.Equal("Daily Notification Channel", service.Channels["3"].Name);
    }

    [Fact]
    public void A_claim_made_before_the_launch_pass_keeps_its_reminder_through_that_pass()
    {
        DesktopNotificationService service = Service(game);
        Launched(game, calendar: true);
        // Only one frame has passed, so this claim comes ahead of the first pass and has to queue
        // the whole set of five itself.
        DailyRewards.instance!.CheckRewards();
        DailyRewards.instance.ClaimPrize();
        game.Host.Advance();
        Assert.Equal(5, service.Scheduled.Count);

        // Now the first pass runs and lays out the set again. If it knew only its own four
        // entries, the reward reminder would be lost here.
        game.Host.AdvanceSeconds(2.1);

        Assert.Equal(["Call for help!", "Destiny Beckons", "Adventure Seeker", "Wakeup Samurai!", "No way!"], service.Scheduled.Select(n => n.Title));
    }

    [Fact]
    public void Two_launches_in_a_row_leave_one_set()
    {
        Service(game);
        NotificationsManager closing = Launched(game);
        game.Host.AdvanceSeconds(2.1);
        // The first run ends: its single instances go with it.
        game.Runtime.Destroy(closing.GameObject);
        game.Runtime.Destroy(DailyTimeTracker.instance!.GameObject);
        game.Host.Advance();
        // The second host plays the next launch: it has its own runtime but shares the clock and,
        // through the service below, the first host's data folder.
        using var again = new GameTestHost();
        again.Runtime.Services.Set<TimeProvider>(clock);
        DesktopNotificationService second = Service(again, game.DataFolder);
        // No manager exists in the new host yet, so these four can only have been read back from
        // the folder.
        Assert.Equal(4, second.Scheduled.Count);

        NotificationsManager relaunched = Launched(again);
        again.Host.AdvanceSeconds(2.1);

        // The static instance has to belong to the new launch; one left over from the first run
        // would make the new manager a duplicate.
        Assert.Same(relaunched, NotificationsManager.instance);
        Assert.Equal(4, second.Scheduled.Count);
        // A third service reads the folder afresh, which shows that the stored queue, and not just
        // the one in memory, holds four entries instead of eight.
        Assert.Equal(4, new DesktopNotificationService(game.DataFolder, clock, null, _ => { }).Scheduled.Count);
    }

    [Fact]
    public void A_designer_list_of_two_gives_two_come_back_reminders()
    {
        DesktopNotificationService service = Service(game);
        // The set-up action replaces both lists before the first frame, with one message for each
        // title.
        Launched(game, m =>
        {
            m.titles = ["One", "Two"];
            m.messages = ["First", "Second"];
        });
        game.Host.AdvanceSeconds(2.1);

        DateTimeOffset now = clock.GetLocalNow();
        // Filtering on channel 1 drops the daily missions entry. The spacing stays at 23.2 hours
        // for each position in the list.
        Assert.Equal([("One", "1", 23.2, null), ("Two", "1", 46.4, null)], service.Scheduled.Where(n => n.Channel == "1").Select(n => Row(n, now)));
    }

    [Fact]
    public void The_first_pass_waits_for_the_daily_timer_and_a_second_manager_leaves_the_first_in_place()
    {
        DesktopNotificationService service = Service(game);
        NotificationsManager first = game.Add<NotificationsManager>();
        // Three seconds are more than the usual delay, so an empty queue shows that the manager is
        // waiting for the daily timer and not for the clock.
        game.Host.AdvanceSeconds(3);
        Assert.Empty(service.Scheduled);
        NotificationsManager second = game.Add<NotificationsManager>();
        game.Add<DailyTimeTracker>(t => t.useNetworkTime = false);
        // Two frames are enough once the timer exists. Four entries also show that the second
        // manager queued no set of its own before it was destroyed.
        game.Host.Advance(2);

        Assert.Same(first, NotificationsManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(4, service.Scheduled.Count);
    }

    [Fact]
    public void A_reminder_due_while_the_game_runs_shows_on_the_toast_for_its_seconds()
    {
        DesktopNotificationService service = Service(game);
        Launched(game);
        var card = new GameObject("Toast");
        var title = new GameObject("Title");
        title.Transform.SetParent(card.Transform);
        NotificationToast toast = game.Add<NotificationToast>(t =>
        {
            t.panel = card;
            t.textTitle = title.AddComponent<Covershot.Engine.Ui.Text>();
        });
        // The toast only refers to the card, so the card is put into the scene separately.
        game.Runtime.Scenes.ActiveScene.Add(card);
        game.Host.AdvanceSeconds(2.1);
        // No claim is made in this test, so the reward channel is registered here before a
        // notification is posted to it.
        service.RegisterChannel(NotificationsManager.DailyRewardChannel);
        // The fire time is the present moment, which makes the notification due at once.
        service.Post(new Notification("3", "No way!", "You have a new daily reward!! ", clock.GetLocalNow(), null, NotificationsManager.LargeIcon));

        game.Host.Advance(2);
        Assert.True(card.ActiveSelf);
        Assert.Equal("No way!", toast.textTitle!.text);
        // The extra tenth of a second carries the toast past the end of its showing time, after
        // which both the card and the current notification must be gone.
        game.Host.AdvanceSeconds(toast.showSeconds + 0.1);

        Assert.False(card.ActiveSelf);
        Assert.Null(toast.Current);
    }
}
