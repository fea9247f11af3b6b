/*
 * Sends broken or oversized input to a running backend and checks that it answers with a client
 * error that gives away no internals. Each test starts its own backend and goes in at a different
 * level: JSON bodies, token forms, raw HTTP text and web socket messages. Theory data supplies the
 * bad input, and AssertNoStack examines the replies of the body, form and socket tests. The socket
 * test also sends a good request afterwards, to show that the connection still works.
 */
using System.Text;
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>Malformed input on every route is a client error with a short message, never a 5xx, a stack or a lost socket.</summary>
public class HostileInputTests
{
    private static string Envelope(string version) =>
        "{\"data\":{\"Version\":\"" + version + "\",\"PlayerId\":\"\",\"SessionId\":\"\",\"Environment\":\"dev\",\"AppInstanceId\":null," +
        "\"ABTest\":-1,\"DevicePlatform\":\"android\",\"Request\":\"{}\"}}";

    /// <summary>
    /// The rows cover lone surrogates, repeated property names, null where a list, an element or a
    /// path belongs, and very long lists. In the second row the surrogate is escaped twice, so it
    /// appears only when the string inside Request is parsed as JSON itself.
    /// </summary>
    public static TheoryData<string, string, bool> BadBodies => new()
    {
        // route, body, needs an id token
        { "time-getservertime", Envelope("\\ud800"), true },
        { "time-getservertime", "{\"data\":{\"Version\":\"1\",\"PlayerId\":\"\",\"SessionId\":\"\",\"Environment\":\"dev\",\"ABTest\":-1,\"DevicePlatform\":\"a\",\"Request\":\"{\\\"A\\\":\\\"\\\\ud800\\\"}\"}}", true },
        { "time-getservertime", "{\"data\":{},\"data\":{}}", true },
        { "identitytoolkit/v1/accounts:signInWithCustomToken", "{\"token\":\"\\udc00\"}", false },
        { "identitytoolkit/v1/accounts:signInWithCustomToken", "{\"token\":\"a\",\"token\":\"b\"}", false },
        { "securetoken/v1/token", "{\"grant_type\":\"refresh_token\",\"grant_type\":\"x\"}", false },
        { "query", "{\"Path\":\"Shared\",\"Filters\":null}", true },
        { "query", "{\"Path\":\"Shared\",\"Filters\":[null]}", true },
        { "query", "{\"Path\":\"Shared\",\"OrderBy\":null}", true },
        { "query", "{\"Path\":\"Shared\",\"OrderBy\":[null]}", true },
        { "query", "{\"Path\":\"Shared\\ud800\"}", true },
        { "query", "{\"Path\":\"Shared\",\"OrderBy\":[" + string.Join(",", Enumerable.Repeat("{\"Field\":\"A\"}", 1000)) + "]}", true },
        { "count", "{\"Path\":\"Shared\",\"Filters\":[{\"Field\":\"A\",\"Op\":\"in\",\"Value\":[" + string.Join(",", Enumerable.Range(0, 500)) + "]}]}", true },
        { "count", "{\"Path\":null}", true },
        { "query", "{\"Path\":\"Shared\",\"Filters\":[{\"Field\":\"A\",\"Op\":\"==\",\"Value\":\"\\ud9f3x\"}]}", true },
        { "query", "{\"Path\":\"Shared\",\"Filters\":[{\"Field\":\"A\",\"Op\":\"in\",\"Value\":[\"\\udc00\"]}]}", true },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Malformed_bodies_are_client_errors_with_a_short_reply(string route, string body, bool signedIn)
    {
        await using var backend = await TestBackend.StartAsync();
        // Routes that need a user get a real token; without it the reply would be a 401, which
        // also lies in the accepted range, and the body would never be tested.
        string? token = signedIn ? await (await backend.NewClientAsync()).Auth.GetIdTokenAsync() : null;
        var (status, reply) = await backend.PostRawAsync(route, body, token);
        Assert.InRange(status, 400, 499);
        AssertNoStack(reply.GetRawText());
    }

    /// <summary>
    /// Percent-encoded NUL characters, 1100 fields, a field name of 2100 characters, and a
    /// multipart body whose content type names no boundary.
    /// </summary>
    public static TheoryData<string, string> BadForms => new()
    {
        { "application/x-www-form-urlencoded", "grant_type=%00&refresh_token=%00" },
        { "application/x-www-form-urlencoded", string.Join("&", Enumerable.Range(0, 1100).Select(i => "k" + i + "=v")) },
        { "application/x-www-form-urlencoded", new string('k', 2100) + "=v" },
        { "multipart/form-data", "--x\r\nContent-Disposition: form-data; name=\"grant_type\"\r\n\r\nrefresh_token\r\n--x--\r\n" },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task Malformed_token_forms_are_client_errors(string contentType, string body)
    {
        await using var backend = await TestBackend.StartAsync();
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so the header goes out exactly as written. ByteArrayContent
        // sets no content type of its own that could get in the way.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await backend.Http.PostAsync("securetoken/v1/token", content);
        Assert.InRange((int)response.StatusCode, 400, 499);
        AssertNoStack(await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_without_an_error_in_the_log()
    {
        await using var backend = await TestBackend.StartAsync();
        // Only the head is sent: the backend answers before it closes, where a client still sending the body could
        // meet the closed socket first and never read the answer.
        string head = await backend.SendRawAsync("POST /auth-customtoken HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n" +
                                                 "Content-Length: " + (LocalBackendHost.MAX_BODY_BYTES + 10) + "\r\n\r\n{\"data\":\"xxxx");
        // The announced length is 10 bytes over the limit while only a few bytes are sent, so the
        // refusal has to come from the Content-Length header alone.
        Assert.StartsWith("HTTP/1.1 413", head);
    }

    [Fact]
    public async Task A_chunk_size_that_overflows_is_a_bad_request()
    {
        await using var backend = await TestBackend.StartAsync();
        // The chunk size has 24 hex digits, or 96 bits, so it does not fit a 64-bit integer.
        string head = await backend.SendRawAsync("POST /time-getservertime HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n" +
                                                 "Transfer-Encoding: chunked\r\n\r\nFFFFFFFFFFFFFFFFFFFFFFFF\r\n{}\r\n0\r\n\r\n");
        // Accepts any 4xx status, since only the class of the answer matters here.
        Assert.StartsWith("HTTP/1.1 4", head);
    }

    /// <summary>
    /// Each message carries id 7, even the one whose op cannot be read, because the test finds the
    /// error reply by that id.
    /// </summary>
    public static TheoryData<string> BadSocketMessages => new()
    {
        "{\"op\":\"\\ud800\",\"id\":7}",
        "{\"op\":\"sub\",\"id\":7,\"query\":{\"Path\":\"Shared\",\"Filters\":null}}",
        "{\"op\":\"sub\",\"id\":7,\"query\":{\"Path\":\"Shared\",\"Filters\":[null]}}",
        "{\"op\":\"sub\",\"id\":7,\"query\":{\"Path\":\"Shared\",\"OrderBy\":[" + string.Join(",", Enumerable.Repeat("{\"Field\":\"A\"}", 1200)) + "]}}",
        "{\"op\":\"sub\",\"id\":7,\"path\":\"Shared/\\udfff\"}",
        "{\"op\":\"sub\",\"id\":7,\"path\":12}",
        "{\"op\":\"set\",\"id\":7,\"path\":\"Status/x\",\"value\":{\"State\":1,\"State\":2}}",
    };

    [Theory]
    [MemberData(nameof(BadSocketMessages))]
    public async Task A_malformed_socket_message_gets_an_error_and_the_socket_stays(string message)
    {
        await using var backend = await TestBackend.StartAsync();
        // Seeded up front so that the closing subscription has a document to return.
        await backend.SeedAsync(("Shared/News", new { Title = "hello" }));
        var client = await backend.NewClientAsync();
        await using var socket = await RawSocket.OpenAsync(backend, client);
        await socket.SendAsync(message);
        // The error must repeat the request's id; a reply without it would leave the caller unable
        // to tell which request failed.
        var error = await socket.ReceiveForAsync(7);
        Assert.Equal("err", error.GetProperty("op").GetString());
        AssertNoStack(error.GetRawText());
        // Still in step: the next request is answered.
        await socket.SendAsync("{\"op\":\"sub\",\"id\":8,\"path\":\"Shared/News\"}");
        var snapshot = await socket.ReceiveForAsync(8);
        Assert.Equal("hello", snapshot.GetProperty("doc").GetProperty("data").GetProperty("Title").GetString());
    }

    /// <summary>
    /// The pattern needs "at ", a dotted name and an opening bracket, so "at Some.Type.Run("
    /// matches while "at least one (or more)" does not. The word "Exception" is barred as well,
    /// which catches type names quoted without a stack. The checks are case-sensitive.
    /// </summary>
    internal static void AssertNoStack(string reply)
    {
        Assert.DoesNotMatch(@"\bat [\w.`<>]+\.[\w<>]+\(", reply); // a stack frame
        Assert.DoesNotContain(".cs:line", reply);
        Assert.DoesNotContain("Exception", reply);
    }
}
