using Tmds.DBus.Protocol;

namespace Covershot.Platform.Notifications;

/// <summary>Shows notifications through the session's notification service, the freedesktop
/// <c>org.freedesktop.Notifications</c> interface on the D-Bus session bus.</summary>
/// <remarks>
/// Calls go out in the background and never hold the caller; each ends in <see cref="WhenIdle"/>'s task. The first
/// failed call is reported once through the problem callback (for example no notification service on the bus); later
/// ones are dropped quietly, since the notification file and the in-game toast still carry every reminder.
/// </remarks>
public sealed class FreedesktopNotifier : IDesktopNotifier
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string ApplicationName = "Covershot";

    // The interface's urgency hint: 0 low, 1 normal, 2 critical. High importance is normal: critical ones never expire.
    private static readonly byte[] Urgencies = [0, 1, 1];

    private readonly DBusConnection connection;
    private readonly Func<string, NotificationIcon?> icons;
    private readonly Action<string> problem;
    private readonly Lock gate = new();
    private readonly List<uint> shownIds = [];
    private Task pending = Task.CompletedTask;
    private bool reported;

    private FreedesktopNotifier(DBusConnection connection, Func<string, NotificationIcon?> icons, Action<string> problem)
    {
        this.connection = connection;
        this.icons = icons;
        this.problem = problem;
    }

    /// <summary>Connects to the session bus at <paramref name="address"/> (the session's own when null).</summary>
    /// <returns>The notifier, or null with <paramref name="why"/> when there is no session bus to reach.</returns>
    public static FreedesktopNotifier? TryConnect(string? address, Func<string, NotificationIcon?> icons, Action<string> problem, out string why)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            why = "no D-Bus session bus is set (DBUS_SESSION_BUS_ADDRESS is empty)";
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            // A local socket: the handshake is quick, and the game waits for it once, at its start.
            connection.ConnectAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DBusConnectionException or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            connection.Dispose();
            why = $"the D-Bus session bus at {address} cannot be reached ({e.Message})";
            return null;
        }
        why = "";
        return new FreedesktopNotifier(connection, icons, problem);
    }

    public void Show(Notification notification, NotificationImportance importance, bool keep)
    {
        MessageBuffer message = NotifyMessage(notification, importance);
        lock (gate) pending = Chain(pending, () => NotifyAsync(message, keep));
    }

    public void CloseShown()
    {
        lock (gate) pending = Chain(pending, CloseAllAsync);
    }

    public Task WhenIdle()
    {
        lock (gate) return pending;
    }

    public void Dispose() => connection.Dispose();

    // One call after the other, so a close never overtakes the showing it is meant to undo.
    private static async Task Chain(Task before, Func<Task> next)
    {
        await before.ConfigureAwait(false);
        await next().ConfigureAwait(false);
    }

    private async Task NotifyAsync(MessageBuffer message, bool keep)
    {
        try
        {
            uint id = await connection.CallMethodAsync(message, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            if (!keep)
            {
                lock (gate) shownIds.Add(id);
            }
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException or ObjectDisposedException or IOException)
        {
            Report($"the desktop notification service did not show a reminder ({e.Message}); reminders are not shown on the desktop");
        }
    }

    private async Task CloseAllAsync()
    {
        uint[] ids;
        lock (gate)
        {
            ids = [.. shownIds];
            shownIds.Clear();
        }
        foreach (uint id in ids)
        {
            try
            {
                await connection.CallMethodAsync(CloseMessage(id)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException or ObjectDisposedException or IOException)
            {
                Report($"the desktop notification service did not take a reminder back ({e.Message})");
            }
        }
    }

    private void Report(string line)
    {
        lock (gate)
        {
            if (reported) return;
            reported = true;
        }
        problem(line);
    }

    // Notify(app_name s, replaces_id u, app_icon s, summary s, body s, actions as, hints a{sv}, expire_timeout i) -> id u
    private MessageBuffer NotifyMessage(Notification notification, NotificationImportance importance)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(ApplicationName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(notification.Title);
        writer.WriteString(notification.Text);
        writer.WriteArray(Array.Empty<string>());
        ArrayStart hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(Urgencies[Math.Clamp((int)importance, 0, Urgencies.Length - 1)]);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString("covershot");
        if (icons(notification.Icon) is { } icon)
        {
            // image-data (iiibiiay): width, height, row stride, alpha, bits per sample, channels, pixels.
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-data");
            writer.WriteSignature("(iiibiiay)");
            writer.WriteStructureStart();
            writer.WriteInt32(icon.Width);
            writer.WriteInt32(icon.Height);
            writer.WriteInt32(icon.Width * 4);
            writer.WriteBool(true);
            writer.WriteInt32(8);
            writer.WriteInt32(4);
            writer.WriteArray(icon.Rgba);
        }
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private MessageBuffer CloseMessage(uint id)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }
}
