namespace Covershot.Platform.Tests.Notifications;

/// <summary>A test that starts a D-Bus session bus of its own; skipped only where dbus-daemon is not installed.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    public SessionBusFactAttribute()
    {
        if (PrivateSessionBus.Daemon() is null) Skip = "dbus-daemon is not installed (apt-get install dbus): the desktop notification tests need a session bus of their own.";
    }
}
