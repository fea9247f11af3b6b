using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend;

namespace Pitwall.Client.Tests.Backend;

/// <summary>
/// The whole client, signing in and choosing unattended, against a racing world of the test's own: the test moves
/// that world's clock, so it never shares it.
/// </summary>
public abstract class WorldClientTestBase : BackendTestBase
{
    private readonly string m_WorldDirectory = BackendHost.NewDirectory();

    protected WorldClientTestBase(BackendHost backend) : base(backend)
    {
        World = LocalBackendHost.StartAsync(new LocalBackendOptions { NewPlayersFinishTutorial = true, DataDirectory = Path.Combine(m_WorldDirectory, "server"), Port = 0, ClockOffset = AtFixedHourOfDay() }).GetAwaiter().GetResult();
        // A season's clock advance takes minutes on a loaded machine: the run's hang timeout bounds it, not 100 s.
        Admin = new HttpClient { BaseAddress = new Uri(World.Url), Timeout = TimeSpan.FromMinutes(5) };
        Admin.DefaultRequestHeaders.Add("X-Admin-Token", World.AdminToken);
        Settings = Settings with { BackendUrl = World.Url };
        ClientHarness.ResetStatics();
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.SignInUnattended = true;
        Context.SessionSettings.ChooseUnattended = true;
        Context.SessionSettings.JoinUnattended = true;
    }

    protected LocalBackendHost World { get; }

    /// <summary>The world's admin routes (its clock).</summary>
    protected HttpClient Admin { get; }

    /// <summary>The client's root object, once the test has made it.</summary>
    protected App? RootApp { get; set; }

    protected static Game Game => Game.instance!;

    protected string Uid => Game.UserData.profile!.ID;

    protected bool AtHub => RootApp?.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen && UIManager.instance.isReady;

    public override void Dispose()
    {
        RootApp?.GameObject.DestroyImmediate();
        ClientHarness.ResetStatics();
        base.Dispose();
        Admin.Dispose();
        World.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(m_WorldDirectory, true);
        }
        catch (IOException)
        {
        }
    }

    protected void AdvanceClock(long seconds)
    {
        using HttpResponseMessage reply = Admin.PostAsJsonAsync("/admin/clock", new { advanceSeconds = seconds }).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
    }

    /// <summary>Changes a document of the world in place, as a function would.</summary>
    protected void Write(string path, Action<JsonObject> change) =>
        World.Services.Store.WriteAsync(World.Clock.NowMs, tx =>
        {
            JsonObject doc = tx.Get(path) ?? new JsonObject();
            change(doc);
            tx.Set(path, doc);
            return true;
        }).GetAwaiter().GetResult();

    protected void SetPlayer(string document, params (string Key, JsonNode? Value)[] fields) =>
        Write("Users/" + Uid + "/PlayerData/" + document, doc =>
        {
            foreach ((string key, JsonNode? value) in fields)
                doc[key] = value;
        });

    protected JsonObject Player(string document) => JsonNode.Parse(World.Services.Store.ReadDocument("Users/" + Uid + "/PlayerData/" + document)!)!.AsObject();

    // A figure written straight in starts its refill interval now, as a spend below the cap would; the client is
    // told as a reply would tell it.
    protected void SetEnergy(int energy)
    {
        SetPlayer("GameData", ("Energy", energy), ("EnergyRefillStartTimestamp", World.Clock.NowMs));
        Game.energyManager.ParseEnergy(new EnergyManager.EnergyDataResponse { Energy = energy, EnergyRefillStartTimestamp = World.Clock.NowMs }, true, true);
    }

    /// <summary>
    /// The world's clock starts in the same hour of today whenever a test runs: its races fall at set hours, so a
    /// world made late in the evening would otherwise find its first race's laps in another state than one made at noon.
    /// </summary>
    private static TimeSpan AtFixedHourOfDay() =>
        // Whole hours only: the client reads the server's offset in whole hours, as a time zone.
        TimeSpan.FromHours(WORLD_HOUR_UTC - DateTimeOffset.UtcNow.Hour);

    /// <summary>The hour of day (UTC) every test world starts in.</summary>
    private const int WORLD_HOUR_UTC = 12;

    /// <summary>Closes the dialogs open over the screen (the start-up popups of cups and the world cup), as a player would.</summary>
    protected void CloseOpenDialogs()
    {
        if (UIManager.instance?.dialogBoxManager is not { } dialogs)
            return;
        for (int i = 0; i < 8; i++)
        {
            UIDialogBox? open = dialogs.openedDialogs.LastOrDefault(d => d is not TalkingToServerDialogBox && d.IsActive());
            if (open == null)
                return;
            open.Hide();
            Driver.Frames(2);
        }
    }

    /// <summary>Boots a new player to the hub, finishes their main tutorial, moves the clock to their first race's start and reloads.</summary>
    protected (SeasonsData.RaceData Race, int Lap) ReachLiveRace()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        SeasonsData.RaceData first = Game.SeasonsData.CombinedRaces.Where(r => !r.Finished).OrderBy(r => r.RaceStartTimestamp).First();
        AdvanceClock((first.RaceStartTimestamp - World.Clock.NowMs) / 1000 + 2);
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && Game.SeasonsData.CurrentPlayerRace is { } r && r.RaceIsLive && r.HasCompleteData());
        // The days the clock moved have refilled the energy: that claim settles before the test sets its own figures.
        Until(() => Game.energyManager.RefillState != EnergyManager.RefillEnergyState.Claiming);
        Settle();
        CloseOpenDialogs();
        SeasonsData.RaceData race = Game.SeasonsData.CurrentPlayerRace!;
        int lap = race.GetPlayerLapIfNotPassed();
        return (race, lap < 0 ? 0 : lap);
    }
}
