using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.Bench;

/// <summary>
/// The seeded world's clock moved on by a whole season in one advance, as the developer menu moves it, with the
/// process's peak memory: a process of its own, so the peak is this run's alone.
/// dotnet run -c Release --project bench -- season [days-per-step] [--players N] [--profile] [--dump FILE]
/// --players signs N players in before the advance, 64 at a time, each making its player and joining a team as a
/// newcomer does (the world grows teams as places run out); the line then tells the players and the teams.
/// The database's size is its file and its log once the advance is over, as a player's disk holds them.
/// --profile times the writer's work by kind of write during the advance and lists it after the line.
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
        int playersAt = Array.IndexOf(args, "--players");
        int players = playersAt >= 0 && playersAt + 1 < args.Length ? int.Parse(args[playersAt + 1]) : 0;
        bool profile = args.Contains("--profile");
        var rest = args.Where((_, i) => (dumpAt < 0 || (i != dumpAt && i != dumpAt + 1)) && (playersAt < 0 || (i != playersAt && i != playersAt + 1)))
            .Where(a => a != "--profile").ToArray();
        int step = rest.Length > 0 ? int.Parse(rest[0]) : Seasons.SEASON_DAYS;
        string directory = Path.Combine(Path.GetTempPath(), "pitwall-season-advance", Guid.NewGuid().ToString("N"));
        var commits = new List<string>();
        var host = dumpFile == null
            ? await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = directory })
            : await StartFrozenAsync(directory, commits);
        try
        {
            await host.WhenIdleAsync();
            string world = "the seeded world";
            if (players > 0)
            {
                double joinSeconds = await JoinAsync(host, players);
                await host.WhenIdleAsync();
                world = $"the seeded world with {players} players ({TeamCount(host)} teams, joined in {joinSeconds:F1} s)";
            }
            long before = Process.GetCurrentProcess().PeakWorkingSet64;
            long start = host.Clock.NowMs;
            if (profile) host.Services.Store.Profile = new WriteProfile();
            long allocatedBefore = GC.GetTotalAllocatedBytes();
            int[] collectionsBefore = Enumerable.Range(0, 3).Select(GC.CollectionCount).ToArray();
            TimeSpan pausedBefore = GC.GetTotalPauseDuration();
            var writerBefore = WriterSchedule();
            var watch = Stopwatch.StartNew();
            long peakHeap = 0;
            for (int day = step; day < Seasons.SEASON_DAYS + step; day += step)
            {
                await host.Services.Scheduler.AdvanceToAsync(host.Services, start + Math.Min(day, Seasons.SEASON_DAYS) * Seasons.DAY_MS);
                peakHeap = Math.Max(peakHeap, GC.GetGCMemoryInfo().HeapSizeBytes);
            }
            double seconds = watch.Elapsed.TotalSeconds;
            var writerAfter = WriterSchedule();
            long allocated = GC.GetTotalAllocatedBytes() - allocatedBefore;
            var collections = Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - collectionsBefore[g]).ToArray();
            double pausedSeconds = (GC.GetTotalPauseDuration() - pausedBefore).TotalSeconds;
            var process = Process.GetCurrentProcess();
            var gc = GC.GetGCMemoryInfo();
            await host.Services.Store.FlushWritesAsync();
            var (file, log) = DatabaseSize(directory);
            Console.WriteLine($"// SEASON advance of {world} ({Seasons.SEASON_DAYS} days, {step} a step): {seconds:F2} s; " +
                              $"peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MB (at the start {before / (1024 * 1024)} MB); " +
                              $"GC committed {gc.TotalCommittedBytes / (1024 * 1024)} MB, heap {gc.HeapSizeBytes / (1024 * 1024)} MB; " +
                              $"allocated {GC.GetTotalAllocatedBytes() / (1024 * 1024)} MB ({allocated / (1024 * 1024)} MB by the advance); " +
                              $"database {(file + log) / (1024 * 1024)} MB (file {file / (1024 * 1024)} MB, log {log / (1024 * 1024)} MB), {DocumentCount(host)} documents; " +
                              $"GC server={System.Runtime.GCSettings.IsServerGC}");
            // What a loaded machine does to the figure: the writer's own time on a CPU, and its time ready but waiting for one.
            if (writerBefore is { } wb && writerAfter is { } wa)
                Console.WriteLine($"// the advance's writer: on a CPU {(wa.OnCpuNs - wb.OnCpuNs) / 1e9:F2} s, waiting for a CPU {(wa.WaitNs - wb.WaitNs) / 1e9:F2} s; " +
                                  $"load {File.ReadAllText("/proc/loadavg").Trim()} on {Environment.ProcessorCount} cores");
            // The collector's share: collections by generation (a higher one counts in the lower ones too) and the pauses.
            Console.WriteLine($"// the advance's collections: gen0 {collections[0]}, gen1 {collections[1]}, gen2 {collections[2]}; paused {pausedSeconds:F2} s");
            if (host.Services.Store.Profile is { } written) Console.Write(written.Report());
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

    // Newcomers as a player's client makes one: a device account, its player, a team to join (any with a place).
    private static async Task<double> JoinAsync(LocalBackendHost host, int count)
    {
        const int AT_ONCE = 64;
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = AT_ONCE }) { BaseAddress = new Uri(host.Url + "/"), Timeout = TimeSpan.FromMinutes(2) };
        var watch = Stopwatch.StartNew();
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, AT_ONCE).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                string device = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
                var custom = JsonNode.Parse(await CallAsync(http, null, "", FunctionNames.AUTH_CUSTOM_TOKEN, "{\"DeviceID\":\"" + device + "\"}"))!;
                var body = new JsonObject { ["token"] = custom["Token"]!.GetValue<string>(), ["returnSecureToken"] = true };
                using var reply = await http.PostAsync("identitytoolkit/v1/accounts:signInWithCustomToken?key=local",
                    new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
                reply.EnsureSuccessStatusCode();
                var signedIn = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
                string token = signedIn["idToken"]!.GetValue<string>(), uid = signedIn["localId"]!.GetValue<string>();
                await CallAsync(http, token, uid, FunctionNames.PROFILE_GENERATE_USER_CLOUD_DATA,
                    "{\"DisplayName\":\"Racer\",\"Nationality\":" + (1 + i % 40) + ",\"ProfilePic\":0}");
                var joined = JsonNode.Parse(await CallAsync(http, token, uid, FunctionNames.TEAM_JOIN_TEAM, "{\"CurrentTeamId\":\"\",\"NewTeamId\":\"FAKE_TEAM_1\"}"))!;
                if (joined["ResponseCode"]!.GetValue<int>() != 0) throw new InvalidOperationException("join refused: " + joined.ToJsonString());
            }
        }));
        return watch.Elapsed.TotalSeconds;
    }

    private static async Task<string> CallAsync(HttpClient http, string? token, string uid, string function, string request)
    {
        string body = JsonSerializer.Serialize(new Dictionary<string, object?> { ["data"] = BenchClients.Envelope(uid, request) }, BackendJson.Options);
        using var message = new HttpRequestMessage(HttpMethod.Post, function) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(message);
        string text = await reply.Content.ReadAsStringAsync();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException(function + " failed: " + text);
        return JsonNode.Parse(text)!["result"]!.GetValue<string>();
    }

    // The store writer thread's time on a CPU and waiting in the run queue so far (Linux's schedstat); null elsewhere.
    private static (long OnCpuNs, long WaitNs)? WriterSchedule()
    {
        try
        {
            foreach (string task in Directory.GetDirectories("/proc/self/task"))
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != "Store writer") continue;
                string[] parts = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                return (long.Parse(parts[0]), long.Parse(parts[1]));
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    private static int TeamCount(LocalBackendHost host) =>
        host.Services.Store.Query(Query.CollectionGroup(DocumentPaths.TEAM_DATA_COLLECTION).WhereEqualTo("DocID", DocumentIds.Team.TEAM_DATA).Definition).Count;

    private static long DocumentCount(LocalBackendHost host)
    {
        using var connection = host.Services.Store.OpenReader();
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT COUNT(*) FROM docs";
        return (long)c.ExecuteScalar()!;
    }

    // The database file and its write-ahead log, in bytes.
    private static (long File, long Log) DatabaseSize(string directory)
    {
        string file = Path.Combine(directory, DocumentStore.DATABASE_FILE_NAME);
        long Size(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
        return (Size(file), Size(file + "-wal"));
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
