/*
 * Sends randomly damaged requests to a real backend, first over HTTP and then over one socket, and
 * checks that it refuses them without breaking. Mutate damages templates that start out as
 * well-formed text, so that many cases get past the first parser and reach deeper code. One seeded
 * Random drives all choices in sequence. Documents takes a text snapshot of the store before and
 * after, and the two must be equal.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>
/// Seeded random malformed requests on every route and socket message: never a 5xx, never a stack in a reply,
/// never a document written, never a lost socket. A failing case prints its seed and number to replay it.
/// </summary>
public class FuzzTests
{
    // Another seed explores other cases: PITWALL_FUZZ_SEED=N dotnet test --filter FuzzTests
    private static readonly int s_Seed = int.TryParse(Environment.GetEnvironmentVariable("PITWALL_FUZZ_SEED"), out int seed) ? seed : 19;
    /// <summary>
    /// The HTTP count is an upper bound: a case whose mutated address is unusable is skipped and
    /// not replaced.
    /// </summary>
    private const int HTTP_CASES = 2000;
    private const int SOCKET_CASES = 1000;

    /// <summary>
    /// Raw JSON fragments, so strings carry their own quotes. They include lone surrogates, numbers
    /// too large for common types, 300 nested arrays, a long filter list, a repeated key and paths
    /// with empty or dotted segments.
    /// </summary>
    private static readonly string[] s_Weird =
    {
        "null", "\"\\ud800\"", "\"\\udfff\\ud800\"", "1e999", "-1", "99999999999999999999999", "[]", "{}", "\"\"", "true",
        "\"" + new string('x', 5000) + "\"", new string('[', 300) + new string(']', 300), "\"\\u0000\"", "0.5", "\"../../etc\"",
        "[null]", "[" + string.Join(",", Enumerable.Repeat("{\"Field\":\"A\"}", 40)) + "]", "{\"a\":1,\"a\":2}",
        "\"a/b\"", "\"1 2\"", "\"" + new string('7', 200) + "\"", "\"a//b\"", "\"..\"", "2147483648", "\"abc\"",
    };

    /// <summary>
    /// The empty entry means that no Content-Type header is sent.
    /// </summary>
    private static readonly string[] s_ContentTypes =
    {
        "application/json", "text/plain", "application/x-www-form-urlencoded", "multipart/form-data", "multipart/form-data; boundary=x", "",
    };

    private static readonly string[] s_GetRoutes =
    {
        "docs?path=Shared/News", "docs?path=Teams/T1/TeamDataCollection/TeamData", "admin/export", "geo/country", "social/ann/picture", "ws",
    };

    /// <summary>
    /// The request is serialized as a string, so it arrives as JSON inside JSON: {} becomes "{}" in
    /// quotes. The uid is inserted unescaped and must need no escaping.
    /// </summary>
    private static string Envelope(string uid, string request) =>
        "{\"data\":{\"Version\":\"0.1.0\",\"PlayerId\":\"" + uid + "\",\"SessionId\":\"\",\"Environment\":\"dev\",\"AppInstanceId\":null," +
        "\"ABTest\":-1,\"DevicePlatform\":\"android\",\"Request\":" + JsonSerializer.Serialize(request) + "}}";

    [Fact]
    public async Task Random_malformed_requests_and_socket_messages_are_refused_cleanly()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.SeedAsync(("Shared/News", new { Title = "x" }), ("Teams/T1/TeamDataCollection/TeamData", new { Members = Array.Empty<object>() }));
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        string token = await client.Auth.GetIdTokenAsync();
        // Taken after the client has signed in, so that anything written by the sign-in is already
        // part of the snapshot.
        string before = Documents(backend, uid);
        var options = backend.Host.Services.Options;

        // Routes paired with a body in the shape they expect. Some are meant to fail even
        // undamaged, such as the unknown function. A template added here must not be able to write
        // a document, or the final comparison fails.
        var routes = new (string Route, string Body)[]
        {
            ("auth-customtoken", Envelope("", "{\"DeviceID\":\"" + new string('a', 40) + "\"}")),
            ("time-getservertime", Envelope(uid, "{}")),
            (options.ProjectId + "/" + options.Region + "/time-getservertime", Envelope(uid, "{}")),
            ("no-such-function", Envelope(uid, "{}")),
            ("query", "{\"Path\":\"Shared\",\"CollectionGroup\":false,\"Filters\":[{\"Field\":\"Title\",\"Op\":\"==\",\"Value\":\"x\"}],\"OrderBy\":[{\"Field\":\"Title\",\"Descending\":true}],\"Limit\":5}"),
            ("count", "{\"Path\":\"TeamDataCollection\",\"CollectionGroup\":true,\"Filters\":[{\"Field\":\"A\",\"Op\":\"in\",\"Value\":[1,2]}]}"),
            ("identitytoolkit/v1/accounts:signInWithCustomToken", "{\"token\":\"" + token + "\",\"returnSecureToken\":true}"),
            ("identitytoolkit.googleapis.com/v1/accounts:lookup?key=k", "{\"idToken\":\"" + token + "\"}"),
            ("identitytoolkit/v1/accounts:update", "{\"idToken\":\"x" + token + "\",\"deleteProvider\":[\"facebook.com\"]}"),
            ("identitytoolkit/v1/accounts:signInWithIdp", "{\"postBody\":\"providerId=nope.com&access_token=ann\",\"requestUri\":\"http://localhost\"}"),
            ("securetoken/v1/token", "{\"grant_type\":\"refresh_token\",\"refresh_token\":\"abc\"}"),
            ("securetoken.googleapis.com/v1/token?key=k", "grant_type=refresh_token&refresh_token=abc"),
            ("admin/reset", "{}"),
            ("admin/clock", "{\"advanceSeconds\":60}"),
            ("admin/clock", "{\"advanceSeconds\":60,\"advanceSeconds\":1}"),
            ("race-claimracerewards", Envelope(uid, "{\"SeasonID\":\"S1\",\"TeamID\":\"T1\",\"Races\":[0,1]}")),
            ("race-claimliveraceenergy", Envelope(uid, "{\"SeasonID\":\"S1\",\"Race\":0}")),
            ("simulator-claimsimulatorrewards", Envelope(uid, "{\"SeasonID\":\"S1\",\"SimulatorID\":0,\"EventID\":0}")),
            ("simulator-getplayersimulatorgroups", Envelope(uid, "{}")),
            ("auth-CancelAccountDeletionRequest", Envelope(uid, "{}")),
        };

        // Every case depends on the draws made before it, so replaying one means running from the
        // start with the same seed. Adding a route, a weird value or another draw changes what a
        // seed produces.
        var random = new Random(s_Seed);
        for (int n = 0; n < HTTP_CASES; n++)
        {
            var (route, template) = routes[random.Next(routes.Length)];
            // Mutated for GET cases too, though they do not send it. A mutation can also leave the
            // text as it was, so success is a valid answer and the check below rules out just 5xx.
            string body = Mutate(template, random);
            bool get = random.Next(8) == 0;
            // A mutated address stays a path on this backend ("do:x" would otherwise read as a scheme).
            if (!Uri.TryCreate(new Uri(backend.Host.Url), "/" + (get ? Mutate(s_GetRoutes[random.Next(s_GetRoutes.Length)], random) : route), out var address)
                || address.Authority != new Uri(backend.Host.Url).Authority)
                continue;
            using var request = new HttpRequestMessage(get ? HttpMethod.Get : HttpMethod.Post, address);
            if (request.Method == HttpMethod.Post)
            {
                // ByteArrayContent sets no Content-Type of its own, which lets the empty choice
                // below really send none.
                request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                string type = s_ContentTypes[random.Next(s_ContentTypes.Length)];
                if (type.Length > 0) request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
            }
            // The fourth value has no case: the request then goes without authorization.
            switch (random.Next(4))
            {
                case 0: request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token); break;
                case 1: request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Mutate(token, random)); break;
                // The scheme word itself may be damaged here, so the header is added without the
                // format check that a typed value would go through.
                case 2: request.Headers.TryAddWithoutValidation("Authorization", Mutate("Bearer " + token, random)); break;
            }
            using var response = await backend.Http.SendAsync(request);
            string text = await response.Content.ReadAsStringAsync();
            Assert.True((int)response.StatusCode < 500, "case " + n + " (seed " + s_Seed + "): " + (int)response.StatusCode + " for " + request.RequestUri + " " + body + " -> " + text);
            HostileInputTests.AssertNoStack(text);
        }

        // Covers subscribing, unsubscribing, writing and authenticating. The update aims at
        // another user's status node, which the final snapshot includes, so an accepted write
        // there would be noticed.
        var socketTemplates = new[]
        {
            "{\"op\":\"sub\",\"id\":5,\"path\":\"Shared/News\"}",
            "{\"op\":\"sub\",\"id\":6,\"query\":{\"Path\":\"Shared\",\"Filters\":[{\"Field\":\"Title\",\"Op\":\">\",\"Value\":\"a\"}],\"OrderBy\":[{\"Field\":\"Title\"}],\"Limit\":2}}",
            "{\"op\":\"unsub\",\"id\":5}",
            "{\"op\":\"set\",\"id\":7,\"path\":\"Status/" + uid + "\",\"value\":{\"State\":1,\"LastChanged\":{\".sv\":\"timestamp\"}}}",
            "{\"op\":\"update\",\"id\":8,\"path\":\"Status/OTHER\",\"value\":{\"State\":0}}",
            "{\"op\":\"ondisconnect-update\",\"id\":9,\"path\":\"Status/" + uid + "\",\"value\":{\"State\":0}}",
            "{\"op\":\"auth\",\"token\":\"" + token + "\"}",
            "{\"op\":\"sub\",\"id\":10,\"query\":{\"Path\":\"TeamDataCollection\",\"CollectionGroup\":true,\"Filters\":[],\"OrderBy\":[]}}",
        };
        await using var socket = await RawSocket.OpenAsync(backend, client);
        // Replies are not read in this loop, since a damaged message has no predictable answer.
        for (int n = 0; n < SOCKET_CASES; n++)
            await socket.SendAsync(Mutate(socketTemplates[random.Next(socketTemplates.Length)], random));
        // Every message was read in order: a last request answered proves the socket came through all of them.
        await socket.SendAsync("{\"op\":\"sub\",\"id\":424242,\"path\":\"Shared/News\"}");
        // The id differs from those in the templates, which run from 5 to 10, so that the awaited
        // snapshot can be told from earlier replies.
        var last = await socket.ReceiveForAsync(424242, 30000);
        Assert.Equal("snap", last.GetProperty("op").GetString());

        Assert.Equal(before, Documents(backend, uid));
    }

    // Every document but the caller's own status node, which a well-formed socket write may set.
    private static string Documents(TestBackend backend, string uid)
    {
        using var connection = backend.Host.Services.Store.OpenReader();
        using var command = connection.CreateCommand();
        // Ordered by path, because the two snapshots are compared as plain text and need a stable
        // row order.
        command.CommandText = "SELECT path, data FROM docs WHERE path <> $s ORDER BY path";
        command.Parameters.AddWithValue("$s", "Status/" + uid);
        var sb = new StringBuilder();
        using var reader = command.ExecuteReader();
        while (reader.Read()) sb.Append(reader.GetString(0)).Append('=').Append(reader.GetString(1)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Applies one to three random edits, each to the result of the one before. The loop ends early
    /// once the text is empty, as random.Next(0) would give a position that does not exist in it.
    /// An edit that finds no suitable place leaves the text alone.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        int steps = 1 + random.Next(3);
        for (int i = 0; i < steps && text.Length > 0; i++)
        {
            int at = random.Next(text.Length);
            switch (random.Next(7))
            {
                case 0: text = text[..at]; break;
                case 1: text = text.Insert(at, ((char)random.Next(0x20, 0x7f)).ToString()); break;
                case 2: text = text.Remove(at, 1); break;
                case 3: text = text.Insert(at, s_Weird[random.Next(s_Weird.Length)]); break;
                case 4:
                    // a value swapped for a weird one, keeping the JSON's shape around it
                    int colon = text.IndexOf(':', at);
                    if (colon < 0) break;
                    // In {"a":1,"b":2} with at = 0 the colon is at 4 and the end at 6, so just the
                    // 1 is replaced. A value that itself contains a comma or brace is cut at the
                    // first one.
                    int end = text.IndexOfAny(new[] { ',', '}' }, colon + 1);
                    if (end < 0) break;
                    text = text[..(colon + 1)] + s_Weird[random.Next(s_Weird.Length)] + text[end..];
                    break;
                case 5:
                    // a key given twice
                    int quote = text.IndexOf("\"", at, StringComparison.Ordinal);
                    int comma = quote < 0 ? -1 : text.IndexOf(',', quote);
                    // In {"a":1,"b":2} with at = 0 the quote is at 1 and the comma at 6, so "a":1,
                    // is inserted at 7 and the key appears twice. Without a comma after the quote
                    // nothing changes.
                    if (comma > quote && quote >= 0) text = text.Insert(comma + 1, text[quote..comma] + ",");
                    break;
                // The upper bound is exclusive, so the escape runs from d800 to dfff: one half of
                // a surrogate pair, valid as JSON syntax inside a string but not as a character.
                default: text = text.Insert(at, "\\u" + random.Next(0xd800, 0xe000).ToString("x4")); break;
            }
        }
        return text;
    }
}
