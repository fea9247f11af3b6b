using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend;

namespace Pitwall.Bench;

/// <summary>32 players writing at once, each a one-document function call, and a read-only call beside them.</summary>
public class WriteConcurrencyBenchmarks
{
    private const int WRITERS = 32;

    private sealed class WriteOneRequest
    {
        public int Value { get; set; }
    }

    private LocalBackendHost m_Host = null!;
    private readonly List<BackendClient> m_Clients = new();
    private readonly List<Dictionary<string, object?>> m_Envelopes = new();
    private string m_Directory = null!;
    private readonly List<double> m_Ms = new();
    private int m_Value;

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-writers-bench", Guid.NewGuid().ToString("N"));
        m_Host = await LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataDirectory = m_Directory,
            ConfigureFunctions = r => r.Add<WriteOneRequest, int>("bench-writeone", (c, q) =>
            {
                c.Transaction.Set("Users/" + c.RequireUid + "/PlayerData/GameData", new { q.Value, Padding = "racing team data" });
                return 1;
            }),
        });
        for (int i = 0; i < WRITERS; i++)
        {
            var client = await BenchClients.SignedInAsync(m_Host.Url);
            m_Clients.Add(client);
            m_Envelopes.Add(BenchClients.Envelope(client.Auth.CurrentUser!.UserId, "{\"Value\":1}"));
        }
    }

    /// <summary>One round of 32 simultaneous writes; each call's own latency is recorded.</summary>
    [Benchmark(OperationsPerInvoke = WRITERS)]
    public Task ThirtyTwoConcurrentWriters()
    {
        int value = Interlocked.Increment(ref m_Value);
        var calls = new Task[WRITERS];
        for (int i = 0; i < WRITERS; i++)
        {
            var client = m_Clients[i];
            var envelope = new Dictionary<string, object?>(m_Envelopes[i]) { ["Request"] = "{\"Value\":" + value + "}" };
            calls[i] = Task.Run(async () =>
            {
                long start = Stopwatch.GetTimestamp();
                await client.Functions.CallByUrlAsync("https://bench-writeone.bench", envelope);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                lock (m_Ms) m_Ms.Add(ms);
            });
        }
        return Task.WhenAll(calls);
    }

    /// <summary>The store's own share of a write: one document in one transaction, no HTTP.</summary>
    [Benchmark]
    public Task<bool> OneStoreWrite()
    {
        int value = Interlocked.Increment(ref m_Value);
        return m_Host.Services.Store.WriteAsync(m_Host.Clock.NowMs, tx =>
        {
            tx.Set("Shared/Bench", new { Value = value, Padding = "racing team data" });
            return true;
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var sorted = m_Ms.Order().ToArray();
        if (sorted.Length > 0) Console.WriteLine($"// LATENCY write with {WRITERS} writers: n={sorted.Length} p50={Latency.Percentile(sorted, 0.50):F3} ms p99={Latency.Percentile(sorted, 0.99):F3} ms max={sorted[^1]:F3} ms");
        foreach (var client in m_Clients) client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }
}
