using System.Net.Sockets;
using System.Text;
using Pitwall.Engine;

namespace Pitwall.Desktop;

/// <summary>
/// One game per data folder. The first start listens on a local socket in its data folder (readable by its user
/// only); a later start finds it there, hands over its invite link (or nothing) and exits, as a phone hands a link to
/// the app already running. A socket file left by a game that died is taken over.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const string SOCKET_FILE = "pitwall.sock";

    /// <summary>The longest message taken: one link and its newline.</summary>
    public const int MAX_MESSAGE_BYTES = 8 * 1024;

    private static readonly TimeSpan s_HandOverTimeout = TimeSpan.FromSeconds(5);

    private readonly Socket m_Listener;
    private readonly string m_Path;
    private readonly CancellationTokenSource m_Stop = new();
    private Action<string>? m_OnLink;

    private SingleInstance(Socket listener, string path)
    {
        m_Listener = listener;
        m_Path = path;
    }

    /// <summary>
    /// Either this process becomes the game (the instance is returned) or a game already runs for the folder and has
    /// been handed <paramref name="link"/> (null is returned, and this process should exit).
    /// </summary>
    public static SingleInstance? Claim(string dataFolder, string? link)
    {
        string path = Path.Combine(dataFolder, SOCKET_FILE);
        if (TryHandOver(path, link))
            return null;
        // Nobody answered: a file left behind is stale.
        if (File.Exists(path))
            File.Delete(path);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(8);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        return new SingleInstance(listener, path);
    }

    /// <summary>Starts taking links from later starts; <paramref name="onLink"/> runs on a worker thread.</summary>
    public void Listen(Action<string> onLink)
    {
        m_OnLink = onLink ?? throw new ArgumentNullException(nameof(onLink));
        _ = Task.Run(AcceptLoopAsync);
    }

    private async Task AcceptLoopAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await m_Listener.AcceptAsync(m_Stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => ReadAsync(client));
        }
    }

    private async Task ReadAsync(Socket client)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(m_Stop.Token);
                timeout.CancelAfter(s_HandOverTimeout);
                byte[] buffer = new byte[MAX_MESSAGE_BYTES];
                int length = 0;
                while (length < buffer.Length)
                {
                    int read = await client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, timeout.Token).ConfigureAwait(false);
                    if (read == 0)
                        break;
                    length += read;
                    if (Array.IndexOf(buffer, (byte)'\n', 0, length) >= 0)
                        break;
                }
                int end = Array.IndexOf(buffer, (byte)'\n', 0, length);
                if (end < 0)
                {
                    Log.Warning("A later start sent no whole message; it is ignored.", "Desktop");
                    return;
                }
                string link = Encoding.UTF8.GetString(buffer, 0, end).Trim();
                await client.SendAsync("ok\n"u8.ToArray(), SocketFlags.None, timeout.Token).ConfigureAwait(false);
                Log.Info("A later start handed over " + (link.Length == 0 ? "no link" : "a link") + ".", "Desktop");
                if (link.Length > 0)
                    m_OnLink?.Invoke(link);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or DecoderFallbackException)
            {
                Log.Warning("A later start's message was not read: " + e.Message, "Desktop");
            }
        }
    }

    /// <summary>Hands <paramref name="link"/> to the game listening at <paramref name="path"/>; false when none answers.</summary>
    public static bool TryHandOver(string path, string? link)
    {
        if (!File.Exists(path))
            return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            using var timeout = new CancellationTokenSource(s_HandOverTimeout);
            socket.ConnectAsync(new UnixDomainSocketEndPoint(path), timeout.Token).AsTask().GetAwaiter().GetResult();
            string message = (link ?? "").Replace('\n', ' ').Replace('\r', ' ') + "\n";
            socket.SendAsync(Encoding.UTF8.GetBytes(message), SocketFlags.None, timeout.Token).AsTask().GetAwaiter().GetResult();
            byte[] answer = new byte[3];
            int read = socket.ReceiveAsync(answer, SocketFlags.None, timeout.Token).AsTask().GetAwaiter().GetResult();
            return read > 0;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        m_Listener.Dispose();
        try
        {
            File.Delete(m_Path);
        }
        catch (IOException)
        {
        }
        m_Stop.Dispose();
    }
}
