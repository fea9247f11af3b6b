namespace Pitwall.Client.Application.Shell;

/// <summary>
/// The start-up of a host that runs the client without a backend (tools, benchmarks): the SDK start never reports, so the boot state waits
/// on the loading screen, as it does when the SDK fails to start. Everything else logs and does nothing.
/// </summary>
public sealed class UnwiredBackendStartup : IBackendStartup
{
    private const string CATEGORY = "Startup";

    public void InitialiseSdk(Action<bool> onInitialised) =>
        Pitwall.Engine.Log.Warning("No backend is wired in: staying on the boot screens.", CATEGORY);

    public void CheckAlreadyLoggedIn(Action<bool> onChecked) => onChecked(false);

    public void Logout() => Pitwall.Engine.Log.Info("Logout: no sign-in service.", CATEGORY);

    public void StartFacades() => Pitwall.Engine.Log.Info("Backend facades: not wired.", CATEGORY);

    public void RestartFacades() => Pitwall.Engine.Log.Info("Backend facades restart: not wired.", CATEGORY);

    public void GetServerTime() => Pitwall.Engine.Log.Info("Server time: not wired.", CATEGORY);

    public void ValidateVersion(Action onValidated) => Pitwall.Engine.Log.Info("Version gate: not wired.", CATEGORY);

    public void UpdateSocialPicture()
    {
    }

    public void OnLateUpdate()
    {
    }

    public string SignedInUserId => "";

    // The boot never reaches the login screen without a backend.
    public ISocialAccountPrompt SocialPrompt { get; } = new NoSocialAccountPrompt();

    public BaseAuthenticationService Authentication =>
        throw new InvalidOperationException("No backend is wired in: there is no sign-in service.");
}
