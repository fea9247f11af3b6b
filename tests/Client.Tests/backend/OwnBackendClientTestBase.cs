
namespace Pitwall.Client.Tests.Backend;

/// <summary>
/// The whole headless client against a backend of its own: the app's services, texts shown by id, and an unattended
/// sign-in that makes a new player of the given name.
/// </summary>
public abstract class OwnBackendClientTestBase : BackendTestBase
{
    protected const string FAKE_TEAM_ID = "FAKE_TEAM_1";
    protected App? m_App;

    protected OwnBackendClientTestBase(string playerName, bool newPlayersFinishTutorial = true) : base(StartOwnBackend(newPlayersFinishTutorial))
    {
        OwnBackend();
        ClientHarness.ResetStatics();
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.SignInUnattended = true;
        Context.ShowNewUserScreen = () => Game.instance!.UserData.GenerateUserData(playerName, (int)Nationality.Country.France, 0);
    }

    protected static UIManager UI => UIManager.instance!;
    protected static UIDialogBoxManager DialogBoxes => UI.dialogBoxManager!;

    private static BackendHost StartOwnBackend(bool newPlayersFinishTutorial)
    {
        BackendHost host = BackendHost.Create(newPlayersFinishTutorial);
        host.InitializeAsync().GetAwaiter().GetResult();
        return host;
    }

    /// <summary>Starts the app and plays it to the season hub in the fake team, with the start-up dialogs closed.</summary>
    protected void RunToHub()
    {
        StartInFakeTeam(app => UI.currentScreen is SeasonScreen && UI.isReady);
        // The login calendar may queue itself at the hub for a new player: it is tested on its own.
        Until(() => DialogBoxes.TalkingToServerDialogBox?.IsActive() != true);
        Settle(200);
        DialogBoxes.CloseAll();
        Settle(100);
    }

    /// <summary>Starts the app, joins the fake team when asked to choose one, and runs until play holds the condition.</summary>
    protected App StartInFakeTeam(Func<App, bool> ready)
    {
        App app = m_App = ClientHarness.CreateRoot(Driver.Loop);
        Game? joined = null;
        Until(() =>
        {
            if (Game.instance is { CurrentSetupState: Game.GameSetupState.ChooseTeam } game && !ReferenceEquals(joined, game))
            {
                joined = game;
                game.TeamsData.JoinTeam(FAKE_TEAM_ID);
            }
            return app.stateManager.currentState is PlayingAppState && ready(app);
        });
        return app;
    }

    public override void Dispose()
    {
        m_App?.GameObject.DestroyImmediate();
        ClientHarness.ResetStatics();
        base.Dispose();
    }
}
