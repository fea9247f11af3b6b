using Pitwall.Client.Shell;
using Pitwall.Engine;

namespace Pitwall.Client.Backend;

/// <summary>
/// Plugs the backend client into the shell's start-up: SDK start, the stored sign-in, the two facades, server
/// time and the version gate; and points the backend's hooks at the shell's dialogs and root object.
/// </summary>
public sealed class BackendStartup : IBackendStartup
{
    /// <summary>Makes this the shell's backend and wires the hooks.</summary>
    public static BackendStartup Install()
    {
        var startup = new BackendStartup();
        ShellServices.Backend = startup;
        ClientBackend.socialPrompt = new SocialAccountPrompt();
        WireHooks();
        return startup;
    }

    public static void WireHooks()
    {
        ClientHooks.RootExists = static () => App.instance != null;
        ClientHooks.IsInternetReachable = static () => ReachabilityProvider.IsReachable;
        ClientHooks.SessionABTest = static () => Game.instance == null ? null : -1;
        ClientHooks.ShowBusyOverlay = static hasConnection => Dialogs?.TalkingToServerDialogBox?.Show(hasConnection);
        ClientHooks.HideBusyOverlay = static () => Dialogs?.TalkingToServerDialogBox?.Hide();
        ClientHooks.ShowConfirmation = ShowConfirmation;
        ClientHooks.ShowReloadDialog = static onContinue =>
        {
            if (Dialogs?.GetDialog<NoInternetDialogBox>() is { } dialog)
                dialog.Show(onContinue);
            else
                Log.Warning("No reload dialog to show.", "Backend");
        };
        ClientHooks.ShowUpdateRequired = ShowUpdateRequired;
        ClientHooks.TryReloadGame = static queue => App.instance?.TryReloadGame(queue) ?? false;
        ClientHooks.StopLoadingWatches = static (send, message) => App.instance?.StopLoadingWatches(send, message);
        LoadingScreen.UserIdSource = static () => ClientBackend.authentication.userID;
        ClientHooks.OnLoginToFacebookSetupProfile = static (uid, socialId) => App.instance?.fbProfilePicCache.OnLoginToFacebookSetupProfile(uid, socialId);
    }

    private static UIDialogBoxManager? Dialogs => UIManager.instance?.dialogBoxManager;

    private static void ShowConfirmation(ConfirmationRequest request)
    {
        if (Dialogs?.GetDialog<GenericConfirmationDialogBox>() is not { } dialog)
        {
            Log.Warning("No confirmation dialog to show: " + (request.BodyText ?? request.Text.ToString(System.Globalization.CultureInfo.InvariantCulture)), "Backend");
            return;
        }
        if (request.BodyText != null || request.TitleText != null)
            dialog.Show(request.OnCancel, null, request.OnConfirm, request.ConfirmText, request.BodyText, request.TitleText);
        else
            dialog.Show(request.OnCancel, request.CancelLabel, request.OnConfirm, request.ConfirmLabel, request.Text, request.Title);
    }

    private static void ShowUpdateRequired(int mode)
    {
        if (Dialogs?.GetDialog<UpdateRequiredDialogBox>() is { } dialog)
            dialog.Show(mode == VersionManager.UPDATE_MODE_MAINTENANCE ? UpdateRequiredDialogBox.Mode.Maintenance : UpdateRequiredDialogBox.Mode.Version);
        else
            Log.Warning("No update dialog to show (mode " + mode + ").", "Backend");
    }

    public void InitialiseSdk(Action<bool> onInitialised) => FirebaseManager.Initialize(onInitialised);

    public void CheckAlreadyLoggedIn(Action<bool> onChecked) => ClientBackend.authentication.CheckAlreadyLoggedIn(onChecked);

    public void Logout() => ClientBackend.authentication.Logout(null);

    public void StartFacades()
    {
        CloudFunctions.Start();
        CloudData.Start();
    }

    public void RestartFacades()
    {
        CloudData.Restart();
        CloudFunctions.Restart();
    }

    public void GetServerTime()
    {
        ServerTime.OnServerTimeKnown = static () =>
        {
            if (App.instance?.stateManager.currentState is SetupGameAppState setup)
                setup.StopLoadTimer(ServerTime.STEP_TIMER);
        };
        ServerTime.GetServerTime();
    }

    public void ValidateVersion(Action onValidated) => VersionManager.ValidateVersion(onValidated);

    public void UpdateSocialPicture()
    {
    }

    // The picture cache works its queue after the frame's updates.
    public void OnLateUpdate() => App.instance?.fbProfilePicCache.OnLateUpdate();
}
