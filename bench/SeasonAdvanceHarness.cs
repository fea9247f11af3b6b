using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.Bench;

/// <summary>
/// The seeded world's clock moved on by a whole season in one advance, as the developer menu moves it, with the
/// process's peak memory: a process of its own, so the peak is this run's alone.
/// dotnet run -c Release --project bench -- season [days-per-step] [--dump FILE]
/// --dump stops the clock at one fixed instant and writes what the advance left (every document, the waiting jobs)
/// and what listeners heard (each commit's changed documents, in order), so two builds can be compared with diff.
/// </summary>
internal static class SeasonAdvanceHarness
{
    // A fixed server time, not on a day's edge, for runs that must come out the same.
    private const long FROZEN_START_MS = 1_798_000_123_456;

    public static async Task<int> RunAsync(string[] args)
    {
        int dumpAt = Array.IndexOf(args, "--dump");
        string? dumpFile = dumpAt >= 0 && dumpAt + 1 < args.Length ? args[dumpAt + 1] : null;
        var rest = args.Where((_, i) => dumpAt < 0 || (i != dumpAt && i != dumpAt + 1)).ToArray();
        int step = rest.Length > 0 ? int.Parse(rest[0]) : Seasons.SEASON_DAYS;
        string directory = Path.Combine(Path.GetTempPath(), "pitwall-season-advance", Guid.NewGuid().ToString("N"));
        var commits = new List<string>();
        var host = dumpFile == null
            ? await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = directory })
            : await StartFrozenAsync(directory, commits);
        try
        {
            await host.WhenIdleAsync();
            long before = Process.GetCurrentProcess().PeakWorkingSet64;
            long start = host.Clock.NowMs;
            var watch = Stopwatch.StartNew();
            long peakHeap = 0;
            for (int day = step; day < Seasons.SEASON_DAYS + step; day += step)
            {
                await host.Services.Scheduler.AdvanceToAsync(host.Services, start + Math.Min(day, Seasons.SEASON_DAYS) * Seasons.DAY_MS);
                peakHeap = Math.Max(peakHeap, GC.GetGCMemoryInfo().HeapSizeBytes);
            }
            double seconds = watch.Elapsed.TotalSeconds;
            var process = Process.GetCurrentProcess();
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine($"// SEASON advance of the seeded world ({Seasons.SEASON_DAYS} days, {step} a step): {seconds:F2} s; " +
                              $"peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MB (at the start {before / (1024 * 1024)} MB); " +
                              $"GC committed {gc.TotalCommittedBytes / (1024 * 1024)} MB, heap {gc.HeapSizeBytes / (1024 * 1024)} MB; " +
                              $"allocated {GC.GetTotalAllocatedBytes() / (1024 * 1024)} MB; GC server={System.Runtime.GCSettings.IsServerGC}");
            if (dumpFile != null)
            {
                await host.Services.Store.FlushWritesAsync();
                await host.Services.Store.WhenPublishedAsync(host.Services.Store.CommitSequence);
                Dump(host.Services.Store, commits, dumpFile);
            }
            return 0;
        }
        finally
        {
            await host.DisposeAsync();
            try { Directory.Delete(directory, true); } catch (IOException) { }
        }
    }

    // The clock barely moves while the process runs and starts exactly at the fixed time: a start that missed it by
    // the millisecond between reading the wall clock and making the server's is made again in a new directory.
    private static async Task<LocalBackendHost> StartFrozenAsync(string directory, List<string> commits)
    {
        for (int attempt = 0; ; attempt++)
        {
            var host = await LocalBackendHost.StartAsync(new LocalBackendOptions
            {
                DataDirectory = directory,
                ClockRate = 1e-9,
                // The loop's wait for a job days away overflows at this rate; the advance runs every job itself.
                LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance,
                ClockOffset = TimeSpan.FromMilliseconds(FROZEN_START_MS - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()),
            });
            if (host.Clock.NowMs == FROZEN_START_MS)
            {
                var store = host.Services.Store;
                var heard = store.Committed;
                store.Committed = batch =>
                {
                    lock (commits)
                    {
                        foreach (var commit in batch)
                            commits.Add(string.Join(" ", commit.Changes.Select(c => c.Path + "=" + Hash(c.Json))));
                    }
                    heard?.Invoke(batch);
                };
                return host;
            }
            await host.DisposeAsync();
            Directory.Delete(directory, true);
            if (attempt > 50) throw new InvalidOperationException("The clock could not be started at the fixed time.");
        }
    }

    private static string Hash(string? json) =>
        json == null ? "-" : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(json)), 0, 8);

    private static void Dump(DocumentStore store, List<string> commits, string file)
    {
        using var writer = new StreamWriter(file);
        using var connection = store.OpenReader();
        using (var docs = connection.CreateCommand())
        {
            docs.CommandText = "SELECT path, data FROM docs ORDER BY path";
            using var r = docs.ExecuteReader();
            while (r.Read()) writer.WriteLine("doc " + r.GetString(0) + " " + r.GetString(1));
        }
        using (var jobs = connection.CreateCommand())
        {
            jobs.CommandText = "SELECT due_ms, kind, payload FROM jobs ORDER BY due_ms, kind, payload";
            using var r = jobs.ExecuteReader();
            while (r.Read()) writer.WriteLine("job " + r.GetInt64(0) + " " + r.GetString(1) + " " + r.GetString(2));
        }
        lock (commits)
        {
            foreach (string commit in commits) writer.WriteLine("commit " + commit);
        }
    }
}
