using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Tutorial;

/// <summary>
/// A new player still in the main tutorial, on a backend of their own: signed in unattended, named, and joined to the
/// team the set-up offers on the way to the hub.
/// </summary>
public abstract class TutorialPlayerTestBase : BackendTestBase
{
    private const string FAKE_TEAM_ID = "FAKE_TEAM_1";
    private readonly Dictionary<string, Type> m_TitleRecords = new(FirebaseCloudData.TitleDataRecords);
    private Game? m_JoinedIn;
    protected App? m_App;

    protected TutorialPlayerTestBase(BackendHost backend, string playerName) : base(backend)
    {
        UseOwnBackend(newPlayersFinishTutorial: false);
        ClientHarness.ResetStatics();
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.SignInUnattended = true;
        Context.ShowNewUserScreen = () => Game.instance!.UserData.GenerateUserData(playerName, (int)Nationality.Country.France, 0);
    }

    /// <summary>Starts the client and runs it to the hub (and whatever else the test waits for), joining the offered team.</summary>
    protected void RunToHub(Func<bool>? andThen = null)
    {
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        App app = m_App;
        Until(() =>
        {
            if (Game.instance is { CurrentSetupState: Game.GameSetupState.ChooseTeam } game && !ReferenceEquals(m_JoinedIn, game))
            {
                m_JoinedIn = game;
                game.TeamsData.JoinTeam(FAKE_TEAM_ID);
            }
            return app.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen { isUIActive: true }
                && (andThen?.Invoke() ?? true);
        });
    }

    public override void Dispose()
    {
        m_App?.GameObject.DestroyImmediate();
        ClientHarness.ResetStatics();
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        base.Dispose();
    }
}
