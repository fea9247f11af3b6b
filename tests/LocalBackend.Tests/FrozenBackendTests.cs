/*
 * Runs the client SDK against peers that hold a TCP connection open and say nothing, which a
 * refused or closed connection would not imitate. SilentListener never answers from the start and
 * serves the deadline test. FreezableProxy sits between a client and a real backend, so that a
 * healthy connection can be frozen and later thawed. Both listen on a free loopback port and end
 * their accept loops when disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>
/// The SDK against a backend that accepts and then never answers: reads, queries and counts fail as calls do, and
/// the socket's pings, not its silence, decide the connection state.
/// </summary>
public class FrozenBackendTests
{
    /// <summary>
    /// Kept far below the 30 second bound of the test, so that the SDK's own timeout is what ends
    /// each attempt.
    /// </summary>
    private static readonly TimeSpan s_Short = TimeSpan.FromMilliseconds(800);

    /// <summary>A loopback listener that accepts every connection and never sends a byte.</summary>
    private sealed class SilentListener : IAsyncDisposable
    {
        private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Accepted clients are kept so that they stay open; one that was collected or disposed
        /// would close, and the caller would see a lost connection and not silence.
        /// </summary>
        private readonly List<TcpClient> m_Accepted = new();
        private readonly Task m_Loop;

        public SilentListener()
        {
            m_Listener.Start();
            m_Loop = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        var client = await m_Listener.AcceptTcpClientAsync();
                        lock (m_Accepted) m_Accepted.Add(client);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { /* stopped */ }
            });
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)m_Listener.LocalEndpoint).Port;

        public async ValueTask DisposeAsync()
        {
            // Stopping the listener makes the pending accept throw, which ends the loop. Awaiting
            // it before the cleanup means no client can be added after the list has been disposed.
            m_Listener.Stop();
            await m_Loop;
            lock (m_Accepted) foreach (var c in m_Accepted) c.Dispose();
        }
    }

    /// <summary>Forwards to the backend until frozen; frozen, it holds every byte both ways and accepts new connections it never forwards.</summary>
    private sealed class FreezableProxy : IAsyncDisposable
    {
        private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
        private readonly int m_Target;
        private readonly CancellationTokenSource m_Stop = new();
        private readonly List<TcpClient> m_Open = new();
        /// <summary>
        /// Volatile because the test sets it while the pumps poll it on other threads.
        /// </summary>
        private volatile bool m_Frozen;

        /// <summary>
        /// The listener starts before the constructor returns, so Url has a real port and
        /// connections queue until the accept loop takes them.
        /// </summary>
        public FreezableProxy(int targetPort)
        {
            m_Target = targetPort;
            m_Listener.Start();
            _ = Task.Run(AcceptAsync);
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)m_Listener.LocalEndpoint).Port;

        public bool Frozen { set => m_Frozen = value; }

        private async Task AcceptAsync()
        {
            try
            {
                while (!m_Stop.IsCancellationRequested)
                {
                    var inbound = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
                    var outbound = new TcpClient();
                    await outbound.ConnectAsync(IPAddress.Loopback, m_Target);
                    // Both ends are recorded for DisposeAsync, which closes them and so ends any
                    // pump still using them.
                    lock (m_Open) { m_Open.Add(inbound); m_Open.Add(outbound); }
                    // One pump for each direction; they run unawaited and handle their own errors,
                    // so a closed connection does not stop the accept loop.
                    _ = PumpAsync(inbound.GetStream(), outbound.GetStream());
                    _ = PumpAsync(outbound.GetStream(), inbound.GetStream());
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { /* stopped */ }
        }

        /// <summary>
        /// Copies one direction. The freeze is checked before and after the read, because a read
        /// already pending when the freeze begins can still return bytes; the second wait holds
        /// them back. They stay in the buffer and are written after the thaw, so the stream loses
        /// nothing.
        /// </summary>
        private async Task PumpAsync(NetworkStream from, NetworkStream to)
        {
            var buffer = new byte[64 * 1024];
            try
            {
                while (true)
                {
                    while (m_Frozen) await Task.Delay(20, m_Stop.Token);
                    int read = await from.ReadAsync(buffer, m_Stop.Token);
                    if (read == 0) break;
                    while (m_Frozen) await Task.Delay(20, m_Stop.Token);
                    await to.WriteAsync(buffer.AsMemory(0, read), m_Stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or SocketException) { /* a side closed */ }
            // Passes the end of the stream on by closing just the sending half, which leaves the
            // opposite pump free to finish.
            try { to.Socket.Shutdown(SocketShutdown.Send); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }

        public ValueTask DisposeAsync()
        {
            // Cancelling comes first, so pumps waiting in a freeze wake up and leave as well.
            m_Stop.Cancel();
            m_Listener.Stop();
            lock (m_Open) foreach (var c in m_Open) c.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    [Fact]
    public async Task Reads_queries_and_counts_of_a_backend_that_never_answers_fail_with_a_deadline()
    {
        await using var silent = new SilentListener();
        await using var client = new BackendClient(new BackendOptions { BackendUrl = silent.Url, FunctionTimeout = s_Short });
        // Held as functions so that each attempt starts in its turn, with its full timeout ahead
        // of it.
        var attempts = new Func<Task>[]
        {
            () => client.Documents.GetAsync("Shared/News"),
            () => client.Documents.QueryAsync(Query.Collection("Shared")),
            () => client.Documents.CountAsync(Query.Collection("Shared")),
            () => client.Functions.CallByNameAsync("time-getservertime", TestBackend.Envelope("", null)),
        };
        foreach (var attempt in attempts)
        {
            // Bounded by the test, not by the SDK: before the timeout a read here waited for ever.
            var failure = await Assert.ThrowsAsync<BackendException>(() => attempt().WaitAsync(TimeSpan.FromSeconds(30)));
            Assert.Equal(ErrorStatus.DEADLINE_EXCEEDED, failure.Status);
        }
    }

    [Fact]
    public async Task A_backend_that_freezes_shows_as_disconnected_and_a_thawed_one_as_connected_again()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.SeedAsync(("Shared/News", new { Title = "hello" }));
        await using var proxy = new FreezableProxy(backend.Host.Port);
        // The short ping times let a dead socket show within the 15 second wait. Reconnect delays
        // are capped at 300 ms, so several attempts fit into the pause made during the freeze.
        await using var client = new BackendClient(new BackendOptions
        {
            BackendUrl = proxy.Url, FunctionHostSuffixes = new[] { "-local.test" }, FunctionTimeout = TimeSpan.FromSeconds(2), MaxReconnectDelay = TimeSpan.FromMilliseconds(300),
            SocketPingInterval = TimeSpan.FromMilliseconds(200), SocketPingTimeout = TimeSpan.FromMilliseconds(600), Log = backend.ClientLog,
        });
        var token = await client.Functions.CallByUrlAsync("https://auth-customtoken-local.test", TestBackend.Envelope("", new { DeviceID = TestBackend.NewDeviceId() }));
        await client.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(token.Text!)!["Token"]!.GetValue<string>());
        // The listener callback may run on another thread, hence the interlocked increment here
        // and the volatile read below.
        int snapshots = 0;
        client.Documents.Listen("Shared/News", _ => Interlocked.Increment(ref snapshots));
        // Waiting for the first snapshot as well proves that data has passed through the proxy
        // before it is frozen.
        await Wait.UntilAsync(() => client.ConnectionState == ConnectionState.Connected && Volatile.Read(ref snapshots) == 1, "connected", 15000);

        proxy.Frozen = true;
        // No message is due on the socket: only its unanswered ping can tell.
        await Wait.UntilAsync(() => client.ConnectionState != ConnectionState.Connected, "the frozen backend seen", 15000);
        var read = await Assert.ThrowsAsync<BackendException>(() => client.Documents.GetAsync("Shared/News").WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(ErrorStatus.DEADLINE_EXCEEDED, read.Status);
        // The proxy still accepts connections while frozen, so reconnect attempts get a TCP
        // connection but no reply. The pause checks that this alone is not reported as connected.
        await Task.Delay(1500);
        Assert.NotEqual(ConnectionState.Connected, client.ConnectionState);

        proxy.Frozen = false;
        await Wait.UntilAsync(() => client.ConnectionState == ConnectionState.Connected, "connected again", 20000);
    }
}
