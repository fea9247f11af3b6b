/*
 * Exercises sign-in and tokens from two sides: the REST routes with hand-written requests, and the
 * SDK's AuthClient. A device id is exchanged for a custom token, the custom token for an id token
 * and a refresh token, and the refresh token for new id tokens. The REST tests follow that chain
 * through CustomTokenAsync and RefreshAsync, while the SDK tests cover linked providers, the user
 * file on disk and refused writes. Expiry is reached by moving the backend's clock, not by
 * waiting.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

public class IdentityTests
{
    /// <summary>
    /// Takes the first step of the chain. The envelope names no player, as there is no user yet.
    /// The result field is a string that itself holds JSON, so it is parsed a second time to reach
    /// the token.
    /// </summary>
    internal static async Task<string> CustomTokenAsync(TestBackend backend, string deviceId)
    {
        var (status, body) = await backend.PostRawAsync("auth-customtoken",
            new JsonObject { ["data"] = JsonSerializer.SerializeToNode(TestBackend.Envelope("", new { DeviceID = deviceId }), BackendJson.Options) }.ToJsonString());
        Assert.Equal(200, status);
        return JsonNode.Parse(body.GetProperty("result").GetString()!)!["Token"]!.GetValue<string>();
    }

    [Fact]
    public async Task Rest_custom_token_sign_in_refresh_and_lookup()
    {
        await using var backend = await TestBackend.StartAsync();
        string device = TestBackend.NewDeviceId();
        string custom = await CustomTokenAsync(backend, device);

        var (status, signIn) = await backend.PostRawAsync("identitytoolkit/v1/accounts:signInWithCustomToken?key=k",
            "{\"token\":\"" + custom + "\",\"returnSecureToken\":true}");
        Assert.Equal(200, status);
        string uid = signIn.GetProperty("localId").GetString()!;
        string idToken = signIn.GetProperty("idToken").GetString()!;
        string refresh = signIn.GetProperty("refreshToken").GetString()!;
        // The lifetime is a string of seconds, not a number; GetString would throw on a number.
        Assert.Equal("3600", signIn.GetProperty("expiresIn").GetString());

        // The refresh route takes a form rather than JSON, and its reply says user_id and id_token
        // where the sign-in reply says localId and idToken.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = refresh });
        using var refreshed = await backend.Http.PostAsync("securetoken/v1/token?key=k", form);
        var renewed = JsonDocument.Parse(await refreshed.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(uid, renewed.GetProperty("user_id").GetString());
        Assert.False(string.IsNullOrEmpty(renewed.GetProperty("id_token").GetString()));

        var (lookupStatus, lookup) = await backend.PostRawAsync("identitytoolkit/v1/accounts:lookup", "{\"idToken\":\"" + idToken + "\"}");
        Assert.Equal(200, lookupStatus);
        var user = lookup.GetProperty("users")[0];
        Assert.Equal(uid, user.GetProperty("localId").GetString());
        Assert.Equal(ProviderIds.DEVICE, user.GetProperty("providerUserInfo")[0].GetProperty("providerId").GetString());
        // The lookup may name the device provider but must not reveal the device id, in whatever
        // letter case.
        Assert.DoesNotContain(device, lookup.GetRawText(), StringComparison.OrdinalIgnoreCase);

        // The same device always reaches the same user.
        string again = await CustomTokenAsync(backend, device);
        var (_, second) = await backend.PostRawAsync("identitytoolkit/v1/accounts:signInWithCustomToken", "{\"token\":\"" + again + "\"}");
        Assert.Equal(uid, second.GetProperty("localId").GetString());
    }

    /// <summary>
    /// Hands back the status and the raw text without asserting, because its caller expects
    /// refusals as well as successes.
    /// </summary>
    private static async Task<(int Status, string Body)> RefreshAsync(TestBackend backend, string refresh)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = refresh });
        using var refreshed = await backend.Http.PostAsync("securetoken/v1/token?key=k", form);
        return ((int)refreshed.StatusCode, await refreshed.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_new_sign_in_retires_the_oldest_refresh_tokens_beyond_the_bound_and_each_expires_after_its_lifetime()
    {
        await using var backend = await TestBackend.StartAsync();
        string device = TestBackend.NewDeviceId();
        var refreshes = new List<string>();
        // Two sign-ins more than the bound, all for one device and so for one user, which pushes
        // out exactly the two oldest tokens.
        for (int i = 0; i < Pitwall.LocalBackend.Auth.AccountStore.MAX_REFRESH_TOKENS + 2; i++)
        {
            var (status, signIn) = await backend.PostRawAsync("identitytoolkit/v1/accounts:signInWithCustomToken?key=k",
                "{\"token\":\"" + await CustomTokenAsync(backend, device) + "\",\"returnSecureToken\":true}");
            Assert.Equal(200, status);
            refreshes.Add(signIn.GetProperty("refreshToken").GetString()!);
        }

        for (int i = 0; i < refreshes.Count; i++)
        {
            var (status, body) = await RefreshAsync(backend, refreshes[i]);
            // Indexes 0 and 1 were retired; the others must still work, which also shows that
            // refreshing with one token does not retire the rest.
            if (i < 2) Assert.True(status == 400 && body.Contains("INVALID_REFRESH_TOKEN"), i + ": " + status + " " + body);
            else Assert.Equal(200, status);
        }

        // One second past the lifetime. The newest token worked in the loop just above, so only
        // its age can make it fail now, and the code differs from that of a retired token.
        await Pitwall.LocalBackend.Tests.World.RacingWorld.AdvanceAsync(backend, backend.Host.Services.Options.RefreshTokenLifetime.TotalSeconds + 1);
        var (late, lateBody) = await RefreshAsync(backend, refreshes[^1]);
        Assert.True(late == 400 && lateBody.Contains("TOKEN_EXPIRED"), late + " " + lateBody);
    }

    [Theory]
    [InlineData("accounts:signInWithCustomToken", "{\"token\":\"abc.def.ghi\"}", "INVALID_CUSTOM_TOKEN")]
    [InlineData("accounts:lookup", "{\"idToken\":\"nope\"}", "INVALID_ID_TOKEN")]
    [InlineData("accounts:signInWithIdp", "{\"postBody\":\"id_token=bob&providerId=evil.com\"}", "INVALID_IDP_RESPONSE")]
    [InlineData("accounts:signInWithIdp", "{\"postBody\":\"id_token=&providerId=google.com\"}", "INVALID_IDP_RESPONSE")]
    [InlineData("accounts:lookup", "not json", "INVALID_JSON")]
    [InlineData("accounts:update", "{\"idToken\":\"TOKEN\",\"deleteProvider\":[7]}", "INVALID_PROVIDER_ID")]
    public async Task Rest_errors_use_the_identity_error_shape(string action, string body, string code)
    {
        await using var backend = await TestBackend.StartAsync();
        // The match is case-sensitive, so only the accounts:update row is changed; "idToken" and
        // "token" do not count. That row needs a genuine id token, or the request would fail on
        // the token before reaching the bad provider id 7.
        if (body.Contains("TOKEN"))
            body = body.Replace("TOKEN", await (await backend.NewClientAsync()).Auth.GetIdTokenAsync());
        var (status, reply) = await backend.PostRawAsync("identitytoolkit/v1/" + action, body);
        Assert.Equal(400, status);
        Assert.Equal(code, reply.GetProperty("error").GetProperty("message").GetString());
    }

    [Fact]
    public async Task A_short_device_id_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = backend.NewClient();
        // Goes through the SDK, so this also checks that the backend's error arrives as a
        // BackendException with the matching status.
        var failure = await Assert.ThrowsAsync<BackendException>(() =>
            client.Functions.CallByUrlAsync("https://auth-customtoken-local.test", TestBackend.Envelope("", new { DeviceID = "1234" })));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, failure.Status);
    }

    [Fact]
    public async Task Social_sign_in_link_conflict_unlink_reauth_and_delete()
    {
        await using var backend = await TestBackend.StartAsync();
        var device = await backend.NewClientAsync();
        string deviceUid = device.Auth.CurrentUser!.UserId;

        var other = backend.NewClient();
        // This user must hold the Facebook name before the device user tries to link it. "Ann" is
        // shown as "ann", and further down " ann " and "BEA" match "ann" and "bea", so case and
        // outer spaces do not tell names apart.
        var otherUser = await other.Auth.SignInWithCredentialAsync(SocialCredential.Create(ProviderIds.FACEBOOK, "Ann"));
        Assert.NotEqual(deviceUid, otherUser.UserId);
        Assert.Equal(new[] { ProviderIds.FACEBOOK }, otherUser.ProviderIds);
        Assert.Equal("ann", otherUser.DisplayName);

        // Linking a credential that another user holds fails as the hosted service does.
        var conflict = await Assert.ThrowsAsync<BackendException>(() =>
            device.Auth.LinkWithCredentialAsync(SocialCredential.Create(ProviderIds.FACEBOOK, " ann ")));
        Assert.Equal(AuthClient.CREDENTIAL_IN_USE_MESSAGE, conflict.Message);

        // Linking adds a provider to the signed-in user: the user id stays and the device provider
        // is kept.
        var linked = await device.Auth.LinkWithCredentialAsync(SocialCredential.Create(ProviderIds.GOOGLE, "bea"));
        Assert.Equal(deviceUid, linked.UserId);
        Assert.Contains(ProviderIds.GOOGLE, linked.ProviderIds);
        Assert.Contains(ProviderIds.DEVICE, linked.ProviderIds);

        // Signing in with the linked credential elsewhere reaches the same user (an account switch).
        var third = backend.NewClient();
        Assert.Equal(deviceUid, (await third.Auth.SignInWithCredentialAsync(SocialCredential.Create(ProviderIds.GOOGLE, "BEA"))).UserId);

        await device.Auth.ReauthenticateAsync(SocialCredential.Create(ProviderIds.GOOGLE, "bea"));
        // The credential is valid but belongs to the other user, so reauthentication must compare
        // users and not merely accept a working credential.
        await Assert.ThrowsAsync<BackendException>(() => device.Auth.ReauthenticateAsync(SocialCredential.Create(ProviderIds.FACEBOOK, "ann")));
        await device.Auth.ReauthenticateAsync();

        var unlinked = await device.Auth.UnlinkAsync(ProviderIds.GOOGLE);
        Assert.DoesNotContain(ProviderIds.GOOGLE, unlinked.ProviderIds);
        // Once unlinked, the name is free and makes a new user.
        var fresh = backend.NewClient();
        Assert.NotEqual(deviceUid, (await fresh.Auth.SignInWithCredentialAsync(SocialCredential.Create(ProviderIds.GOOGLE, "bea"))).UserId);

        // Deleting also signs the client out, and it frees the name: the next sign-in with it
        // makes a user with a new id instead of bringing the old one back.
        await other.Auth.DeleteAsync();
        Assert.Null(other.Auth.CurrentUser);
        var reborn = backend.NewClient();
        Assert.NotEqual(otherUser.UserId, (await reborn.Auth.SignInWithCredentialAsync(SocialCredential.Create(ProviderIds.FACEBOOK, "ann"))).UserId);
    }

    [Fact]
    public async Task The_signed_in_user_survives_a_restart_of_the_client_in_an_owner_only_file()
    {
        await using var backend = await TestBackend.StartAsync();
        string folder = Path.Combine(backend.Directory, "client");
        var first = await backend.NewClientAsync(dataFolder: folder);
        string uid = first.Auth.CurrentUser!.UserId;
        // The first client is closed before another opens the same folder, so the second can know
        // the user only from the file.
        await first.DisposeAsync();

        string file = Path.Combine(folder, AuthClient.USER_FILE_NAME);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the owner-only
        // check is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        var second = backend.NewClient(folder);
        Assert.Equal(uid, second.Auth.CurrentUser?.UserId);
        // Loading the user proves only that the file was read; a forced refresh proves that the
        // stored sign-in still works with the backend.
        string token = await second.Auth.GetIdTokenAsync(forceRefresh: true);
        Assert.Equal(uid, backend.Host.Services.Tokens.ValidateIdToken(token));

        // The file is checked straight after the call, so SignOut has to delete it before
        // returning. A new client on the folder then starts with no user.
        second.Auth.SignOut();
        Assert.False(File.Exists(file));
        Assert.Null(backend.NewClient(folder).Auth.CurrentUser);
    }

    [Fact]
    public async Task Wrong_player_bad_token_and_expired_token_are_refused_with_nothing_written()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        string token = await client.Auth.GetIdTokenAsync();
        string path = "Users/" + uid + "/PlayerData/GameData";
        // The path belongs to the signed-in user in each case; only the player named in the
        // envelope varies.
        string Body(string player) => new JsonObject
        {
            ["data"] = JsonSerializer.SerializeToNode(TestBackend.Envelope(player,
                new { Docs = new Dictionary<string, object> { [path] = new { XP = 1 } } }), BackendJson.Options),
        }.ToJsonString();

        // A good token used in another player's name is 403, while a missing, bad or expired token
        // is 401.
        var (wrongStatus, wrong) = await backend.PostRawAsync("test-write", Body("someone-else"), token);
        Assert.Equal(403, wrongStatus);
        Assert.Equal("PERMISSION_DENIED", wrong.GetProperty("error").GetProperty("status").GetString());

        // Swaps the third character from the end and keeps the length, so "...Axy" becomes
        // "...Bxy" and a token ending "...Qxy" becomes "...Axy". Choosing "B" when the character
        // is already 'A' makes sure the token really changes.
        string tampered = token[..^3] + (token[^3] == 'A' ? "B" : "A") + token[^2..];
        foreach (string? bad in new[] { null, "garbage", tampered })
        {
            var (status, reply) = await backend.PostRawAsync("test-write", Body(uid), bad);
            Assert.Equal(401, status);
            Assert.Equal("UNAUTHENTICATED", reply.GetProperty("error").GetProperty("status").GetString());
        }

        // Two hours is beyond the 3600 seconds an id token lasts. The token sent next is the one
        // that was good a moment ago.
        backend.Host.Clock.Shift(TimeSpan.FromHours(2));
        var (expiredStatus, _) = await backend.PostRawAsync("test-write", Body(uid), token);
        Assert.Equal(401, expiredStatus);
        // Checked after all the refusals, so one look covers the wrong player, the bad tokens and
        // the expired one.
        Assert.Null(backend.Read(path));

        // The SDK refreshes by itself once its token has run out.
        await TestBackend.WriteAsync(client, (path, new { XP = 2 }));
        Assert.NotNull(backend.Read(path));
    }

    [Fact]
    public async Task A_persisted_sign_in_the_backend_no_longer_knows_signs_the_user_out()
    {
        // The client folder lies outside the first backend's own directory, so it can be carried
        // over to the second backend.
        string folder = Path.Combine(TestBackend.NewDirectory(), "client");
        await using (var first = await TestBackend.StartAsync())
        {
            await (await first.NewClientAsync(dataFolder: folder)).DisposeAsync();
        }
        await using var other = await TestBackend.StartAsync();
        var client = other.NewClient(folder);
        // The user is taken from the file without asking the backend, so the client still counts
        // as signed in until its first refresh.
        Assert.NotNull(client.Auth.CurrentUser);
        // The second backend has never seen this user. The refusal must reach the caller and also
        // clear the user and the file, or each restart would load the dead sign-in again.
        var failure = await Assert.ThrowsAsync<BackendException>(() => client.Auth.GetIdTokenAsync(forceRefresh: true));
        Assert.Equal(ErrorStatus.UNAUTHENTICATED, failure.Status);
        Assert.Null(client.Auth.CurrentUser);
        Assert.False(File.Exists(Path.Combine(folder, AuthClient.USER_FILE_NAME)));
    }
}
