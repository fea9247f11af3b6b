using Pitwall.Engine;

namespace Pitwall.Desktop;

/// <summary>
/// The client's backend start-up while the embedded server is still starting: the client boots (screens, fonts,
/// dialogs) meanwhile, and its SDK starts on the frame thread once the server answers. Everything else goes
/// straight through: nothing else is asked of the backend before the SDK has started.
/// </summary>
internal sealed class AwaitedBackendStartup(IBackendStartup inner, Task serverReady, GameLoop loop) : IBackendStartup
{
    public void InitialiseSdk(Action<bool> onInitialised)
    {
        if (serverReady.IsCompletedSuccessfully)
        {
            inner.InitialiseSdk(onInitialised);
            return;
        }
        // A server that fails to start stops the game from the desktop loop, which watches the same task.
        serverReady.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
                loop.Posts.Post(() => inner.InitialiseSdk(onInitialised));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void CheckAlreadyLoggedIn(Action<bool> onChecked) => inner.CheckAlreadyLoggedIn(onChecked);

    public void Logout() => inner.Logout();

    public void StartFacades() => inner.StartFacades();

    public void RestartFacades() => inner.RestartFacades();

    public void GetServerTime() => inner.GetServerTime();

    public void ValidateVersion(Action onValidated) => inner.ValidateVersion(onValidated);

    public void UpdateSocialPicture() => inner.UpdateSocialPicture();

    public void OnLateUpdate() => inner.OnLateUpdate();

    public string SignedInUserId => inner.SignedInUserId;

    public BaseAuthenticationService Authentication => inner.Authentication;

    public ISocialAccountPrompt SocialPrompt => inner.SocialPrompt;
}
