using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Pitwall.LocalBackend.Auth;

/// <summary>Signs and checks the server's JWTs (HS256) with a secret made on first start and kept owner-only.</summary>
public sealed class TokenService
{
    public const string KEY_FILE_NAME = "signing.key";
    public const string ISSUER = "pitwall-localbackend";
    public const string CUSTOM_TOKEN_AUDIENCE = "pitwall-custom-token";
    public const int MAX_TOKEN_LENGTH = 4096;

    private readonly SymmetricSecurityKey m_Key;
    private readonly SigningCredentials m_Signing;
    private readonly JsonWebTokenHandler m_Handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly ServerClock m_Clock;
    private readonly string m_ProjectId;
    private readonly TimeSpan m_Lifetime;
    private readonly Func<string, bool>? m_AccountExists;
    private readonly ConcurrentDictionary<string, (string Uid, long ExpiresMs)> m_VerifiedIdTokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (string Uid, long ExpiresMs)>.AlternateLookup<ReadOnlySpan<char>> m_VerifiedBySpan;

    /// <summary>
    /// Most id tokens whose checked signature is kept; past it the list starts again. Room for every player a
    /// backend holds at once: a list smaller than its players starts again all the time and checks every call anew.
    /// </summary>
    internal const int MAX_VERIFIED_TOKENS = 16384;

    // Counted here: the dictionary's own count takes every one of its locks, which each new token then queued on.
    private int m_VerifiedCount;

    /// <param name="accountExists">Asked on every use of an id token, so a deleted account's token stops at once.</param>
    public TokenService(string dataDirectory, ServerClock clock, string projectId, TimeSpan lifetime, Func<string, bool>? accountExists = null)
    {
        m_Clock = clock;
        m_ProjectId = projectId;
        m_Lifetime = lifetime;
        m_AccountExists = accountExists;
        m_VerifiedBySpan = m_VerifiedIdTokens.GetAlternateLookup<ReadOnlySpan<char>>();
        m_Key = new SymmetricSecurityKey(LoadOrCreateKey(Path.Combine(dataDirectory, KEY_FILE_NAME)));
        m_Signing = new SigningCredentials(m_Key, SecurityAlgorithms.HmacSha256);
    }

    /// <summary>Seconds an id token lives.</summary>
    public long LifetimeSeconds => (long)m_Lifetime.TotalSeconds;

    /// <summary>An id token for the user, signed in with the given provider.</summary>
    public string CreateIdToken(string uid, string signInProvider)
    {
        long now = m_Clock.NowMs / 1000;
        return Sign(m_ProjectId, new Dictionary<string, object>
        {
            ["sub"] = uid, ["user_id"] = uid, ["iat"] = now, ["auth_time"] = now, ["exp"] = now + LifetimeSeconds,
            ["firebase"] = new Dictionary<string, object> { ["sign_in_provider"] = signInProvider },
        });
    }

    /// <summary>A custom token that signs in the given user once exchanged; its "jti" makes it single-use.</summary>
    public string CreateCustomToken(string uid)
    {
        long now = m_Clock.NowMs / 1000;
        return Sign(CUSTOM_TOKEN_AUDIENCE, new Dictionary<string, object>
        {
            ["uid"] = uid, ["iat"] = now, ["exp"] = now + LifetimeSeconds, ["jti"] = NewRefreshToken(),
        });
    }

    /// <summary>The user id of a valid, unexpired id token whose account still exists; null otherwise.</summary>
    public string? ValidateIdToken(string? token) => Accepted(VerifiedSubject(token));

    /// <summary>
    /// As above for a token still inside the text it came in (a request's header): a token checked before is found
    /// by its exact characters without copying them out.
    /// </summary>
    public string? ValidateIdToken(ReadOnlySpan<char> token)
    {
        if (token.IsEmpty || token.Length > MAX_TOKEN_LENGTH) return null;
        if (m_VerifiedBySpan.TryGetValue(token, out var known)) return Accepted(known.ExpiresMs > m_Clock.NowMs ? known.Uid : null);
        return ValidateIdToken(token.ToString());
    }

    private string? Accepted(string? uid) => uid == null || (m_AccountExists != null && !m_AccountExists(uid)) ? null : uid;

    // A token's signature and claims are the same at every use, so the checked result is kept by the token's exact
    // text; its expiry is still held against the server clock on each use, and failures are never kept.
    private string? VerifiedSubject(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MAX_TOKEN_LENGTH) return null;
        if (m_VerifiedIdTokens.TryGetValue(token, out var known)) return known.ExpiresMs > m_Clock.NowMs ? known.Uid : null;
        var claims = Validate(token, m_ProjectId);
        string? uid = Claim(claims, "sub");
        if (uid == null) return null;
        if (Interlocked.Increment(ref m_VerifiedCount) > MAX_VERIFIED_TOKENS)
        {
            Interlocked.Exchange(ref m_VerifiedCount, 1);
            m_VerifiedIdTokens.Clear();
        }
        m_VerifiedIdTokens[token] = (uid, ExpiresMs(claims));
        return uid;
    }

    /// <summary>The user id of a valid, unexpired custom token; null otherwise.</summary>
    public string? ValidateCustomToken(string? token) => ValidateCustomToken(token, out _, out _);

    /// <summary>As above, with the token's single-use id and its expiry (server milliseconds).</summary>
    public string? ValidateCustomToken(string? token, out string? tokenId, out long expiresMs)
    {
        var claims = Validate(token, CUSTOM_TOKEN_AUDIENCE);
        tokenId = Claim(claims, "jti");
        expiresMs = ExpiresMs(claims);
        return Claim(claims, "uid");
    }

    /// <summary>A new random refresh token (returned once; only its hash is stored).</summary>
    public static string NewRefreshToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>The stored form of a secret: its SHA-256 in hex.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private IDictionary<string, object>? Validate(string? token, string audience)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MAX_TOKEN_LENGTH) return null;
        var parameters = new TokenValidationParameters
        {
            ValidIssuer = ISSUER,
            ValidAudience = audience,
            IssuerSigningKey = m_Key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireExpirationTime = true,
            RequireSignedTokens = true,
            // Expiry follows the server clock, which tests and the console may shift away from the wall clock.
            LifetimeValidator = (_, expires, _, _) => expires is { } e && new DateTimeOffset(e, TimeSpan.Zero).ToUnixTimeMilliseconds() > m_Clock.NowMs,
        };
        // HMAC checks finish without waiting: the task is already complete here.
        var result = m_Handler.ValidateTokenAsync(token, parameters).GetAwaiter().GetResult();
        return result.IsValid ? result.Claims : null;
    }

    private static long ExpiresMs(IDictionary<string, object>? claims) =>
        claims != null && claims.TryGetValue("exp", out var exp) && exp is IConvertible c ? c.ToInt64(null) * 1000 : 0;

    private static string? Claim(IDictionary<string, object>? claims, string name) =>
        claims != null && claims.TryGetValue(name, out var value) && value is string s && s.Length > 0 ? s : null;

    private string Sign(string audience, Dictionary<string, object> claims) => m_Handler.CreateToken(new SecurityTokenDescriptor
    {
        Issuer = ISSUER,
        Audience = audience,
        Claims = claims,
        SigningCredentials = m_Signing,
    });

    /// <summary>A random 32-byte key kept owner-only in <paramref name="file"/>, made when missing.</summary>
    internal static byte[] LoadOrCreateKey(string file)
    {
        if (!File.Exists(file))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var stream = new FileStream(file, options);
                stream.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))));
                stream.Flush(true);
            }
            catch (IOException) when (File.Exists(file))
            {
                // another start made it first
            }
        }
        // Keep it owner-only even if someone loosened it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        byte[] key = Convert.FromBase64String(File.ReadAllText(file).Trim());
        if (key.Length < 32) throw new InvalidDataException("The signing key in " + file + " is too short.");
        return key;
    }
}
