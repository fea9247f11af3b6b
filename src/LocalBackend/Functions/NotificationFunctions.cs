using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"notifications-" functions: the push-message token of a player's device.</summary>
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

    public sealed class PushTokenDocument
    {
        public string Token = "";
        public long UpdatedTimestamp;
    }

    public static string TokenPath(string uid) => "Users/" + uid + "/" + PUSH_TOKEN_DOCUMENT;

    public void Register(FunctionRegistry registry) =>
        registry.Add<RegisterFirebaseTokenRequest, RegisterFirebaseTokenResponse>(FunctionNames.NOTIFICATIONS_REGISTER_FIREBASE_TOKEN, RegisterToken);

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
        return new RegisterFirebaseTokenResponse { Registered = true };
    }
}
