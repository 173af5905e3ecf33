namespace Covershot.Platform.Notifications;

/// <summary>A channel the game posts notifications on: its id, the name and description a user sees, its importance.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);
