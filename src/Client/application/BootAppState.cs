
namespace Pitwall.Client.Application;

/// <summary>Loads the boot screens, starts the backend SDK, checks the stored sign-in, then shows login or moves on.</summary>
public class BootAppState : AppState
{
    public const string FRESH_INSTALL = "FreshInstall";
    public const string LOGGED_OUT = "LoggedOut";

    private bool m_LoginChecked;
    private bool m_LoggedIn;
    /// <summary>How long the SDK start may stay silent before the player is offered a retry.</summary>
    public const double SDK_START_TIMEOUT_SECONDS = 60;

    private bool m_SdkFailed;
    private bool m_SdkFailureShown;
    private bool m_SdkAnswered;
    private DateTime m_EnteredAt;
    // Callbacks of an earlier entry (before a reload) must not move this entry on.
    private int m_Entry;

    public bool loginChecked => m_LoginChecked;

    public bool loggedIn => m_LoggedIn;

    public override void OnEnter()
    {
        base.OnEnter();
        App.instance?.OnStateStartLoading(Name);
        m_LoginChecked = false;
        m_LoggedIn = false;
        m_SdkFailed = false;
        m_SdkFailureShown = false;
        m_SdkAnswered = false;
        m_EnteredAt = ShellClock.UtcNow;
        int entry = ++m_Entry;
        UIManager.instance?.LoadBootScreens();
        App.instance?.notifications.Initialize();
        ClientContext.Require().Backend.InitialiseSdk(ok =>
        {
            if (entry != m_Entry)
                return;
            m_SdkAnswered = true;
            if (ok && m_SdkFailed)
            {
                // A late start after the retry offer: the offer is withdrawn and boot goes on.
                m_SdkFailed = false;
                NoInternetDialogBox? offer = UIManager.instance?.dialogBoxManager?.GetDialog<NoInternetDialogBox>();
                if (offer != null && offer.IsActive())
                    offer.Hide();
            }
            if (ok)
                ClientContext.Require().Backend.CheckAlreadyLoggedIn(signedIn => OnLoginStatus(entry, signedIn));
            else
            {
                Pitwall.Engine.Log.Warning("Backend SDK failed to start; offering a retry.", "Startup");
                m_SdkFailed = true;
            }
        });
    }

    public override void OnUpdate()
    {
        if (!m_SdkAnswered && !m_SdkFailed && (ShellClock.UtcNow - m_EnteredAt).TotalSeconds >= SDK_START_TIMEOUT_SECONDS)
        {
            // A start that never reports would leave the player on a covered screen for good.
            Pitwall.Engine.Log.Warning("Backend SDK start has not reported; offering a retry.", "Startup");
            m_SdkFailed = true;
        }
        UIManager? ui = UIManager.instance;
        if (ui != null && ui.isReady && m_SdkFailed && !m_SdkFailureShown)
            OfferRetryAfterSdkFailure(ui);
        if (ui == null || !ui.isReady || !m_LoginChecked)
            return;
        ui.FadeOut();
        if (m_LoggedIn)
        {
            App.instance?.stateManager.ChangeState<SetupGameAppState>();
            return;
        }
        if (ui.currentScreen is not LoginScreen)
        {
            ui.ChangeScreen(nameof(LoginScreen), true);
            (ui.currentScreen as LoginScreen)?.EnableLoginPanel();
        }
    }

    // The player is not left on a covered screen: the boot screens show, with a way to try again.
    private void OfferRetryAfterSdkFailure(UIManager ui)
    {
        m_SdkFailureShown = true;
        ui.FadeOut();
        ui.dialogBoxManager?.GetDialog<NoInternetDialogBox>()?.Show(() => App.instance?.TryReloadGame(false));
    }

    /// <summary>Called by the login screen after a successful sign-in.</summary>
    public void OnLoggedIn() => App.instance?.stateManager.ChangeState<SetupGameAppState>();

    private void OnLoginStatus(int entry, bool signedIn)
    {
        if (entry != m_Entry)
            return;
        int freshInstall = ShellPrefs.GetInt(FRESH_INSTALL, 1);
        int loggedOut = ShellPrefs.GetInt(LOGGED_OUT, 0);
        m_LoginChecked = true;
        if (!signedIn)
        {
            m_LoggedIn = false;
        }
        else
        {
            m_LoggedIn = loggedOut != 1 && freshInstall != 1;
            // A sign-in that survived a reinstall or an explicit log-out is not used.
            if (!m_LoggedIn)
                ClientContext.Require().Backend.Logout();
        }
        if (UIManager.instance?.currentScreen is LoadingScreen loading)
            loading.RefreshUserId();
    }
}
