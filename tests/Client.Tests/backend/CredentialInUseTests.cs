using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Backend;

/// <summary>A link failure is "credential in use" by the backend error's code; its message is only a fallback further down.</summary>
public sealed class CredentialInUseTests
{
    public static TheoryData<Exception, bool> Failures => new()
    {
        { new BackendException(AuthClient.CREDENTIAL_IN_USE_STATUS, "any text"), true },
        { new InvalidOperationException("link failed", new BackendException(AuthClient.CREDENTIAL_IN_USE_STATUS, "")), true },
        // A backend error of another code is not it, whatever its text says.
        { new BackendException("PROVIDER_ALREADY_LINKED", AuthClient.CREDENTIAL_IN_USE_MESSAGE), false },
        // No backend error: an inner error's message, the SDK's own text with its period.
        { new Exception("outer", new Exception("wrapped", new Exception("x: " + AuthClient.CREDENTIAL_IN_USE_MESSAGE))), true },
        { new Exception("outer", new Exception("This credential is already associated with a different user account")), false },
        { new Exception(AuthClient.CREDENTIAL_IN_USE_MESSAGE), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Is_told_by_the_code_first_and_the_sdk_message_only_as_a_fallback(Exception failure, bool inUse) =>
        Assert.Equal(inUse, FirebaseAuthentication.IsCredentialInUse(failure));
}
