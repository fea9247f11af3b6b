using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Auth;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"auth-" functions.</summary>
public sealed class AuthFunctions : IFunctionGroup
{
    /// <summary>The device id is the account's only secret, so short ones are refused.</summary>
    public const int MIN_DEVICE_ID_LENGTH = 32;
    public const int MAX_DEVICE_ID_LENGTH = 512;

    public sealed class CustomTokenRequest
    {
        public string DeviceID = "";
    }

    public sealed class CustomTokenResponse
    {
        public string Token = "";
    }

    public sealed class SetSessionRequest
    {
        public int SessionID;
    }

    public sealed class EmptyRequest;

    public sealed class EmptyReply;

    public sealed class AccountDeletionUpdatedResponse
    {
        public bool Success;
        public long DeletionTime;
    }

    /// <summary>How long a requested deletion waits before it takes effect.</summary>
    public static readonly TimeSpan DELETION_DELAY = TimeSpan.FromDays(7);

    /// <summary>The player's documents, all cleared by FunctionNames.AUTH_CLEAR_DATA.</summary>
    public static IReadOnlyList<string> PLAYER_DOCUMENTS => World.Players.DOCUMENTS;

    /// <summary>Where the session of a player without documents yet is kept until they are made (never readable by clients).</summary>
    public const string PENDING_SESSIONS = "Sessions/";

    public static string PlayerDocument(string uid, string id) => DocumentPaths.PlayerDocument(uid, id);

    public void Register(FunctionRegistry registry)
    {
        registry.Add<CustomTokenRequest, CustomTokenResponse>(FunctionNames.AUTH_CUSTOM_TOKEN, CustomToken, allowAnonymous: true);
        registry.Add<SetSessionRequest, EmptyReply>(FunctionNames.AUTH_SET_SESSION, SetSession);
        registry.Add<EmptyRequest, EmptyReply>(FunctionNames.AUTH_CLEAR_DATA, ClearData);
        registry.Add<EmptyRequest, AccountDeletionUpdatedResponse>(FunctionNames.AUTH_REQUEST_ACCOUNT_DELETION, (c, _) => SetDeletionTime(c, c.NowMs + (long)DELETION_DELAY.TotalMilliseconds));
        registry.Add<EmptyRequest, AccountDeletionUpdatedResponse>(FunctionNames.AUTH_CANCEL_ACCOUNT_DELETION, (c, _) => SetDeletionTime(c, 0));
    }

    // The session of the latest start; a client that sees another one in its subscribed data knows it was taken over.
    private static EmptyReply SetSession(FunctionContext context, SetSessionRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        var fields = new Dictionary<string, object?> { ["SessionID"] = request.SessionID };
        if (!tx.UpdateIfExists(PlayerDocument(uid, DocumentIds.Player.SUBSCRIBED_DATA), fields))
            tx.Update(PENDING_SESSIONS + uid, fields);
        return new EmptyReply();
    }

    // The account stays (the same device signs in to it again); its player documents go, so the next start makes new ones.
    private static EmptyReply ClearData(FunctionContext context, EmptyRequest request)
    {
        // Its teams are left first: a cleared player must not stay a member, nor a leader, of the teams it had.
        World.AccountRemoval.ClearPlayer(context.Transaction, context.RequireUid);
        return new EmptyReply();
    }

    // Without game data there is nothing to schedule; the client then does nothing. A set time also schedules the
    // deletion itself on the backend clock; withdrawing (time 0) makes that job find nothing to do.
    private static AccountDeletionUpdatedResponse SetDeletionTime(FunctionContext context, long deletionTime)
    {
        if (!World.Players.SetDeletionTime(context.Transaction, context.Services.Scheduler, context.RequireUid, deletionTime))
            return new AccountDeletionUpdatedResponse { Success = false, DeletionTime = 0 };
        return new AccountDeletionUpdatedResponse { Success = true, DeletionTime = deletionTime };
    }

    // The device id maps to one user for ever; only its hash is stored.
    private static CustomTokenResponse CustomToken(FunctionContext context, CustomTokenRequest request)
    {
        string deviceId = request.DeviceID ?? "";
        if (deviceId.Length < MIN_DEVICE_ID_LENGTH || deviceId.Length > MAX_DEVICE_ID_LENGTH)
            throw FunctionException.InvalidArgument("DeviceID must have " + MIN_DEVICE_ID_LENGTH + " to " + MAX_DEVICE_ID_LENGTH + " characters.");
        var tx = context.Transaction;
        string hash = TokenService.Hash(deviceId);
        string uid = AccountStore.FindByProvider(tx, ProviderIds.DEVICE, hash) ?? AccountStore.Create(tx, ProviderIds.DEVICE, hash, null);
        return new CustomTokenResponse { Token = context.Services.Tokens.CreateCustomToken(uid) };
    }
}
