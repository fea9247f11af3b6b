using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Auth;

/// <summary>The identity service's public REST shape: custom-token and social sign-in, refresh, look-up, update, delete.</summary>
internal static class IdentityEndpoints
{
    public const int MAX_ACCOUNT_NAME_LENGTH = 64;

    // A token request has two fields: anything far past that is refused as malformed, not parsed.
    private static readonly Microsoft.AspNetCore.Http.Features.FormOptions s_FormLimits = new()
    {
        ValueCountLimit = 16, KeyLengthLimit = 64, ValueLengthLimit = 8192, MultipartBodyLengthLimit = 64 * 1024,
    };

    private sealed class IdentityError(string code, int status = 400) : Exception(code)
    {
        public string Code { get; } = code;
        public int HttpStatus { get; } = status;
    }

    public static async Task HandleAccountsAsync(HttpContext http, BackendServices services, string action)
    {
        await RespondAsync(http, async () =>
        {
            JsonObject body = await ReadJsonBodyAsync(http);
            return action switch
            {
                "accounts:signInWithCustomToken" => await SignInWithCustomTokenAsync(services, body),
                "accounts:signInWithIdp" => await SignInWithIdpAsync(services, body),
                "accounts:lookup" => await LookupAsync(services, body),
                "accounts:update" => await UpdateAsync(services, body),
                "accounts:delete" => await DeleteAsync(services, body),
                _ => throw new IdentityError("NOT_FOUND", 404),
            };
        });
    }

    public static async Task HandleTokenAsync(HttpContext http, BackendServices services)
    {
        await RespondAsync(http, async () =>
        {
            string? grant, refresh;
            if (http.Request.HasFormContentType)
            {
                Microsoft.AspNetCore.Http.IFormCollection form;
                try { form = await http.Request.ReadFormAsync(s_FormLimits, http.RequestAborted); }
                catch (Exception e) when (e is InvalidDataException or IOException && e is not BadHttpRequestException)
                {
                    // Past the limits, no multipart boundary, a multipart body that is not one: malformed, not a fault here.
                    throw new IdentityError("INVALID_REQUEST");
                }
                grant = form["grant_type"];
                refresh = form["refresh_token"];
            }
            else
            {
                JsonObject body = await ReadJsonBodyAsync(http);
                grant = Text(body, "grant_type");
                refresh = Text(body, "refresh_token");
            }
            if (grant != "refresh_token") throw new IdentityError("INVALID_GRANT_TYPE");
            if (string.IsNullOrEmpty(refresh)) throw new IdentityError("MISSING_REFRESH_TOKEN");
            return await services.Store.WriteAsync(services.Clock.NowMs, tx =>
            {
                var (state, found) = AccountStore.RedeemRefreshToken(tx, refresh, (long)services.Options.RefreshTokenLifetime.TotalMilliseconds);
                string uid = state switch
                {
                    AccountStore.RefreshTokenState.Valid => found!,
                    AccountStore.RefreshTokenState.Expired => throw new IdentityError("TOKEN_EXPIRED"),
                    _ => throw new IdentityError("INVALID_REFRESH_TOKEN"),
                };
                if (!AccountStore.Exists(tx, uid)) throw new IdentityError("USER_NOT_FOUND");
                string idToken = services.Tokens.CreateIdToken(uid, AccountStore.SignInProviderOf(AccountStore.Providers(tx, uid)));
                return new JsonObject
                {
                    ["access_token"] = idToken, ["expires_in"] = services.Tokens.LifetimeSeconds.ToString(),
                    ["token_type"] = "Bearer", ["refresh_token"] = refresh, ["id_token"] = idToken,
                    ["user_id"] = uid, ["project_id"] = services.Options.ProjectId,
                };
            });
        });
    }

    private static Task<JsonObject> SignInWithCustomTokenAsync(BackendServices services, JsonObject body)
    {
        string uid = services.Tokens.ValidateCustomToken(Text(body, "token"), out string? tokenId, out long expiresMs)
                     ?? throw new IdentityError("INVALID_CUSTOM_TOKEN");
        if (tokenId == null) throw new IdentityError("INVALID_CUSTOM_TOKEN");
        return services.Store.WriteAsync(services.Clock.NowMs, tx =>
        {
            // A custom token signs in once: one that leaked from a log or a reply cannot be exchanged again.
            if (!AccountStore.UseCustomToken(tx, tokenId, expiresMs)) throw new IdentityError("INVALID_CUSTOM_TOKEN");
            if (!AccountStore.Exists(tx, uid)) throw new IdentityError("USER_NOT_FOUND");
            AccountStore.Touch(tx, uid);
            var reply = Tokens(services, tx, uid);
            reply["kind"] = "identitytoolkit#VerifyCustomTokenResponse";
            reply["isNewUser"] = false;
            return reply;
        });
    }

    // The stand-in provider: the typed account name is the provider's user id.
    private static Task<JsonObject> SignInWithIdpAsync(BackendServices services, JsonObject body)
    {
        if (!services.Options.StandInSocialSignIn) throw new IdentityError("OPERATION_NOT_ALLOWED");
        var post = System.Web.HttpUtility.ParseQueryString(Text(body, "postBody") ?? "");
        string? providerId = post["providerId"];
        string name = (post["id_token"] ?? post["access_token"] ?? "").Trim().ToLowerInvariant();
        if (!ProviderIds.IsSocial(providerId) || name.Length == 0 || name.Length > MAX_ACCOUNT_NAME_LENGTH)
            throw new IdentityError("INVALID_IDP_RESPONSE");
        string? linkTo = null;
        if (Text(body, "idToken") is { } idToken)
            linkTo = services.Tokens.ValidateIdToken(idToken) ?? throw new IdentityError("INVALID_ID_TOKEN");
        return services.Store.WriteAsync(services.Clock.NowMs, tx =>
        {
            string? owner = AccountStore.FindByProvider(tx, providerId!, name);
            bool isNew = false;
            string uid;
            if (linkTo != null)
            {
                if (!AccountStore.Exists(tx, linkTo)) throw new IdentityError("USER_NOT_FOUND");
                if (owner != null && owner != linkTo) throw new IdentityError("FEDERATED_USER_ID_ALREADY_LINKED");
                if (owner == null)
                {
                    if (AccountStore.Providers(tx, linkTo).Any(p => p.ProviderId == providerId)) throw new IdentityError("PROVIDER_ALREADY_LINKED");
                    AccountStore.AddProvider(tx, linkTo, providerId!, name);
                }
                uid = linkTo;
            }
            else if (owner != null) uid = owner;
            else
            {
                uid = AccountStore.Create(tx, providerId!, name, name);
                isNew = true;
            }
            AccountStore.Touch(tx, uid);
            var reply = Tokens(services, tx, uid);
            reply["kind"] = "identitytoolkit#VerifyAssertionResponse";
            reply["providerId"] = providerId;
            reply["federatedId"] = providerId + "/" + name;
            reply["rawUserInfo"] = "{}";
            reply["displayName"] = name;
            reply["isNewUser"] = isNew;
            return reply;
        });
    }

    private static Task<JsonObject> LookupAsync(BackendServices services, JsonObject body)
    {
        string uid = RequireUser(services, body);
        return services.Store.WriteAsync(services.Clock.NowMs, tx => new JsonObject
        {
            ["kind"] = "identitytoolkit#GetAccountInfoResponse",
            ["users"] = new JsonArray(Describe(tx, uid)),
        });
    }

    private static Task<JsonObject> UpdateAsync(BackendServices services, JsonObject body)
    {
        string uid = RequireUser(services, body);
        var remove = new List<string>();
        foreach (var item in body["deleteProvider"] as JsonArray ?? new JsonArray())
            remove.Add(item is JsonValue v && v.TryGetValue(out string? id) ? id : throw new IdentityError("INVALID_PROVIDER_ID"));
        return services.Store.WriteAsync(services.Clock.NowMs, tx =>
        {
            // Only social providers come off; the device sign-in is what the account is.
            foreach (string providerId in remove)
                if (ProviderIds.IsSocial(providerId)) AccountStore.RemoveProvider(tx, uid, providerId);
            JsonObject user = Describe(tx, uid);
            user["kind"] = "identitytoolkit#SetAccountInfoResponse";
            return user;
        });
    }

    private static Task<JsonObject> DeleteAsync(BackendServices services, JsonObject body)
    {
        string uid = RequireUser(services, body);
        return services.Store.WriteAsync(services.Clock.NowMs, tx =>
        {
            // As a scheduled deletion: teams left, documents and presence gone, sockets ended. Its id tokens stop
            // at once too (each use checks the account).
            World.AccountRemoval.DeleteAccount(tx, uid, services);
            return new JsonObject { ["kind"] = "identitytoolkit#DeleteAccountResponse" };
        });
    }

    private static JsonObject Tokens(BackendServices services, DocumentTransaction tx, string uid) => new()
    {
        ["idToken"] = services.Tokens.CreateIdToken(uid, AccountStore.SignInProviderOf(AccountStore.Providers(tx, uid))),
        ["refreshToken"] = AccountStore.IssueRefreshToken(tx, uid, (long)services.Options.RefreshTokenLifetime.TotalMilliseconds),
        ["expiresIn"] = services.Tokens.LifetimeSeconds.ToString(),
        ["localId"] = uid,
    };

    private static JsonObject Describe(DocumentTransaction tx, string uid)
    {
        var facts = AccountStore.Describe(tx, uid) ?? throw new IdentityError("USER_NOT_FOUND");
        var infos = new JsonArray();
        foreach (var p in AccountStore.Providers(tx, uid))
        {
            // The device entry's own id is the device secret's hash: never shown.
            string raw = p.ProviderId == ProviderIds.DEVICE ? uid : p.ProviderUid;
            infos.Add(new JsonObject { ["providerId"] = p.ProviderId, ["rawId"] = raw, ["federatedId"] = raw, ["displayName"] = p.ProviderId == ProviderIds.DEVICE ? null : raw });
        }
        var user = new JsonObject
        {
            ["localId"] = uid, ["providerUserInfo"] = infos,
            ["createdAt"] = facts.CreatedMs.ToString(), ["lastLoginAt"] = facts.LastLoginMs.ToString(),
        };
        if (facts.DisplayName != null) user["displayName"] = facts.DisplayName;
        return user;
    }

    private static string RequireUser(BackendServices services, JsonObject body) =>
        services.Tokens.ValidateIdToken(Text(body, "idToken")) ?? throw new IdentityError("INVALID_ID_TOKEN");

    private static string? Text(JsonObject body, string key)
    {
        try { return body[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null; }
        catch (InvalidOperationException) { throw new IdentityError("INVALID_JSON"); } // an escape that makes no Unicode text
    }

    private static async Task<JsonObject> ReadJsonBodyAsync(HttpContext http)
    {
        try
        {
            using var document = await JsonDocument.ParseAsync(http.Request.Body, WireJson.DOCUMENT_OPTIONS, http.RequestAborted);
            // Keys and texts must be Unicode before anything reads them: a lone surrogate escape is refused here.
            if (document.RootElement.ValueKind != JsonValueKind.Object || !JsonText.IsWellFormed(document.RootElement))
                throw new IdentityError("INVALID_JSON");
            return JsonObject.Create(document.RootElement.Clone())!;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // InvalidOperationException: the duplicate-key check meets a key that is no Unicode text
            throw new IdentityError("INVALID_JSON");
        }
    }

    private static async Task RespondAsync(HttpContext http, Func<Task<JsonObject>> work)
    {
        JsonObject reply;
        try
        {
            reply = await work();
            http.Response.StatusCode = 200;
        }
        catch (IdentityError e)
        {
            http.Response.StatusCode = e.HttpStatus;
            reply = new JsonObject
            {
                ["error"] = new JsonObject
                {
                    ["code"] = e.HttpStatus, ["message"] = e.Code,
                    ["errors"] = new JsonArray(new JsonObject { ["message"] = e.Code, ["domain"] = "global", ["reason"] = "invalid" }),
                },
            };
        }
        http.Response.ContentType = "application/json";
        await using var writer = new Utf8JsonWriter(http.Response.Body, WireJson.WRITER_OPTIONS);
        reply.WriteTo(writer);
    }
}
