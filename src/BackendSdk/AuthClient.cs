using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitwall.BackendSdk;

/// <summary>Sign-in against the identity endpoints: custom tokens, the stand-in social provider, linking and the persisted user.</summary>
public sealed class AuthClient
{
    /// <summary>File in the data folder that keeps the signed-in user (owner-only).</summary>
    public const string USER_FILE_NAME = "backend-user.json";
    /// <summary>Message of a link that fails because another user holds the credential.</summary>
    public const string CREDENTIAL_IN_USE_MESSAGE = "This credential is already associated with a different user account.";

    /// <summary>The status of the failure whose message is <see cref="CREDENTIAL_IN_USE_MESSAGE"/>.</summary>
    public const string CREDENTIAL_IN_USE_STATUS = "CREDENTIAL_ALREADY_IN_USE";
    private static readonly TimeSpan s_RefreshMargin = TimeSpan.FromMinutes(5);

    private readonly BackendClient m_Client;
    private readonly object m_Lock = new();
    private readonly SemaphoreSlim m_RefreshGate = new(1, 1);
    private Session? m_Session;

    internal AuthClient(BackendClient client)
    {
        m_Client = client;
        m_Session = LoadSession();
    }

    /// <summary>Raised on a worker thread whenever the signed-in user changes (null after sign-out or deletion).</summary>
    public event Action<BackendUser?>? UserChanged;

    /// <summary>The signed-in user, restored from the data folder at start; null when signed out.</summary>
    public BackendUser? CurrentUser { get { lock (m_Lock) return m_Session?.User; } }

    /// <summary>Signs in with a custom token minted by the backend.</summary>
    public async Task<BackendUser> SignInWithCustomTokenAsync(string token, CancellationToken ct = default)
    {
        var reply = await m_Client.PostIdentityAsync("accounts:signInWithCustomToken",
            new JsonObject { ["token"] = token, ["returnSecureToken"] = true }, ct).ConfigureAwait(false);
        return await AdoptAsync(reply, ct).ConfigureAwait(false);
    }

    /// <summary>Signs in with a social credential; an unknown account name makes a new user.</summary>
    public async Task<BackendUser> SignInWithCredentialAsync(SocialCredential credential, CancellationToken ct = default)
    {
        var reply = await m_Client.PostIdentityAsync("accounts:signInWithIdp", IdpBody(credential, null), ct).ConfigureAwait(false);
        return await AdoptAsync(reply, ct).ConfigureAwait(false);
    }

    /// <summary>Links a social credential to the signed-in user; fails with <see cref="CREDENTIAL_IN_USE_MESSAGE"/> when another user has it.</summary>
    public async Task<BackendUser> LinkWithCredentialAsync(SocialCredential credential, CancellationToken ct = default)
    {
        string idToken = await GetIdTokenAsync(false, ct).ConfigureAwait(false);
        var reply = await m_Client.PostIdentityAsync("accounts:signInWithIdp", IdpBody(credential, idToken), ct).ConfigureAwait(false);
        return await AdoptAsync(reply, ct).ConfigureAwait(false);
    }

    /// <summary>Removes a provider from the signed-in user.</summary>
    public async Task<BackendUser> UnlinkAsync(string providerId, CancellationToken ct = default)
    {
        string idToken = await GetIdTokenAsync(false, ct).ConfigureAwait(false);
        await m_Client.PostIdentityAsync("accounts:update",
            new JsonObject { ["idToken"] = idToken, ["deleteProvider"] = new JsonArray(providerId), ["returnSecureToken"] = false }, ct).ConfigureAwait(false);
        return await RefreshUserAsync(ct).ConfigureAwait(false);
    }

    /// <summary>Proves the user again: with its social credential, or for a device user with its refresh token.</summary>
    public async Task ReauthenticateAsync(SocialCredential? credential = null, CancellationToken ct = default)
    {
        Session session = RequireSession();
        if (credential == null)
        {
            await GetIdTokenAsync(true, ct).ConfigureAwait(false);
            return;
        }
        var reply = await m_Client.PostIdentityAsync("accounts:signInWithIdp", IdpBody(credential, null), ct).ConfigureAwait(false);
        if (reply.GetProperty("localId").GetString() != session.User.UserId)
            throw new BackendException("USER_MISMATCH", "The supplied credentials do not correspond to the previously signed in user.");
        await AdoptAsync(reply, ct).ConfigureAwait(false);
    }

    /// <summary>Deletes the signed-in user at the backend and signs out.</summary>
    public async Task DeleteAsync(CancellationToken ct = default)
    {
        string idToken = await GetIdTokenAsync(false, ct).ConfigureAwait(false);
        await m_Client.PostIdentityAsync("accounts:delete", new JsonObject { ["idToken"] = idToken }, ct).ConfigureAwait(false);
        SignOut();
    }

    /// <summary>Forgets the signed-in user here and in the data folder.</summary>
    public void SignOut()
    {
        lock (m_Lock) m_Session = null;
        SaveSession(null);
        UserChanged?.Invoke(null);
    }

    /// <summary>The current id token, refreshed when it is near expiry or when asked.</summary>
    public async Task<string> GetIdTokenAsync(bool forceRefresh = false, CancellationToken ct = default) =>
        (await GetUserTokenAsync(forceRefresh, ct).ConfigureAwait(false)).IdToken;

    /// <summary>The id token with the user it was issued to, which may differ from a user read a moment earlier.</summary>
    internal async Task<(string UserId, string IdToken)> GetUserTokenAsync(bool forceRefresh, CancellationToken ct)
    {
        Session session = RequireSession();
        if (!forceRefresh && session.ExpiresAt - DateTimeOffset.UtcNow > s_RefreshMargin) return (session.User.UserId, session.IdToken);
        await m_RefreshGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            session = RequireSession();
            if (!forceRefresh && session.ExpiresAt - DateTimeOffset.UtcNow > s_RefreshMargin) return (session.User.UserId, session.IdToken);
            JsonElement reply;
            try
            {
                reply = await m_Client.PostSecureTokenAsync(session.RefreshToken, ct).ConfigureAwait(false);
            }
            catch (BackendException e) when (e.Status is "INVALID_REFRESH_TOKEN" or "USER_NOT_FOUND" or "TOKEN_EXPIRED")
            {
                // The backend no longer knows this sign-in (account deleted, world reset): the user is signed out.
                lock (m_Lock)
                {
                    if (!ReferenceEquals(m_Session, session)) throw;
                }
                SignOut();
                throw new BackendException(ErrorStatus.UNAUTHENTICATED, "The sign-in is no longer valid: " + e.Status, null, e);
            }
            var renewed = session with
            {
                IdToken = reply.GetProperty("id_token").GetString()!,
                RefreshToken = reply.GetProperty("refresh_token").GetString()!,
                ExpiresAt = DateTimeOffset.UtcNow.AddSeconds(ParseSeconds(reply.GetProperty("expires_in"))),
            };
            Replace(session, renewed);
            return (renewed.User.UserId, renewed.IdToken);
        }
        finally { m_RefreshGate.Release(); }
    }

    /// <summary>The id token when signed in, else null; never throws for a signed-out client.</summary>
    internal async Task<string?> TryGetIdTokenAsync(CancellationToken ct)
    {
        if (CurrentUser == null) return null;
        return await GetIdTokenAsync(false, ct).ConfigureAwait(false);
    }

    private static JsonObject IdpBody(SocialCredential credential, string? idToken)
    {
        var body = new JsonObject
        {
            ["postBody"] = credential.PostBody,
            ["requestUri"] = "http://localhost",
            ["returnSecureToken"] = true,
            ["returnIdpCredential"] = true,
        };
        if (idToken != null) body["idToken"] = idToken;
        return body;
    }

    private async Task<BackendUser> AdoptAsync(JsonElement reply, CancellationToken ct)
    {
        var session = new Session(
            new BackendUser(reply.GetProperty("localId").GetString()!, Array.Empty<string>(), null),
            reply.GetProperty("idToken").GetString()!,
            reply.GetProperty("refreshToken").GetString()!,
            DateTimeOffset.UtcNow.AddSeconds(ParseSeconds(reply.GetProperty("expiresIn"))));
        lock (m_Lock) m_Session = session;
        return await RefreshUserAsync(ct).ConfigureAwait(false);
    }

    private async Task<BackendUser> RefreshUserAsync(CancellationToken ct)
    {
        string idToken = await GetIdTokenAsync(false, ct).ConfigureAwait(false);
        var reply = await m_Client.PostIdentityAsync("accounts:lookup", new JsonObject { ["idToken"] = idToken }, ct).ConfigureAwait(false);
        JsonElement u = reply.GetProperty("users")[0];
        var providers = new List<string>();
        if (u.TryGetProperty("providerUserInfo", out var infos))
            foreach (var info in infos.EnumerateArray()) providers.Add(info.GetProperty("providerId").GetString()!);
        string? name = u.TryGetProperty("displayName", out var dn) ? dn.GetString() : null;
        var user = new BackendUser(u.GetProperty("localId").GetString()!, providers, name);
        Session current = RequireSession();
        Replace(current, current with { User = user });
        UserChanged?.Invoke(user);
        return user;
    }

    private static double ParseSeconds(JsonElement e) => e.ValueKind == JsonValueKind.String ? double.Parse(e.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : e.GetDouble();

    private Session RequireSession()
    {
        lock (m_Lock) return m_Session ?? throw new BackendException(ErrorStatus.UNAUTHENTICATED, "No user is signed in.");
    }

    private void Replace(Session expected, Session next)
    {
        lock (m_Lock)
        {
            // A sign-out or another sign-in in between wins over a late refresh.
            if (!ReferenceEquals(m_Session, expected) && m_Session?.User.UserId != expected.User.UserId) return;
            m_Session = next;
        }
        SaveSession(next);
    }

    private string? UserFile => m_Client.Options.DataFolder == null ? null : Path.Combine(m_Client.Options.DataFolder, USER_FILE_NAME);

    private Session? LoadSession()
    {
        string? file = UserFile;
        if (file == null || !File.Exists(file)) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredUser>(File.ReadAllText(file), BackendJson.Options);
            if (stored == null || string.IsNullOrEmpty(stored.UserId) || string.IsNullOrEmpty(stored.RefreshToken)) return null;
            return new Session(new BackendUser(stored.UserId, stored.ProviderIds ?? new List<string>(), stored.DisplayName),
                stored.IdToken ?? "", stored.RefreshToken, DateTimeOffset.FromUnixTimeMilliseconds(stored.ExpiresAtMs));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            m_Client.Log.Write(BackendLogLevel.Warning, "The stored sign-in in " + file + " could not be read; signing in again", e);
            return null; // a damaged file only means signing in again
        }
    }

    private void SaveSession(Session? session)
    {
        string? file = UserFile;
        if (file == null) return;
        lock (m_Lock)
        {
            if (session == null)
            {
                if (File.Exists(file)) File.Delete(file);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var stored = new StoredUser
            {
                UserId = session.User.UserId, ProviderIds = session.User.ProviderIds.ToList(), DisplayName = session.User.DisplayName,
                IdToken = session.IdToken, RefreshToken = session.RefreshToken, ExpiresAtMs = session.ExpiresAt.ToUnixTimeMilliseconds(),
            };
            string temp = file + ".tmp";
            // The refresh token is a credential: the file is readable by its owner only.
            var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            if (File.Exists(temp)) File.Delete(temp);
            using (var stream = new FileStream(temp, fileOptions))
            {
                JsonSerializer.Serialize(stream, stored, BackendJson.Options);
            }
            File.Move(temp, file, true);
        }
    }

    private sealed record Session(BackendUser User, string IdToken, string RefreshToken, DateTimeOffset ExpiresAt);

    private sealed class StoredUser
    {
        public string UserId = "";
        public List<string>? ProviderIds;
        public string? DisplayName;
        public string? IdToken;
        public string RefreshToken = "";
        public long ExpiresAtMs;
    }
}
