using Microsoft.AspNetCore.Http;

namespace Pitwall.LocalBackend.Auth;

/// <summary>Reads the "Authorization: Bearer" header.</summary>
internal static class BearerToken
{
    public static string? From(HttpContext http)
    {
        ReadOnlySpan<char> token = Span(http);
        return token.IsEmpty ? null : token.ToString();
    }

    /// <summary>The token as a slice of the header's own text, copied nowhere; empty when there is none.</summary>
    public static ReadOnlySpan<char> Span(HttpContext http)
    {
        string? header = http.Request.Headers.Authorization;
        if (string.IsNullOrEmpty(header) || !header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return default;
        return header.AsSpan(7).Trim();
    }
}
