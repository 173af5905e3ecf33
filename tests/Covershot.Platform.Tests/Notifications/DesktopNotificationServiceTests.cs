/*
 * Checks the desktop reminder service, which keeps its scheduled reminders in a JSON file and
 * shows those that are due. Each test has its own folder, hand-moved clock, recording desktop and
 * warning list; Open builds a service over them, so opening again in one test plays a restart of
 * the game. Time passing shows nothing by itself: a test advances the clock and then calls
 * ShowDue, which returns how many it showed. A shown reminder goes to the Shown event and, if
 * there is one, to the desktop notifier.
 */
using System.Text.Json;
using Covershot.Platform.Notifications;

namespace Covershot.Platform.Tests.Notifications;

public sealed class DesktopNotificationServiceTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 24, 9, 0, 0, TimeSpan.FromHours(2));
    private static readonly NotificationChannel Channel1 = new("1", "Default Channel", "Generic notifications", NotificationImportance.High);

    private readonly string folder = Directory.CreateTempSubdirectory("covershot-notifications-").FullName;
    private readonly ManualClock clock = new(Start);
    private readonly RecordingNotifier desktop = new();
    private readonly List<string> warnings = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The channel is registered here because Post refuses a reminder on an unknown one.
    /// </summary>
    private DesktopNotificationService Open(IDesktopNotifier? notifier = null)
    {
        var service = new DesktopNotificationService(folder, clock, notifier ?? desktop, warnings.Add);
        service.RegisterChannel(Channel1);
        return service;
    }

    /// <summary>
    /// Hours count from Start, not from the clock's present time: 23.5 gives 08:30 on the next day.
    /// </summary>
    private static Notification Reminder(string title, double hours, double? repeatHours = null) =>
        new("1", title, title + " text", Start.AddHours(hours), repeatHours is { } r ? TimeSpan.FromHours(r) : null, "icon_notify_large");

    /// <summary>
    /// This method hides System.IO.File inside the class, so the tests write that type's full name.
    /// Clone makes each element independent of the document it was parsed from.
    /// </summary>
    private JsonElement[] File() =>
        [.. JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(folder, NotificationsFile.FileName))).RootElement.EnumerateArray().Select(e => e.Clone())];

    [Fact]
    public void The_file_holds_each_scheduled_reminder_with_its_fields_and_a_cancel_then_posts_leave_only_the_last_set()
    {
        var service = Open();
        service.Post(Reminder("Old", 5));
        service.Post(Reminder("Older", 6, repeatHours: 24));

        // Two reminders are already in the file here, so the later posts must replace its content,
        // not add to it.
        service.CancelAllScheduled();
        service.Post(Reminder("Call for help!", 23.5));
        service.Post(Reminder("Wakeup Samurai!", 10, repeatHours: 24));

        JsonElement[] set = File();
        Assert.Equal(["Call for help!", "Wakeup Samurai!"], set.Select(e => e.GetProperty("title").GetString()));
        JsonElement first = set[0];
        Assert.Equal("1", first.GetProperty("channel").GetString());
        Assert.Equal("Call for help! text", first.GetProperty("text").GetString());
        Assert.Equal("2026-12-25T08:30:00.0000000+02:00", first.GetProperty("fireTime").GetString());
        Assert.Equal(JsonValueKind.Null, first.GetProperty("repeatSeconds").ValueKind);
        Assert.Equal("icon_notify_large", first.GetProperty("icon").GetString());
        Assert.Equal(86400, set[1].GetProperty("repeatSeconds").GetDouble());
        Assert.Equal([NotificationsFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_writer_used_again_writes_a_shorter_set_byte_for_byte_as_a_fresh_one_does()
    {
        string reused = Path.Combine(folder, "reused.json"), fresh = Path.Combine(folder, "fresh.json");
        var writer = new NotificationsFile();
        writer.Save(reused, [Reminder("Call for help!", 23.5), Reminder("Wakeup Samurai!", 10, repeatHours: 24)]);
        // This set is shorter than the first; a buffer or file not cut back would leave the first
        // set's tail behind it.
        writer.Save(reused, [Reminder("No way!", 2)]);
        NotificationsFile.Write(fresh, [Reminder("No way!", 2)]);

        Assert.Equal(System.IO.File.ReadAllBytes(fresh), System.IO.File.ReadAllBytes(reused));
        Assert.EndsWith("\"icon\": \"icon_notify_large\"\n  }\n]\n", System.IO.File.ReadAllText(reused), StringComparison.Ordinal);
    }

    [Fact]
    public void A_reminder_is_shown_once_when_due_and_a_repeating_one_moves_on_to_its_next_time()
    {
        var service = Open();
        var inGame = new List<string>();
        service.Shown += n => inGame.Add(n.Title);
        service.ShowDue();
        service.Post(Reminder("Once", 1));
        service.Post(Reminder("Daily", 2, repeatHours: 24));

        clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(0, service.ShowDue());
        // Now 2 h 29 min after Start, so the reminders at 1 h and 2 h are both due. "Once" leaves
        // the set, and "Daily" moves to 2 + 24 = 26 h.
        clock.Advance(TimeSpan.FromHours(1.5));
        Assert.Equal(2, service.ShowDue());
        Assert.Equal(0, service.ShowDue());

        Assert.Equal(["Once", "Daily"], inGame);
        Assert.Equal(["Once", "Daily"], desktop.ShownTitles);
        Assert.Equal([Start.AddHours(26)], service.Scheduled.Select(n => n.FireTime));
        Assert.Equal(["Daily"], File().Select(e => e.GetProperty("title").GetString()));
    }

    [Fact]
    public void Reminders_due_while_the_game_was_closed_are_shown_once_at_the_next_launch_and_stay_through_a_cancel()
    {
        using (var closing = Open())
        {
            closing.Post(Reminder("Missed", 3));
            closing.Post(Reminder("Later", 30));
        }
        // At 5 h "Missed" (3 h) is overdue and "Later" (30 h) is not, so the launch shows one.
        clock.Advance(TimeSpan.FromHours(5));

        using (var launch = Open())
        {
            Assert.Equal(1, launch.ShowDue());
            // "Missed" was shown by the first ShowDue after opening and stays on the desktop
            // through this cancel. The next test cancels one that was posted and shown later in
            // the run, and that one goes.
            launch.CancelAllShown();
            launch.CancelAllScheduled();
            Assert.Equal(0, launch.ShowDue());
        }
        // Another restart finds nothing due, so the shown reminder was taken out of the file as
        // well.
        using (var next = Open()) Assert.Equal(0, next.ShowDue());

        Assert.Equal(["Missed"], desktop.ShownTitles);
        Assert.Equal(["Missed"], desktop.OnScreen.Select(s => s.Notification.Title));
    }

    [Fact]
    public void A_cancel_of_the_shown_takes_this_runs_reminders_off_the_desktop()
    {
        var service = Open();
        // The launch call comes first, while nothing is due, so that "Now" is shown as a reminder
        // of this run.
        service.ShowDue();
        service.Post(Reminder("Now", 0));
        service.ShowDue();

        service.CancelAllShown();

        Assert.Equal(["Now"], desktop.ShownTitles);
        Assert.Empty(desktop.OnScreen);
    }

    [Fact]
    public void Without_a_desktop_the_file_and_the_game_still_get_every_reminder()
    {
        // Built directly, since Open would replace a null notifier with the recording one. The
        // missing desktop must neither silence the Shown event nor cause a warning.
        var service = new DesktopNotificationService(folder, clock, null, warnings.Add);
        service.RegisterChannel(Channel1);
        var inGame = new List<string>();
        service.Shown += n => inGame.Add(n.Title);
        service.Post(Reminder("Now", 0));

        service.ShowDue();

        Assert.Equal(["Now"], inGame);
        Assert.Empty(warnings);
    }

    // what the file holds, the words the warning names
    [Theory]
    [InlineData("not json", "cannot be read")]
    [InlineData("{}", "not a JSON array")]
    [InlineData("[{\"channel\":\"1\",\"title\":\"t\",\"text\":\"x\",\"fireTime\":\"soon\",\"repeatSeconds\":null,\"icon\":\"i\"}]", "fireTime")]
    [InlineData("[{\"channel\":\"1\",\"title\":\"t\",\"text\":\"x\",\"fireTime\":\"2026-12-24T09:00:00+02:00\",\"repeatSeconds\":-5,\"icon\":\"i\"}]", "repeatSeconds")]
    public void An_unreadable_file_is_named_in_a_warning_and_the_set_starts_empty(string content, string named)
    {
        // Written before the service opens, so that it finds this content. In the last two cases
        // only one field is bad, yet no reminder is kept.
        System.IO.File.WriteAllText(Path.Combine(folder, NotificationsFile.FileName), content);

        var service = Open();

        Assert.Empty(service.Scheduled);
        Assert.Contains(warnings, w => w.Contains(named) && w.Contains(NotificationsFile.FileName));
    }

    [Fact]
    public void A_post_on_an_unregistered_channel_or_with_a_repeat_of_zero_is_refused()
    {
        var service = Open();

        Assert.Throws<ArgumentException>(() => service.Post(Reminder("x", 1) with { Channel = "9" }));
        // A zero interval would give a repeating reminder no later time to move on to.
        Assert.Throws<ArgumentException>(() => service.Post(Reminder("x", 1) with { Repeat = TimeSpan.Zero }));
        Assert.Empty(service.Scheduled);
    }

    [Fact]
    public void A_set_that_cannot_be_saved_is_warned_about_once_and_the_reminders_still_show()
    {
        // A directory under the file's own name makes saving fail without any change of
        // permissions.
        Directory.CreateDirectory(Path.Combine(folder, NotificationsFile.FileName));
        var service = Open();
        service.Post(Reminder("Now", 0));
        service.Post(Reminder("Also", 0));

        Assert.Equal(2, service.ShowDue());
        // A single warning covers both posts and the showing, and no half-finished .tmp file may
        // be left behind.
        Assert.Single(warnings);
        Assert.False(System.IO.File.Exists(Path.Combine(folder, NotificationsFile.FileName + ".tmp")));
    }
}
