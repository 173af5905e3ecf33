namespace Covershot.Platform.Notifications;

/// <summary>Where a desktop shows a notification the moment it is due.</summary>
public interface IDesktopNotifier : IDisposable
{
    /// <summary>Shows <paramref name="notification"/>; it returns at once and the showing completes in the background.</summary>
    /// <remarks>A notification shown with <c>keep</c> stays on the desktop through <see cref="CloseShown"/>: for the reminders the player missed.</remarks>
    void Show(Notification notification, NotificationImportance importance, bool keep);

    /// <summary>Takes the notifications shown so far off the desktop, except those shown to be kept.</summary>
    void CloseShown();

    /// <summary>Completes when everything asked of the notifier so far has been answered or has failed.</summary>
    Task WhenIdle();
}
