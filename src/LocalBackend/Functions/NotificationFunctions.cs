using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"notifications-" functions: the push-message token of a player's device, and a message sent to it.</summary>
public sealed class NotificationFunctions : IFunctionGroup
{
    /// <summary>Where a player's push token is kept: under the player, so only its owner reads it.</summary>
    public const string PUSH_TOKEN_DOCUMENT = "PrivateData/PushToken";

    /// <summary>The longest token accepted; real registration tokens are a few hundred characters.</summary>
    public const int MAX_TOKEN_LENGTH = 4096;

    public sealed class RegisterFirebaseTokenRequest
    {
        public string? Token;
    }

    public sealed class RegisterFirebaseTokenResponse
    {
        public bool Registered;
    }

    /// <summary>Longest texts a message may carry: a phone shows a couple of lines of it at most.</summary>
    public const int MAX_ID_LENGTH = 128;
    public const int MAX_TYPE_LENGTH = 64;
    public const int MAX_TITLE_LENGTH = 200;
    public const int MAX_BODY_LENGTH = 1000;

    public sealed class SendNotificationRequest
    {
        public string? MessageId;
        public string? Type;
        public string? Result;
        public string? Title;
        public string? Body;
    }

    public sealed class SendNotificationResponse
    {
        public string MessageId = "";
        /// <summary>False when a message of that id had been sent already.</summary>
        public bool Sent;
    }

    public sealed class PushTokenDocument
    {
        public string Token = "";
        public long UpdatedTimestamp;
    }

    public static string TokenPath(string uid) => "Users/" + uid + "/" + PUSH_TOKEN_DOCUMENT;

    public void Register(FunctionRegistry registry)
    {
        registry.Add<RegisterFirebaseTokenRequest, RegisterFirebaseTokenResponse>(FunctionNames.NOTIFICATIONS_REGISTER_FIREBASE_TOKEN, RegisterToken);
        registry.Add<SendNotificationRequest, SendNotificationResponse>(FunctionNames.NOTIFICATIONS_SEND_NOTIFICATION, SendNotification);
    }

    // The token is stored for the caller only: a player can never point another player's messages elsewhere.
    private static RegisterFirebaseTokenResponse RegisterToken(FunctionContext context, RegisterFirebaseTokenRequest request)
    {
        string uid = context.RequireUid;
        string token = request.Token?.Trim() ?? "";
        if (token.Length == 0)
            throw FunctionException.InvalidArgument("A push token is needed.");
        if (token.Length > MAX_TOKEN_LENGTH || token.Any(char.IsControl))
            throw FunctionException.InvalidArgument("That push token is not valid.");
        context.Transaction.Set(TokenPath(uid), new PushTokenDocument { Token = token, UpdatedTimestamp = context.NowMs });
        // The device follows its message list from now on: it exists, empty, before the first message.
        if (context.Transaction.Get(PushMessages.Path(uid)) == null)
            context.Transaction.Set(PushMessages.Path(uid), new PushMessages.Document());
        return new RegisterFirebaseTokenResponse { Registered = true };
    }

    // A player sends only to its own device (the developer menu's test message): pointing messages at another
    // player is the world's business, through the same rule.
    private static SendNotificationResponse SendNotification(FunctionContext context, SendNotificationRequest request)
    {
        string uid = context.RequireUid;
        var message = new PushMessages.Entry
        {
            MessageId = Checked(request.MessageId, MAX_ID_LENGTH, "message id"),
            Type = Checked(request.Type, MAX_TYPE_LENGTH, "message type"),
            Result = Checked(request.Result, MAX_BODY_LENGTH, "message result"),
            Title = Checked(request.Title, MAX_TITLE_LENGTH, "message title"),
            Body = Checked(request.Body, MAX_BODY_LENGTH, "message text"),
        };
        if (message.Type.Length == 0)
            throw FunctionException.InvalidArgument("A message needs a type.");
        if (!PushMessages.HasDevice(context.Transaction, uid))
            throw FunctionException.NotFound("No device is registered for messages yet.");
        bool sent = PushMessages.Send(context.Transaction, uid, message, out string id);
        return new SendNotificationResponse { MessageId = id, Sent = sent };
    }

    private static string Checked(string? text, int maxLength, string what)
    {
        string value = text?.Trim() ?? "";
        if (value.Length > maxLength || value.Any(char.IsControl))
            throw FunctionException.InvalidArgument("That " + what + " is not valid.");
        return value;
    }
}
