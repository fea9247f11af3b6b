using Pitwall.BackendSdk;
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

    public void Register(FunctionRegistry registry)
    {
        registry.Add<CustomTokenRequest, CustomTokenResponse>("auth-customtoken", CustomToken, allowAnonymous: true);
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
