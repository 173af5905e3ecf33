using Covershot.Platform.Notifications;

namespace Covershot.Platform.Tests.Notifications;

/// <summary>A desktop that records what it is asked to show and which shown ones it still holds.</summary>
internal sealed class RecordingNotifier : IDesktopNotifier
{
    public List<(Notification Notification, bool Kept)> OnScreen { get; } = [];

    public List<string> ShownTitles { get; } = [];

    public void Show(Notification notification, NotificationImportance importance, bool keep)
    {
        OnScreen.Add((notification, keep));
        ShownTitles.Add(notification.Title);
    }

    public void CloseShown() => OnScreen.RemoveAll(s => !s.Kept);

    public Task WhenIdle() => Task.CompletedTask;

    public void Dispose()
    {
    }
}
