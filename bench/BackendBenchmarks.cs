/*
 * Measures a local backend host over loopback in three ways: a small call, a call that writes ten
 * documents, and a commit pushed to 50 listening clients. Setup starts the host on a fresh
 * temporary folder, registers the writing function and signs in one calling client plus the
 * listeners. Each benchmark adds its elapsed milliseconds to a list, which Cleanup reports before
 * it shuts everything down. The fan-out meets its listeners through a shared target value and a
 * countdown, both set before the commit.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend;

namespace Pitwall.Bench;

/// <summary>Loopback round trips of a trivial function and of a ten-document write, and snapshot fan-out to 50 listeners.</summary>
[MemoryDiagnoser]
public class BackendBenchmarks
{
    private const int LISTENERS = 50;

    private sealed class WriteTenRequest
    {
        public int Value { get; set; }
    }

    private LocalBackendHost m_Host = null!;
    private BackendClient m_Client = null!;
    private readonly List<BackendClient> m_Listeners = new();
    private Dictionary<string, object?> m_TimeEnvelope = null!;
    private string m_Directory = null!;
    private string m_Uid = "";
    /// <summary>
    /// Raised before each write and each fan-out, so both send a value not used before in the run.
    /// </summary>
    private int m_Value;
    private int m_FanTarget;
    private readonly CountdownEvent m_FanDone = new(LISTENERS);
    /// <summary>
    /// These lists grow on each invocation, warm-up included, so their reports cover more runs than
    /// BenchmarkDotNet's own results.
    /// </summary>
    private readonly List<double> m_TrivialMs = new();
    private readonly List<double> m_WriteMs = new();
    private readonly List<double> m_FanMs = new();

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-backend-bench", Guid.NewGuid().ToString("N"));
        m_Host = await LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataDirectory = m_Directory,
            ConfigureFunctions = r => r.Add<WriteTenRequest, int>("bench-writeten", (c, q) =>
            {
                for (int i = 0; i < 10; i++)
                    c.Transaction.Set("Users/" + c.RequireUid + "/PlayerData/Doc" + i, new { q.Value, Index = i, Padding = "racing team data" });
                return 10;
            }),
        });
        m_Client = await SignedInClientAsync();
        m_Uid = m_Client.Auth.CurrentUser!.UserId;
        // Built once here, so the timing of the trivial call leaves it out.
        m_TimeEnvelope = Envelope(m_Uid, "{}");
        for (int i = 0; i < LISTENERS; i++)
        {
            var listener = await SignedInClientAsync();
            listener.Documents.Listen("Shared/Fan", snapshot =>
            {
                // Only the current target counts: a first snapshot, or one from an earlier round,
                // must not use up a signal.
                if (snapshot.Exists && snapshot.Data.GetProperty("Value").GetInt32() == Volatile.Read(ref m_FanTarget)) m_FanDone.Signal();
            });
            m_Listeners.Add(listener);
        }
        await Task.Delay(500); // first snapshots
    }

    private Task<BackendClient> SignedInClientAsync() => BenchClients.SignedInAsync(m_Host.Url);

    private static Dictionary<string, object?> Envelope(string uid, string request) => BenchClients.Envelope(uid, request);

    [Benchmark]
    public async Task<string?> TrivialCall()
    {
        long start = Stopwatch.GetTimestamp();
        var result = await m_Client.Functions.CallByUrlAsync("https://time-getservertime.bench", m_TimeEnvelope);
        m_TrivialMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result.Text;
    }

    [Benchmark]
    public async Task<string?> WriteTenDocuments()
    {
        long start = Stopwatch.GetTimestamp();
        var result = await m_Client.Functions.CallByUrlAsync("https://bench-writeten.bench", Envelope(m_Uid, "{\"Value\":" + (++m_Value) + "}"));
        m_WriteMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result.Text;
    }

    /// <summary>From the start of a commit to the fiftieth listener's callback.</summary>
    [Benchmark]
    public async Task FanOutTo50Listeners()
    {
        int target = ++m_Value;
        // Count and target are set before the commit; if they were set after it, an early callback
        // would go uncounted and the wait would time out.
        m_FanDone.Reset(LISTENERS);
        Volatile.Write(ref m_FanTarget, target);
        long start = Stopwatch.GetTimestamp();
        await m_Host.Services.Store.WriteAsync(m_Host.Clock.NowMs, tx =>
        {
            tx.Set("Shared/Fan", new { Value = target });
            return true;
        });
        if (!m_FanDone.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("fan-out did not complete");
        m_FanMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Latency.Report("TrivialCall", m_TrivialMs);
        Latency.Report("WriteTenDocuments", m_WriteMs);
        Latency.Report("FanOutTo50Listeners", m_FanMs);
        // Clients go before the host they are connected to, and the folder goes last, after the
        // host that keeps its data there; an IOException from the delete does not fail the run.
        foreach (var client in m_Listeners) client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }

}
