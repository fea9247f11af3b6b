using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>The whole client, headless, from a fresh install to the hub against the backend's world, and back warm.</summary>
public sealed class SessionEndToEndTests : BackendTestBase
{
    private const string FAKE_TEAM_ID = "FAKE_TEAM_1";
    private App? m_App;
    private int m_NewUserScreens;
    // The title data puts its record types in this client's document table; the raw form goes back after.
    private readonly Dictionary<string, Type> m_TitleRecords = new(FirebaseCloudData.TitleDataRecords);

    public SessionEndToEndTests(BackendHost backend) : base(backend)
    {
        ClientHarness.ResetStatics();
        Install();
    }

    private void Install()
    {
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.SignInUnattended = true;
        // The first-run screens stand in here: the player takes a name, then the team offered first.
        Context.ShowNewUserScreen = () =>
        {
            m_NewUserScreens++;
            Game.instance!.UserData.GenerateUserData("Tester", (int)Nationality.Country.France, 0);
        };
    }

    public override void Dispose()
    {
        m_App?.GameObject.DestroyImmediate();
        ClientHarness.ResetStatics();
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        base.Dispose();
    }

    private bool AtHub => m_App?.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen;

    private void RunToHub()
    {
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        Until(() =>
        {
            if (Game.instance is { CurrentSetupState: Game.GameSetupState.ChooseTeam } game && !ReferenceEquals(m_JoinedIn, game))
            {
                m_JoinedIn = game;
                m_Joins++;
                game.TeamsData.JoinTeam(FAKE_TEAM_ID);
            }
            return AtHub;
        });
    }

    private int m_Joins;
    private Game? m_JoinedIn;

    [Fact]
    public void A_fresh_install_creates_the_player_chooses_a_team_reaches_the_hub_and_the_next_run_starts_warm()
    {
        RunToHub();
        Game first = Game.instance!;
        Assert.Equal(1, m_NewUserScreens);
        Assert.Equal(1, m_Joins);
        Assert.Equal(Game.GameSetupState.Ready, first.CurrentSetupState);
        string team = first.TeamsData.PlayerTeamData!.ID;
        Assert.Equal(team, ShellPrefs.GetString(Game.CACHED_TEAM_KEY));
        Assert.Equal(first.TeamsData.PlayerTeamData.CurrentSeasonID, ShellPrefs.GetString(Game.CACHED_SEASON_KEY));
        Assert.True(first.SimulatorData.isReady);
        Assert.NotEqual(-1, first.ABTest);

        // A second start of the same install: the same player, from the cached ids, with nothing to choose.
        m_App!.GameObject.DestroyImmediate();
        m_App = null;
        foreach (Pitwall.Engine.Scene scene in Driver.Loop.Scenes.Loaded.ToList())
            Driver.Loop.Scenes.Unload(scene.Name);
        Until(() => Driver.Loop.Scenes.Loaded.Count(s => s != Driver.Loop.Scenes.Active) == 0);
        RestartProcess();
        Install();
        RunToHub();
        Assert.Equal(1, m_NewUserScreens);
        Assert.Equal(1, m_Joins);
        Assert.Equal(team, Game.instance!.TeamsData.PlayerTeamData!.ID);
    }
}
