/*
 * Signs players in, links and unlinks providers, and deletes accounts through the identity client
 * owned by FirebaseManager. A request stores its callbacks and its type, Login or Link, in fields,
 * then obtains a device token or a social account, and the continuation reads those fields to
 * decide what to do and whom to tell. One set of callbacks exists, so a later request replaces the
 * earlier one's. Finished tasks come back through Complete, which runs them on the main thread.
 * Setting firebaseUser keeps the user id and the provider flags in step, so it has to happen
 * before success is reported.
 */
using Pitwall.BackendSdk;
using Pitwall.Engine;

namespace Pitwall.Client.Backend.KRV_Backend;

/// <summary>
/// Sign-in on the backend's identity service. Device accounts use a token minted for the device id; Facebook and
/// Google go through the stand-in social provider, whose sheet asks the player for an account name.
/// </summary>
public class FirebaseAuthentication : BaseAuthenticationService
{
    /// <summary>
    /// Tells the shared social steps whether a received account should start a session or be
    /// attached to the current one.
    /// </summary>
    public enum AuthType
    {
        None = -1,
        Login = 0,
        Link = 1,
        Count = 2,
    }

    /// <summary>
    /// Body of the device token request; DeviceID carries the identifier kept by DeviceIdentity.
    /// </summary>
    public class CustomTokenRequest
    {
        public string DeviceID = "";
    }

    public class CustomTokenResponse
    {
        public string Token = "";
    }

    public static readonly List<string> FACEBOOK_PERMISSIONS = new() { "user_friends" };
    public const string NOT_INITIALISED = "Firebase hasn't yet been initialized";
    public const string NOT_INITIALISED_GOOGLE = "Firebase isn't yet initialized";
    public const string NOT_INITIALISED_UNLINK = "Firebase isn't yet initialized, or the user wan't found.";
    /// <summary>
    /// Text looked for when a failure carries no backend status; see IsCredentialInUse.
    /// </summary>
    public const string CREDENTIAL_IN_USE = AuthClient.CREDENTIAL_IN_USE_MESSAGE;
    public const int CREDENTIAL_IN_USE_CODE = 10;
    public const string EMPTY_TOKEN = "The backend answered the device sign-in without a token.";
    /// <summary>
    /// These four text ids belong to the account switch dialog in LinkCredential and are declared
    /// in the order ConfirmationRequest takes them.
    /// </summary>
    public const int SWITCH_CANCEL_LABEL = 8000018;
    public const int SWITCH_CONFIRM_LABEL = 8000704;
    public const int SWITCH_TEXT = 8000703;
    public const int SWITCH_TITLE = 8000702;
    private const string CATEGORY = "Auth";

    /// <summary>
    /// Assign through firebaseUser, not directly, or the user id and the provider flags will
    /// describe a different user.
    /// </summary>
    private BackendUser? m_FirebaseUser;
    /// <summary>
    /// Both client ids are read when this object is created, so a later change of the settings does
    /// not reach it.
    /// </summary>
    private string m_ProdGoogleSignInWebClientID = BackendSettings.Current.ProdGoogleSignInWebClientID;
    private string m_DevGoogleSignInWebClientID = BackendSettings.Current.DevGoogleSignInWebClientID;
    /// <summary>
    /// Null until the first Google request, then keeps the client id chosen at that time.
    /// </summary>
    private string? m_GoogleSignInConfiguration;
    private AuthType m_CurrentAuthType = AuthType.Login;
    /// <summary>
    /// Callbacks of the latest remembered request. Continuations read them when they run, not when
    /// the task starts, so they see whatever was stored last.
    /// </summary>
    private Action? m_SuccessCallback;
    private Action<string>? m_ErrorCallback;
    private Action? m_CancelCallback;
    /// <summary>
    /// Set while an unlink waits for a Facebook account; OnFacebookToken then resumes the unlink
    /// instead of signing in.
    /// </summary>
    private bool m_WaitingOnFacebookUnlink;
    /// <summary>
    /// Indexed by the numeric AuthProvider value. None has no slot in use, so it is filtered out
    /// before writing.
    /// </summary>
    private readonly bool[] m_ProvidersLinked = new bool[(int)AuthProvider.Count];

    // The stand-in social provider's own sessions: the account each provider is logged in with.
    private bool m_FacebookSdkInitialized;
    /// <summary>
    /// Null means no session with the provider. A value lets CheckFacebookStatus skip the sheet and
    /// lets Unlink and ReauthenticateUser proceed.
    /// </summary>
    private string? m_FacebookAccount;
    private string? m_GoogleAccount;

    /// <summary>
    /// Null while the manager has no client, which is why the operations test it besides the
    /// initialised flag.
    /// </summary>
    private static AuthClient? Auth => FirebaseManager.client?.Auth;

    /// <summary>The signed-in user; setting it refreshes the user id and the provider flags.</summary>
    public BackendUser? firebaseUser
    {
        get => m_FirebaseUser;
        set
        {
            // Takes the user first, then its id, then rebuilds the flags from nothing. A null user
            // leaves an empty id and all flags false.
            m_FirebaseUser = value;
            m_UserID = value?.UserId ?? "";
            // Cleared before filling so that a provider just unlinked does not keep its old flag.
            Array.Clear(m_ProvidersLinked);
            if (value == null)
                return;
            foreach (string providerId in value.ProviderIds)
            {
                Log.Info("Provider: " + providerId, CATEGORY);
                AuthProvider provider = ProviderFromId(providerId);
                // An id that ProviderFromId does not know gives None and is skipped; it must not
                // be used as an index.
                if (provider != AuthProvider.None)
                    m_ProvidersLinked[(int)provider] = true;
            }
        }
    }

    public AuthType currentAuthType => m_CurrentAuthType;

    /// <summary>The web client id of the running branch's social sign-in.</summary>
    public string googleWebClientId => VersionManager.GetClientBranch() == VersionManager.Branch.Production ? m_ProdGoogleSignInWebClientID : m_DevGoogleSignInWebClientID;

    /// <summary>
    /// Translates the backend's provider ids to the client's enum. An unknown id is not an error
    /// and becomes None.
    /// </summary>
    public static AuthProvider ProviderFromId(string providerId) => providerId switch
    {
        ProviderIds.DEVICE => AuthProvider.Device,
        ProviderIds.FACEBOOK => AuthProvider.Facebook,
        ProviderIds.GOOGLE => AuthProvider.Google,
        ProviderIds.APPLE => AuthProvider.Apple,
        _ => AuthProvider.None,
    };

    /// <summary>
    /// Answers before returning, from the session the identity client already holds, with no
    /// request to the backend.
    /// </summary>
    public override void CheckAlreadyLoggedIn(Action<bool> callback)
    {
        // Before initialisation the user counts as absent, so the caller gets false instead of an
        // exception.
        BackendUser? user = FirebaseManager.initialised ? Auth?.CurrentUser : null;
        if (user == null)
        {
            callback(false);
            return;
        }
        // Stored before the callback runs, so the callback can already read userID and the linked
        // providers.
        firebaseUser = user;
        try
        {
            callback(true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The signed-in check's callback threw", CATEGORY);
        }
    }

    /// <summary>
    /// Signs in with the device account in two stages: a backend function mints a token for the
    /// device id, then OnCustomToken trades that token for a session. The overlay covers the first
    /// stage.
    /// </summary>
    public override void AnonymousAuthentication(Action? success, Action<string>? error, Action? cancel)
    {
        if (!FirebaseManager.initialised || Auth == null)
        {
            error?.Invoke(NOT_INITIALISED);
            return;
        }
        // An existing session, whatever provider it came from, is accepted as it is; no token is
        // requested and the remembered callbacks stay untouched.
        if (Auth.CurrentUser is { } current)
        {
            firebaseUser = current;
            success?.Invoke();
            return;
        }
        // Must come before the function call, because both of its handlers report through the
        // remembered callbacks.
        Remember(success, error, cancel);
        m_CurrentAuthType = AuthType.Login;
        m_CurrentAuthProvider = AuthProvider.Device;
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        // With a null data folder the identifier lives in memory, so the device account then lasts
        // no longer than that client's state.
        var request = new CustomTokenRequest { DeviceID = DeviceIdentity.GetDeviceUniqueIdentifier(BackendSettings.Current.DataFolder) };
        // Called without the version prefix, so the address is the plain function name plus the
        // branch's host suffix.
        CloudFunctions.ExecuteCloudFunctionURL(Pitwall.BackendSdk.Vocabulary.FunctionNames.AUTH_CUSTOM_TOKEN, request, OnCustomToken, OnCustomTokenFailed, versioned: false);
    }

    /// <summary>
    /// First stage failed: logs message and stack, takes the overlay down, then gives the same text
    /// to the caller.
    /// </summary>
    private void OnCustomTokenFailed(CloudFunctions.ExecutedFunctionError failure)
    {
        string text = failure.ErrorMessage + "\n\n\n" + failure.ErrorStack;
        Log.Error(text, CATEGORY);
        ClientContext.Require().Dialogs.HideBusyOverlay();
        m_ErrorCallback?.Invoke(text);
    }

    /// <summary>
    /// Second stage of the device sign-in. The overlay goes first, so every way out below leaves
    /// the screen usable.
    /// </summary>
    private void OnCustomToken(CloudFunctions.ExecutedFunctionResult reply)
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(reply, out CustomTokenResponse? token))
        {
            // The decoder has shown its dialog; an empty message lets the login screen offer its buttons again.
            m_ErrorCallback?.Invoke("");
            return;
        }
        // A reply can decode well and still hold no token; that is reported as an error here
        // instead of being sent on to the identity service.
        if (token == null || string.IsNullOrEmpty(token.Token))
        {
            Log.Error(EMPTY_TOKEN, CATEGORY);
            m_ErrorCallback?.Invoke(EMPTY_TOKEN);
            return;
        }
        Complete(Auth!.SignInWithCustomTokenAsync(token.Token), t =>
        {
            // The order of tests matters: Result is read in the last branch, since reading it on a
            // cancelled or faulted task would throw.
            if (t.IsCanceled)
                m_CancelCallback?.Invoke();
            else if (t.IsFaulted)
                m_ErrorCallback?.Invoke("SignInAnonymouslyAsync encountered an error: " + Message(t));
            else
            {
                // The user is stored before success is reported, so the caller finds userID
                // already filled.
                firebaseUser = t.Result;
                m_SuccessCallback?.Invoke();
            }
        });
    }

    /// <summary>
    /// Signs in with Facebook unless a session exists already. The account comes from
    /// CheckFacebookStatus, and OnFacebookToken finishes the job because the type is Login.
    /// </summary>
    public override void FacebookAuthentication(Action? success, Action<string>? error, Action? cancel)
    {
        if (!FirebaseManager.initialised || Auth == null)
        {
            error?.Invoke(NOT_INITIALISED);
            return;
        }
        if (Auth.CurrentUser is { } current)
        {
            firebaseUser = current;
            m_FacebookInitialized = true;
            success?.Invoke();
            return;
        }
        // Callbacks, type and provider must be in place before the status check, which may answer
        // before it returns.
        Remember(success, error, cancel);
        m_CurrentAuthType = AuthType.Login;
        m_CurrentAuthProvider = AuthProvider.Facebook;
        CheckFacebookStatus();
    }

    /// <summary>
    /// Attaches Facebook to the current user. It shares the path of the sign-in and differs by the
    /// Link type, which OnFacebookToken reads.
    /// </summary>
    public override void LinkFacebookAuthentication(Action? success, Action<string>? error, Action? cancel)
    {
        if (!FirebaseManager.initialised || Auth == null)
        {
            error?.Invoke(NOT_INITIALISED);
            return;
        }
        Remember(success, error, cancel);
        m_CurrentAuthProvider = AuthProvider.Facebook;
        m_CurrentAuthType = AuthType.Link;
        if (Auth.CurrentUser != null)
            CheckFacebookStatus();
    }

    /// <summary>
    /// Gets the Facebook account for whichever request is waiting: sign-in, link or unlink. A known
    /// account is used at once; otherwise the player is asked.
    /// </summary>
    public override void CheckFacebookStatus()
    {
        // The stand-in provider is ready at once.
        m_FacebookSdkInitialized = true;
        m_CurrentAuthProvider = AuthProvider.Facebook;
        if (m_FacebookAccount != null)
        {
            OnFacebookToken(m_FacebookAccount);
            return;
        }
        // Shows whether the prompt answered inside Ask. NoSocialAccountPrompt cancels at once, so
        // this is true afterwards and no error follows. A sheet that stays open leaves it false:
        // the error callback gets an empty message now, and success or cancel can still follow
        // later.
        bool answered = false;
        ClientContext.Require().Backend.SocialPrompt.Ask(AuthProvider.Facebook, account =>
        {
            answered = true;
            m_FacebookAccount = account;
            OnFacebookToken(account);
        }, () =>
        {
            // A cancel is told twice: to the request's own cancel callback and to whoever waits on
            // FacebookLoginCallback.
            answered = true;
            m_CancelCallback?.Invoke();
            RunFacebookLoginCallback(false);
        });
        // The caller stops waiting while the provider's sheet is up.
        if (!answered)
            m_ErrorCallback?.Invoke("");
    }

    /// <summary>
    /// Clears the field before calling, so a callback that registers a new one does not have it
    /// wiped, and one registration is answered once.
    /// </summary>
    private void RunFacebookLoginCallback(bool value)
    {
        Action<bool>? callback = FacebookLoginCallback;
        FacebookLoginCallback = null;
        callback?.Invoke(value);
    }

    /// <summary>
    /// Decides what the account is for: resuming a waiting unlink, linking it, or signing in with
    /// it.
    /// </summary>
    private void OnFacebookToken(string account)
    {
        // The flag is dropped before Unlink is called again. By now the provider is ready and the
        // account is known, so Unlink goes through and does not return here.
        if (m_WaitingOnFacebookUnlink)
        {
            m_WaitingOnFacebookUnlink = false;
            Unlink(AuthProvider.Facebook, m_SuccessCallback, m_ErrorCallback, m_CancelCallback);
            return;
        }
        // Stores the fallback id; FacebookID still prefers the id in the profile.
        m_FacebookID = account;
        SocialCredential credential = SocialCredential.Create(ProviderIds.FACEBOOK, account);
        m_DefaultDisplayName = account;
        // A link request for a user who already has Facebook becomes a plain sign-in; otherwise
        // the credential is linked and the method ends here.
        if (m_CurrentAuthType == AuthType.Link)
        {
            if (!m_ProvidersLinked[(int)AuthProvider.Facebook])
            {
                LinkCredential(credential);
                return;
            }
            m_CurrentAuthType = AuthType.Login;
        }
        // False means the caller hears of success through its callback, without a reload of the
        // game.
        SignInWithCredential(credential, false);
    }

    /// <summary>
    /// Signs in with Google unless a session exists. It shares StartGoogleSheet with the link
    /// request, and the stored type tells the two apart.
    /// </summary>
    public override void GoogleAuthentication(Action? success, Action<string>? error, Action? cancel)
    {
        if (!FirebaseManager.initialised || Auth == null)
        {
            error?.Invoke(NOT_INITIALISED_GOOGLE);
            return;
        }
        if (Auth.CurrentUser is { } current)
        {
            firebaseUser = current;
            success?.Invoke();
            return;
        }
        // Chooses the client id before the sheet opens; later calls keep that first choice.
        SetUpGoogle();
        Remember(success, error, cancel);
        m_CurrentAuthProvider = AuthProvider.Google;
        m_CurrentAuthType = AuthType.Login;
        StartGoogleSheet();
    }

    /// <summary>
    /// Attaches Google to the signed-in user. With a session present it follows the sign-in's
    /// steps, but stores Link as the type.
    /// </summary>
    public override void LinkGoogleAuthentication(Action? success, Action<string>? error, Action? cancel)
    {
        if (!FirebaseManager.initialised || Auth == null)
        {
            error?.Invoke(NOT_INITIALISED_GOOGLE);
            return;
        }
        if (Auth.CurrentUser == null)
            return;
        SetUpGoogle();
        Remember(success, error, cancel);
        m_CurrentAuthProvider = AuthProvider.Google;
        m_CurrentAuthType = AuthType.Link;
        StartGoogleSheet();
    }

    private void SetUpGoogle() => m_GoogleSignInConfiguration ??= googleWebClientId;

    /// <summary>
    /// Asks for the account each time, even when one is remembered. The answer may arrive much
    /// later, so type and callbacks are read then, not now.
    /// </summary>
    private void StartGoogleSheet()
    {
        ClientContext.Require().Backend.SocialPrompt.Ask(AuthProvider.Google, account =>
        {
            m_GoogleAccount = account;
            m_DefaultDisplayName = account;
            Log.Info("DisplayName: " + account + " | GivenName: " + account + " | FamilyName: ", CATEGORY);
            SocialCredential credential = SocialCredential.Create(ProviderIds.GOOGLE, account);
            // The same account either joins the current user or opens a session of its own,
            // depending on the latest request's type.
            if (m_CurrentAuthType == AuthType.Link)
                LinkCredential(credential);
            else
                SignInWithCredential(credential, false);
        }, () => m_CancelCallback?.Invoke());
    }

    /// <summary>
    /// Shared end of the social sign-ins. With reload false the success callback runs; with reload
    /// true the game is reloaded and that callback is not called.
    /// </summary>
    private void SignInWithCredential(SocialCredential credential, bool reload)
    {
        Complete(Auth!.SignInWithCredentialAsync(credential), t =>
        {
            if (t.IsCanceled)
            {
                m_CancelCallback?.Invoke();
                if (m_CurrentAuthProvider == AuthProvider.Facebook)
                    RunFacebookLoginCallback(false);
                return;
            }
            if (t.IsFaulted)
            {
                // The text names the current provider and includes the full exception, so it suits
                // a log better than a player.
                m_ErrorCallback?.Invoke("SignInWithCredentialAsync with " + m_CurrentAuthProvider + " encountered an error: " + FullText(t));
                // Whoever waits on the social sign-in hears that it failed, as it would hear a cancel.
                if (m_CurrentAuthProvider == AuthProvider.Facebook)
                    RunFacebookLoginCallback(false);
                return;
            }
            firebaseUser = t.Result;
            // Runs after the user is stored, so the profile code can read the new user's id.
            ClientContext.Require().SocialProfile.OnSocialAccountLinked(m_CurrentAuthProvider);
            if (m_CurrentAuthProvider == AuthProvider.Facebook)
            {
                // Profile setup needs both the new user id and the Facebook account, so it waits
                // until the sign-in is complete.
                if (m_FacebookSdkInitialized && m_FacebookAccount != null)
                    ClientContext.Require().SocialProfile.OnLoginToFacebookSetupProfile(m_UserID, m_FacebookAccount);
                m_FacebookInitialized = true;
                RunFacebookLoginCallback(true);
            }
            // Comes last: the profile and the Facebook waiter are served before the game reloads
            // or the caller moves on.
            if (reload)
                ClientContext.Require().AppLinks.TryReloadGame(false);
            else
                m_SuccessCallback?.Invoke();
        });
    }

    /// <summary>
    /// Links a credential to the current user. Success signs in afresh and reloads, a credential
    /// owned by another account offers a switch, and other failures go to the error callback.
    /// </summary>
    private void LinkCredential(SocialCredential credential)
    {
        Complete(Auth!.LinkWithCredentialAsync(credential), t =>
        {
            if (t.IsCanceled)
            {
                m_CancelCallback?.Invoke();
                return;
            }
            if (t.IsCompletedSuccessfully)
            {
                // Order matters here: the linked user is stored and the profile told, then the
                // session is closed, and the same credential opens a new one that ends in a
                // reload.
                firebaseUser = t.Result;
                ClientContext.Require().SocialProfile.OnAccountLinked(m_CurrentAuthProvider);
                Logout(null);
                SignInWithCredential(credential, true);
                return;
            }
            // Neither cancelled nor successful means faulted, so the task has an exception, and
            // its inner one is the real failure.
            Exception failure = t.Exception!.InnerException!;
            if (IsCredentialInUse(failure))
            {
                // The busy overlay is taken down before the question is shown, so the player can
                // answer it.
                ClientContext.Require().Dialogs.HideBusyOverlay();
                // Confirming gives up the present session and signs in to the account that already
                // holds the credential, then reloads the game.
                ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(SWITCH_CANCEL_LABEL, SWITCH_CONFIRM_LABEL, SWITCH_TEXT, SWITCH_TITLE, () =>
                {
                    Logout(null);
                    SignInWithCredential(credential, true);
                }));
                return;
            }
            // The backend's authentication error gives the reason; any other failure names none.
            BackendException? found = failure as BackendException ?? failure.InnerException as BackendException;
            // The message is built from the backend exception alone, found at the top or one level
            // down; without one the text ends after the colon.
            m_ErrorCallback?.Invoke("LinkWithCredentialAsync with " + m_CurrentAuthProvider + " encountered an error linking: " + (found?.Message ?? ""));
        });
    }

    /// <summary>
    /// True for the failure of a credential that belongs to another account (code 10): told by the backend error's
    /// code, the failure's own or its direct inner one's; the SDK's message is only the fallback, further down.
    /// </summary>
    public static bool IsCredentialInUse(Exception failure)
    {
        // A backend error settles the matter by its status, whether yes or no, so the text search
        // below is not reached for it.
        if (failure is BackendException direct)
            return direct.Status == AuthClient.CREDENTIAL_IN_USE_STATUS;
        if (failure.InnerException is BackendException inner)
            return inner.Status == AuthClient.CREDENTIAL_IN_USE_STATUS;
        // Reads the messages of the inner exceptions, not that of the outermost. For A wrapping B
        // wrapping C it checks B, then C. A backend error two levels down is thus recognised by
        // its text, not its status.
        for (Exception? e = failure; e != null; e = e.InnerException)
        {
            if (e.InnerException?.Message.Contains(CREDENTIAL_IN_USE, StringComparison.Ordinal) == true)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Answers from the flags of the last stored user, without asking the backend.
    /// </summary>
    public override bool IsProviderLinked(AuthProvider provider)
    {
        // Keeps the index inside the array: a value below Device reads Device's flag and one above
        // Apple reads Apple's.
        int index = Math.Clamp((int)provider, (int)AuthProvider.Device, (int)AuthProvider.Apple);
        return m_ProvidersLinked[index];
    }

    /// <summary>
    /// Tells whether another social sign-in would remain besides the given one. With Facebook and
    /// Google linked, asking about Facebook gives true; with Facebook and the device alone it gives
    /// false.
    /// </summary>
    public override bool IsOtherSocialProviderLinked(AuthProvider provider)
    {
        foreach (AuthProvider social in new[] { AuthProvider.Facebook, AuthProvider.Google, AuthProvider.Apple })
        {
            // Device is not among the candidates, so passing Device asks whether any social
            // provider is linked at all.
            if (social != provider && m_ProvidersLinked[(int)social])
                return true;
        }
        return false;
    }

    public override void Logout(Action? callback)
    {
        // Signing out is skipped when there is no session, but the callback runs either way and
        // before this method returns.
        if (FirebaseManager.initialised && Auth?.CurrentUser != null)
            Auth.SignOut();
        // The user, its id and the provider flags stay until the next sign-in or start replaces them.
        callback?.Invoke();
    }

    /// <summary>
    /// Removes a provider from the signed-in user. The result goes to the callbacks passed in, not
    /// to the remembered ones, except while waiting for a Facebook account, when they are stored
    /// and passed back in.
    /// </summary>
    public override void Unlink(AuthProvider provider, Action? success, Action<string>? error, Action? cancel)
    {
        if (!FirebaseManager.initialised || Auth == null || m_FirebaseUser == null)
        {
            error?.Invoke(NOT_INITIALISED_UNLINK);
            return;
        }
        string providerId;
        switch (provider)
        {
            case AuthProvider.Apple:
                providerId = ProviderIds.APPLE;
                break;
            case AuthProvider.Google:
                providerId = ProviderIds.GOOGLE;
                break;
            case AuthProvider.Facebook:
                // Removing Facebook needs a session with the provider first. Without one the
                // request is parked and this method is called again once an account arrives.
                if (!m_FacebookSdkInitialized || m_FacebookAccount == null)
                {
                    // Flag and callbacks are set before the status check because the prompt may
                    // answer inside that call.
                    m_WaitingOnFacebookUnlink = true;
                    Remember(success, error, cancel);
                    CheckFacebookStatus();
                    return;
                }
                providerId = ProviderIds.FACEBOOK;
                break;
            default:
                // The device sign-in is the account itself: nothing comes off, and the unlink goes on without an id.
                providerId = "";
                break;
        }
        // Local data changes in the continuation's last part, after the backend has agreed; a
        // cancel or fault returns before that.
        Complete(Auth.UnlinkAsync(providerId), t =>
        {
            if (t.IsCanceled)
            {
                cancel?.Invoke();
                return;
            }
            if (t.IsFaulted)
            {
                error?.Invoke("UnlinkAsync from provider " + provider + " encountered an error: " + FullText(t));
                return;
            }
            // Drops the provider's remembered account, so ReauthenticateUser no longer builds a
            // credential from it.
            if (provider == AuthProvider.Google)
            {
                SetUpGoogle();
                m_GoogleAccount = null;
            }
            else if (provider == AuthProvider.Facebook)
            {
                // The profile's social data is forgotten only once the unlink has happened, so a failure loses nothing.
                ClientContext.Require().SocialProfile.UpdateProfileFacebookData("", "");
                m_FacebookAccount = null;
            }
            // The returned user carries the remaining providers, and storing it rebuilds the flags
            // before the caller is told.
            firebaseUser = t.Result;
            success?.Invoke();
        });
    }

    /// <summary>
    /// Confirms the current user again with what this object remembers, without opening a sheet.
    /// </summary>
    public override void ReauthenticateUser(Action? success, Action<string>? error)
    {
        if (Auth == null || m_FirebaseUser == null)
        {
            error?.Invoke("ReauthenticateAsync encountered an error: no user is signed in");
            return;
        }
        // Facebook is tried first, then Google, and each needs both a linked provider and a
        // remembered account. A user with the device sign-in alone leaves this null, and null is
        // what the identity client receives.
        SocialCredential? credential = null;
        if (m_FirebaseUser.ProviderIds.Contains(ProviderIds.FACEBOOK) && m_FacebookAccount != null)
            credential = SocialCredential.Create(ProviderIds.FACEBOOK, m_FacebookAccount);
        else if (m_FirebaseUser.ProviderIds.Contains(ProviderIds.GOOGLE) && m_GoogleAccount != null)
            credential = SocialCredential.Create(ProviderIds.GOOGLE, m_GoogleAccount);
        Complete(Auth.ReauthenticateAsync(credential), t =>
        {
            // There is no cancel callback here, so a cancel is reported as an error with its own
            // text.
            if (t.IsCanceled)
                error?.Invoke("ReauthenticateAsync was canceled.");
            else if (t.IsFaulted)
                error?.Invoke("ReauthenticateAsync encountered an error: " + FullText(t));
            else
                success?.Invoke();
        });
    }

    /// <summary>
    /// Deletes the account on the backend. With no session there is nothing to delete, and the
    /// callback runs at once as it does after a deletion.
    /// </summary>
    public override void DeleteAccount(Action? callback)
    {
        if (!FirebaseManager.initialised || Auth?.CurrentUser == null)
        {
            callback?.Invoke();
            return;
        }
        Complete(Auth.DeleteAsync(), t =>
        {
            // The callback means the account is gone, so a fault is logged and does not run it.
            if (t.IsCompletedSuccessfully)
            {
                // Storing null empties the user id and all provider flags before the callback
                // looks at them.
                firebaseUser = null;
                callback?.Invoke();
            }
            else if (t.IsFaulted)
            {
                Log.Warning("The account could not be deleted: " + Message(t), CATEGORY);
            }
        });
    }

    /// <summary>
    /// Replaces all three callbacks together, nulls included, so none is left over from an earlier
    /// request.
    /// </summary>
    private void Remember(Action? success, Action<string>? error, Action? cancel)
    {
        m_SuccessCallback = success;
        m_ErrorCallback = error;
        m_CancelCallback = cancel;
    }

    /// <summary>
    /// A task wraps its failure in an AggregateException, so the useful message is the inner one's.
    /// Without a failure the text is empty.
    /// </summary>
    private static string Message(Task t) => t.Exception?.InnerException?.Message ?? "";

    /// <summary>
    /// Gives the whole exception text, with type and stack, where Message gives the short reason.
    /// </summary>
    private static string FullText(Task t) => t.Exception?.InnerException?.ToString() ?? "";

    /// <summary>Continues on the main thread; a fault of the continuation is logged.</summary>
    private static void Complete(Task task, Action<Task> then) => MainThreadPoster.Capture().WhenDone(task, t => Guard(() => then(t)));

    /// <summary>
    /// The typed form hands the continuation a Task&lt;T&gt;, so it can read Result after testing
    /// for cancel and fault.
    /// </summary>
    private static void Complete<T>(Task<T> task, Action<Task<T>> then) => MainThreadPoster.Capture().WhenDone(task, t => Guard(() => then(t)));

    /// <summary>
    /// Stops an exception thrown by a continuation, or by a caller's callback inside it, from
    /// reaching the poster that runs it.
    /// </summary>
    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "A sign-in callback threw", CATEGORY);
        }
    }
}
