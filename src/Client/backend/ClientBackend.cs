
namespace Pitwall.Client.Backend;

/// <summary>The backend client's one sign-in service, kept per client.</summary>
public static class ClientBackend
{
    private static FirebaseAuthentication? s_Authentication
    {
        get => S.Authentication;
        set => S.Authentication = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public FirebaseAuthentication? Authentication;
    }

    /// <summary>The sign-in service, made once for the process and kept across reloads.</summary>
    public static FirebaseAuthentication authentication => s_Authentication ??= new FirebaseAuthentication();

    /// <summary>Forgets the sign-in service (tests that start a fresh process).</summary>
    internal static void ResetForTests()
    {
        s_Authentication = null;
    }
}
