/*
 * Serves the two halves of a short link's life over HTTP. Creating needs a valid id token and
 * stores the long link under a new code in a write transaction; resolving needs no token and only
 * reads the document for the code. Both take the time from the services' clock and leave the rules
 * for codes to ShortLinks.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Links;

/// <summary>
/// The stand-in short-link service: a signed-in client makes a short link for a long one ("POST /links"), and a
/// short link's code gives the long link back ("GET /links/{code}"). Codes are random and unguessable; how many a
/// player keeps and how long they live is <see cref="ShortLinks"/>'.
/// </summary>
public static class ShortLinkEndpoints
{
    public const string PATH = "/links";
    public const string COLLECTION = "shortlinks";
    public const int MAX_LINK_LENGTH = 2048;
    public const int CODE_LENGTH = ShortLinks.CODE_LENGTH;

    public static async Task CreateAsync(HttpContext http, BackendServices services)
    {
        string? uid = services.Tokens.ValidateIdToken(Auth.BearerToken.From(http));
        if (uid == null)
        {
            await Functions.CallableEndpoint.WriteErrorAsync(http, ErrorStatus.UNAUTHENTICATED, "A valid id token is required.", "at links");
            return;
        }
        // Both stay null when the body is not JSON, so a failed parse ends in the same
        // INVALID_ARGUMENT reply as a missing or non-string field.
        string? longLink = null, prefix = null;
        try
        {
            using JsonDocument body = await JsonDocument.ParseAsync(http.Request.Body, default, http.RequestAborted);
            longLink = JsonText.Get(body.RootElement, "longLink");
            prefix = JsonText.Get(body.RootElement, "domainUriPrefix");
        }
        catch (JsonException)
        {
        }
        if (!IsWebAddress(longLink) || !IsWebAddress(prefix))
        {
            await Functions.CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "A long link and a domain prefix, both web addresses, are required.", "at links");
            return;
        }
        string code = await services.Store.WriteAsync(services.Clock.NowMs, tx => ShortLinks.Create(tx, uid, longLink!));
        // The prefix only shapes the reply and is not passed to ShortLinks.Create. Trimming gives
        // the same link whether or not the prefix ends in a slash.
        await WriteAsync(http, new JsonObject { ["shortLink"] = prefix!.TrimEnd('/') + "/" + code, ["warning"] = new JsonArray() });
    }

    public static async Task ResolveAsync(HttpContext http, BackendServices services)
    {
        string code = (string?)http.GetRouteValue("code") ?? "";
        string? longLink = null;
        // The form is checked before the code becomes part of a document path. A malformed code
        // and one that resolves to null get the same 404.
        if (ShortLinks.IsCode(code))
            longLink = ShortLinks.Resolve(services.Store.ReadDocument(ShortLinks.CodePath(code)), services.Clock.NowMs);
        if (longLink == null)
        {
            await Functions.CallableEndpoint.WriteErrorAsync(http, ErrorStatus.NOT_FOUND, "No such link.", "at links", 404);
            return;
        }
        await WriteAsync(http, new JsonObject { ["longLink"] = longLink });
    }

    /// <summary>
    /// Accepts 1 to 2048 characters forming an absolute http or https address. Null fails the
    /// pattern too, which is what lets CreateAsync use both values with "!" afterwards.
    /// </summary>
    private static bool IsWebAddress(string? text) =>
        text is { Length: > 0 and <= MAX_LINK_LENGTH } && Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static async Task WriteAsync(HttpContext http, JsonObject body)
    {
        http.Response.StatusCode = 200;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(body.ToJsonString());
    }
}
