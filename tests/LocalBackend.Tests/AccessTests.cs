/*
 * Checks who gets into the local backend, over real HTTP requests and sockets. Each test starts
 * its own TestBackend, so accounts, tokens and files are not shared between tests. Most send
 * hand-built requests through PostRawAsync or HttpClient instead of the client library, because
 * they need tokens, headers or bodies that a normal client would not send, and then check the
 * status and error name. The tests cover deleted accounts, forged and reused tokens, hosts and
 * origins, file modes, social sign-in and the emulator-style paths.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>Who may reach the backend and with what: revoked tokens, foreign hosts and origins, reused tokens, file modes.</summary>
public class AccessTests
{
    [Fact]
    public async Task A_deleted_accounts_id_token_stops_working_at_once()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.SeedAsync(("Shared/News", new { Title = "x" }));
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        // The token is taken before the account is deleted and has not run out, so the refusals
        // below come from the deletion and not from its age.
        string token = await client.Auth.GetIdTokenAsync();
        // This socket is opened while the account still exists, to show that deletion also ends
        // connections already made.
        await using (var socket = await RawSocket.OpenAsync(backend, client))
        {
            var (deleted, _) = await backend.PostRawAsync("identitytoolkit/v1/accounts:delete", "{\"idToken\":\"" + token + "\"}");
            Assert.Equal(200, deleted);
            // Its open socket ends with the account.
            await Wait.UntilAsync(() => backend.Host.Services.Listeners.SessionCount == 0, "the socket of the deleted account closed");
        }

        // The same old token is now tried at three entrances: a function call, a document read and
        // a new socket.
        var (call, _) = await backend.PostRawAsync("time-getservertime",
            JsonSerializer.Serialize(new { data = TestBackend.Envelope(uid, null) }, BackendJson.Options), token);
        Assert.Equal(401, call);
        using var read = new HttpRequestMessage(HttpMethod.Get, "docs?path=Shared/News");
        read.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Equal(401, (int)(await backend.Http.SendAsync(read)).StatusCode);
        // Connects without signing in, so that the auth message below can carry the deleted
        // account's token.
        await using var again = await RawSocket.ConnectAsync(backend);
        await again.SendAsync("{\"op\":\"auth\",\"token\":\"" + token + "\"}");
        using var refused = await again.ReceiveAsync();
        Assert.Equal(ErrorStatus.UNAUTHENTICATED, refused.RootElement.GetProperty("status").GetString());
    }

    [Theory]
    [InlineData("none")]       // unsigned, the claims of a real token
    [InlineData("HS512")]      // another algorithm named over the same signature
    [InlineData("custom")]     // a custom token is no id token
    [InlineData("other-key")]  // signed by another backend
    public async Task Forged_or_misused_tokens_are_not_id_tokens(string forgery)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        // A signed token has three parts split by dots: header, claims and signature. The
        // forgeries reuse the real claims and change what surrounds them.
        string[] parts = (await client.Auth.GetIdTokenAsync()).Split('.');
        string Header(string alg) => System.Buffers.Text.Base64Url.EncodeToString(Encoding.UTF8.GetBytes("{\"alg\":\"" + alg + "\",\"typ\":\"JWT\"}"));
        // The unsigned case ends in a dot, which leaves the signature part present but empty. The
        // HS512 case keeps the real signature under a changed header.
        string token = forgery switch
        {
            "none" => Header("none") + "." + parts[1] + ".",
            "HS512" => Header("HS512") + "." + parts[1] + "." + parts[2],
            "custom" => backend.Host.Services.Tokens.CreateCustomToken(uid),
            _ => await OtherBackendTokenAsync(uid),
        };
        // The validator is asked directly first, then the same token goes over HTTP, so a route
        // that skipped validation would also be caught.
        Assert.Null(backend.Host.Services.Tokens.ValidateIdToken(token));
        var (status, _) = await backend.PostRawAsync("time-getservertime",
            JsonSerializer.Serialize(new { data = TestBackend.Envelope(uid, null) }, BackendJson.Options), token);
        Assert.Equal(401, status);
    }

    private static async Task<string> OtherBackendTokenAsync(string uid)
    {
        // The second backend lives only until the token is made; the token is plain text and
        // outlasts it. It names the same uid, so an existing account is not enough to get in.
        await using var other = await TestBackend.StartAsync();
        return other.Host.Services.Tokens.CreateIdToken(uid, "custom");
    }

    [Fact]
    public async Task A_custom_token_signs_in_once()
    {
        await using var backend = await TestBackend.StartAsync();
        string custom = await IdentityTests.CustomTokenAsync(backend, TestBackend.NewDeviceId());
        var (first, _) = await backend.PostRawAsync("identitytoolkit/v1/accounts:signInWithCustomToken", "{\"token\":\"" + custom + "\"}");
        Assert.Equal(200, first);
        // Other sign-ins clear only marks of tokens that ran out: this one's stays.
        string other = await IdentityTests.CustomTokenAsync(backend, TestBackend.NewDeviceId());
        // An unrelated sign-in happens between the two uses, so the test also shows that it does
        // not make the first token usable again.
        Assert.Equal(200, (await backend.PostRawAsync("identitytoolkit/v1/accounts:signInWithCustomToken", "{\"token\":\"" + other + "\"}")).Status);
        // The same body that gave 200 above must now be refused.
        var (second, reply) = await backend.PostRawAsync("identitytoolkit/v1/accounts:signInWithCustomToken", "{\"token\":\"" + custom + "\"}");
        Assert.Equal(400, second);
        Assert.Equal("INVALID_CUSTOM_TOKEN", reply.GetProperty("error").GetProperty("message").GetString());
    }

    /// <summary>
    /// The second row starts with a served address but is a different host, so comparing only the
    /// beginning of the name would let it in. The origin "null" is the literal text a browser sends
    /// for an opaque origin, unlike a C# null, which sends no header.
    /// </summary>
    [Theory]
    [InlineData("evil.example", null, 403)]
    [InlineData("127.0.0.1.evil.example", null, 403)]
    [InlineData("localhost", null, 200)]
    [InlineData("127.0.0.1", "http://evil.example", 403)]
    [InlineData("127.0.0.1", "null", 403)]
    [InlineData("127.0.0.1", "http://tools.local:8080", 200)]
    public async Task Only_served_hosts_and_configured_origins_reach_the_routes(string host, string? origin, int expected)
    {
        await using var backend = await TestBackend.StartAsync(allowedOrigins: new[] { "http://tools.local:8080" });
        // The plain-text POST a web page can send without asking first.
        using var request = new HttpRequestMessage(HttpMethod.Post, "auth-customtoken")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { data = TestBackend.Envelope("", new { DeviceID = TestBackend.NewDeviceId() }) }, BackendJson.Options),
                Encoding.UTF8, "text/plain"),
        };
        // The connection still goes to the test backend; only the Host header changes, as when a
        // foreign name resolves to this machine.
        request.Headers.Host = host + ":" + backend.Host.Port;
        if (origin != null) request.Headers.Add("Origin", origin);
        using var response = await backend.Http.SendAsync(request);
        Assert.Equal(expected, (int)response.StatusCode);
    }

    [Fact]
    public async Task The_data_folder_and_database_files_are_the_owners_alone()
    {
        // Windows has no Unix file modes, and reading them there throws.
        if (OperatingSystem.IsWindows()) return;
        await using var backend = await TestBackend.StartAsync();
        // A write makes the database create its files before their modes are checked.
        await backend.SeedAsync(("Shared/A", new { N = 1 }));
        string server = Path.Combine(backend.Directory, "server");
        // The owner may read, write and enter the folder, mode 0700; an exact comparison means any
        // bit for group or others fails.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(server));
        // Besides the main file, SQLite keeps a write-ahead log and a shared-memory file next to
        // it, and recent data can sit in the log.
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            string file = Path.Combine(server, DocumentStore.DATABASE_FILE_NAME + suffix);
            // Files need no execute bit, so the expected mode is 0600. A missing side file is
            // passed over here.
            if (File.Exists(file)) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // Makes sure the log really existed, since the loop would have skipped it silently.
        Assert.True(File.Exists(Path.Combine(server, DocumentStore.DATABASE_FILE_NAME + "-wal")));
    }

    [Fact]
    public async Task The_stand_in_social_sign_in_can_be_switched_off()
    {
        await using var backend = await TestBackend.StartAsync(standInSocialSignIn: false);
        // The provider and its access token travel as a form-encoded string inside the JSON body.
        var (status, reply) = await backend.PostRawAsync("identitytoolkit/v1/accounts:signInWithIdp",
            "{\"postBody\":\"providerId=facebook.com&access_token=ann\",\"requestUri\":\"http://localhost\",\"returnSecureToken\":true}");
        Assert.Equal(400, status);
        Assert.Equal("OPERATION_NOT_ALLOWED", reply.GetProperty("error").GetProperty("message").GetString());
    }

    [Fact]
    public async Task An_outside_client_on_the_identity_services_emulator_paths_signs_in_refreshes_and_calls_functions()
    {
        await using var backend = await TestBackend.StartAsync();
        string custom = await IdentityTests.CustomTokenAsync(backend, TestBackend.NewDeviceId());
        // These paths start with the public service's host name, as clients set to an emulator
        // send them, and the key in the query is an arbitrary value.
        var (status, signIn) = await backend.PostRawAsync("identitytoolkit.googleapis.com/v1/accounts:signInWithCustomToken?key=any-key",
            "{\"token\":\"" + custom + "\",\"returnSecureToken\":true}");
        Assert.Equal(200, status);
        string uid = signIn.GetProperty("localId").GetString()!;

        // The refresh call takes a form, not JSON, and its reply names the token id_token, while
        // the sign-in reply uses names like refreshToken.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token", ["refresh_token"] = signIn.GetProperty("refreshToken").GetString()!,
        });
        using var refreshed = await backend.Http.PostAsync("securetoken.googleapis.com/v1/token?key=any-key", form);
        Assert.Equal(200, (int)refreshed.StatusCode);
        string idToken = JsonDocument.Parse(await refreshed.Content.ReadAsStringAsync()).RootElement.GetProperty("id_token").GetString()!;

        // Looking up the refreshed token must lead back to the uid from the sign-in, which proves
        // that refreshing kept the account.
        var (lookup, user) = await backend.PostRawAsync("identitytoolkit.googleapis.com/v1/accounts:lookup?key=any-key", "{\"idToken\":\"" + idToken + "\"}");
        Assert.Equal(200, lookup);
        Assert.Equal(uid, user.GetProperty("users")[0].GetProperty("localId").GetString());

        // Here the function name follows the project and region in the path, both read from the
        // running backend's options so they match its setup.
        var options = backend.Host.Services.Options;
        var (call, result) = await backend.PostRawAsync(options.ProjectId + "/" + options.Region + "/time-getservertime",
            JsonSerializer.Serialize(new { data = TestBackend.Envelope(uid, null) }, BackendJson.Options), idToken);
        Assert.Equal(200, call);
        // The result is a JSON string that holds the reply as text, so the field name is searched
        // for in that text.
        Assert.Contains("ServerNow", result.GetProperty("result").GetString());
    }
}
