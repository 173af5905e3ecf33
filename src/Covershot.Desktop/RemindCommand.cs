using Covershot.Engine.Content;
using Covershot.Engine.Storage;
using Covershot.Game;
using Covershot.Platform.Notifications;

namespace Covershot.Desktop;

/// <summary>Shows the reminders that are due and exits: <c>covershot remind --data-dir DIR</c>, for a user timer or a
/// cron line, so the reminders come while the game is closed.</summary>
/// <remarks>A running game on the same folder shows its own reminders: the command then leaves the folder alone.</remarks>
public static class RemindCommand
{
    public static int Run(string? dataDir, double clockOffsetHours, string? contentDir, TextWriter output, TextWriter error)
    {
        string dataFolder = DataFolder.Resolve(dataDir);
        if (!File.Exists(Path.Combine(dataFolder, NotificationsFile.FileName)))
        {
            output.WriteLine($"covershot remind: no reminders are scheduled in {dataFolder}");
            return CommandLine.ExitOk;
        }
        if (!DataFolderLock.TryAcquire(dataFolder, out DataFolderLock? folderLock, out string? inUse))
        {
            output.WriteLine($"covershot remind: {inUse}; the running game shows its own reminders");
            return CommandLine.ExitOk;
        }
        using (folderLock)
        {
            TimeProvider clock = clockOffsetHours == 0 ? TimeProvider.System : new ClockOffset(TimeProvider.System, clockOffsetHours);
            // The pictures come from the content when it is at hand; without it the reminders carry the default one.
            string? content = ContentFolder.Find(contentDir);
            ContentLibrary? library = content is null ? null : ContentLibrary.Load(content, ValidateCommand.GameContentTypes());
            using DesktopNotificationService service = GameServices.CreateNotifications(dataFolder, clock, library, null,
                line => error.WriteLine("covershot remind: " + line), line => error.WriteLine("covershot remind: " + line));
            service.Shown += n => output.WriteLine($"{n.Title}: {n.Text}");
            int shown = service.ShowDue();
            service.WhenIdle().GetAwaiter().GetResult();
            if (shown == 0) output.WriteLine("covershot remind: nothing is due");
            return CommandLine.ExitOk;
        }
    }
}
