using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.Services.Push;

/// <summary>The push manager's view of the running game: readiness, the backend and the root object's routines.</summary>
public sealed class GamePushHost(Component routineOwner, Func<bool> isEditor) : IPushHost
{
    public bool GameActiveAndReady => Game.IsActiveAndReady;

    public bool IsEditor => isEditor();

    public bool BackendStarted => FirebaseManager.initialised;

    /// <summary>Said when a message comes without a title of its own.</summary>
    public const int NEW_MESSAGE_TITLE = 9056003;

    public void RegisterToken(RegisterFirebaseTokenRequest request, Action onSuccess) =>
        CloudFunctions.ExecuteCloudFunctionURL(PushNotificationManager.REGISTER_FIREBASE_TOKEN, request, _ =>
        {
            // The backend now addresses this player's messages to the device: the desktop's service follows them.
            if (ClientContext.Require().PushMessaging is LocalPushMessaging local)
                local.Follow(ClientBackend.authentication.userID);
            onSuccess();
        }, CloudFunctions.OnErrorCallback);

    public void ShowMessage(PushMessage message) =>
        UIToast.Current?.Show(message.Title.Length > 0 ? message.Title : UIText.Get(NEW_MESSAGE_TITLE), message.Body);

    public void StartRoutine(IEnumerator routine) => routineOwner.StartRoutine(routine);
}
