using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.Services.Push;

/// <summary>The push manager's view of the running game: readiness, the backend and the root object's routines.</summary>
public sealed class GamePushHost(Component routineOwner, Func<bool> isEditor) : IPushHost
{
    public bool GameActiveAndReady => Game.IsActiveAndReady;

    public bool IsEditor => isEditor();

    public bool BackendStarted => FirebaseManager.initialised;

    public void RegisterToken(global::Notifications.RegisterFirebaseTokenRequest request, Action onSuccess) =>
        CloudFunctions.ExecuteCloudFunctionURL(global::Notifications.PushNotificationManager.REGISTER_FIREBASE_TOKEN, request, _ => onSuccess(), CloudFunctions.OnErrorCallback);

    public void StartRoutine(IEnumerator routine) => routineOwner.StartRoutine(routine);
}
