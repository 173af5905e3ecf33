using Covershot.Engine.Hosting;

namespace Covershot.Platform.Notifications;

/// <summary>The desktop stand-in for local notifications: the scheduled set kept in <c>notifications.json</c> in the data
/// folder, each reminder shown on the desktop (<see cref="IDesktopNotifier"/>) and in the game (<see cref="Shown"/>) once
/// it is due.</summary>
/// <remarks>
/// The file is rewritten on every change, so it always holds what is scheduled: after cancel-all and the posts of a
/// pass, exactly that pass's set. Reminders that fell due while the game was closed are shown at the first check after
/// the start, and a cancel of the shown ones leaves them on the desktop: the player has not seen them yet. A repeating
/// reminder moves on to its next time still ahead; any other leaves the set once shown. Without a desktop notifier the
/// file and <see cref="Shown"/> still carry every reminder. Used on the game's thread only.
/// </remarks>
public sealed class DesktopNotificationService : INotificationService, IStageSystem, IDisposable
{
    private readonly string path;
    private readonly TimeProvider clock;
    private readonly IDesktopNotifier? notifier;
    private readonly Action<string> warning;
    private readonly Dictionary<string, NotificationChannel> channels = new(4);
    private readonly List<Notification> scheduled;
    private readonly NotificationsFile file;
    private DateTimeOffset nextDue = DateTimeOffset.MinValue;
    private bool launchChecked;
    private bool warnedUnsaved;

    /// <param name="folder">The data folder, where <see cref="NotificationsFile.FileName"/> is kept.</param>
    /// <param name="clock">The game's clock, against which fire times fall due.</param>
    /// <param name="notifier">The desktop's notifications; null shows reminders in the game only.</param>
    /// <param name="warning">Where a file that cannot be read or written is reported.</param>
    public DesktopNotificationService(string folder, TimeProvider clock, IDesktopNotifier? notifier, Action<string> warning)
    {
        path = System.IO.Path.Combine(folder, NotificationsFile.FileName);
        file = new NotificationsFile(path);
        this.clock = clock;
        this.notifier = notifier;
        this.warning = warning;
        if (!NotificationsFile.TryRead(path, out scheduled, out string problem))
            warning($"Notification file {path} cannot be read ({problem}); it is started afresh.");
        scheduled.EnsureCapacity(16);   // a pass's reminders, posted in one go
    }

    public string Path => path;

    /// <summary>What is scheduled now, in the order posted.</summary>
    public IReadOnlyList<Notification> Scheduled => scheduled;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    public event Action<Notification>? Shown;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("A channel needs an id.", nameof(channel));
        channels[channel.Id] = channel;
    }

    public void Post(Notification notification)
    {
        if (notification.Channel is null || notification.Title is null || notification.Text is null || notification.Icon is null)
            throw new ArgumentException("A notification needs its channel, title, text and icon.", nameof(notification));
        if (!channels.ContainsKey(notification.Channel))
            throw new ArgumentException($"Channel \"{notification.Channel}\" is not registered.", nameof(notification));
        if (notification.Repeat is { } repeat && repeat <= TimeSpan.Zero)
            throw new ArgumentException($"A repeat interval must be above zero, not {repeat}.", nameof(notification));
        scheduled.Add(notification);
        nextDue = DateTimeOffset.MinValue;
        Save();
    }

    public void CancelAllShown() => notifier?.CloseShown();

    public void CancelAllScheduled()
    {
        scheduled.Clear();
        Save();
    }

    /// <summary>Shows every reminder due by the clock's present and takes it off the set (a repeating one moves on).</summary>
    /// <returns>How many were shown.</returns>
    public int ShowDue()
    {
        DateTimeOffset now = clock.GetUtcNow();
        bool missed = !launchChecked;
        launchChecked = true;
        if (now < nextDue) return 0;
        int shown = 0;
        DateTimeOffset next = DateTimeOffset.MaxValue;
        for (int i = 0; i < scheduled.Count; i++)
        {
            Notification n = scheduled[i];
            if (n.FireTime <= now)
            {
                shown++;
                Show(n, missed);
                if (n.Repeat is not { } repeat)
                {
                    scheduled.RemoveAt(i--);
                    continue;
                }
                long steps = (long)Math.Floor((now - n.FireTime) / repeat) + 1;
                n = n with { FireTime = n.FireTime + (repeat * steps) };
                scheduled[i] = n;
            }
            if (n.FireTime < next) next = n.FireTime;
        }
        nextDue = next;
        if (shown > 0) Save();
        return shown;
    }

    /// <summary>The engine's frame: shows what has fallen due.</summary>
    public void Run(EngineRuntime runtime) => ShowDue();

    /// <summary>Completes when the desktop has answered everything shown so far.</summary>
    public Task WhenIdle() => notifier?.WhenIdle() ?? Task.CompletedTask;

    public void Dispose() => notifier?.Dispose();

    private void Show(Notification notification, bool missed)
    {
        NotificationImportance importance = channels.TryGetValue(notification.Channel, out NotificationChannel? channel)
            ? channel.Importance
            : NotificationImportance.High;
        notifier?.Show(notification, importance, keep: missed);
        Shown?.Invoke(notification);
    }

    // Reminders are no progress: a set that cannot be saved is reported once and the game plays on.
    private void Save()
    {
        try
        {
            file.Save(path, scheduled);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warnedUnsaved) return;
            warnedUnsaved = true;
            warning($"Notification file {path} cannot be written ({e.Message}); reminders are shown while the game runs only.");
        }
    }
}
