using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Auth;

/// <summary>
/// The stand-in social network's friends, as its client library would ask for them: the signed-in player's linked
/// social account lists its friends ("GET /social/me/friends", {"data": [{"id", "name"}]}) and befriends another
/// account ("POST /social/me/friends" with {"id"}).
/// </summary>
public static class SocialGraphEndpoints
{
    public const string PATH = "/social/me/friends";

    public static async Task ListAsync(HttpContext http, BackendServices services)
    {
        if (services.Tokens.ValidateIdToken(BearerToken.From(http)) is not { } uid)
        {
            await Functions.CallableEndpoint.WriteErrorAsync(http, ErrorStatus.UNAUTHENTICATED, "A valid id token is required.", "at social");
            return;
        }
        JsonObject reply = await services.Store.ReadOrWriteAsync(services.Clock.NowMs, tx =>
        {
            var data = new JsonArray();
            if (Players.LinkedSocialId(tx, uid, ProviderIds.FACEBOOK) is { } own)
                foreach (string id in SocialGraph.FriendsOf(tx, own).Order(StringComparer.Ordinal))
                    data.Add(new JsonObject { ["id"] = id, ["name"] = id });
            return Task.FromResult(new JsonObject { ["data"] = data });
        });
        await WriteAsync(http, 200, reply);
    }

    public static async Task BefriendAsync(HttpContext http, BackendServices services)
    {
        if (services.Tokens.ValidateIdToken(BearerToken.From(http)) is not { } uid)
        {
            await Functions.CallableEndpoint.WriteErrorAsync(http, ErrorStatus.UNAUTHENTICATED, "A valid id token is required.", "at social");
            return;
        }
        string? other = null;
        try
        {
            using JsonDocument body = await JsonDocument.ParseAsync(http.Request.Body, default, http.RequestAborted);
            other = JsonText.Get(body.RootElement, "id")?.Trim().ToLowerInvariant();
        }
        catch (JsonException)
        {
        }
        if (string.IsNullOrEmpty(other) || other.Length > SocialPictures.MAX_ACCOUNT_LENGTH)
        {
            await Functions.CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "Name the social account to befriend.", "at social");
            return;
        }
        bool done = await services.Store.WriteAsync(services.Clock.NowMs, tx =>
            Players.LinkedSocialId(tx, uid, ProviderIds.FACEBOOK) is { } own && SocialGraph.Befriend(tx, own, other));
        await WriteAsync(http, 200, new JsonObject { ["success"] = done });
    }

    private static async Task WriteAsync(HttpContext http, int status, JsonObject body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(body.ToJsonString());
    }
}
