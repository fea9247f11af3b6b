using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.Bench;

/// <summary>
/// Many players on the seeded world, which BenchmarkDotNet's repeated invocations do not fit: each newcomer signs in,
/// makes its player and joins a team (the world grows as places run out); then every player follows its six player
/// documents and its team's five, calls every 2 s (a read and a write in turn, the write a language or a session),
/// and sets its presence every 10 s, online and offline in turn so that every set reaches its team-mates; 40 pairs
/// of team-mates chat every 2 s. "delivery" is a presence change reaching a team-mate's team-presence listener (in
/// the same child), "chat" a message reaching the partner's chat listener, "join" the team-join call, "newcomer"
/// a newcomer's sign-in, player and team together, "own-delivery" a session write reaching the writer's own listener.
/// The backend runs in this process; the players in child processes (a socket each, one shared HTTP pool a child),
/// so neither side passes the machine's open-file limit.
/// dotnet run -c Release --project bench -- players [count] [seconds] [children] [newcomers at once, each child] [--profile] [--waves] [--server-gc | --workstation-gc]
/// With --profile the writer times each write by kind, for the joins and the load apart, and the slowest are listed;
/// the load's calls and deliveries are set beside the collector's pauses per tenth of a second (LoadTimeline). Every
/// run reports "presence-ack": from a presence set to its acknowledgement once stored.
/// With --waves every player reads and writes in the same turn, as the harness once did: all writes in one 2 s
/// period and none in the next.
/// The backend's process runs under the backend's own runtime configuration (its collector settings), as the
/// standalone backend does; --server-gc or --workstation-gc overrides its collector (the players' processes keep theirs).
/// </summary>
internal static class PlayerLoadHarness
{
    private static readonly TimeSpan s_CallEvery = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan s_PresenceEvery = TimeSpan.FromSeconds(10);
    private const int CHAT_PAIRS = 40;
    // Set in the process that runs the backend under the backend's own runtime configuration.
    private const string BACKEND_SETTINGS = "PITWALL_BENCH_BACKEND_SETTINGS";
    private const int SUBSCRIBED_ID = 2, CHAT_ID = 8, PRESENCE_ID = 9;
    // Listener id -> document: the six player documents a signed-in player follows, then the team's five.
    private static readonly (int Id, bool Team, string Doc)[] s_Followed =
    [
        (1, false, DocumentIds.Player.GAME_DATA), (SUBSCRIBED_ID, false, DocumentIds.Player.SUBSCRIBED_DATA), (3, true, DocumentIds.Team.TEAM_DATA),
        (4, false, DocumentIds.Player.PROFILE_DATA), (5, false, DocumentIds.Player.PLAYER_STATS), (6, false, DocumentIds.Player.PLAYER_COSMETIC_UNLOCKS),
        (7, false, DocumentIds.Player.PLAYER_STORE_DATA), (CHAT_ID, true, DocumentIds.Team.TEAM_CHAT), (PRESENCE_ID, true, DocumentIds.Team.TEAM_PRESENCE),
        (10, true, DocumentIds.Team.TEAM_STATS), (11, true, DocumentIds.Team.TEAM_COSMETIC_UNLOCKS),
    ];

    public static async Task<int> RunAsync(string[] options)
    {
        // The collector is chosen as a process starts: the run goes on in a process of its own that has the settings
        // the backend ships with (its own runtime configuration), as the standalone backend would run.
        if (Environment.GetEnvironmentVariable(BACKEND_SETTINGS) == null)
        {
            string bench = typeof(PlayerLoadHarness).Assembly.Location;
            string folder = Path.GetDirectoryName(bench)!;
            var again = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            foreach (string a in new[] { "exec", "--runtimeconfig", Path.Combine(folder, "Pitwall.LocalBackend.runtimeconfig.json"),
                         "--depsfile", Path.Combine(folder, "Pitwall.Bench.deps.json"), bench, "players" })
                again.ArgumentList.Add(a);
            foreach (string option in options) again.ArgumentList.Add(option);
            again.Environment[BACKEND_SETTINGS] = "1";
            if (options.Contains("--server-gc")) again.Environment["DOTNET_gcServer"] = "1";
            if (options.Contains("--workstation-gc")) again.Environment["DOTNET_gcServer"] = "0";
            using var run = Process.Start(again)!;
            await run.WaitForExitAsync();
            return run.ExitCode;
        }
        bool profile = options.Contains("--profile");
        bool waves = options.Contains("--waves");
        string[] args = options.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int count = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        int seconds = args.Length > 1 ? int.Parse(args[1]) : 30;
        int children = args.Length > 2 ? int.Parse(args[2]) : 2;
        int atOnce = args.Length > 3 ? int.Parse(args[3]) : 64 / children;
        string directory = Path.Combine(Path.GetTempPath(), "pitwall-players-bench", Guid.NewGuid().ToString("N"));
        string samples = Path.Combine(directory, "samples");
        Directory.CreateDirectory(samples);
        var host = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = Path.Combine(directory, "data") });
        try
        {
            int seededTeams = CountTeams(host);
            Console.WriteLine($"// {count} players in {children} children ({atOnce} newcomers at once each) on {host.Url}; {seededTeams} teams seeded; GC server={System.Runtime.GCSettings.IsServerGC}, " +
                              $"latency {System.Runtime.GCSettings.LatencyMode}, conserve {AppContext.GetData("System.GC.ConserveMemory") ?? "-"}, " +
                              $"gen0 growth {AppContext.GetData("System.GC.DGen0GrowthPercent") ?? "-"} %");
            var processes = new List<Process>();
            for (int c = 0; c < children; c++)
            {
                int share = count / children + (c < count % children ? 1 : 0);
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = false, UseShellExecute = false };
                // Collector settings given to measure the backend (DOTNET_gcServer=1 ...) are the backend's alone: the
                // players keep theirs, so runs that compare settings load the backend alike.
                foreach (string name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_GC", StringComparison.OrdinalIgnoreCase)).ToList())
                    start.Environment.Remove(name);
                int pairs = CHAT_PAIRS / children + (c < CHAT_PAIRS % children ? 1 : 0);
                foreach (string a in new[] { typeof(PlayerLoadHarness).Assembly.Location, "players-child", host.Url, share.ToString(), seconds.ToString(), Path.Combine(samples, "c" + c), atOnce.ToString(), waves ? "waves" : "steady", pairs.ToString() })
                    start.ArgumentList.Add(a);
                processes.Add(Process.Start(start)!);
            }
            var watch = Stopwatch.StartNew();
            long peak = 0;
            var phase = new GcPhase();
            if (profile) host.Services.Store.Profile = new WriteProfile();
            using var timeline = profile ? new LoadTimeline() : null;
            bool joined = false;
            while (processes.Any(p => !p.HasExited))
            {
                await Task.Delay(profile ? 100 : 500);
                peak = Math.Max(peak, Environment.WorkingSet);
                timeline?.Sample();
                if (profile && ThreadPool.PendingWorkItemCount > 500)
                    Console.WriteLine($"// {watch.Elapsed.TotalSeconds:F1} s: pool {ThreadPool.ThreadCount} threads, {ThreadPool.PendingWorkItemCount} items waiting");
                // The children note when their newcomers have all joined: the load that follows is profiled apart.
                if (!joined && Directory.GetFiles(samples, "joined.*").Length == children)
                {
                    joined = true;
                    Console.WriteLine($"// joins: {phase.Report()}");
                    phase = new GcPhase();
                    timeline?.MarkStart();
                    if (host.Services.Store.Profile is { } joins)
                    {
                        host.Services.Store.Profile = new WriteProfile();
                        Console.Write(joins.Report());
                    }
                }
            }
            Console.WriteLine($"// load: {phase.Report()}");
            if (host.Services.Store.Profile is { } load) Console.Write(load.Report());
            if (processes.Any(p => p.ExitCode != 0)) Console.WriteLine("// a child failed: " + string.Join(", ", processes.Select(p => p.ExitCode)));
            Console.WriteLine($"// run took {watch.Elapsed.TotalSeconds:F1} s; backend peak working set {Math.Max(peak, Process.GetCurrentProcess().PeakWorkingSet64) / (1024 * 1024)} MB, " +
                              $"GC committed {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MB; teams {seededTeams} -> {CountTeams(host)}");
            // The players' first presence (offline to online) rewrites their teams' presence and their profiles: the
            // writes and deliveries after every player has set it once are reported apart as well.
            foreach (string kind in new[] { "signin", "create", "join", "newcomer", "call-read", "call-write", "chat", "chat-call", "delivery", "own-delivery", "presence", "call-write-later", "delivery-later" })
            {
                var all = new List<double>();
                foreach (string file in Directory.GetFiles(samples, kind + ".*.txt")) all.AddRange(File.ReadLines(file).Select(double.Parse));
                Latency.Report(kind, all);
            }
            foreach (string file in Directory.GetFiles(samples, "note.*.txt")) Console.WriteLine(File.ReadAllText(file).TrimEnd());
            if (timeline != null) Console.Write(timeline.Report(samples));
            // From a presence set to its acknowledgement, once stored (the sockets' writes wait their turn behind the calls).
            Latency.Report("presence-ack", Directory.GetFiles(samples, LoadTimeline.FILE_PREFIX + "presence-ack.*.txt")
                .SelectMany(File.ReadLines).Select(line => double.Parse(line.AsSpan(line.IndexOf(' ') + 1), System.Globalization.CultureInfo.InvariantCulture)).ToList());
            return processes.All(p => p.ExitCode == 0) ? 0 : 1;
        }
        finally
        {
            await host.DisposeAsync();
            try { Directory.Delete(directory, true); } catch (IOException) { }
        }
    }

    /// <summary>The collections and their pauses in the backend's process over one phase of the run.</summary>
    private sealed class GcPhase
    {
        private readonly int[] m_Counts = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        private readonly TimeSpan m_Paused = GC.GetTotalPauseDuration();

        public string Report() =>
            $"GC gen0/1/2 {GC.CollectionCount(0) - m_Counts[0]}/{GC.CollectionCount(1) - m_Counts[1]}/{GC.CollectionCount(2) - m_Counts[2]}, " +
            $"paused {(GC.GetTotalPauseDuration() - m_Paused).TotalMilliseconds:F0} ms";
    }

    private static int CountTeams(LocalBackendHost host) =>
        host.Services.Store.Query(Query.CollectionGroup(DocumentPaths.TEAM_DATA_COLLECTION).WhereEqualTo("DocID", DocumentIds.Team.TEAM_DATA).Definition).Count;

    private sealed class Player
    {
        public string Uid = "";
        public string Token = "";
        public string Team = "";
        public ClientWebSocket? Socket;
        public readonly SemaphoreSlim SendLock = new(1, 1);
        public long MarkerSent; // Stopwatch time of the last session marker written, 0 once delivered
        public int Marker;
        public long PresenceSent; // Stopwatch time of the last presence set, 0 once acknowledged
        public int PresenceId;
        public int PresenceState;
        public long PresenceStamp; // "LastChanged" of the last presence set
        public long PresenceHeardFrom; // Stopwatch time of the last presence set, 0 once a team-mate heard it
        public Player? ChatMate;
        public long ChatStamp; // "LocalSentTimestamp" of the last message sent
        public long ChatSent; // Stopwatch time of the last message sent, 0 once the mate heard it
    }

    /// <summary>One child: its share of players, through one HTTP pool.</summary>
    public static async Task<int> ChildAsync(string[] args)
    {
        string url = args[0].TrimEnd('/');
        int count = int.Parse(args[1]);
        int seconds = int.Parse(args[2]);
        string prefix = args[3];
        int atOnce = int.Parse(args[4]);
        bool waves = args.Length > 5 && args[5] == "waves";
        int pairs = args.Length > 6 ? int.Parse(args[6]) : 0;
        // Reads and writes share these connections: while writes are slow, a read waits here for a free one, not at the
        // backend (the reads' p99 follows the writes' for that reason alone).
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = new Uri(url + "/"),
            Timeout = TimeSpan.FromSeconds(60),
        };
        var signIn = new List<double>();
        var create = new List<double>();
        var join = new List<double>();
        var newcomer = new List<double>();
        var players = new Player[count];
        int failures = 0;
        var watch = Stopwatch.StartNew();

        // Newcomers arrive atOnce at a time: sign in, make the player, join a team.
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, atOnce).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                long started = Stopwatch.GetTimestamp();
                try
                {
                    players[i] = await NewcomerAsync(http, i, signIn, create, join);
                    lock (newcomer) newcomer.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                catch (Exception e)
                {
                    if (Interlocked.Increment(ref failures) <= 3) Console.Error.WriteLine("newcomer failed: " + e.Message);
                }
            }
        }));
        double joinSeconds = watch.Elapsed.TotalSeconds;
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(prefix)!, "joined." + Path.GetFileName(prefix)), "");

        // Each player's socket: its own game data and sessions, and its team's document.
        var calls = new List<double>();
        var writes = new List<double>();
        var deliveries = new List<double>();
        var writesLater = new List<double>();
        var deliveriesLater = new List<double>();
        var later = new StrongBox<long>(long.MaxValue); // the time from which every player has set its presence once
        var presence = new List<double>();
        var ownDeliveries = new List<double>();
        var chats = new List<double>();
        var chatCalls = new List<double>();
        var timed = new Timed(); // each read, write and delivery with its start, for the backend's timeline
        var live = players.Where(p => p != null).ToArray();
        var byUid = live.ToDictionary(p => p.Uid);
        // The chat pairs: two team-mates each, from teams with two players in this child.
        var chatters = new List<Player>();
        foreach (var team in live.GroupBy(p => p.Team).Where(g => g.Count() >= 2))
        {
            if (chatters.Count >= 2 * pairs) break;
            var (a, b) = (team.ElementAt(0), team.ElementAt(1));
            a.ChatMate = b;
            b.ChatMate = a;
            chatters.Add(a);
            chatters.Add(b);
        }
        var heard = new Heard(byUid, deliveries, ownDeliveries, deliveriesLater, chats, later, timed);
        using var stop = new CancellationTokenSource();
        var readers = new List<Task>();
        next = -1;
        await Task.WhenAll(Enumerable.Range(0, 64).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < live.Length)
            {
                var p = live[i];
                try
                {
                    p.Socket = await ConnectAsync(url, p);
                    lock (readers) readers.Add(ReceiveAsync(p, heard, stop.Token));
                }
                catch (Exception e)
                {
                    if (Interlocked.Increment(ref failures) <= 6) Console.Error.WriteLine("socket failed: " + e.Message);
                }
            }
        }));
        await Task.Delay(2000); // first snapshots

        var load = Stopwatch.StartNew();
        Volatile.Write(ref later.Value, Stopwatch.GetTimestamp() + (long)((s_PresenceEvery + s_CallEvery).TotalSeconds * Stopwatch.Frequency));
        var until = TimeSpan.FromSeconds(seconds);
        // Each pair's two players write in turn, one message every 2 s a pair.
        var chatting = Task.WhenAll(Enumerable.Range(0, chatters.Count / 2).Select(async pair =>
        {
            await Task.Delay(TimeSpan.FromMilliseconds(s_CallEvery.TotalMilliseconds * pair / Math.Max(1, chatters.Count / 2)));
            int round = 0;
            long stamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000 + pair;
            while (load.Elapsed < until)
            {
                var due = s_CallEvery * ++round;
                var p = chatters[2 * pair + round % 2];
                try
                {
                    stamp += 1000;
                    Volatile.Write(ref p.ChatStamp, stamp);
                    Volatile.Write(ref p.ChatSent, Stopwatch.GetTimestamp());
                    await CallAsync(http, p, FunctionNames.CHAT_SUBMIT_TEAM_MESSAGE,
                        "{\"TeamId\":\"" + p.Team + "\",\"LocalSentTimestamp\":" + stamp + ",\"Message\":\"lap " + round + "\"}", chatCalls, timed.Chats);
                }
                catch (Exception e)
                {
                    if (Interlocked.Increment(ref failures) <= 9) Console.Error.WriteLine("chat failed: " + e.Message);
                }
                var wait = due - load.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        }));
        // Presence on a clock of its own, each player at its own point of the 10 s: set after the calls (every 2 s) it
        // came in bursts of a quarter of the players within half a second.
        var presenceSets = Task.WhenAll(live.Where(p => p.Socket != null).Select(async (p, index) =>
        {
            var due = TimeSpan.FromMilliseconds(s_PresenceEvery.TotalMilliseconds * index / live.Length);
            int round = 0;
            while (true)
            {
                var wait = due - load.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                if (load.Elapsed >= until) break;
                due += s_PresenceEvery;
                try
                {
                    long start = Stopwatch.GetTimestamp();
                    // Online and offline in turn: a player marking itself online again changes nothing a team-mate sees.
                    int state = p.PresenceState = 1 - p.PresenceState;
                    long stamp = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), p.PresenceStamp + 1);
                    int id = 100 + ++round;
                    Volatile.Write(ref p.PresenceId, id);
                    Volatile.Write(ref p.PresenceSent, start);
                    Volatile.Write(ref p.PresenceStamp, stamp);
                    Volatile.Write(ref p.PresenceHeardFrom, start);
                    await SendAsync(p, new JsonObject
                    {
                        ["op"] = SocketOps.SET, ["id"] = id, ["path"] = "Status/" + p.Uid,
                        ["value"] = new JsonObject { ["State"] = state, ["LastChanged"] = stamp },
                    });
                    lock (presence) presence.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                catch (Exception e)
                {
                    if (Interlocked.Increment(ref failures) <= 9) Console.Error.WriteLine("presence failed: " + e.Message);
                }
            }
        }));
        await Task.WhenAll(live.Where(p => p.Socket != null).Select(async (p, index) =>
        {
            // Spread over the period, so the load is steady rather than in waves.
            var offset = TimeSpan.FromMilliseconds(s_CallEvery.TotalMilliseconds * index / live.Length);
            await Task.Delay(offset);
            int round = 0;
            while (load.Elapsed < until)
            {
                var due = offset + s_CallEvery * ++round;
                try
                {
                    // Every other player starts with the read, so the writes too are steady: in turn all in one period
                    // and none in the next, they came as bursts at twice the rate.
                    if ((round + (waves ? 0 : index)) % 2 == 0) await CallAsync(http, p, FunctionNames.TIME_GET_SERVER_TIME, "{}", calls, timed.Reads);
                    else if ((round / 2) % 2 == 0)
                    {
                        long sent = Stopwatch.GetTimestamp();
                        string language = (round / 4) % 2 == 0 ? "French" : "English";
                        await CallAsync(http, p, FunctionNames.PROFILE_UPDATE_LANGUAGE,
                            "{\"Language\":\"" + language + "\",\"TeamID\":\"" + p.Team + "\",\"NationalTeamID\":\"\"}", writes, timed.Writes);
                        if (sent >= Volatile.Read(ref later.Value)) lock (writesLater) writesLater.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                    }
                    else
                    {
                        // A write the player's own listener hears: the session id carries a marker.
                        int marker = ++p.Marker;
                        Volatile.Write(ref p.MarkerSent, Stopwatch.GetTimestamp());
                        long sent = Stopwatch.GetTimestamp();
                        await CallAsync(http, p, FunctionNames.AUTH_SET_SESSION, "{\"SessionID\":" + marker + "}", writes, timed.Writes);
                        if (sent >= Volatile.Read(ref later.Value)) lock (writesLater) writesLater.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                    }
                }
                catch (Exception e)
                {
                    if (Interlocked.Increment(ref failures) <= 9) Console.Error.WriteLine("call failed: " + e.Message);
                }
                var wait = due - load.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        }));
        double loadSeconds = load.Elapsed.TotalSeconds;
        await presenceSets;
        await chatting;
        await Task.Delay(1000); // late deliveries
        stop.Cancel();
        foreach (var p in live)
        {
            try { p.Socket?.Abort(); } catch (Exception) { }
        }
        try { await Task.WhenAll(readers).WaitAsync(TimeSpan.FromSeconds(10)); } catch (Exception) { }

        Write(prefix, "signin", signIn);
        Write(prefix, "create", create);
        Write(prefix, "join", join);
        Write(prefix, "newcomer", newcomer);
        Write(prefix, "chat", chats);
        Write(prefix, "chat-call", chatCalls);
        Write(prefix, "own-delivery", ownDeliveries);
        Write(prefix, "call-read", calls);
        Write(prefix, "call-write", writes);
        Write(prefix, "delivery", deliveries);
        Write(prefix, "call-write-later", writesLater);
        Write(prefix, "delivery-later", deliveriesLater);
        lock (presence) Write(prefix, "presence", presence);
        timed.Write(prefix);
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(prefix)!, "note." + Path.GetFileName(prefix) + ".txt"),
            $"// child {Path.GetFileName(prefix)}: {live.Length}/{count} joined in {joinSeconds:F1} s ({live.Length / joinSeconds:F0}/s), " +
            $"{calls.Count + writes.Count} calls in {loadSeconds:F1} s ({(calls.Count + writes.Count) / loadSeconds:F0}/s), {chatters.Count / 2} chat pairs, failures {failures}, " +
            $"child peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        return failures == 0 ? 0 : 2;
    }

    private static void Write(string prefix, string kind, List<double> samples)
    {
        lock (samples) File.WriteAllLines(Path.Combine(Path.GetDirectoryName(prefix)!, kind + "." + Path.GetFileName(prefix) + ".txt"), samples.Select(s => s.ToString("R")));
    }

    private static async Task<Player> NewcomerAsync(HttpClient http, int i, List<double> signIn, List<double> create, List<double> join)
    {
        var p = new Player();
        long start = Stopwatch.GetTimestamp();
        string device = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var custom = JsonNode.Parse(await PostFunctionAsync(http, null, FunctionNames.AUTH_CUSTOM_TOKEN, "", "{\"DeviceID\":\"" + device + "\"}"))!;
        var body = new JsonObject { ["token"] = custom["Token"]!.GetValue<string>(), ["returnSecureToken"] = true };
        using (var reply = await http.PostAsync("identitytoolkit/v1/accounts:signInWithCustomToken?key=local", new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json")))
        {
            reply.EnsureSuccessStatusCode();
            var signedIn = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
            p.Token = signedIn["idToken"]!.GetValue<string>();
            p.Uid = signedIn["localId"]!.GetValue<string>();
        }
        lock (signIn) signIn.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

        start = Stopwatch.GetTimestamp();
        await PostFunctionAsync(http, p, FunctionNames.PROFILE_GENERATE_USER_CLOUD_DATA, p.Uid, "{\"DisplayName\":\"Racer\",\"Nationality\":" + (1 + i % 40) + ",\"ProfilePic\":0}");
        lock (create) create.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

        start = Stopwatch.GetTimestamp();
        var joined = JsonNode.Parse(await PostFunctionAsync(http, p, FunctionNames.TEAM_JOIN_TEAM, p.Uid, "{\"CurrentTeamId\":\"\",\"NewTeamId\":\"FAKE_TEAM_1\"}"))!;
        lock (join) join.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (joined["ResponseCode"]!.GetValue<int>() != 0) throw new InvalidOperationException("join refused: " + joined.ToJsonString());
        p.Team = joined["UserData"]!["TeamID"]!.GetValue<string>();
        return p;
    }

    private static async Task CallAsync(HttpClient http, Player p, string function, string request, List<double> samples, List<(long, double)> timed)
    {
        long start = Stopwatch.GetTimestamp();
        await PostFunctionAsync(http, p, function, p.Uid, request);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        lock (samples) samples.Add(ms);
        lock (timed) timed.Add((start, ms));
    }

    /// <summary>
    /// A child's samples with the moment each began, on the machine's monotonic clock (the same in every process), so
    /// the backend can set them beside its own timeline of collections and writer waits.
    /// </summary>
    private sealed class Timed
    {
        public readonly List<(long, double)> Reads = new();
        public readonly List<(long, double)> Writes = new();
        public readonly List<(long, double)> Deliveries = new();
        public readonly List<(long, double)> PresenceAcks = new();
        public readonly List<(long, double)> Chats = new();

        public void Write(string prefix)
        {
            foreach (var (kind, samples) in new[] { ("read", Reads), ("write", Writes), ("delivery", Deliveries), ("presence-ack", PresenceAcks) })
                lock (samples)
                    File.WriteAllLines(Path.Combine(Path.GetDirectoryName(prefix)!, LoadTimeline.FILE_PREFIX + kind + "." + Path.GetFileName(prefix) + ".txt"),
                        samples.Select(s => s.Item1.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + s.Item2.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    private static async Task<string> PostFunctionAsync(HttpClient http, Player? p, string function, string uid, string request)
    {
        var envelope = BenchClients.Envelope(uid, request);
        string body = JsonSerializer.Serialize(new Dictionary<string, object?> { ["data"] = envelope }, BackendJson.Options);
        using var message = new HttpRequestMessage(HttpMethod.Post, function) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (p != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        using var reply = await http.SendAsync(message);
        string text = await reply.Content.ReadAsStringAsync();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException(function + " failed: " + text);
        return JsonNode.Parse(text)!["result"]!.GetValue<string>();
    }

    private static async Task<ClientWebSocket> ConnectAsync(string url, Player p)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(10);
        await socket.ConnectAsync(new Uri(url.Replace("http://", "ws://") + SocketOps.PATH), CancellationToken.None);
        p.Socket = socket;
        await SendAsync(p, new JsonObject { ["op"] = SocketOps.AUTH, ["token"] = p.Token });
        using (var ready = await SocketMessages.ReceiveAsync(socket, CancellationToken.None))
            if (ready?.RootElement.GetProperty("op").GetString() != SocketOps.READY) throw new InvalidOperationException("socket sign-in refused");
        foreach (var (id, team, doc) in s_Followed)
            await SendAsync(p, new JsonObject { ["op"] = SocketOps.SUBSCRIBE, ["id"] = id, ["path"] = team ? DocumentPaths.TeamDocument(p.Team, doc) : DocumentPaths.PlayerDocument(p.Uid, doc) });
        return socket;
    }

    private static async Task SendAsync(Player p, JsonObject message)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await p.SendLock.WaitAsync();
        try { await p.Socket!.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None); }
        finally { p.SendLock.Release(); }
    }

    /// <summary>What a child's listeners heard: the samples, and its players by id to find whose presence changed.</summary>
    private sealed record Heard(Dictionary<string, Player> ByUid, List<double> Deliveries, List<double> OwnDeliveries, List<double> DeliveriesLater,
        List<double> Chats, StrongBox<long> Later, Timed Timed);

    private static async Task ReceiveAsync(Player p, Heard heard, CancellationToken stop)
    {
        var timed = heard.Timed;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                using var message = await SocketMessages.ReceiveAsync(p.Socket!, stop);
                if (message == null) return;
                var root = message.RootElement;
                string? op = root.GetProperty("op").GetString();
                if (op == SocketOps.ERROR) Console.Error.WriteLine("socket error: " + root.GetRawText());
                // The presence's acknowledgement comes once it is stored: how long presence waits under the load.
                if (op == SocketOps.ACK && root.TryGetProperty("id", out var acked) && acked.GetInt32() == Volatile.Read(ref p.PresenceId)
                    && Volatile.Read(ref p.PresenceSent) is var presenceSent and not 0 && Interlocked.CompareExchange(ref p.PresenceSent, 0, presenceSent) == presenceSent)
                {
                    lock (timed.PresenceAcks) timed.PresenceAcks.Add((presenceSent, Stopwatch.GetElapsedTime(presenceSent).TotalMilliseconds));
                    continue;
                }
                if (op != SocketOps.SNAPSHOT || !root.TryGetProperty("id", out var id)) continue;
                if (!root.TryGetProperty("doc", out var doc) || !doc.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) continue;
                switch (id.GetInt32())
                {
                    case SUBSCRIBED_ID:
                        HeardOwnSession(p, data, heard);
                        break;
                    case PRESENCE_ID:
                        HeardPresence(p, data, heard);
                        break;
                    case CHAT_ID:
                        HeardChat(p, data, heard);
                        break;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    // From the start of the write call to its session marker reaching the player's own listener.
    private static void HeardOwnSession(Player p, JsonElement data, Heard heard)
    {
        if (!data.TryGetProperty("SessionID", out var session)) return;
        long sent = Volatile.Read(ref p.MarkerSent);
        if (sent != 0 && session.ValueKind == JsonValueKind.Number && session.GetInt32() == Volatile.Read(ref p.Marker) && Interlocked.CompareExchange(ref p.MarkerSent, 0, sent) == sent)
            lock (heard.OwnDeliveries) heard.OwnDeliveries.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
    }

    // From a presence set to the first team-mate (other than the player) whose team-presence listener shows it.
    private static void HeardPresence(Player p, JsonElement data, Heard heard)
    {
        if (!data.TryGetProperty("Members", out var members) || members.ValueKind != JsonValueKind.Object) return;
        foreach (var member in members.EnumerateObject())
        {
            if (member.NameEquals(p.Uid) || !heard.ByUid.TryGetValue(member.Name, out var mate)) continue;
            long sent = Volatile.Read(ref mate.PresenceHeardFrom);
            if (sent == 0 || !member.Value.TryGetProperty("LastChanged", out var changed) || changed.ValueKind != JsonValueKind.Number
                || changed.GetInt64() != Volatile.Read(ref mate.PresenceStamp) || Interlocked.CompareExchange(ref mate.PresenceHeardFrom, 0, sent) != sent) continue;
            double ms = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            lock (heard.Deliveries) heard.Deliveries.Add(ms);
            lock (heard.Timed.Deliveries) heard.Timed.Deliveries.Add((sent, ms));
            if (sent >= Volatile.Read(ref heard.Later.Value)) lock (heard.DeliveriesLater) heard.DeliveriesLater.Add(ms);
        }
    }

    // From the chat call's start to the message reaching the partner's chat listener.
    private static void HeardChat(Player p, JsonElement data, Heard heard)
    {
        if (p.ChatMate is not { } mate) return;
        long sent = Volatile.Read(ref mate.ChatSent);
        if (sent == 0) return;
        if (!data.TryGetProperty("Messages", out var messages) || messages.ValueKind != JsonValueKind.Array) return;
        long stamp = Volatile.Read(ref mate.ChatStamp);
        for (int i = messages.GetArrayLength() - 1; i >= Math.Max(0, messages.GetArrayLength() - 5); i--)
        {
            if (!messages[i].TryGetProperty("LocalSentTimestamp", out var local) || local.ValueKind != JsonValueKind.Number || local.GetInt64() != stamp) continue;
            if (Interlocked.CompareExchange(ref mate.ChatSent, 0, sent) == sent)
                lock (heard.Chats) heard.Chats.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
            return;
        }
    }
}
