using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Listeners;

namespace Pitwall.Bench;

/// <summary>
/// One player's trivial call beside another player who loads the backend, and on a quiet backend. Small: one socket
/// holds 5,000 query listeners (each a different query over the status collection). Large: the same player opens one
/// socket more than an account may hold and sends 5,000 different no-filter collection-group queries over the team
/// documents on each (every result the whole group, as far as the backend lets it keep them). Both write the status
/// 20 times a second. The backend's memory is printed beside the latencies.
/// </summary>
public class StallBenchmarks
{
    private const int SUBSCRIPTIONS = 5000;
    private const int STATUS_WRITES_PER_SECOND = 20;

    public enum LoadKind
    {
        Quiet,
        SmallResults,
        LargeResults,
    }

    [Params(LoadKind.Quiet, LoadKind.SmallResults, LoadKind.LargeResults)]
    public LoadKind Load;

    private bool Loaded => Load != LoadKind.Quiet;
    private readonly List<ClientWebSocket> m_Sockets = new();
    private readonly Dictionary<ClientWebSocket, SemaphoreSlim> m_Gates = new();
    private long m_Refusals, m_Answers, m_LargestSnapshot;
    private long m_PeakManagedBytes;
    private int m_Held;

    private LocalBackendHost m_Host = null!;
    private BackendClient m_Player = null!;
    private BackendClient m_Noisy = null!;
    private ClientWebSocket? m_Socket;
    private CancellationTokenSource m_Stop = new();
    private Task m_Reader = Task.CompletedTask, m_Writer = Task.CompletedTask;
    private Dictionary<string, object?> m_Envelope = null!;
    private string m_Directory = null!;
    private readonly List<double> m_Ms = new();
    private long m_Snapshots;

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-stall-bench", Guid.NewGuid().ToString("N"));
        m_Host = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = m_Directory });
        m_Player = await SignedInClientAsync();
        m_Envelope = Envelope(m_Player.Auth.CurrentUser!.UserId, "{}");
        if (!Loaded) return;

        m_Noisy = await SignedInClientAsync();
        string uid = m_Noisy.Auth.CurrentUser!.UserId;
        if (Load == LoadKind.LargeResults)
        {
            await SetupLargeAsync();
        }
        else
        {
            m_Socket = await OpenSocketAsync();
            m_Reader = Task.Run(ReadAllAsync);
            for (int i = 1; i <= SUBSCRIPTIONS; i++)
                await SendAsync("{\"op\":\"sub\",\"id\":" + i + ",\"query\":{\"Path\":\"Status\",\"Filters\":[{\"Field\":\"State\",\"Op\":\"<\",\"Value\":" + (i + 10) + "}],\"Limit\":" + i + "}}");
            while (m_Host.Services.Listeners.Count < SUBSCRIPTIONS) await Task.Delay(50);
        }
        m_Writer = Task.Run(async () =>
        {
            int n = 0;
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(1000.0 / STATUS_WRITES_PER_SECOND));
            while (await timer.WaitForNextTickAsync(m_Stop.Token).ConfigureAwait(false))
                await SendAsync("{\"op\":\"set\",\"id\":" + (100000 + n++ % 1000) + ",\"path\":\"Status/" + uid + "\",\"value\":{\"State\":1,\"LastChanged\":{\".sv\":\"timestamp\"}}}");
        });
        await Task.Delay(1000);
    }

    private async Task<ClientWebSocket> OpenSocketAsync()
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(m_Host.Url.Replace("http://", "ws://") + "/ws"), CancellationToken.None);
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"op\":\"auth\",\"token\":" + JsonSerializer.Serialize(await m_Noisy.Auth.GetIdTokenAsync()) + "}"),
            WebSocketMessageType.Text, true, CancellationToken.None);
        return socket;
    }

    // Every socket the account may open and one more, each asking for 5,000 large results; it waits until every
    // request has its answer (a snapshot or a refusal) before the measured calls begin.
    private async Task SetupLargeAsync()
    {
        var readers = new List<Task>();
        for (int s = 0; s <= ListenerHub.MAX_SOCKETS_PER_ACCOUNT; s++)
        {
            var socket = await OpenSocketAsync();
            m_Sockets.Add(socket);
            m_Gates[socket] = new SemaphoreSlim(1, 1);
            readers.Add(Task.Run(() => ReadLargeAsync(socket)));
        }
        m_Socket = m_Sockets[0];
        m_Reader = Task.WhenAll(readers);
        await Task.Delay(500);
        var senders = m_Sockets.Select(socket => Task.Run(async () =>
        {
            for (int i = 1; i <= SUBSCRIPTIONS && socket.State == WebSocketState.Open; i++)
            {
                // Limits past the group's size: every result is the whole group, and no two queries are the same.
                string message = "{\"op\":\"sub\",\"id\":" + i + ",\"query\":{\"Path\":\"TeamDataCollection\",\"CollectionGroup\":true,\"Filters\":[],\"OrderBy\":[],\"Limit\":" + (5000 + i) + "}}";
                try { await SendOnAsync(socket, message); }
                catch (WebSocketException) { break; }
                SampleMemory();
            }
        })).ToList();
        await Task.WhenAll(senders);
        int open = m_Sockets.Count(x => x.State == WebSocketState.Open);
        var deadline = Stopwatch.StartNew();
        while (Interlocked.Read(ref m_Answers) < (long)open * SUBSCRIPTIONS && deadline.Elapsed < TimeSpan.FromMinutes(3))
        {
            SampleMemory();
            await Task.Delay(100);
        }
        m_Held = m_Host.Services.Listeners.Count;
    }

    private void SampleMemory()
    {
        long bytes = GC.GetTotalMemory(false);
        long peak;
        while (bytes > (peak = Interlocked.Read(ref m_PeakManagedBytes)) && Interlocked.CompareExchange(ref m_PeakManagedBytes, bytes, peak) != peak) { }
    }

    private async Task SendOnAsync(ClientWebSocket socket, string text)
    {
        var gate = m_Gates[socket];
        await gate.WaitAsync();
        try { await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None); }
        finally { gate.Release(); }
    }

    private async Task ReadLargeAsync(ClientWebSocket socket)
    {
        var buffer = new byte[1024 * 1024];
        long size = 0;
        bool first = true;
        try
        {
            while (!m_Stop.IsCancellationRequested)
            {
                var result = await socket.ReceiveAsync(buffer, m_Stop.Token);
                if (result.MessageType == WebSocketMessageType.Close) return;
                size += result.Count;
                if (!result.EndOfMessage) continue;
                // Only the head tells what it is: a refusal, a snapshot (of a listener or of a changed result).
                string head = Encoding.UTF8.GetString(buffer, 0, Math.Min(result.Count, 200));
                if (first) first = false; // the sign-in's answer
                else
                {
                    if (head.Contains("\"RESOURCE_EXHAUSTED\"")) Interlocked.Increment(ref m_Refusals);
                    Interlocked.Increment(ref m_Answers);
                    Interlocked.Increment(ref m_Snapshots);
                    long largest;
                    while (size > (largest = Interlocked.Read(ref m_LargestSnapshot)) && Interlocked.CompareExchange(ref m_LargestSnapshot, size, largest) != largest) { }
                }
                size = 0;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { /* the run is over */ }
    }

    private async Task SendAsync(string text)
    {
        await m_SendGate.WaitAsync();
        try { await m_Socket!.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None); }
        finally { m_SendGate.Release(); }
    }

    private readonly SemaphoreSlim m_SendGate = new(1, 1);

    private async Task ReadAllAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (!m_Stop.IsCancellationRequested)
            {
                var result = await m_Socket!.ReceiveAsync(buffer, m_Stop.Token);
                if (result.MessageType == WebSocketMessageType.Close) return;
                if (result.EndOfMessage) Interlocked.Increment(ref m_Snapshots);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { /* the run is over */ }
    }

    private Task<BackendClient> SignedInClientAsync() => BenchClients.SignedInAsync(m_Host.Url);

    private static Dictionary<string, object?> Envelope(string uid, string request) => BenchClients.Envelope(uid, request);

    [Benchmark]
    public async Task<string?> TrivialCallOfAnotherPlayer()
    {
        if (Load == LoadKind.LargeResults && m_Ms.Count % 64 == 0) SampleMemory();
        long start = Stopwatch.GetTimestamp();
        var result = await m_Player.Functions.CallByUrlAsync("https://time-getservertime.bench", m_Envelope);
        m_Ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result.Text;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bool open = Load == LoadKind.LargeResults
            ? m_Sockets.Count(x => x.State == WebSocketState.Open) == ListenerHub.MAX_SOCKETS_PER_ACCOUNT
            : m_Socket?.State == WebSocketState.Open && m_Host.Services.Listeners.Count >= SUBSCRIPTIONS;
        SampleMemory();
        // Read before the stop: a cancelled receive aborts its socket, and the backend then lets go of its listeners.
        int listenersAtEnd = m_Host.Services.Listeners.Count, socketsAtEnd = m_Host.Services.Listeners.SessionCount;
        long retainedAtEnd = Loaded ? m_Host.Services.Listeners.RetainedBytesOf(m_Noisy.Auth.CurrentUser!.UserId) : 0;
        m_Stop.Cancel();
        try { Task.WhenAll(m_Writer, m_Reader).GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { /* stopped */ }
        var sorted = m_Ms.Order().ToArray();
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"// LATENCY TrivialCall load={Load}: n={sorted.Length} p50={Latency.Percentile(sorted, 0.50):F3} ms p99={Latency.Percentile(sorted, 0.99):F3} ms max={(sorted.Length == 0 ? 0 : sorted[^1]):F3} ms; " +
                          $"snapshots to the noisy player={Interlocked.Read(ref m_Snapshots)}, noisy sockets still open with their listeners={open}");
        if (Load == LoadKind.LargeResults)
            Console.WriteLine($"// MEMORY load={Load}: listeners held={m_Held} (at the end {listenersAtEnd} on {socketsAtEnd} sockets), refused={Interlocked.Read(ref m_Refusals)}, largest snapshot={Interlocked.Read(ref m_LargestSnapshot) / 1024} KB, " +
                              $"retained by the noisy account={retainedAtEnd / (1024 * 1024)} MB, " +
                              $"managed heap peak={Interlocked.Read(ref m_PeakManagedBytes) / (1024 * 1024)} MB, process peak working set={process.PeakWorkingSet64 / (1024 * 1024)} MB " +
                              "(backend, both clients and the harness in one process)");
        m_Socket?.Abort();
        foreach (var socket in m_Sockets) socket.Abort();
        m_Player.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Noisy?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }
}
