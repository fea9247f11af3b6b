using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.Auth;

/// <summary>Signs and checks the server's JWTs (HS256) with a secret made on first start and kept owner-only.</summary>
public sealed class TokenService
{
    public const string KEY_FILE_NAME = "signing.key";
    public const string ISSUER = "pitwall-localbackend";
    public const string CUSTOM_TOKEN_AUDIENCE = "pitwall-custom-token";

    private readonly byte[] m_Key;
    private readonly ServerClock m_Clock;
    private readonly string m_ProjectId;
    private readonly TimeSpan m_Lifetime;

    public TokenService(string dataDirectory, ServerClock clock, string projectId, TimeSpan lifetime)
    {
        m_Clock = clock;
        m_ProjectId = projectId;
        m_Lifetime = lifetime;
        m_Key = LoadOrCreateKey(Path.Combine(dataDirectory, KEY_FILE_NAME));
    }

    /// <summary>Seconds an id token lives.</summary>
    public long LifetimeSeconds => (long)m_Lifetime.TotalSeconds;

    /// <summary>An id token for the user, signed in with the given provider.</summary>
    public string CreateIdToken(string uid, string signInProvider)
    {
        long now = m_Clock.NowMs / 1000;
        return Sign(new JsonObject
        {
            ["iss"] = ISSUER, ["aud"] = m_ProjectId, ["sub"] = uid, ["user_id"] = uid,
            ["iat"] = now, ["auth_time"] = now, ["exp"] = now + LifetimeSeconds,
            ["firebase"] = new JsonObject { ["sign_in_provider"] = signInProvider },
        });
    }

    /// <summary>A custom token that signs in the given user once exchanged.</summary>
    public string CreateCustomToken(string uid)
    {
        long now = m_Clock.NowMs / 1000;
        return Sign(new JsonObject { ["iss"] = ISSUER, ["aud"] = CUSTOM_TOKEN_AUDIENCE, ["uid"] = uid, ["iat"] = now, ["exp"] = now + LifetimeSeconds });
    }

    /// <summary>The user id of a valid, unexpired id token; null otherwise.</summary>
    public string? ValidateIdToken(string? token) => Validate(token, m_ProjectId, "sub");

    /// <summary>The user id of a valid, unexpired custom token; null otherwise.</summary>
    public string? ValidateCustomToken(string? token) => Validate(token, CUSTOM_TOKEN_AUDIENCE, "uid");

    /// <summary>A new random refresh token (returned once; only its hash is stored).</summary>
    public static string NewRefreshToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>The stored form of a secret: its SHA-256 in hex.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private string? Validate(string? token, string audience, string userClaim)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096) return null;
        string[] parts = token.Split('.');
        if (parts.Length != 3) return null;
        try
        {
            byte[] expected = HMACSHA256.HashData(m_Key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
            if (!CryptographicOperations.FixedTimeEquals(expected, FromBase64Url(parts[2]))) return null;
            var header = JsonNode.Parse(FromBase64Url(parts[0]))?.AsObject();
            if (header?["alg"]?.GetValue<string>() != "HS256") return null;
            var payload = JsonNode.Parse(FromBase64Url(parts[1]))?.AsObject();
            if (payload == null || payload["aud"]?.GetValue<string>() != audience || payload["iss"]?.GetValue<string>() != ISSUER) return null;
            long exp = payload["exp"]?.GetValue<long>() ?? 0;
            if (exp * 1000 <= m_Clock.NowMs) return null;
            string? uid = payload[userClaim]?.GetValue<string>();
            return string.IsNullOrEmpty(uid) ? null : uid;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private string Sign(JsonObject payload)
    {
        string head = Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));
        string body = Base64Url(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        string signature = Base64Url(HMACSHA256.HashData(m_Key, Encoding.ASCII.GetBytes(head + "." + body)));
        return head + "." + body + "." + signature;
    }

    private static byte[] LoadOrCreateKey(string file)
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

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s + new string('=', (4 - s.Length % 4) % 4));
    }
}
