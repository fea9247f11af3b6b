/*
 * Plays a whole session against a local backend and checks that a clock command leads to a new
 * Game with the same player and a later server time. InitializeAsync starts the host and resets
 * the static services, then the test calls StartClient, builds the app root and runs frames until
 * AtHub holds. Each press of the command must produce a new Game at the hub before the next one.
 * DisposeAsync destroys the app before it resets the statics and stops the host.
 */
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine.Testing;
using Pitwall.LocalBackend;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>
/// A development run against a world of its own: at the hub, the menu moves the backend's clock forward, the game
/// reloads and the new session's hub follows the moved clock.
/// </summary>
public sealed class DevelopmentRunTests : IAsyncLifetime
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(30);
    private readonly string m_Directory = BackendHost.NewDirectory();
    /// <summary>
    /// A copy of the static table, taken before the client runs, from which DisposeAsync puts the
    /// entries back.
    /// </summary>
    private readonly Dictionary<string, Type> m_TitleRecords = new(FirebaseCloudData.TitleDataRecords);
    private LocalBackendHost m_Host = null!;
    private FrameDriver m_Driver = null!;
    private BackendSettings m_Settings = new();
    private App? m_App;

    public async Task InitializeAsync()
    {
        // The host comes first because the settings below need its address. Both sides use the
        // same project id.
        m_Host = await LocalBackendHost.StartAsync(new LocalBackendOptions { NewPlayersFinishTutorial = true, DataDirectory = Path.Combine(m_Directory, "server"), ProjectId = BackendSettings.DEFAULT_DEV_PROJECT_ID });
        FirebaseManager.Shutdown();
        ClientBackend.ResetForTests();
        CloudFunctions.service = new FirebaseCloudFunctions();
        CloudData.service = new FirebaseCloudData();
        CloudFunctions.ResetForTests();
        VersionUtilities.ResetForTests();
        VersionManager.ResetForTests();
        m_Settings = new BackendSettings
        {
            ApplicationVersion = Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION,
            ProjectId = BackendSettings.DEFAULT_DEV_PROJECT_ID,
            BackendUrl = m_Host.Url,
            DataFolder = Path.Combine(m_Directory, "client"),
        };
        ClientHarness.ResetStatics();
        ConsoleCommands.Commands.Clear();
    }

    // The loop is made in the test's own flow, so the objects the test builds find it and its context.
    private void StartClient()
    {
        m_Driver = new FrameDriver();
        ClientContext context = ClientHost.CreateContext(m_Driver.Loop, new ClientBootOptions { Backend = BackendStartup.Install(), BackendSettings = m_Settings, ShellSettings = new ShellSettings { CountryLookupEndpoint = "" }, SignInUnattended = true });
        context.UITexts = new IdTexts();
        // Answers the new-player step directly with a name and a country, so that the run needs no
        // input.
        context.ShowNewUserScreen = static () => Game.instance!.UserData.GenerateUserData("Tester", (int)Nationality.Country.France, 0);
    }

    public async Task DisposeAsync()
    {
        // Either of these can still be null when a test fails early, and the clean-up must run
        // even then.
        m_App?.GameObject.DestroyImmediate();
        ConsoleCommands.Commands.Clear();
        ClientHarness.ResetStatics();
        FirebaseManager.Shutdown();
        ClientBackend.ResetForTests();
        CloudFunctions.service = new FirebaseCloudFunctions();
        CloudData.service = new FirebaseCloudData();
        // The offset is static, and this test has moved it by up to 72 hours.
        ServerTime.SetOffsetForTests(TimeSpan.Zero, false);
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        m_Driver?.Dispose();
        await m_Host.DisposeAsync();
        Directory.Delete(m_Directory, true);
    }

    /// <summary>
    /// All four must hold: a game exists, the app is in play, the hub is on screen and the game's
    /// own set-up is ready. During a reload some are true before others. A null game simply gives
    /// false.
    /// </summary>
    private static bool AtHub(Game? game) => game != null && App.instance?.stateManager.currentState is PlayingAppState
        && UIManager.instance?.currentScreen is SeasonScreen && game.CurrentSetupState == Game.GameSetupState.Ready;

    // A day or more unlocks races the reloaded session takes in before it knows the moved server time.
    [Theory]
    [InlineData(DevelopmentCommands.FORWARD_HOUR, 1, 1)]
    [InlineData(DevelopmentCommands.FORWARD_DAY, 1, 24)]
    [InlineData(DevelopmentCommands.FORWARD_DAY, 3, 72)]
    public void Moving_the_clock_reloads_the_game_and_the_hub_follows_the_new_server_time(string command, int presses, int hours)
    {
        StartClient();
        m_App = ClientHarness.CreateRoot(m_Driver.Loop);
        Game? joinedIn = null;
        // The condition also acts: when a game waits for a team, it joins one. It is evaluated
        // again and again, so joinedIn keeps the join to once per Game object.
        m_Driver.RunUntilReal(() =>
        {
            if (Game.instance is { CurrentSetupState: Game.GameSetupState.ChooseTeam } game && !ReferenceEquals(joinedIn, game))
            {
                joinedIn = game;
                game.TeamsData.JoinTeam("FAKE_TEAM_1");
            }
            return AtHub(Game.instance);
        }, s_Timeout);
        Game before = Game.instance!;
        TimeSpan offsetBefore = ServerTime.GetServerTimeOffset();

        // OnClockMoved is left as Install sets it, so the reload that follows a move really runs.
        DevelopmentCommands.Install(m_Driver.Loop, m_Host.Url, m_Host.AdminToken);
        Game reloaded = before;
        for (int press = 0; press < presses; press++)
        {
            // Just after a press the old game is still at the hub, so AtHub alone would end the
            // wait at once. A different Game object proves the reload.
            Game previous = reloaded;
            ConsoleCommands.Commands.Single(c => c.ItemText == command).ButtonCallback!();
            m_Driver.RunUntilReal(() => !ReferenceEquals(Game.instance, previous) && AtHub(Game.instance), s_Timeout);
            reloaded = Game.instance!;
        }

        // The new session took the moved clock: its server time is that much later, and it is the same player's.
        Assert.Equal(TimeSpan.FromHours(hours), ServerTime.GetServerTimeOffset() - offsetBefore);
        Assert.Equal(before.TeamsData.PlayerTeamData!.ID, reloaded.TeamsData.PlayerTeamData!.ID);
    }
}
