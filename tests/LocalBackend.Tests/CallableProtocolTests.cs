/*
 * Checks the wire protocol of callable functions: the JSON body with its envelope under "data",
 * the routes that reach a handler, and the status, message and stack of each kind of error. Tests
 * that need exact bytes or routes build a body with EnvelopeJson and post it raw; the others go
 * through the SDK client, which turns an error reply into a BackendException. Each test starts its
 * own backend and signs in a new client, whose id and token must belong together. Stored documents
 * are read straight from the backend to show what was or was not committed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

public class CallableProtocolTests
{
    /// <summary>
    /// Takes a valid envelope, puts the request text into it and lets the caller spoil it. The
    /// change runs last, so it can also remove or replace "Request", as the row that makes it an
    /// object does.
    /// </summary>
    private static string EnvelopeJson(string playerId, string request = "{}", Action<JsonObject>? change = null)
    {
        var envelope = JsonSerializer.SerializeToNode(TestBackend.Envelope(playerId, null), BackendJson.Options)!.AsObject();
        // The request travels as a string inside the envelope, so a broken one such as "{not json"
        // still leaves the outer body valid JSON and is refused at the later step.
        envelope["Request"] = request;
        change?.Invoke(envelope);
        return new JsonObject { ["data"] = envelope }.ToJsonString();
    }

    private static async Task<string> TokenAsync(BackendClient client) => await client.Auth.GetIdTokenAsync();

    [Fact]
    public async Task Success_is_200_with_the_reply_as_text_result()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        var (status, body) = await backend.PostRawAsync("time-getservertime", EnvelopeJson(uid), await TokenAsync(client));
        Assert.Equal(200, status);
        // The reply is JSON carried as text, so ServerNow is found only after parsing the string
        // again.
        string text = body.GetProperty("result").GetString()!;
        long now = JsonDocument.Parse(text).RootElement.GetProperty("ServerNow").GetInt64();
        Assert.InRange(now, backend.Host.Clock.NowMs - 60_000, backend.Host.Clock.NowMs + 1000);
    }

    /// <summary>
    /// The four routes are the bare name, the name with a version prefix, the name under project
    /// and region, and both together. The version number does not choose another handler.
    /// </summary>
    [Theory]
    [InlineData("time-getservertime")]
    [InlineData("v2341-time-getservertime")]
    [InlineData("pitwall-local/asia-south1/time-getservertime")]
    [InlineData("pitwall-local/asia-south1/v17-time-getservertime")]
    public async Task Every_address_form_reaches_the_one_handler(string route)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var (status, body) = await backend.PostRawAsync(route, EnvelopeJson(client.Auth.CurrentUser!.UserId), await TokenAsync(client));
        Assert.Equal(200, status);
        Assert.Contains("ServerNow", body.GetProperty("result").GetString());
    }

    [Fact]
    public async Task Sdk_calls_by_web_address_and_by_name_agree()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var envelope = TestBackend.Envelope(client.Auth.CurrentUser!.UserId, null);
        // The host name carries the version prefix, the function name and a "-local" ending, and
        // must lead to the same function as the plain name used next.
        var byUrl = await client.Functions.CallByUrlAsync("https://v2341-time-getservertime-local.test", envelope);
        var byName = await client.Functions.CallByNameAsync("time-getservertime", envelope);
        Assert.Contains("ServerNow", byUrl.Text);
        Assert.Contains("ServerNow", byName.Text);
    }

    /// <summary>
    /// Each row holds a body and a part of the message it must be refused with. The rows are built
    /// before a user exists, so they carry the text UID, which the test replaces with the signed-in
    /// id; otherwise the id could be refused before the intended fault is met.
    /// </summary>
    public static TheoryData<string, string> BadBodies => new()
    {
        { "not json", "The body is not JSON." },
        { "[1,2]", "{\"data\": envelope}" },
        { "{\"data\": 5}", "envelope map" },
        { EnvelopeJson("UID", change: e => e.Remove("SessionId")), "\"SessionId\"" },
        { EnvelopeJson("UID", change: e => e["ABTest"] = "one"), "\"ABTest\"" },
        { EnvelopeJson("UID", change: e => e["Version"] = 3), "\"Version\" must be text" },
        { EnvelopeJson("UID", request: "{not json"), "not JSON text" },
        { EnvelopeJson("UID", change: e => e["Request"] = new JsonObject()), "\"Request\" must be text" },
        { EnvelopeJson("UID", request: "[]"), "JSON object as text" },
        { EnvelopeJson("UID", request: "{\"Docs\": 5}"), "\"Docs\" must be an object" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_malformed_body_envelope_or_request_is_invalid_argument(string body, string expected)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        // The last row's envelope is sound and its fault lies in "Docs", a field of the request
        // that test-write works from, so another function might not object to it.
        var (status, reply) = await backend.PostRawAsync("test-write", body.Replace("UID", uid), await TokenAsync(client));
        Assert.Equal(400, status);
        var error = reply.GetProperty("error");
        Assert.Equal("INVALID_ARGUMENT", error.GetProperty("status").GetString());
        Assert.Contains(expected, error.GetProperty("message").GetString());
        // Refusals carry a stack entry as well, because clients read it; here its presence matters
        // and not its text.
        Assert.True(error.GetProperty("details").TryGetProperty("stack", out _));
    }

    [Fact]
    public async Task Unknown_functions_and_wrong_projects_are_not_found()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        // An unregistered name, another project, another region and a name with an escaped space.
        // Token and envelope are valid, so the route is the one thing wrong.
        foreach (string route in new[] { "team-nosuchthing", "other-project/asia-south1/time-getservertime", "pitwall-local/europe/time-getservertime", "bad%20name" })
        {
            var (status, reply) = await backend.PostRawAsync(route, EnvelopeJson(uid), await TokenAsync(client));
            Assert.Equal(404, status);
            Assert.Equal("NOT_FOUND", reply.GetProperty("error").GetProperty("status").GetString());
        }
    }

    [Fact]
    public async Task A_throwing_handler_is_internal_and_writes_nothing()
    {
        using var expectedLog = LogAssert.Expect("Function test-writethenfail failed");
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        // The request asks for XP 5 to be written and the handler then throws, so the document
        // would show up if the write were kept apart from the handler's outcome.
        var failure = await Assert.ThrowsAsync<BackendException>(() => client.Functions.CallByUrlAsync("https://test-writethenfail-local.test",
            TestBackend.Envelope(uid, new { Docs = new Dictionary<string, object> { ["Users/" + uid + "/PlayerData/GameData"] = new { XP = 5 } } })));
        Assert.Equal(ErrorStatus.INTERNAL, failure.Status);
        Assert.Contains("test-writethenfail", failure.Message);
        // The reply names the function only: the server's exception, stack and source paths stay in its log.
        Assert.DoesNotContain("InvalidOperationException", failure.ErrorStack);
        Assert.DoesNotContain(".cs", failure.ErrorStack);
        Assert.DoesNotContain("boom", failure.Message + failure.ErrorStack);
        // The user had no such document before, so null shows that the write was dropped together
        // with the failed call.
        Assert.Null(backend.Read("Users/" + uid + "/PlayerData/GameData"));
    }

    [Fact]
    public async Task A_handler_refusal_keeps_its_status_and_message()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        // Unlike an unexpected exception, a refusal raised by the handler reaches the caller with
        // its own status and exact wording.
        var failure = await Assert.ThrowsAsync<BackendException>(() => client.Functions.CallByUrlAsync("https://test-refuse-local.test",
            TestBackend.Envelope(client.Auth.CurrentUser!.UserId, null)));
        Assert.Equal(ErrorStatus.NOT_FOUND, failure.Status);
        Assert.Equal("No such team.", failure.Message);
    }

    [Fact]
    public async Task A_write_function_commits_its_documents_with_their_doc_id()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        var reply = await TestBackend.WriteAsync(client, ("Users/" + uid + "/PlayerData/GameData", new { XP = 5 }), ("Shared/News", new { Items = 1 }));
        // The reply counts the documents written, two here: one under the user and one shared.
        Assert.Equal("{\"Written\":2}", reply.Text);
        var game = JsonNode.Parse(backend.Read("Users/" + uid + "/PlayerData/GameData")!)!;
        // The id is the last part of the path, GameData. The shared document below gets no DocID,
        // so the field depends on where a document lives.
        Assert.Equal("GameData", game["DocID"]!.GetValue<string>());
        Assert.Null(JsonNode.Parse(backend.Read("Shared/News")!)!["DocID"]);
    }
}
