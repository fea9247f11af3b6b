using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.Tests.World;
using Pitwall.LocalBackend.World;

namespace Pitwall.Bench;

/// <summary>
/// The racing world on a moved clock: one race step (set-up, ten lap locks and the results of every championship)
/// in a world of 1,000 club teams, and a whole season of 100 teams with the managed heap sampled along the way.
/// Each invocation moves the world on for good, so run it with one invocation per iteration:
/// dotnet run -c Release --project bench -- --filter '*SeasonBenchmarks*' --warmupCount 1 --iterationCount 5 --invocationCount 1 --unrollFactor 1
/// </summary>
[MemoryDiagnoser]
public class SeasonBenchmarks
{
    private LocalBackendHost? m_Host;
    private string m_Directory = "";
    private int m_Race;
    private readonly List<(int Day, long Heap)> m_Heap = new();

    [Params(1000)]
    public int Teams;

    private static async Task<(LocalBackendHost Host, string Directory)> WorldAsync(int teams)
    {
        string directory = Path.Combine(Path.GetTempPath(), "pitwall-season-bench", Guid.NewGuid().ToString("N"));
        var host = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = directory, CreateWorld = false });
        await host.Services.Store.WriteAsync(host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            WorldSeeds.Title(tx, 12);
            WorldSeeds.Clubs(tx, teams, (teams + 3) / 4, firstTier: 0);
            WorldSeeds.Nations(tx, 32);
            return true;
        });
        await WorldJobs.EnsureStartedAsync(host.Services);
        return (host, directory);
    }

    private static Task<long> AdvanceToAsync(LocalBackendHost host, long serverMs) => host.Services.Scheduler.AdvanceToAsync(host.Services, serverMs);

    private static long RaceFinish(LocalBackendHost host, int race)
    {
        var state = System.Text.Json.JsonSerializer.Deserialize<WorldState>(host.Services.Store.ReadDocument(WorldState.PATH)!, Pitwall.BackendSdk.BackendJson.Options)!;
        var doc = System.Text.Json.JsonSerializer.Deserialize<RaceDoc>(host.Services.Store.ReadDocument(Races.RacePath(state.Championships[0], race))!, Pitwall.BackendSdk.BackendJson.Options)!;
        return doc.RaceFinishedTimestamp;
    }

    // A fresh world whenever the season's races run out (warm-up and pilot runs take some too).
    [IterationSetup(Target = nameof(RaceStep))]
    public void SetupRaceStep()
    {
        if (m_Host != null && m_Race < Seasons.RACES) return;
        if (m_Host != null) Cleanup();
        (m_Host, m_Directory) = WorldAsync(Teams).GetAwaiter().GetResult();
        AdvanceToAsync(m_Host, RaceFinish(m_Host, 0)).GetAwaiter().GetResult();
        m_Race = 1;
    }

    /// <summary>Everything of one race day: every championship's set-up, lap locks and results, in order.</summary>
    [Benchmark]
    public long RaceStep() => AdvanceToAsync(m_Host!, RaceFinish(m_Host!, m_Race++)).GetAwaiter().GetResult();

    [IterationSetup(Target = nameof(WholeSeason))]
    public void SetupSeason() => (m_Host, m_Directory) = WorldAsync(100).GetAwaiter().GetResult();

    /// <summary>A whole season of 100 teams, its cups and world cup, to the start of the next season.</summary>
    [Benchmark]
    public long WholeSeason()
    {
        var host = m_Host!;
        long start = host.Clock.NowMs;
        m_Heap.Clear();
        for (int day = 1; day <= Seasons.SEASON_DAYS; day++)
        {
            AdvanceToAsync(host, start + day * Seasons.DAY_MS).GetAwaiter().GetResult();
            if (day % 5 == 0 || day == Seasons.SEASON_DAYS) m_Heap.Add((day, GC.GetTotalMemory(forceFullCollection: true)));
        }
        return host.Clock.NowMs;
    }

    [IterationCleanup(Target = nameof(WholeSeason))]
    public void CleanupSeason()
    {
        Console.WriteLine("// managed heap by season day: " + string.Join(", ", m_Heap.Select(h => h.Day + ": " + h.Heap / (1024 * 1024) + " MB")));
        Cleanup();
    }

    [GlobalCleanup(Target = nameof(RaceStep))]
    public void Cleanup()
    {
        m_Host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host = null;
        try { Directory.Delete(m_Directory, true); }
        catch (IOException) { }
    }
}
