namespace Covershot.Platform.Notifications;

/// <summary>A notification's picture as plain 8-bit RGBA pixels, rows top to bottom.</summary>
public sealed record NotificationIcon(int Width, int Height, byte[] Rgba);
