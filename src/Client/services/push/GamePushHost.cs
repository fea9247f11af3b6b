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

    /// <summary>The words of the messages the world sends with their kind only: a gift received, a live race starting.</summary>
    public const int GIFT_RECEIVED_TITLE = 9056005;
    public const int GIFT_RECEIVED_TEXT = 9056006;
    public const int LIVE_RACE_STARTING_TITLE = 9056007;
    public const int LIVE_RACE_STARTING_TEXT = 9056008;

    /// <summary>A message's title and text: its own, else the words of its kind in the player's language.</summary>
    public static (string Title, string Text) Words(PushMessage message)
    {
        if (message.Title.Length > 0)
            return (message.Title, message.Body);
        string type = message.Data.TryGetValue("type", out string? t) ? t : "";
        return type switch
        {
            nameof(Notifications.PushNotificationType.ReceivedGift) or "1" => (UIText.Get(GIFT_RECEIVED_TITLE), message.Body.Length > 0 ? message.Body : UIText.Get(GIFT_RECEIVED_TEXT)),
            nameof(Notifications.PushNotificationType.LiveRaceStarting) or "4" => (UIText.Get(LIVE_RACE_STARTING_TITLE), message.Body.Length > 0 ? message.Body : UIText.Get(LIVE_RACE_STARTING_TEXT)),
            _ => (UIText.Get(NEW_MESSAGE_TITLE), message.Body),
        };
    }

    /// <summary>On the toast while the player looks; on the desktop's notification service (the toast when none answers) while away.</summary>
    public void ShowMessage(PushMessage message)
    {
        (string title, string text) = Words(message);
        ClientContext context = ClientContext.Require();
        if (context.DesktopNotifier is not { } desktop || context.Attention.IsLooking)
        {
            UIToast.Current?.Show(title, text);
            return;
        }
        GameLoop loop = context.Loop;
        desktop.ShowAsync(title, text).ContinueWith(t =>
        {
            if (!(t.IsCompletedSuccessfully && t.Result))
                loop.Posts.Post(() => UIToast.Current?.Show(title, text));
        }, TaskScheduler.Default);
    }

    public void StartRoutine(IEnumerator routine) => routineOwner.StartRoutine(routine);
}
