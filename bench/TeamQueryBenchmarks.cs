/*
 * Times the local backend from a client's side: team searches sent through BackendClient to a host
 * started in this process, and the bulk write that creates a world of teams. The search class
 * starts the host, fills its store, signs a client in and prepares its queries once in setup; its
 * benchmarks only send a prepared query and record the elapsed time. Cleanup turns those samples
 * into percentiles through Latency, then takes down client, host and folder in that order. The
 * world-creation class bypasses host and client and writes straight to a DocumentStore, which it
 * replaces for each iteration.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Bench;

/// <summary>The transfer screen's two team searches over a world of about 10,000 club teams, built as the client builds them.</summary>
[MemoryDiagnoser]
public class TeamQueryBenchmarks
{
    /// <summary>Nine tiers of 1,112 teams: 10,008 club teams, each with its five documents.</summary>
    private const int TEAMS_PER_TIER = 1112;

    /// <summary>
    /// Set in setup and disposed in cleanup; the client talks to this host by its URL, so the host
    /// must outlive it.
    /// </summary>
    private LocalBackendHost m_Host = null!;
    private BackendClient m_Client = null!;
    private string m_Directory = null!;
    /// <summary>
    /// The queries are built once in setup, so the cost of building them stays out of the
    /// measurements.
    /// </summary>
    private Query m_NameSearch = null!;
    private Query m_FullNameSearch = null!;
    private Query m_FitSearch = null!;
    /// <summary>
    /// One elapsed time in milliseconds per completed call, including the calls BenchmarkDotNet
    /// makes to warm up. Growing the list happens inside the measured call.
    /// </summary>
    private readonly List<double> m_NameMs = new();
    private readonly List<double> m_FitMs = new();
    private readonly List<double> m_FullNameMs = new();

    /// <summary>
    /// Blocks until the async setup is done, so no benchmark can start before the world exists and
    /// the client is signed in.
    /// </summary>
    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        // A new GUID folder keeps a run from meeting data left by an earlier one.
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-team-bench", Guid.NewGuid().ToString("N"));
        // CreateWorld is off because the next step makes a world of a chosen size itself.
        m_Host = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = m_Directory, CreateWorld = false });
        int teams = await m_Host.Services.Store.WriteAsync(m_Host.Clock.NowMs, tx =>
            TeamWorld.CreateWorld(tx, new TeamWorld.WorldSettings(20260101, TEAMS_PER_TIER)).Count);
        Console.WriteLine("// WORLD " + teams + " club teams");
        m_Client = new BackendClient(new BackendOptions { BackendUrl = m_Host.Url });
        // 32 random bytes give 64 hex characters, which need no escaping inside the JSON text
        // below.
        string device = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        // Request is itself JSON carried as a string, hence the escaped quotes around the device
        // id.
        var reply = await m_Client.Functions.CallByUrlAsync("https://auth-customtoken.bench", new Dictionary<string, object?>
        {
            ["Version"] = "0.1.0", ["PlayerId"] = "", ["SessionId"] = "", ["Environment"] = "dev", ["AppInstanceId"] = null,
            ["ABTest"] = -1, ["DevicePlatform"] = "android", ["Request"] = "{\"DeviceID\":\"" + device + "\"}",
        });
        // A reply without a Token throws here and ends the setup, rather than letting the searches
        // run without a sign-in.
        await m_Client.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(reply.Text!)!["Token"]!.GetValue<string>());
        // What the transfer screen sends: ten teams, the own one left out (so eleven are asked for).
        m_NameSearch = FirebaseCloudData.BuildTeamSearch(new CloudData.SearchForTeamsRequest { Name = "APEX", MaxResults = 10, NationalityID = -1 }, 2);
        m_FullNameSearch = FirebaseCloudData.BuildTeamSearch(new CloudData.SearchForTeamsRequest { Name = "APEX ARROWS 4", MaxResults = 10, NationalityID = -1 }, 2);
        // Carries no name: this search selects by member count and nationality instead of by a
        // text prefix.
        m_FitSearch = FirebaseCloudData.BuildTeamSearch(new CloudData.SearchForTeamsRequest { MinimumMembersAmount = -1, MaximumMembersAmount = 7, NationalityID = 203, MaxResults = 10 }, 2);
    }

    /// <summary>A four-letter prefix that a sixteenth of this world's names share.</summary>
    [Benchmark]
    public Task<int> NameSearch() => Run(m_NameSearch, m_NameMs);

    /// <summary>The prefix of one team's whole name, as a player types a team he knows.</summary>
    [Benchmark]
    public Task<int> FullNameSearch() => Run(m_FullNameSearch, m_FullNameMs);

    [Benchmark]
    public Task<int> FitSearch() => Run(m_FitSearch, m_FitMs);

    /// <summary>
    /// BenchmarkDotNet reports averages, so the call is also timed here to get at the slow tail. A
    /// query that throws leaves no sample, and the returned count keeps the result in use.
    /// </summary>
    private async Task<int> Run(Query query, List<double> samples)
    {
        long start = Stopwatch.GetTimestamp();
        var result = await m_Client.Documents.QueryAsync(query);
        samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result.Documents.Count;
    }

    /// <summary>
    /// The client goes before the host it is connected to, and the folder last, once the host has
    /// been disposed. An IOException while deleting leaves the folder in temp without failing the
    /// run.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        Latency.Report("NameSearch", m_NameMs);
        Latency.Report("FullNameSearch", m_FullNameMs);
        Latency.Report("FitSearch", m_FitMs);
        m_Client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }
}

/// <summary>Making the world of 1,008 club teams (112 per tier) with their bots and documents, in one transaction.</summary>
public class WorldCreationBenchmarks
{
    private string m_Directory = null!;
    private Pitwall.LocalBackend.Storage.DocumentStore m_Store = null!;

    /// <summary>
    /// Creating the world changes the store, so a used one would not give the same work again. With
    /// an iteration setup BenchmarkDotNet defaults to one invocation per iteration, which gives
    /// each measured call its own store.
    /// </summary>
    [IterationSetup]
    public void FreshStore()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-world-bench", Guid.NewGuid().ToString("N"));
        m_Store = new Pitwall.LocalBackend.Storage.DocumentStore(m_Directory);
        // Indexes and seed data are written before the timing starts; the measured write then pays
        // for maintaining the indexes but not for setting them up.
        m_Store.WriteAsync(0, tx =>
        {
            TeamIndexes.Ensure(tx);
            return Pitwall.LocalBackend.Seed.Seeder.Load(tx, Pitwall.LocalBackend.Seed.Seeder.DefaultDirectory);
        }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Nine tiers of 112 make the 1,008 teams. Blocking on the write puts its whole duration inside
    /// the measurement.
    /// </summary>
    [Benchmark]
    public int CreateThousandClubTeams() =>
        m_Store.WriteAsync(0, tx => TeamWorld.CreateWorld(tx, new TeamWorld.WorldSettings(7, 112)).Count).GetAwaiter().GetResult();

    [IterationCleanup]
    public void DropStore()
    {
        m_Store.Dispose();
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }
}

/// <summary>
/// Prints the spread of a list of samples; an empty list, as for a search that was not run in this
/// process, prints nothing.
/// </summary>
internal static class Latency
{
    public static void Report(string name, List<double> samples)
    {
        if (samples.Count == 0) return;
        // Percentile needs ascending order, and the last element then is the maximum. With 10
        // samples p50 takes index ceil(5) - 1 = 4 and p99 takes index ceil(9.9) - 1 = 9, the same
        // value as the maximum.
        var sorted = samples.Order().ToArray();
        Console.WriteLine($"// LATENCY {name}: n={sorted.Length} p50={Percentile(sorted, 0.50):F3} ms p99={Percentile(sorted, 0.99):F3} ms max={sorted[^1]:F3} ms");
    }

    /// <summary>The nearest-rank <paramref name="q"/> quantile of values sorted in ascending order; 0 when there are none.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
}
