namespace Covershot.Platform.Notifications;

/// <summary>The system's local notifications: channels, and notifications scheduled to be shown at a time.</summary>
public interface INotificationService
{
    /// <summary>Registers <paramref name="channel"/>, or updates it when its id is known.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/> on its channel. A fire time at or before the present shows it
    /// at once.</summary>
    /// <exception cref="ArgumentException">Its channel was never registered, or its repeat interval is not above zero.</exception>
    void Post(Notification notification);

    /// <summary>Removes every notification of the game already shown.</summary>
    void CancelAllShown();

    /// <summary>Removes every notification still scheduled.</summary>
    void CancelAllScheduled();

    /// <summary>Raised on the game's thread for each notification shown while the game runs.</summary>
    event Action<Notification>? Shown;
}
