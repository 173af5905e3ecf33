/*
 * Connects the notifier to a private message bus and checks what arrives there. The longest test
 * runs the whole path, from the reminder service through FreedesktopNotifier to a
 * NotificationServer, and compares the calls that server recorded. The other two cover failure: no
 * bus address gives no notifier but a reason, and a bus without the service gives one reported
 * problem. Sending goes on in the background, so a test awaits WhenIdle before it relies on the
 * outcome.
 */
using Covershot.Platform.Notifications;

namespace Covershot.Platform.Tests.Notifications;

/// <summary>The desktop notifications against a session bus of the test's own, on which the test owns the
/// notification service's name.</summary>
public sealed class FreedesktopNotifierTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 24, 9, 0, 0, TimeSpan.FromHours(2));

    /// <summary>
    /// Two by two pixels at four bytes each make the 16 bytes; any other name has no picture.
    /// </summary>
    private static NotificationIcon? Icons(string name) => name == "icon_notify_large" ? new NotificationIcon(2, 2, new byte[16]) : null;

    [SessionBusFact]
    public async Task A_due_reminder_reaches_the_session_notification_service_with_its_words_icon_and_urgency_and_a_cancel_closes_it()
    {
        using PrivateSessionBus bus = PrivateSessionBus.Start(PrivateSessionBus.Daemon()!);
        using NotificationServer server = await NotificationServer.StartAsync(bus.Address);
        var problems = new List<string>();
        FreedesktopNotifier? notifier = FreedesktopNotifier.TryConnect(bus.Address, Icons, problems.Add, out string why);
        Assert.True(notifier is not null, why);
        var clock = new ManualClock(Start);
        // Declared before the service, so the service is disposed first and its folder deleted
        // afterwards.
        using var folder = new TempFolder("covershot-dbus-");
        using var service = new DesktopNotificationService(folder.Path, clock, notifier, problems.Add);
        service.RegisterChannel(new NotificationChannel("3", "Daily Notification Channel", "Generic notifications", NotificationImportance.High));
        service.ShowDue();
        service.Post(new Notification("3", "No way!", "You have a new daily reward!! ", Start.AddHours(1), null, "icon_notify_large"));
        service.Post(new Notification("3", "Plain", "No picture", Start.AddHours(1), null, "unknown"));

        clock.Advance(TimeSpan.FromHours(1));
        service.ShowDue();
        // Both sends must be answered before the cancel, because closing needs the ids carried by
        // the server's replies.
        await notifier!.WhenIdle();
        service.CancelAllShown();
        await notifier.WhenIdle();

        NotificationServer.Call call = server.Notified[0];
        Assert.Equal(("Covershot", "No way!", "You have a new daily reward!! "), (call.App, call.Summary, call.Body));
        Assert.Equal(["desktop-entry", "image-data", "urgency"], call.HintNames);
        // High importance arrives as urgency 1, and -1 leaves the display time to the desktop.
        Assert.Equal((1, 2, -1), (call.Urgency, call.IconWidth, call.ExpireTimeout));
        // Icons returns null for "unknown", so the image-data hint is left out instead of being
        // sent empty.
        Assert.Equal(["desktop-entry", "urgency"], server.Notified[1].HintNames);
        Assert.Equal(server.Notified.Select(c => c.Id).Order(), server.Closed.Order());
        Assert.Empty(problems);
    }

    [Fact]
    public void Without_a_session_bus_address_there_is_no_notifier_and_the_reason_says_so()
    {
        FreedesktopNotifier? notifier = FreedesktopNotifier.TryConnect("", Icons, _ => { }, out string why);

        Assert.Null(notifier);
        Assert.Contains("session bus", why);
    }

    [SessionBusFact]
    public async Task A_bus_without_the_notification_service_is_reported_once()
    {
        using PrivateSessionBus bus = PrivateSessionBus.Start(PrivateSessionBus.Daemon()!);
        var problems = new List<string>();
        using FreedesktopNotifier notifier = FreedesktopNotifier.TryConnect(bus.Address, Icons, problems.Add, out _)!;
        var reminder = new Notification("1", "Call for help!", "The people need your help", Start, null, "icon_notify_large");

        notifier.Show(reminder, NotificationImportance.High, keep: false);
        // Fails for the same reason as the first call and must add no second report.
        notifier.Show(reminder, NotificationImportance.High, keep: false);
        await notifier.WhenIdle();

        Assert.Single(problems);
    }

    private sealed class TempFolder(string prefix) : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
