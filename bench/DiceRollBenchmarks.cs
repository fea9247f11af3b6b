using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.Tests.World;
using Pitwall.LocalBackend.World;

namespace Pitwall.Bench;

/// <summary>
/// "dicegame-rolldice" as a live race plays it: 32 players of the two teams of one fixture roll at the same moment,
/// each following the lap document as the roll screen does, so every roll's write fans out to all 32. The followers
/// are the SDK's listeners, or bare sockets that take each snapshot off the wire and read no further: 32 clients that
/// each decode 32 snapshots a round in this process would put their own work and garbage into the backend's figure,
/// where real players' clients run on machines of their own. Each run reports the latencies of all its rolls, and of
/// those past the first rounds alone, where the pilot, the warm-up and the JIT's first code no longer weigh.
/// dotnet run -c Release --project bench -- --filter '*DiceRollBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class DiceRollBenchmarks
{
    private const int PLAYERS = 32;

    private LocalBackendHost m_Host = null!;
    private string m_Directory = "";
    private readonly List<(BackendClient Client, string Uid, string Team)> m_Players = new();
    private readonly List<double> m_RollMs = new();
    private readonly List<double> m_SteadyMs = new();
    private int m_Rounds;
    private string m_Season = "";
    private readonly List<ClientWebSocket> m_Sockets = new();
    private readonly CancellationTokenSource m_Stop = new();
    private long m_Snapshots;

    /// <summary>True: the followers are the SDK's listeners; false: bare sockets.</summary>
    [Params(false, true)]
    public bool SdkFollowers { get; set; }

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-dice-bench", Guid.NewGuid().ToString("N"));
        m_Host = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = m_Directory, CreateWorld = false });
        await m_Host.Services.Store.WriteAsync(m_Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            WorldSeeds.Title(tx, 12);
            // Hour-long laps, so the benchmark's whole run rolls on open laps.
            var balance = tx.Get(WorldBalance.TitlePath("Balance"))!;
            balance["BalanceData"]!["SecondsBetweenLaps"] = 3600;
            tx.Set(WorldBalance.TitlePath("Balance"), balance);
            WorldSeeds.Clubs(tx, 2, 2);
            return true;
        });
        await WorldJobs.EnsureStartedAsync(m_Host.Services);
        var state = System.Text.Json.JsonSerializer.Deserialize<WorldState>(m_Host.Services.Store.ReadDocument(WorldState.PATH)!, BackendJson.Options)!;
        m_Season = state.Championships[0];
        var race = System.Text.Json.JsonSerializer.Deserialize<RaceDoc>(m_Host.Services.Store.ReadDocument(Races.RacePath(m_Season, 0))!, BackendJson.Options)!;
        await m_Host.Services.Scheduler.AdvanceToAsync(m_Host.Services, race.RaceStartTimestamp + 1000);

        // Signed in on the moved clock, so their tokens are fresh by the server's time; they join as the race runs.
        var signedIn = new List<(BackendClient, string)>();
        for (int i = 0; i < PLAYERS; i++)
        {
            var client = await BenchClients.SignedInAsync(m_Host.Url);
            signedIn.Add((client, client.Auth.CurrentUser!.UserId));
        }
        await m_Host.Services.Store.WriteAsync(m_Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            for (int i = 0; i < PLAYERS; i++)
            {
                var (client, uid) = signedIn[i];
                string team = WorldSeeds.ClubId(i % 2);
                WorldSeeds.Player(tx, uid, team);
                tx.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?> { ["Energy"] = 10_000_000 });
                m_Players.Add((client, uid, team));
            }
            return true;
        });
        string lap = Races.LapPath(m_Season, 0, Races.FixtureId(race.Rivals[0]), 0);
        foreach (var (client, _, _) in m_Players)
        {
            if (SdkFollowers) client.Documents.Listen(lap, _ => { });
            else m_Sockets.Add(await FollowAsync(client, lap));
        }
        await Task.Delay(500); // first snapshots
    }

    // A socket signed in as the player that follows the lap and drains what it is sent.
    private async Task<ClientWebSocket> FollowAsync(BackendClient client, string lap)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(m_Host.Url.Replace("http://", "ws://").TrimEnd('/') + SocketOps.PATH), CancellationToken.None);
        await SendAsync(socket, new JsonObject { ["op"] = SocketOps.AUTH, ["token"] = await client.Auth.GetIdTokenAsync() });
        using (var ready = await SocketMessages.ReceiveAsync(socket, CancellationToken.None))
            if (ready?.RootElement.GetProperty("op").GetString() != SocketOps.READY) throw new InvalidOperationException("socket sign-in refused");
        await SendAsync(socket, new JsonObject { ["op"] = SocketOps.SUBSCRIBE, ["id"] = 1, ["path"] = lap });
        _ = DrainAsync(socket);
        return socket;
    }

    private static Task SendAsync(ClientWebSocket socket, JsonObject message) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);

    private async Task DrainAsync(ClientWebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var received = await socket.ReceiveAsync(buffer, m_Stop.Token);
                if (received.MessageType == WebSocketMessageType.Close) return;
                if (received.EndOfMessage) Interlocked.Increment(ref m_Snapshots);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    // Rounds the backend runs before its figure is called steady: the code the JIT tiers up and the pools have settled.
    private const int WARM_ROUNDS = 1000;

    private async Task RollAsync(BackendClient client, string uid, string team, bool steady)
    {
        string request = "{\"SeasonID\":\"" + m_Season + "\",\"TeamID\":\"" + team + "\",\"Race\":0,\"Lap\":0,\"Multiplier\":1,\"Defends\":0,\"LiveRace\":true}";
        long start = Stopwatch.GetTimestamp();
        var result = await client.Functions.CallByUrlAsync("https://dicegame-rolldice.bench", BenchClients.Envelope(uid, request));
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (result.Text == null || !result.Text.Contains("\"ResultCode\":0")) throw new InvalidOperationException("A roll failed: " + result.Text);
        lock (m_RollMs)
        {
            m_RollMs.Add(ms);
            if (steady) m_SteadyMs.Add(ms);
        }
    }

    /// <summary>All 32 roll at once; each roll's own round trip is sampled.</summary>
    [Benchmark]
    public Task ThirtyTwoPlayersRollAtOnce()
    {
        bool steady = ++m_Rounds > WARM_ROUNDS;
        return Task.WhenAll(m_Players.Select(p => RollAsync(p.Client, p.Uid, p.Team, steady)));
    }

    /// <summary>One roll's own work in the writer, without the HTTP round trip: what 32 at once queue behind.</summary>
    [Benchmark]
    public Task<Pitwall.LocalBackend.Functions.DiceGameFunctions.DiceGameResponse> OneRollInTheWriter()
    {
        var (_, uid, team) = m_Players[0];
        var request = new Pitwall.LocalBackend.Functions.DiceGameFunctions.DiceGameRequest { SeasonID = m_Season, TeamID = team, Race = 0, Lap = 0, Multiplier = 1 };
        return m_Host.Services.Store.WriteAsync(m_Host.Clock.NowMs, tx => DiceGame.Roll(tx, m_Host.Services.Options.WorldSeed, uid, request, tutorial: false));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        string followers = SdkFollowers ? "SDK listeners" : "bare sockets";
        Latency.Report("dicegame-rolldice (32 at once, " + followers + ")", m_RollMs);
        Latency.Report("dicegame-rolldice (32 at once, " + followers + ", past the first " + WARM_ROUNDS + " rounds)", m_SteadyMs);
        Console.WriteLine($"// GC server={System.Runtime.GCSettings.IsServerGC}" + (SdkFollowers ? "" : $"; {Interlocked.Read(ref m_Snapshots)} snapshots reached the bare sockets"));
        m_Stop.Cancel();
        foreach (var socket in m_Sockets) socket.Abort();
        foreach (var (client, _, _) in m_Players) client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }
}
