using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Seed;

namespace Pitwall.Bench;

/// <summary>
/// The roll screen's steady frame, which should stay well under a millisecond and allocate nothing: its whole built
/// tree (cards, speed bar, header, multipliers, the race picture's window) updated, laid out and drawn headless while
/// nothing is rolling; and the whole client's frame with the screen open on a live lap of a real backend's world
/// (lap standings, speed bar, multipliers, header, shortcuts, energy and the top bar all filled), between rolls and
/// while a speed result plays (its particles spawning and flying, then the bar counting up).
/// dotnet run -c Release --project bench -- --filter '*RollScreenFrame*'
/// </summary>
[MemoryDiagnoser]
public class RollScreenFrameBenchmarks
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(60);
    // About three seconds: the particles spawn, fly and the bar starts counting up; a speed result plays longer, so
    // every measured frame plays it.
    private const int RESULT_FRAMES = 192;

    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;

    private FrameDriver? m_Driver;
    private LocalBackendHost? m_World;
    private string m_Directory = "";
    private PracticeHUDScreen m_Screen = null!;

    private sealed class IdTexts : IUITextSource
    {
        public string Localise(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // The device's clock follows the world's, whose clock the set-up moves to the race's start.
    private sealed class WorldDeviceClock(ServerClock clock) : IDeviceClock
    {
        public DateTime LocalNow => DateTime.Now.AddMilliseconds(clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

        public TimeSpan ZoneOffset(DateTime local) => TimeZoneInfo.Local.GetUtcOffset(local);
    }

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        m_Clock = new ManualClock();
        m_Loop = new GameLoop(new HeadlessRenderer(), m_Clock, new ScriptedInput());
        new ClientContext(m_Loop) { UITexts = new IdTexts() }.Attach();
        var root = new RectTransform("PracticeHUDScreen") { Anchors = AnchorPreset.Stretch };
        root.With(new Canvas());
        var screen = new PracticeHUDScreen();
        screen.BuildView(root.GameObject);
        root.GameObject.AddComponent(screen);
        root.GameObject.SetActive(true);
        // A loaded screen hides itself until it is entered; the benchmark shows it as entering would.
        Frame();
        root.GameObject.SetActive(true);
        // Past the first layouts, into the steady state.
        for (int i = 0; i < 240; i++)
            Frame();
        int drawn = ((HeadlessRenderer)m_Loop.Renderer).Commands.Count;
        if (drawn < 50)
            throw new InvalidOperationException("Set-up is off: the screen draws " + drawn + " commands.");
        DrawCommands = drawn;
    }

    /// <summary>Draw commands of one steady frame, for the report.</summary>
    public static int DrawCommands { get; private set; }

    /// <summary>
    /// A new player of a fresh world, its main tutorial done, on the clock moved to their first race's start, with
    /// the roll screen open on their live lap: the whole client as a player has it, headless.
    /// </summary>
    [GlobalSetup(Target = nameof(LapSessionFrame))]
    public void SetupLapSession()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-rollframe-bench", Guid.NewGuid().ToString("N"));
        // Hour-long laps, so the whole run rolls on an open lap.
        string seed = Path.Combine(m_Directory, "seed");
        CopyDirectory(Seeder.DefaultDirectory, seed);
        string balance = Path.Combine(seed, "TitleData", "Docs", "Balance.json");
        File.WriteAllText(balance, File.ReadAllText(balance).Replace("\"SecondsBetweenLaps\": 120", "\"SecondsBetweenLaps\": 3600", StringComparison.Ordinal));
        m_World = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataDirectory = Path.Combine(m_Directory, "server"),
            SeedDirectory = seed,
            NewPlayersFinishTutorial = true,
        }).GetAwaiter().GetResult();

        m_Driver = new FrameDriver();
        ClientContext context = ClientHost.CreateContext(m_Driver.Loop, new ClientBootOptions
        {
            SignInUnattended = true,
            BackendSettings = new BackendSettings
            {
                ApplicationVersion = Seeder.CLIENT_VERSION,
                BackendUrl = m_World.Url,
                DataFolder = Path.Combine(m_Directory, "client"),
            },
            ShellSettings = new ShellSettings { CountryLookupEndpoint = "" },
        });
        context.Backend = BackendStartup.Install();
        context.SessionSettings.ChooseUnattended = context.SessionSettings.JoinUnattended = true;
        context.DeviceClock = new WorldDeviceClock(m_World.Clock);
        App.CreateRoot();
        Until(() => AtHub);

        // The main tutorial done and the clock at the first race's start; a reload picks both up.
        string uid = Game.instance!.UserData.profile!.ID;
        WriteWorld("Users/" + uid + "/PlayerData/GameData", doc => doc["TutorialData"] = new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) });
        SeasonsData.RaceData first = Game.instance.SeasonsData.CombinedRaces.Where(r => !r.Finished).OrderBy(r => r.RaceStartTimestamp).First();
        Pitwall.LocalBackend.World.WorldJobs.EnsureStartedAsync(m_World.Services).GetAwaiter().GetResult();
        m_World.Services.Scheduler.AdvanceToAsync(m_World.Services, first.RaceStartTimestamp + 2000).GetAwaiter().GetResult();
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && Game.instance?.SeasonsData.CurrentPlayerRace is { } r && r.RaceIsLive && r.HasCompleteData());
        Until(() => Game.instance!.energyManager.RefillState != EnergyManager.RefillEnergyState.Claiming);
        Settle(500);
        CloseOpenDialogs();

        SeasonsData.RaceData race = Game.instance!.SeasonsData.CurrentPlayerRace!;
        int lap = Math.Max(0, race.GetPlayerLapIfNotPassed());
        PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.LiveRace);
        Until(() => UIManager.instance?.currentScreen is PracticeHUDScreen { isUIActive: true });
        m_Screen = (PracticeHUDScreen)UIManager.instance!.currentScreen!;
        // Past the screen's entry, its first layouts and the replies it asked for, into the steady state.
        Settle(1500);
        for (int i = 0; i < 240; i++)
            LapSessionFrame();
        CheckLapSession();
        SessionDrawCommands = m_Driver.Headless!.Commands.Count;
    }

    /// <summary>The lap session, with energy for every roll the run makes.</summary>
    [GlobalSetup(Target = nameof(LapSessionFrameWhileResultPlays))]
    public void SetupResultPlays()
    {
        SetupLapSession();
        string path = "Users/" + Game.instance!.UserData.profile!.ID + "/PlayerData/GameData";
        WriteWorld(path, doc =>
        {
            doc["Energy"] = 1_000_000;
            doc["EnergyRefillStartTimestamp"] = m_World!.Clock.NowMs;
        });
        Game.instance.energyManager.ParseEnergy(new EnergyManager.EnergyDataResponse { Energy = 1_000_000, EnergyRefillStartTimestamp = m_World!.Clock.NowMs }, true, true);
        Settle(300);
    }

    /// <summary>
    /// A roll whose result the backend announced as speed, tapped and answered: the measured frames start as the
    /// reply is granted (its cards shown, its particles flying to the speed bar, the bar counting up).
    /// </summary>
    [IterationSetup(Target = nameof(LapSessionFrameWhileResultPlays))]
    public void RollForSpeed()
    {
        Until(() => m_Screen.RollCompleted && m_Screen.m_RollButton!.Interactable);
        string path = "Users/" + Game.instance!.UserData.profile!.ID + "/PlayerData/GameData";
        WriteWorld(path, doc => doc["NextDiceResult"] = (int)DiceBalance.ResultType.Match3_Speed);
        Game.instance.UserData.gameData!.NextDiceResult = DiceBalance.ResultType.Match3_Speed;
        m_Screen.m_RollButton!.Click();
        Until(() => m_Screen.m_State == PracticeHUDScreen.State.PostRoll);
        if (m_Screen.m_DiceGameResponse?.Result != DiceBalance.ResultType.Match3_Speed)
            throw new InvalidOperationException("Set-up is off: the roll was not a speed result.");
        ResultsPlayed++;
    }

    /// <summary>Rolls the result case played, for the report.</summary>
    public static int ResultsPlayed { get; private set; }

    /// <summary>Results that ended before their measured frames did, for the report (none expected).</summary>
    public static int ResultsEndedEarly { get; private set; }

    [IterationCleanup(Target = nameof(LapSessionFrameWhileResultPlays))]
    public void AfterResult()
    {
        if (m_Screen.m_State != PracticeHUDScreen.State.PostRoll)
            ResultsEndedEarly++;
    }

    /// <summary>Draw commands of one steady frame of the lap session, for the report.</summary>
    public static int SessionDrawCommands { get; private set; }

    private static bool AtHub => App.instance?.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen && UIManager.instance.isReady;

    private void Until(Func<bool> condition) => m_Driver!.RunUntilReal(condition, s_Timeout);

    // Frames for a while of real time, for the replies on worker threads.
    private void Settle(int milliseconds)
    {
        DateTime end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            m_Driver!.Frame();
            Thread.Sleep(2);
        }
    }

    private void WriteWorld(string path, Action<JsonObject> change) =>
        m_World!.Services.Store.WriteAsync(m_World.Clock.NowMs, tx =>
        {
            JsonObject doc = tx.Get(path) ?? new JsonObject();
            change(doc);
            tx.Set(path, doc);
            return true;
        }).GetAwaiter().GetResult();

    // The start-up popups (cups, the world cup) closed, as a player would.
    private void CloseOpenDialogs()
    {
        for (int i = 0; i < 8; i++)
        {
            UIDialogBox? open = UIManager.instance?.dialogBoxManager?.openedDialogs.LastOrDefault(d => d is not TalkingToServerDialogBox && d.IsActive());
            if (open == null)
                return;
            open.Hide();
            m_Driver!.Frames(2);
        }
    }

    // What the measured frames must show: the lap's screen, idle, with its lap filled.
    private void CheckLapSession()
    {
        if (UIManager.instance?.currentScreen != m_Screen || m_Screen.m_State != PracticeHUDScreen.State.None)
            throw new InvalidOperationException("Set-up is off: the roll screen is not current and idle.");
        if (m_Screen.m_FixtureRaceData == null || string.IsNullOrEmpty(m_Screen.m_RivalID) || m_Screen.m_Laps.Count != 2)
            throw new InvalidOperationException("Set-up is off: the roll screen has no lap.");
        int drawn = m_Driver!.Headless!.Commands.Count;
        if (drawn < 80)
            throw new InvalidOperationException("Set-up is off: the client draws " + drawn + " commands.");
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [GlobalCleanup(Target = nameof(Frame))]
    public void Cleanup() => m_Loop.Dispose();

    [GlobalCleanup(Targets = [nameof(LapSessionFrame), nameof(LapSessionFrameWhileResultPlays)])]
    public void CleanupLapSession()
    {
        // A run that left the screen measured something else: say so rather than report it.
        m_Driver!.RunUntilReal(() => m_Screen.RollCompleted, s_Timeout);
        CheckLapSession();
        Console.WriteLine("// lap session: " + SessionDrawCommands + " draw commands a frame, " + ResultsPlayed + " results played, " + ResultsEndedEarly + " ended early");
        App.instance?.GameObject.DestroyImmediate();
        Game.DestroyGame();
        FirebaseManager.Shutdown();
        m_Driver?.Dispose();
        m_World?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(m_Directory, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void Frame()
    {
        m_Clock.Advance(1.0 / 60.0);
        m_Loop.RunFrame();
    }

    /// <summary>The whole client's frame with the roll screen open on a live lap, between rolls.</summary>
    [Benchmark]
    public void LapSessionFrame() => m_Driver!.Frame();

    /// <summary>The same frame while a speed result plays; each iteration is one result's first frames.</summary>
    [Benchmark]
    [InvocationCount(RESULT_FRAMES)]
    public void LapSessionFrameWhileResultPlays() => m_Driver!.Frame();
}
