using Tmds.DBus.Protocol;

namespace Zephyrine.Engine;

/// <summary>
/// Notifications shown by the desktop's notification service (the freedesktop Notifications
/// interface on the session bus). Without a session bus (headless, CI) it says so once in the log
/// and shows nothing; on Windows and macOS, where no service is wired, likewise. Calls run off the main thread; results come back as tasks.
/// </summary>
public static class DesktopNotifications
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>
    /// Admits one caller at a time to the connection set-up, so that simultaneous first calls do
    /// not open a connection each. The requests themselves are sent outside it.
    /// </summary>
    private static readonly SemaphoreSlim Gate = new(1, 1);
    private static DBusConnection? _connection;
    /// <summary>
    /// Goes from false to true only, and is set while Gate is held.
    /// </summary>
    private static bool _unavailable;
    private static bool _noted;

    /// <summary>The name the desktop shows as the sender.</summary>
    public static string ApplicationName { get; set; } = "Zephyrine";

    /// <summary>Shows a notification now; the desktop's id of it, or null when none could be shown.</summary>
    public static async Task<uint?> ShowAsync(string title, string body)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection == null) return null;
        try
        {
            // The reply to Notify carries the new notification's id as one unsigned integer, the
            // value CloseAsync takes to remove it.
            return await connection.CallMethodAsync(NotifyMessage(connection, title, body), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException or DBusReadException or ObjectDisposedException or IOException)
        {
            // Only the bus and I/O failures listed in the filter become null; any other exception
            // still reaches whoever awaits the task.
            Log.Warning("Desktop notification not shown: " + e.Message);
            return null;
        }
    }

    /// <summary>Removes a notification the desktop shows.</summary>
    public static async Task CloseAsync(uint id)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection == null) return;
        try
        {
            await connection.CallMethodAsync(CloseMessage(connection, id)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException or DBusReadException or ObjectDisposedException or IOException)
        {
            Log.Warning("Desktop notification not closed: " + e.Message);
        }
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        // The writes below must follow the signature in order and type: a string, an unsigned
        // integer, three strings, a string array, a dictionary and an integer. Adding or moving
        // one without changing the signature makes a malformed message.
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(ApplicationName);
        // The id of a notification to replace; 0 asks for a new one.
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        // As the expiry time, -1 leaves it to the notification service how long to show the
        // message.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private static async Task<DBusConnection?> ConnectAsync()
    {
        if (_unavailable) return null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // The session bus is the Linux desktops' service; no other system's is wired yet.
            Unavailable("no notification service is wired on " + System.Runtime.InteropServices.RuntimeInformation.OSDescription);
            return null;
        }
        await Gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection != null || _unavailable) return _connection;
            var address = DBusAddress.Session;
            if (string.IsNullOrEmpty(address))
            {
                Unavailable("no session bus");
                return null;
            }
            var connection = new DBusConnection(address);
            try
            {
                await connection.ConnectAsync().ConfigureAwait(false);
                _connection = connection;
                return connection;
            }
            catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException or DBusReadException or IOException or System.Net.Sockets.SocketException or ArgumentException)
            {
                connection.Dispose();
                Unavailable("the session bus cannot be reached: " + e.Message);
                return null;
            }
        }
        finally { Gate.Release(); }
    }

    private static void Unavailable(string reason)
    {
        _unavailable = true;
        if (_noted) return;
        _noted = true;
        Log.Info("Desktop notifications are off (" + reason + ")");
    }
}
