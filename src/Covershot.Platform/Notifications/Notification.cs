namespace Covershot.Platform.Notifications;

/// <summary>One scheduled notification on a channel: shown at its fire time, and again every repeat interval after that
/// when one is set; the icon is the name of its large picture.</summary>
public readonly record struct Notification(string Channel, string Title, string Text, DateTimeOffset FireTime, TimeSpan? Repeat, string Icon);
