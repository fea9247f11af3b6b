/*
 * Builds the sign-in card in code and runs sign-ins through the backend's authentication service.
 * BuildView has to come first, since OnStart attaches listeners to the buttons it makes and then
 * hides the card until EnableLoginPanel(true). A press goes to StartSignIn, which locks the
 * buttons and passes three callbacks; OnSuccess, OnError or OnCancel then ends the attempt.
 * m_SignInRunning links these steps: it decides whether the busy overlay goes up and whether an
 * unattended sign-in may start. Reachability changes from the app switch the buttons from OnStart
 * until OnUnload or a successful sign-in.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Application;

/// <summary>
/// The login screen: the sign-in buttons in one group, shown by the boot state, usable only while the internet is
/// reachable. A successful sign-in is recorded in the preferences and hands over to the boot state.
/// </summary>
public class LoginScreen : UIScreen
{
    public const string ERROR_TITLE = "Error";
    public const string ERROR_BUTTON = "Ok";
    private const float CARD_TOP = 860;

    public CanvasGroup? m_ButtonsGroup;
    public ActionButton? m_AnonymousButton;
    public ActionButton? m_GoogleButton;
    public ActionButton? m_AppleButton;
    public ActionButton? m_FacebookButton;
    public DateTime m_StartLoginTimestamp;
    public bool m_LoginPanelEnabled;
    /// <summary>
    /// The app whose event OnStart joined, kept so that Unsubscribe leaves that same object even if
    /// App.instance has changed since; null while not subscribed.
    /// </summary>
    private App? m_SubscribedApp;
    /// <summary>
    /// True from just before the authentication call until one of its three callbacks runs.
    /// </summary>
    private bool m_SignInRunning;

    public LoginScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = false, showTopBar = false, showBottomBar = false };
    }

    public bool buttonsInteractable => m_ButtonsGroup != null && m_ButtonsGroup.Interactable;

    public override void BuildView(GameObject root)
    {
        BootScreenLooks.Backdrop(root);
        BootScreenLooks.WordMark(root);
        GameObject logic = new("ButtonLogic", root);
        m_AnonymousButton = ActionButton.Create(logic, "AnonymousButton", UIText.Get(LocId.LoginGuest));
        m_GoogleButton = ActionButton.Create(logic, "GoogleButton", UIText.Get(LocId.LoginGoogle));
        m_FacebookButton = ActionButton.Create(logic, "FacebookButton", UIText.Get(LocId.LoginFacebook));
        m_AppleButton = ActionButton.Create(logic, "AppleButton", UIText.Get(LocId.LoginApple));

        RectTransform card = Views.Card("Panel", Theme.DialogWidth);
        card.Anchors = AnchorPreset.Top;
        card.AnchoredPosition = new Vector2(0, CARD_TOP);
        root.GetComponent<RectTransform>()!.Add(card);
        // The group sits on the card itself, so deactivating its object in EnableLoginPanel hides
        // the title and subtitle along with the buttons.
        m_ButtonsGroup = card.With(new CanvasGroup());
        card.Add(BootScreenLooks.Text("Title", UIText.Get(LocId.LoginTitle), Theme.HeadingSize, Theme.Text, Fonts.CondensedBold));
        card.Add(BootScreenLooks.Text("Subtitle", UIText.Get(LocId.LoginSubtitle), Theme.BodySize, Theme.TextSecondary));
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.Button("Google", Theme.Primary, m_GoogleButton));
        card.Add(Views.Button("Facebook", Theme.Secondary, m_FacebookButton));
        card.Add(Views.Button("Guest", Theme.Secondary, m_AnonymousButton));
        card.Add(Views.Button("Apple", Theme.Secondary, m_AppleButton));
    }

    public override void OnStart()
    {
        base.OnStart();
        m_SubscribedApp = App.instance;
        if (m_SubscribedApp != null)
            m_SubscribedApp.OnInternetReachabilityChanged += OnReachabilityChanged;
        m_AnonymousButton?.SetShown(false);
        m_AppleButton?.SetShown(false);
        m_GoogleButton?.SetShown(true);
        m_GoogleButton?.SetListener(OnGoogleButton);
        m_AnonymousButton?.SetListener(OnAnonymousButton);
        m_FacebookButton?.SetListener(OnFacebookButton);
        // Passing false also keeps an unattended run from signing in here, before the panel is
        // asked for.
        EnableLoginPanel(false);
    }

    public override void OnUnload()
    {
        Unsubscribe();
        base.OnUnload();
    }

    /// <summary>Shows or hides the sign-in buttons; they take presses only while the internet is reachable.</summary>
    public void EnableLoginPanel(bool enabled = true)
    {
        m_LoginPanelEnabled = enabled;
        if (m_ButtonsGroup != null)
            m_ButtonsGroup.GameObject.SetActive(enabled);
        SetButtonsInteractable(ReachabilityProvider.IsReachable);
        // An unattended run presses the guest button itself; the m_SignInRunning test keeps a
        // repeated call from starting a second attempt while the first is unanswered.
        if (enabled && ClientContext.Require().SignInUnattended && !m_SignInRunning && ReachabilityProvider.IsReachable)
            OnAnonymousButton();
    }

    private void OnReachabilityChanged(InternetReachability reachability)
    {
        bool reachable = reachability != InternetReachability.NotReachable;
        SetButtonsInteractable(reachable);
        if (!reachable)
            UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show(false);
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (m_ButtonsGroup != null)
            m_ButtonsGroup.Interactable = interactable;
        foreach (ActionButton? b in new[] { m_AnonymousButton, m_GoogleButton, m_AppleButton, m_FacebookButton })
        {
            if (b != null)
                b.Interactable = interactable;
        }
    }

    private void OnAnonymousButton() => StartSignIn(AuthProvider.Device);

    private void OnGoogleButton() => StartSignIn(AuthProvider.Google);

    private void OnFacebookButton() => StartSignIn(AuthProvider.Facebook);

    private void StartSignIn(AuthProvider provider)
    {
        SetButtonsInteractable(false);
        // Set before the call because a callback may run inside it and clear the flag; set
        // afterwards, it would stay true with no callback left to clear it.
        m_SignInRunning = true;
        BaseAuthenticationService auth = ClientContext.Require().Backend.Authentication;
        switch (provider)
        {
            case AuthProvider.Facebook:
                auth.FacebookAuthentication(OnSuccess, OnError, OnCancel);
                break;
            case AuthProvider.Google:
                auth.GoogleAuthentication(OnSuccess, OnError, OnCancel);
                break;
            default:
                auth.AnonymousAuthentication(OnSuccess, OnError, OnCancel);
                break;
        }
        m_StartLoginTimestamp = DateTime.UtcNow;
        // A sign-in that already ended (an answer on the spot) must not leave the overlay up.
        if (m_SignInRunning)
            Busy?.Show();
    }

    private static TalkingToServerDialogBox? Busy => UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox;

    private void OnSuccess()
    {
        m_SignInRunning = false;
        Busy?.Hide();
        // The screen stops following reachability from here on; OnUnload calls this again, which
        // does nothing once m_SubscribedApp is null.
        Unsubscribe();
        // The preferences are saved before the hand-over, so they are stored whatever OnLoggedIn
        // goes on to do. If another state is current by now, the sign-in is still recorded but
        // nothing is handed over.
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, 0);
        ShellPrefs.DeleteKey(BootAppState.LOGGED_OUT);
        ShellPrefs.Save();
        if (App.instance?.stateManager.currentState is BootAppState boot)
            boot.OnLoggedIn();
    }

    private void OnCancel()
    {
        m_SignInRunning = false;
        Busy?.Hide();
        // Reachability is read anew, since it may have changed while the sign-in ran; offline, the
        // buttons stay locked.
        SetButtonsInteractable(ReachabilityProvider.IsReachable);
    }

    private void OnError(string? message)
    {
        m_SignInRunning = false;
        // A null or empty message ends the attempt without a dialog; the steps below run either
        // way.
        if (!string.IsNullOrEmpty(message))
            UIManager.instance?.dialogBoxManager?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, null, null, ERROR_BUTTON, DialogText(message), ERROR_TITLE);
        SetButtonsInteractable(ReachabilityProvider.IsReachable);
        Busy?.Hide();
    }

    /// <summary>The message without the stack that follows its three line breaks: the log keeps the whole text.</summary>
    public static string DialogText(string message)
    {
        // "Failed\n\n\nat X" has the breaks at index 6 and gives "Failed"; a message without three
        // breaks in a row gives -1 and is returned whole. Ordinal comparison matches the exact
        // characters, whatever the culture.
        int stack = message.IndexOf("\n\n\n", StringComparison.Ordinal);
        return stack < 0 ? message : message[..stack];
    }

    private void Unsubscribe()
    {
        if (m_SubscribedApp != null)
            m_SubscribedApp.OnInternetReachabilityChanged -= OnReachabilityChanged;
        m_SubscribedApp = null;
    }
}
