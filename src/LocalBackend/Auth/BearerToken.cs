using Microsoft.AspNetCore.Http;

namespace Pitwall.LocalBackend.Auth;

/// <summary>Reads the "Authorization: Bearer" header.</summary>
internal static class BearerToken
{
    public static string? From(HttpContext http)
    {
        string? header = http.Request.Headers.Authorization;
        if (string.IsNullOrEmpty(header) || !header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[7..].Trim();
        return token.Length == 0 ? null : token;
    }
}
