using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests;

/// <summary>A headless client on a frame driver, with a fake backend start-up, fake session data and a settable clock.</summary>
public sealed class ClientHarness : IDisposable
{
    /// <param name="configure">Gives the context a test's own services before the root object is made.</param>
    public ClientHarness(FakeBackend? backend = null, FakeSession? session = null, ScreenSetAsset? screenSets = null, bool boot = true, IRenderer? renderer = null, Action<ClientContext>? configure = null)
    {
        ResetStatics();
        // The client's own state (clock, network, singletons) lives on the context of its loop: made first.
        Driver = new FrameDriver(renderer: renderer);
        // No country lookup unless a test points it somewhere.
        Context = ClientHost.CreateContext(Driver.Loop, new ClientBootOptions { ShellSettings = new ShellSettings { CountryLookupEndpoint = "" } });
        Backend = backend ?? new FakeBackend();
        Session = session ?? new FakeSession();
        Text = new FakeText(Driver.Loop);
        Context.Text = Text;
        Context.Backend = Backend;
        Shell = new FakeShell { SessionDataFactory = () => Session, StartLocalisation = static () => { } };
        Context.Shell = Shell;
        // Texts show their ids, so tests read which text a dialog was given.
        Context.UITexts = new IdTexts();
        ShellClock.Set(() => Now);
        if (screenSets != null)
            Context.UIServices = new GivenScreenSets(screenSets);
        configure?.Invoke(Context);
        if (boot)
            App = App.CreateRoot();
    }

    public FrameDriver Driver { get; }
    public ClientContext Context { get; }
    /// <summary>The client's text services; a test replaces the parts it needs.</summary>
    public FakeText Text { get; }
    /// <summary>The client's shell services; the session data is <see cref="Session"/> and the texts are not started.</summary>
    public FakeShell Shell { get; }
    public FakeBackend Backend { get; }
    public FakeSession Session { get; }
    public DateTime Now { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    public App App { get; private set; } = null!;
    public UIManager UI => UIManager.instance!;
    public UIDialogBoxManager Dialogs => UI.dialogBoxManager!;

    public void Frame() => Driver.Frame();

    public void Frames(int n) => Driver.Frames(n);

    public void RunFor(float seconds) => Driver.RunFor(seconds);

    public void Advance(TimeSpan span) => Now += span;

    /// <summary>Real seconds a wait also allows a worker (an asset load, a posted reply) on a loaded machine.</summary>
    public static readonly TimeSpan LOADED_MACHINE_MARGIN = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs frames until the condition holds: within the game time of <paramref name="maxFrames"/> steps on an idle
    /// machine, and on a loaded one for as long as real work still needs, before it fails naming what it waited for.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 300, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? what = null) =>
        Driver.RunUntil(condition, TimeSpan.FromSeconds(maxFrames * (double)Driver.Step), LOADED_MACHINE_MARGIN, what);

    /// <summary>Boots through sign-in and set-up onto the hub.</summary>
    public void BootToHub()
    {
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, 0);
        Backend.SignedIn = true;
        Session.Ready = true;
        // The hub can show before the team looks have loaded; what a test opens next may draw a badge.
        RunUntil(() => UI.currentScreen is SeasonScreen && UI.isReady && (Game.instance is not { } game || game.teamCosmeticsManager.isLoaded));
    }

    /// <summary>
    /// Makes the root object on the loop the way the client boots: in the loop's own context, made here when the
    /// loop has none yet.
    /// </summary>
    public static App CreateRoot(GameLoop loop)
    {
        if (loop.Services.Get<ClientContext>() == null)
            ClientHost.CreateContext(loop);
        return App.CreateRoot();
    }

    public static void ResetStatics()
    {
        Game.DestroyGame();
        ShellClock.Reset();
        ReachabilityProvider.Reset();
        UIDialogBox.ClearEvents();
        UISafeAreaHelper.ResetForTests();
    }

    public void Dispose()
    {
        if (App != null && !App.GameObject.IsDestroyed)
            App.GameObject.DestroyImmediate();
        Driver.Dispose();
        ResetStatics();
    }
}

/// <summary>The screen sets a test gives, with the UI toolkit's own pointer test.</summary>
public sealed class GivenScreenSets(ScreenSetAsset sets) : IUIManagerServices
{
    public ScreenSetAsset? LoadScreenSets() => sets;

    public bool IsPointerOverUI => Pitwall.Engine.UI.EventSystem.PointerOverUI;
}

/// <summary>A backend start-up that answers as the test says, on the main thread.</summary>
public sealed class FakeBackend : IBackendStartup
{
    public bool SdkOk { get; set; } = true;
    /// <summary>False: the SDK start never reports, so the boot state idles on the loading screen.</summary>
    public bool SdkAnswers { get; set; } = true;
    /// <summary>The SDK start's callback while it is held back (the test answers it late).</summary>
    public Action<bool>? HeldSdkAnswer { get; private set; }
    public bool SignedIn { get; set; }
    public bool AnswerVersion { get; set; } = true;
    public int Logouts { get; private set; }
    public int Restarts { get; private set; }
    public int Starts { get; private set; }
    public int SdkStarts { get; private set; }

    public void InitialiseSdk(Action<bool> onInitialised)
    {
        SdkStarts++;
        if (SdkAnswers)
            MainThread.Post(() => onInitialised(SdkOk));
        else
            HeldSdkAnswer = onInitialised;
    }

    public void CheckAlreadyLoggedIn(Action<bool> onChecked) => MainThread.Post(() => onChecked(SignedIn));

    public void Logout() => Logouts++;

    public void StartFacades() => Starts++;

    public void RestartFacades() => Restarts++;

    public void GetServerTime() => MainThread.Post(() => App.instance?.stateManager.currentState?.StopLoadTimer(SetupGameAppState.STEP_SERVER_TIME));

    public void ValidateVersion(Action onValidated)
    {
        if (AnswerVersion)
            MainThread.Post(onValidated);
    }

    public void UpdateSocialPicture()
    {
    }

    public void OnLateUpdate()
    {
    }

    /// <summary>Nobody, unless the test signs someone in.</summary>
    public string SignedInUserId { get; set; } = "";

    /// <summary>The client's own sign-in service unless the test gives another.</summary>
    public BaseAuthenticationService? SignIn { get; set; }

    public BaseAuthenticationService Authentication => SignIn ?? ClientBackend.authentication;

    /// <summary>Cancels every social sign-in unless the test gives a prompt that answers.</summary>
    public ISocialAccountPrompt SocialPrompt { get; set; } = new NoSocialAccountPrompt();
}

/// <summary>Session data whose readiness and popup facts the test sets.</summary>
public sealed class FakeSession : ISessionData
{
    public bool Ready { get; set; }
    public DateTime? NextDailyReward { get; set; }
    public bool UrgentNews { get; set; }
    public int MessagesAndGifts { get; set; }
    public List<object> Teams { get; } = new();

    /// <summary>As the real set-up: the data counts as ready only once every manager has loaded its assets.</summary>
    public bool WaitForManagers { get; set; }

    public bool DataIsReady => Ready && (!WaitForManagers || m_ManagersLoaded);

    private bool m_ManagersLoaded;

    /// <summary>A ready fake session stands for a player who has finished the main tutorial.</summary>
    public void DataSyncStep(Game game)
    {
        m_ManagersLoaded = game.managers.All(m => m.isLoaded);
        TutorialManager tutorial = game.tutorialManager;
        if (!Ready || tutorial.m_VersionValidated)
            return;
        tutorial.m_IsMainTutorialComplete = true;
        tutorial.m_Initialised = true;
        tutorial.m_VersionValidated = true;
    }

    public DateTime? NextDailyRewardLocalTime => NextDailyReward;

    public bool HasUnreadUrgentNews(long lastNewsReadTimestamp) => UrgentNews;

    public int UnreadMessagesAndGifts => MessagesAndGifts;

    public IEnumerable<object> TeamsForCosmetics => Teams;
}
