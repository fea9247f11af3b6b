using Pitwall.Engine;

namespace Pitwall.Client.Backend;

/// <summary>
/// Plugs the backend client into the shell's start-up: SDK start, the stored sign-in, the two facades, server
/// time and the version gate.
/// </summary>
public sealed class BackendStartup : IBackendStartup
{
    /// <summary>Makes the start-up; the host gives it to the client at boot.</summary>
    public static BackendStartup Install() => new();

    /// <summary>The stand-in social provider's sheet over the game.</summary>
    public ISocialAccountPrompt SocialPrompt { get; } = new SocialAccountPrompt();

    public string SignedInUserId => ClientBackend.authentication.userID;

    public BaseAuthenticationService Authentication => ClientBackend.authentication;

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
        ServerTime.GetServerTime(static () =>
        {
            if (App.instance?.stateManager.currentState is SetupGameAppState setup)
                setup.StopLoadTimer(ServerTime.STEP_TIMER);
        });
    }

    public void ValidateVersion(Action onValidated) => VersionManager.ValidateVersion(onValidated);

    /// <summary>A linked social account whose picture address is known sends its id and picture to the profile.</summary>
    public void UpdateSocialPicture()
    {
        BaseAuthenticationService auth = ClientBackend.authentication;
        string picture = auth.FacebookIconURL ?? "";
        if (picture.Length == 0 || !auth.IsProviderLinked(AuthProvider.Facebook))
            return;
        ClientContext.Require().SocialProfile.UpdateProfileFacebookData(auth.FacebookID ?? "", picture);
    }

    // The picture cache works its queue after the frame's updates.
    public void OnLateUpdate() => App.instance?.fbProfilePicCache.OnLateUpdate();
}
