namespace Pitwall.Client.Application.Shell;

/// <summary>
/// What the app states ask of the backend side during start-up: SDK start, the stored sign-in, the two facades,
/// server time and the version gate. The host gives the backend client's; a host without a backend gives
/// <see cref="UnwiredBackendStartup"/>, which keeps the client on its boot screens.
/// </summary>
public interface IBackendStartup
{
    /// <summary>Starts the backend SDK; reports success on the main thread.</summary>
    void InitialiseSdk(Action<bool> onInitialised);

    /// <summary>Asks the sign-in service whether a user is signed in already; reports on the main thread.</summary>
    void CheckAlreadyLoggedIn(Action<bool> onChecked);

    /// <summary>Signs the current user out, without a callback.</summary>
    void Logout();

    /// <summary>Starts the function and document facades.</summary>
    void StartFacades();

    /// <summary>Restarts the document facade, then the function facade: replies of the earlier run are dropped.</summary>
    void RestartFacades();

    /// <summary>Fetches the server time; stops the "get_server_time" step timer of the current app state when known.</summary>
    void GetServerTime();

    /// <summary>Runs the version gate; calls back once the version is valid.</summary>
    void ValidateVersion(Action onValidated);

    /// <summary>Play started: refreshes the profile's social picture when a social account is linked.</summary>
    void UpdateSocialPicture();

    /// <summary>After each frame's updates: the profile-picture cache works its queue.</summary>
    void OnLateUpdate();

    /// <summary>The signed-in user's id; empty while nobody is signed in.</summary>
    string SignedInUserId { get; }

    /// <summary>The sign-in service the login screen's buttons start.</summary>
    BaseAuthenticationService Authentication { get; }

    /// <summary>Asks the player for a social account name in place of the provider's own sheet.</summary>
    ISocialAccountPrompt SocialPrompt { get; }
}
