
/*
 * Holds the sign-in state that the rest of the client reads and declares the operations a concrete
 * identity service must supply. The derived class writes the protected fields as sign-ins finish,
 * and the public properties expose them. The Facebook id and picture prefer the player's profile
 * and fall back to the fields here. Operations report through optional callbacks instead of return
 * values, so a caller learns the outcome later or, in some cases, before the call returns.
 */
namespace Pitwall.Client.Backend.KRV_Backend;

/// <summary>The sign-in operations: device, Facebook and Google, linking, unlinking, sign-out, re-authentication and deletion.</summary>
public abstract class BaseAuthenticationService
{
    /// <summary>
    /// Empty, not null, while no user has been set.
    /// </summary>
    protected string m_UserID = "";
    protected AuthProvider m_CurrentAuthProvider = AuthProvider.Device;
    /// <summary>
    /// Backs IsFacebookInitializedAndLoggedIn; the derived class sets it once a Facebook sign-in
    /// has gone through.
    /// </summary>
    protected bool m_FacebookInitialized;
    protected string m_FacebookID = "";
    protected string m_FacebookIconUrl = "";
    protected string? m_DefaultDisplayName;

    /// <summary>Run with true after a Facebook sign-in succeeded, false after it failed or was cancelled; then cleared.</summary>
    public Action<bool>? FacebookLoginCallback;

    public string userID => m_UserID;

    public AuthProvider CurrentAuthProvider => m_CurrentAuthProvider;

    public bool IsFacebookInitializedAndLoggedIn => m_FacebookInitialized;

    public string? DefaultDisplayName => m_DefaultDisplayName;

    /// <summary>
    /// The profile's id wins over the one remembered from sign-in. With a profile id of "A" and a
    /// field of "B" this gives "A"; with a null or empty profile id it gives "B".
    /// </summary>
    public string FacebookID
    {
        get
        {
            string? profile = ClientContext.Require().SocialProfile.ProfileFacebookId;
            return string.IsNullOrEmpty(profile) ? m_FacebookID : profile;
        }
        // Writes the fallback alone, so a value set here stays hidden while the profile has its
        // own id.
        set => m_FacebookID = value;
    }

    /// <summary>
    /// Follows the same rule as FacebookID: the profile's picture first, then the address stored
    /// here.
    /// </summary>
    public string FacebookIconURL
    {
        get
        {
            string? profile = ClientContext.Require().SocialProfile.ProfilePicture;
            return string.IsNullOrEmpty(profile) ? m_FacebookIconUrl : profile;
        }
        set => m_FacebookIconUrl = value;
    }

    public abstract void CheckAlreadyLoggedIn(Action<bool> callback);

    public abstract void AnonymousAuthentication(Action? success, Action<string>? error, Action? cancel);

    public abstract void FacebookAuthentication(Action? success, Action<string>? error, Action? cancel);

    public abstract void LinkFacebookAuthentication(Action? success, Action<string>? error, Action? cancel);

    public abstract void GoogleAuthentication(Action? success, Action<string>? error, Action? cancel);

    public abstract void LinkGoogleAuthentication(Action? success, Action<string>? error, Action? cancel);

    public abstract bool IsProviderLinked(AuthProvider provider);

    public abstract bool IsOtherSocialProviderLinked(AuthProvider provider);

    public abstract void Logout(Action? callback);

    public abstract void Unlink(AuthProvider provider, Action? success, Action<string>? error, Action? cancel);

    public abstract void DeleteAccount(Action? callback);

    public abstract void ReauthenticateUser(Action? success, Action<string>? error);

    public abstract void CheckFacebookStatus();

    /// <summary>Links a social provider to the signed-in user; providers other than Facebook and Google are ignored.</summary>
    public void Link(AuthProvider provider, Action? success, Action<string>? error, Action? cancel)
    {
        // Passes the callbacks on unchanged. For a provider matching neither branch none of them
        // runs, so a caller must not wait for an answer.
        if (provider == AuthProvider.Google)
            LinkGoogleAuthentication(success, error, cancel);
        else if (provider == AuthProvider.Facebook)
            LinkFacebookAuthentication(success, error, cancel);
    }
}
