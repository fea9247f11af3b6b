namespace Pitwall.Client.Services.Push;

/// <summary>The developer menu's test message: the backend sends it to this player's device, as a real one would.</summary>
public static class PushTestMessage
{
    public const string TITLE = "Test message";
    public const string BODY = "Sent from the developer menu through the backend.";

    public static void Send() =>
        CloudFunctions.ExecuteCloudFunctionURL(PushNotificationManager.SEND_NOTIFICATION,
            new SendNotificationRequest { Type = nameof(PushNotificationType.LeaderMessage), Title = TITLE, Body = BODY },
            null, CloudFunctions.OnErrorCallback);
}
