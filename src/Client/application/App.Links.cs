/*
 * Connects a client context to the concrete services the rest of the client reaches through
 * interfaces. Link fills the context once from the host's options, and the private nested classes
 * adapt those interfaces to the session, the root object and the screen manager. The adapters look
 * up Game.instance, the root instance or UIManager.instance on each call instead of keeping them,
 * so they can be created before a session exists and still work after a reload replaces it. While
 * the target is absent they answer null or false, do nothing, or log a warning.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Application;

public partial class App
{
    private const string LINKS_CATEGORY = "Backend";

    /// <summary>
    /// Wires a client context's app-wide services to the real objects: the one place they are connected. The
    /// host's options give what differs between hosts (the backend start-up, the HTTP getter, the clock).
    /// </summary>
    internal static void Link(ClientContext context, ClientBootOptions options)
    {
        // Both checks come before the first assignment, so a null argument leaves the context as
        // it was.
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(options);
        context.BackendSettings = options.BackendSettings;
        context.ShellSettings = options.ShellSettings;
        context.AudioClips = new AssetAudioClipLoader();
        context.Popups = new SessionPopups();
        context.DeviceScreen = new WindowScreen();
        context.UIServices = new ShippedUIManagerServices();
        // The loop is read from the context here and again for the text host, so a loop assigned
        // after Link would not reach either of them.
        context.GraphicsDevice = new DesktopGraphicsDevice(context.Loop, options.RenderScale);
        context.SignInUnattended = options.SignInUnattended;
        context.Dialogs = new AppDialogs();
        context.AppLinks = new RootLinks();
        context.SocialProfile = new SocialProfileLinks();
        context.Text = new TextHost(context.Loop, options.SystemLanguage, options.OpenUrl);
        context.Shell = new AppShell(options);
        context.UITexts = new LocalisedUITexts();
        // Without a backend in the options, the context keeps the Backend it already has.
        if (options.Backend != null)
            context.Backend = options.Backend;
    }

    /// <summary>
    /// Null until a screen manager with its dialog manager exists, which is why each use goes
    /// through a null check.
    /// </summary>
    private static UIDialogBoxManager? DialogBoxes => UIManager.instance?.dialogBoxManager;

    /// <summary>The shell's dialogs behind the services' requests; before the screens exist a request is only logged.</summary>
    private sealed class AppDialogs : IClientDialogs
    {
        public void ShowBusyOverlay(bool hasConnection) => DialogBoxes?.TalkingToServerDialogBox?.Show(hasConnection);

        public void HideBusyOverlay() => DialogBoxes?.TalkingToServerDialogBox?.Hide();

        public void ShowConfirmation(ConfirmationRequest request)
        {
            if (DialogBoxes?.GetDialog<GenericConfirmationDialogBox>() is not { } dialog)
            {
                // The request ends here: neither OnConfirm nor OnCancel is called, so a caller
                // must not count on an answer. The log prefers the literal body and falls back to
                // the numeric text id.
                Log.Warning("No confirmation dialog to show: " + (request.BodyText ?? request.Text.ToString(System.Globalization.CultureInfo.InvariantCulture)), LINKS_CATEGORY);
                return;
            }
            // One literal text is enough to choose the overload that takes strings; a request with
            // only TitleText passes a null body, and Text, Title and both label ids are left out.
            // With neither literal, the ids are used.
            if (request.BodyText != null || request.TitleText != null)
                dialog.Show(request.OnCancel, null, request.OnConfirm, request.ConfirmText, request.BodyText, request.TitleText);
            else
                dialog.Show(request.OnCancel, request.CancelLabel, request.OnConfirm, request.ConfirmLabel, request.Text, request.Title);
        }

        public void ShowReloadDialog(Action onContinue)
        {
            // The continue action is handed to the dialog and is not run when there is none.
            if (DialogBoxes?.GetDialog<NoInternetDialogBox>() is { } dialog)
                dialog.Show(onContinue);
            else
                Log.Warning("No reload dialog to show.", LINKS_CATEGORY);
        }

        public void ShowUpdateRequired(int mode)
        {
            // Only the maintenance value selects the maintenance wording; every other mode number
            // shows the version one.
            if (DialogBoxes?.GetDialog<UpdateRequiredDialogBox>() is { } dialog)
                dialog.Show(mode == VersionManager.UPDATE_MODE_MAINTENANCE ? UpdateRequiredDialogBox.Mode.Maintenance : UpdateRequiredDialogBox.Mode.Version);
            else
                Log.Warning("No update dialog to show (mode " + mode + ").", LINKS_CATEGORY);
        }
    }

    /// <summary>The shell's services: the session's real data, the balance document's toggles and the host's web and links.</summary>
    private sealed class AppShell : IShellServices
    {
        private readonly ClientBootOptions m_Options;

        public AppShell(ClientBootOptions options) => m_Options = options;

        public ISessionData CreateSessionData() => new GameSessionData();

        public Task<string?> HttpGet(string url, CancellationToken token) => m_Options.HttpGet(url, token);

        public int? ResolveCountryCode(string code) => Nationality.ResolveCountryCode(code);

        public void StartLocalisation() => Localisation.Start();

        /// <summary>
        /// A toggle reads as off until the session and its balance document are there, so an early
        /// check cannot switch a feature on.
        /// </summary>
        public bool IsFeatureToggleOn(string key) => Game.instance?.TitleData?.BalanceData?.IsFeatureToggleOn(key) ?? false;

        public void OpenUrl(string url) => m_Options.OpenUrl(url);

        public void UpdateLanguage(DeviceLanguage language) => LanguageSelectDialogBox.SendToPlayerData(language);
    }

    /// <summary>The start-up popups on the dialogs of the screen manager and the player's own team warning.</summary>
    private sealed class SessionPopups : IPopupHost
    {
        public Enum? TeamWarningReason =>
            Game.instance?.UserData.subscribedData?.WarningFromTeamData is { } warning ? (TeamsData.MemberWarnReason)warning.ReasonIndex : null;

        /// <summary>
        /// Clears the same field TeamWarningReason reads, so the reason is null afterwards until
        /// the session data carries a new warning.
        /// </summary>
        public void DropTeamWarning()
        {
            if (Game.instance?.UserData.subscribedData is { } subscribed)
                subscribed.WarningFromTeamData = null;
        }

        public UIDialogBox? OpenPopup(PopupNotificationQueue.NotificationType type) => PopupNotificationQueue.OpenDialogOf(type);
    }

    private sealed class RootLinks : IAppLinks
    {
        public bool RootExists => instance != null;

        public bool IsInternetReachable => ReachabilityProvider.IsReachable;

        public int? SessionABTest => Game.instance?.ABTest;

        public string? AnalyticsSessionId => instance?.analytics.SessionId;

        /// <summary>
        /// False has two meanings: no root object, or a reload refused because the screens are not
        /// ready. Only in the second case does the queue flag make the root retry each frame.
        /// </summary>
        public bool TryReloadGame(bool queue) => instance?.TryReloadGame(queue) ?? false;

        public void StopLoadingWatches(bool sendEvent, string? errorMessage) => instance?.StopLoadingWatches(sendEvent, errorMessage);
    }

    /// <summary>The sign-in service's social news, to the profile of the session, the picture cache and the analytics stand-ins.</summary>
    private sealed class SocialProfileLinks : ISocialProfileLinks
    {
        /// <summary>
        /// The profile is read only from a session that is ready; the ! relies on IsActiveAndReady
        /// implying an instance. UpdateProfileFacebookData below asks only for an instance, so it
        /// can act earlier than these reads.
        /// </summary>
        private static UserData.PlayerProfileData? ReadyProfile => Game.IsActiveAndReady ? Game.instance!.UserData.profile : null;

        public string? ProfileFacebookId => ReadyProfile?.FacebookID;

        public string? ProfilePicture => ReadyProfile?.ProfilePic;

        public void UpdateProfileFacebookData(string socialId, string pictureUrl) => Game.instance?.UserData.UpdateProfileFacebookData(socialId, pictureUrl);

        /// <summary>
        /// This and the two analytics calls below go to the root object's own services, so they
        /// need no session.
        /// </summary>
        public void OnLoginToFacebookSetupProfile(string userId, string socialId) => instance?.fbProfilePicCache.OnLoginToFacebookSetupProfile(userId, socialId);

        public void OnSocialAccountLinked(AuthProvider provider) => instance?.analytics.SetSocialAccountLinked(provider);

        public void OnAccountLinked(AuthProvider provider) => instance?.analytics.OnAccountLinked(provider);
    }
}
