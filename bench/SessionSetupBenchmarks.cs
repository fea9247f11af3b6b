using BenchmarkDotNet.Attributes;
using Pitwall.Engine.Testing;
using Pitwall.LocalBackend;

namespace Pitwall.Bench;

/// <summary>
/// The session's set-up from a signed-in start to Ready against the embedded backend: warm (a player in a team,
/// with the ids of the last run cached) and cold (a new player who is created and joins a team). The backend's own
/// start and the sign-in are outside the measured part.
/// </summary>
[MemoryDiagnoser]
public class SessionSetupBenchmarks
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(30);
    private LocalBackendHost? m_Host;
    private FrameDriver m_Driver = null!;
    private ClientContext m_Context = null!;
    private string m_Directory = null!;
    private string m_Team = "";
    private string m_Season = "";
    private string m_Cup = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-session-bench", Guid.NewGuid().ToString("N"));
        m_Driver = new FrameDriver();
        m_Context = ClientHost.CreateContext(m_Driver.Loop, new ClientBootOptions
        {
            BackendSettings = new BackendSettings { ApplicationVersion = Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION },
        });
        StartWorld();
        m_Context.ShowNewUserScreen = static () => Game.instance!.UserData.GenerateUserData("Bencher", (int)Nationality.Country.France, 0);
        // One cold run makes the player and the team that the warm runs start from.
        RunCold();
        Game game = Game.instance!;
        m_Team = game.CachedTeam;
        m_Season = game.CachedSeason;
        m_Cup = game.CachedCup;
    }

    private void Until(Func<bool> condition) => m_Driver.RunUntilReal(condition, s_Timeout);

    /// <summary>
    /// A new world and a device that has never played in it. Each new player takes one of the world's teams
    /// without players, so a cold run gets a world of its own.
    /// </summary>
    private void StartWorld()
    {
        m_Host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataDirectory = Path.Combine(m_Directory, "server-" + Guid.NewGuid().ToString("N")),
            ProjectId = m_Context.BackendSettings.ProjectId,
        }).GetAwaiter().GetResult();
        m_Context.BackendSettings = m_Context.BackendSettings with { BackendUrl = m_Host.Url };
        SignInNewDevice();
        ServerTime.GetServerTime();
        Until(() => ServerTime.isReady);
    }

    /// <summary>A device that has never played: its own data folder, so its own account.</summary>
    private void SignInNewDevice()
    {
        FirebaseManager.Shutdown();
        CloudData.Restart();
        CloudFunctions.Restart();
        m_Context.BackendSettings = m_Context.BackendSettings with { DataFolder = Path.Combine(m_Directory, "client-" + Guid.NewGuid().ToString("N")) };
        bool? started = null;
        FirebaseManager.Initialize(ok => started = ok);
        Until(() => started != null);
        bool signedIn = false;
        ClientBackend.authentication.AnonymousAuthentication(() => signedIn = true, _ => { }, () => { });
        Until(() => signedIn);
        CloudFunctions.Start();
    }

    private void RunToReady(bool joinWhenAsked)
    {
        Game.CreateGame(false);
        Game game = Game.instance!;
        bool joined = false;
        Until(() =>
        {
            Game.DataSyncUpdate();
            if (joinWhenAsked && !joined && game.CurrentSetupState == Game.GameSetupState.ChooseTeam)
            {
                joined = true;
                game.TeamsData.JoinTeam("FAKE_TEAM_1");
            }
            return game.CurrentSetupState == Game.GameSetupState.Ready;
        });
    }

    private void RunCold() => RunToReady(joinWhenAsked: true);

    [IterationSetup(Target = nameof(Warm))]
    public void BeforeWarm()
    {
        // The ids the last run ended with (a cold run may have joined another team).
        if (Game.instance is { CurrentSetupState: Game.GameSetupState.Ready } last)
        {
            m_Team = last.CachedTeam;
            m_Season = last.CachedSeason;
            m_Cup = last.CachedCup;
        }
        // As a reload does: the listeners of the last session stop and its late replies are dropped.
        Game.DestroyGame();
        CloudData.Restart();
        CloudFunctions.Restart();
        ShellPrefs.SetString(Game.CACHED_TEAM_KEY, m_Team);
        ShellPrefs.SetString(Game.CACHED_SEASON_KEY, m_Season);
        ShellPrefs.SetString(Game.CACHED_CUP_KEY, m_Cup);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void Warm() => RunToReady(joinWhenAsked: false);

    [IterationSetup(Target = nameof(Cold))]
    public void BeforeCold()
    {
        Game.DestroyGame();
        StartWorld();
    }

    [Benchmark]
    [InvocationCount(1)]
    public void Cold() => RunCold();

    [GlobalCleanup]
    public void Cleanup()
    {
        Game.DestroyGame();
        FirebaseManager.Shutdown();
        m_Driver.Dispose();
        m_Host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(m_Directory, true);
        }
        catch (IOException)
        {
        }
    }
}
