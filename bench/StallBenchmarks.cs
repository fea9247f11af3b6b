using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend;

namespace Pitwall.Bench;

/// <summary>
/// One player's trivial call while another player's socket holds 5,000 query listeners (each a different query over
/// the status collection) and writes its status 20 times a second, beside the same call on a quiet backend.
/// </summary>
public class StallBenchmarks
{
    private const int SUBSCRIPTIONS = 5000;
    private const int STATUS_WRITES_PER_SECOND = 20;

    [Params(false, true)]
    public bool Loaded;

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
        m_Socket = new ClientWebSocket();
        await m_Socket.ConnectAsync(new Uri(m_Host.Url.Replace("http://", "ws://") + "/ws"), CancellationToken.None);
        await SendAsync("{\"op\":\"auth\",\"token\":" + JsonSerializer.Serialize(await m_Noisy.Auth.GetIdTokenAsync()) + "}");
        m_Reader = Task.Run(ReadAllAsync);
        for (int i = 1; i <= SUBSCRIPTIONS; i++)
            await SendAsync("{\"op\":\"sub\",\"id\":" + i + ",\"query\":{\"Path\":\"Status\",\"Filters\":[{\"Field\":\"State\",\"Op\":\"<\",\"Value\":" + (i + 10) + "}],\"Limit\":" + i + "}}");
        while (m_Host.Services.Listeners.Count < SUBSCRIPTIONS) await Task.Delay(50);
        m_Writer = Task.Run(async () =>
        {
            int n = 0;
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(1000.0 / STATUS_WRITES_PER_SECOND));
            while (await timer.WaitForNextTickAsync(m_Stop.Token).ConfigureAwait(false))
                await SendAsync("{\"op\":\"set\",\"id\":" + (100000 + n++ % 1000) + ",\"path\":\"Status/" + uid + "\",\"value\":{\"State\":1,\"LastChanged\":{\".sv\":\"timestamp\"}}}");
        });
        await Task.Delay(1000);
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
        long start = Stopwatch.GetTimestamp();
        var result = await m_Player.Functions.CallByUrlAsync("https://time-getservertime.bench", m_Envelope);
        m_Ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result.Text;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bool open = m_Socket?.State == WebSocketState.Open && m_Host.Services.Listeners.Count >= SUBSCRIPTIONS;
        m_Stop.Cancel();
        try { Task.WhenAll(m_Writer, m_Reader).GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { /* stopped */ }
        var sorted = m_Ms.Order().ToArray();
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine($"// LATENCY TrivialCall loaded={Loaded}: n={sorted.Length} p50={P(0.50):F3} ms p99={P(0.99):F3} ms max={(sorted.Length == 0 ? 0 : sorted[^1]):F3} ms; " +
                          $"snapshots to the noisy socket={Interlocked.Read(ref m_Snapshots)}, noisy socket still open with its listeners={open}");
        m_Socket?.Abort();
        m_Player.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Noisy?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }
}
