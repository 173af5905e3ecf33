/*
 * Answers notification calls over D-Bus and keeps what it received in two lists, Notified and
 * Closed. StartAsync connects and takes the service name; from then on the connection hands each
 * call to HandleMethodAsync, which reads the arguments, records them and replies. The lists are
 * filled under a lock but read by the tests without it, so a test must let the notifier go idle
 * first.
 */
using Covershot.Platform.Notifications;
using Tmds.DBus.Protocol;

namespace Covershot.Platform.Tests.Notifications;

/// <summary>The desktop's notification service, played by the test on its private bus: it owns the service name and
/// records every Notify and CloseNotification call before answering it.</summary>
internal sealed class NotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    private readonly Lock gate = new();
    /// <summary>
    /// Ids start at 40 and rise by one with each Notify call, so a close can be matched to its
    /// notification.
    /// </summary>
    private uint nextId = 40;

    private NotificationServer(DBusConnection connection) => this.connection = connection;

    public record Call(string App, string Summary, string Body, IReadOnlyList<string> HintNames, byte Urgency, int IconWidth, int ExpireTimeout, uint Id);

    public List<Call> Notified { get; } = [];

    public List<uint> Closed { get; } = [];

    public string Path => FreedesktopNotifier.ObjectPath;

    public bool HandlesChildPaths => false;

    public static async Task<NotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new NotificationServer(connection);
        // Added before the name is requested, as calls can arrive as soon as the name is owned.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(FreedesktopNotifier.ServiceName);
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        string member = request.MemberAsString ?? "";
        Reader reader = request.GetBodyReader();
        if (member == "Notify")
        {
            string app = reader.ReadString();
            // The reader moves through the body in order, so arguments that are not recorded must
            // still be read to reach the next one.
            reader.ReadUInt32();
            reader.ReadString();
            string summary = reader.ReadString();
            string body = reader.ReadString();
            reader.ReadArrayOfString();
            Dictionary<string, VariantValue> hints = reader.ReadDictionaryOfStringToVariantValue();
            int timeout = reader.ReadInt32();
            uint id;
            lock (gate)
            {
                id = nextId++;
                // The width is the first field of the image structure; 0 means the call had no
                // picture.
                int width = hints.TryGetValue("image-data", out VariantValue image) ? image.GetItem(0).GetInt32() : 0;
                // The urgency hint is required here: the indexer throws if a call lacks it.
                Notified.Add(new Call(app, summary, body, [.. hints.Keys.Order()], hints["urgency"].GetByte(), width, timeout, id));
            }
            using MessageWriter writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(id);
            context.Reply(writer.CreateMessage());
        }
        else if (member == "CloseNotification")
        {
            uint id = reader.ReadUInt32();
            lock (gate) Closed.Add(id);
            using MessageWriter writer = context.CreateReplyWriter(null);
            // The reply has no body, hence the null signature above.
            context.Reply(writer.CreateMessage());
        }
        else context.ReplyUnknownMethodError();
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
