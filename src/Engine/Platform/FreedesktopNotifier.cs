using Tmds.DBus.Protocol;

namespace Pitwall.Engine.Platform;

/// <summary>
/// Notifications through the freedesktop notification interface on the session bus. The connection is made on first
/// use and made again after it breaks; a desktop without a session bus or a notification service answers false, so
/// the caller can show its own toast instead. Never blocks the caller: every call is asynchronous and bounded in time.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string SERVICE = "org.freedesktop.Notifications";
    public const string OBJECT_PATH = "/org/freedesktop/Notifications";
    public const string INTERFACE = "org.freedesktop.Notifications";

    /// <summary>How long a notification stays up, in milliseconds; -1 lets the desktop choose.</summary>
    public const int EXPIRE_DEFAULT = -1;

    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(5);

    private readonly string? m_Address;
    private readonly string m_ApplicationName;
    private readonly string m_Icon;
    private readonly SemaphoreSlim m_Gate = new(1, 1);
    private DBusConnection? m_Connection;
    private bool m_Disposed;

    /// <param name="address">The bus address; null uses the session bus the environment names (none: every call answers false).</param>
    /// <param name="applicationName">The name the desktop shows beside each notification.</param>
    /// <param name="icon">An icon name or file address; empty for none.</param>
    public FreedesktopNotifier(string? address, string applicationName, string icon = "")
    {
        m_Address = address ?? DBusAddress.Session;
        m_ApplicationName = applicationName ?? "";
        m_Icon = icon ?? "";
    }

    /// <summary>The id the service gave the last notification it took.</summary>
    public uint LastId { get; private set; }

    public async Task<bool> ShowAsync(string title, string text, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(m_Address) || m_Disposed)
            return false;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(s_Timeout);
        try
        {
            DBusConnection connection = await ConnectAsync(timeout.Token).ConfigureAwait(false);
            Task<uint> call = connection.CallMethodAsync(Notify(connection, title ?? "", text ?? ""), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
            LastId = await call.WaitAsync(timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or OperationCanceledException or System.Net.Sockets.SocketException
                                      or InvalidOperationException or ObjectDisposedException)
        {
            Log.Debug("The desktop's notification service did not take a notification: " + e.Message, "Notifications");
            Forget();
            return false;
        }
    }

    private MessageBuffer Notify(DBusConnection connection, string title, string text)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: OBJECT_PATH, @interface: INTERFACE, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(m_ApplicationName);
        writer.WriteUInt32(0);
        writer.WriteString(m_Icon);
        writer.WriteString(title);
        // The body is shown as plain text: a desktop that reads markup in it would read the player's words as tags.
        writer.WriteString(EscapeMarkup(text));
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(EXPIRE_DEFAULT);
        return writer.CreateMessage();
    }

    /// <summary>The body markup some services read, made literal.</summary>
    public static string EscapeMarkup(string text) => text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    private async Task<DBusConnection> ConnectAsync(CancellationToken cancel)
    {
        await m_Gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (m_Connection is { } open)
                return open;
            var connection = new DBusConnection(new DBusConnectionOptions(m_Address!) { AutoConnect = false });
            try
            {
                await connection.ConnectAsync().AsTask().WaitAsync(cancel).ConfigureAwait(false);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            m_Connection = connection;
            return connection;
        }
        finally
        {
            m_Gate.Release();
        }
    }

    private void Forget()
    {
        DBusConnection? broken = Interlocked.Exchange(ref m_Connection, null);
        broken?.Dispose();
    }

    public void Dispose()
    {
        m_Disposed = true;
        Forget();
    }
}
