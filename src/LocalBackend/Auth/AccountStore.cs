using System.Security.Cryptography;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Auth;

/// <summary>
/// User accounts, their sign-in providers and refresh tokens, read and written inside store transactions. The
/// statements every sign-in runs are kept prepared on the connection rather than prepared anew each time.
/// </summary>
public static class AccountStore
{
    private const string ID_CHARS = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>One provider entry of an account.</summary>
    public readonly record struct ProviderEntry(string ProviderId, string ProviderUid);

    /// <summary>A new random user id of 28 letters and digits.</summary>
    public static string NewUserId() => RandomNumberGenerator.GetString(ID_CHARS, 28);

    /// <summary>The user holding this provider account, or null.</summary>
    public static string? FindByProvider(DocumentTransaction tx, string providerId, string providerUid)
    {
        return tx.Statement("SELECT uid FROM providers WHERE provider_id = ?1 AND provider_uid = ?2").Text(1, providerId).Text(2, providerUid).ReadText();
    }

    /// <summary>True when the user exists.</summary>
    public static bool Exists(DocumentTransaction tx, string uid)
    {
        return tx.Statement("SELECT 1 FROM users WHERE uid = ?1").Text(1, uid).HasRow();
    }

    /// <summary>Makes a user with one provider entry and returns its id.</summary>
    public static string Create(DocumentTransaction tx, string providerId, string providerUid, string? displayName)
    {
        string uid = NewUserId();
        tx.Statement("INSERT INTO users(uid, display_name, created_ms, last_login_ms) VALUES(?1, ?2, ?3, ?3)")
            .Text(1, uid).TextOrNull(2, displayName).Integer(3, tx.NowMs).Execute();
        AddProvider(tx, uid, providerId, providerUid);
        return uid;
    }

    /// <summary>Adds a provider entry to a user.</summary>
    public static void AddProvider(DocumentTransaction tx, string uid, string providerId, string providerUid)
    {
        tx.Statement("INSERT INTO providers(provider_id, provider_uid, uid) VALUES(?1, ?2, ?3)").Text(1, providerId).Text(2, providerUid).Text(3, uid).Execute();
    }

    /// <summary>Removes the user's entries of a provider.</summary>
    public static void RemoveProvider(DocumentTransaction tx, string uid, string providerId)
    {
        using var c = tx.Command("DELETE FROM providers WHERE uid = $u AND provider_id = $p");
        c.Parameters.AddWithValue("$u", uid);
        c.Parameters.AddWithValue("$p", providerId);
        c.ExecuteNonQuery();
    }

    private static readonly Func<KeptStatement, ProviderEntry> s_ProviderRow = row => new ProviderEntry(row.ColumnText(0) ?? "", row.ColumnText(1) ?? "");

    /// <summary>The user's provider entries.</summary>
    public static List<ProviderEntry> Providers(DocumentTransaction tx, string uid)
    {
        return tx.Statement("SELECT provider_id, provider_uid FROM providers WHERE uid = ?1 ORDER BY provider_id").Text(1, uid)
            .ReadRows(s_ProviderRow);
    }

    /// <summary>The user's display name, created and last sign-in times; null when the user does not exist.</summary>
    public static (string? DisplayName, long CreatedMs, long LastLoginMs)? Describe(DocumentTransaction tx, string uid)
    {
        using var c = tx.Command("SELECT display_name, created_ms, last_login_ms FROM users WHERE uid = $u");
        c.Parameters.AddWithValue("$u", uid);
        using var r = c.ExecuteReader();
        if (!r.Read()) return null;
        return (r.IsDBNull(0) ? null : r.GetString(0), r.GetInt64(1), r.GetInt64(2));
    }

    /// <summary>Notes a sign-in.</summary>
    public static void Touch(DocumentTransaction tx, string uid)
    {
        tx.Statement("UPDATE users SET last_login_ms = ?1 WHERE uid = ?2").Integer(1, tx.NowMs).Text(2, uid).Execute();
    }

    /// <summary>
    /// How many sign-ins an account keeps: a new one retires the oldest beyond these, so signing in again and again
    /// leaves a handful of valid refresh tokens, not one per sign-in.
    /// </summary>
    public const int MAX_REFRESH_TOKENS = 5;

    /// <summary>The look-ups by user the refresh tokens need; made at each start when missing.</summary>
    public static void EnsureIndexes(DocumentTransaction tx)
    {
        using var c = tx.Command("CREATE INDEX IF NOT EXISTS refresh_tokens_uid ON refresh_tokens(uid, created_ms)");
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Makes and stores (hashed) a refresh token for the user, forgetting the user's expired ones and retiring the
    /// oldest beyond the bound; returns the token itself.
    /// </summary>
    public static string IssueRefreshToken(DocumentTransaction tx, string uid, long lifetimeMs)
    {
        string token = TokenService.NewRefreshToken();
        tx.Statement("INSERT INTO refresh_tokens(hash, uid, created_ms) VALUES(?1, ?2, ?3)").Text(1, TokenService.Hash(token)).Text(2, uid).Integer(3, tx.NowMs).Execute();
        tx.Statement("DELETE FROM refresh_tokens WHERE uid = ?1 AND created_ms <= ?3").Text(1, uid).Integer(3, tx.NowMs - lifetimeMs).Execute();
        tx.Statement("DELETE FROM refresh_tokens WHERE uid = ?1 AND rowid NOT IN (SELECT rowid FROM refresh_tokens WHERE uid = ?1 ORDER BY created_ms DESC, rowid DESC LIMIT ?2)")
            .Text(1, uid).Integer(2, MAX_REFRESH_TOKENS).Execute();
        return token;
    }

    /// <summary>What a refresh token is worth: its user, or why not.</summary>
    public enum RefreshTokenState
    {
        Valid,
        Unknown,
        Expired,
    }

    /// <summary>The user of a refresh token made less than <paramref name="lifetimeMs"/> ago; an expired one goes at the account's next sign-in.</summary>
    public static (RefreshTokenState State, string? Uid) RedeemRefreshToken(DocumentTransaction tx, string token, long lifetimeMs)
    {
        string hash = TokenService.Hash(token);
        using var c = tx.Command("SELECT uid, created_ms FROM refresh_tokens WHERE hash = $h");
        c.Parameters.AddWithValue("$h", hash);
        string uid;
        long created;
        using (var r = c.ExecuteReader())
        {
            if (!r.Read()) return (RefreshTokenState.Unknown, null);
            (uid, created) = (r.GetString(0), r.GetInt64(1));
        }
        return tx.NowMs - created < lifetimeMs ? (RefreshTokenState.Valid, uid) : (RefreshTokenState.Expired, null);
    }

    /// <summary>Marks a custom token used; false when it was used before. Expired marks are cleared on the way.</summary>
    public static bool UseCustomToken(DocumentTransaction tx, string tokenId, long expiresMs)
    {
        tx.Statement("DELETE FROM used_custom_tokens WHERE expires_ms < ?1").Integer(1, tx.NowMs).Execute();
        return tx.Statement("INSERT OR IGNORE INTO used_custom_tokens(jti, expires_ms) VALUES(?1, ?2)").Text(1, tokenId).Integer(2, expiresMs).Execute() == 1;
    }

    /// <summary>Deletes the user with its providers and refresh tokens; the store forgets him once this commits.</summary>
    public static void Delete(DocumentTransaction tx, DocumentStore store, string uid)
    {
        foreach (string table in new[] { "providers", "refresh_tokens", "users" })
        {
            using var c = tx.Command("DELETE FROM " + table + " WHERE uid = $u");
            c.Parameters.AddWithValue("$u", uid);
            c.ExecuteNonQuery();
        }
        tx.AfterCommit(() => store.UserDeleted(uid));
    }

    /// <summary>The provider id an id token names as its sign-in method.</summary>
    public static string SignInProviderOf(List<ProviderEntry> providers) =>
        providers.Count == 0 ? "custom" : providers.Any(p => p.ProviderId == ProviderIds.DEVICE) ? "custom" : providers[0].ProviderId;
}
