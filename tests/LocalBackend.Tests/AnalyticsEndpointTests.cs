/*
 * Posts analytics packages, metrics and telemetry to a running TestBackend over HTTP and reads
 * back what it kept through the admin route. Packages and metrics go through PostSignedAsync,
 * which signs the body as a client would; telemetry carries its key inside the envelope instead.
 * AdminAsync sets how the event endpoint answers, and KeptAsync returns the stored packages,
 * metrics and telemetry for comparison. The tests cover signing, field checks, size limits,
 * eviction of older packages and survival across a restart, each on a backend of its own.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.Tests;

/// <summary>The analytics stand-ins: the event endpoint checks each package's checksum, keeps it and answers as the developer route says.</summary>
public class AnalyticsEndpointTests
{
    private const string API_KEY = "0f9e8d7c-6b5a-4493-8271-605f4e3d2c1b";
    /// <summary>
    /// Keys the HMAC-SHA1 checksum. The backend must be set up with this same value for the same
    /// API key, or the signed posts here are answered with 401.
    /// </summary>
    private const string HMAC_KEY = "7a6b5c4d-3e2f-4109-a8b7-c6d5e4f3a2b1";
    /// <summary>
    /// A valid package: global parameters beside events grouped by type, with a null session_id
    /// allowed. Tests compare the kept body with this text exactly, so the backend has to store it
    /// as received and not reserialize it.
    /// </summary>
    private const string PACKAGE = "{\"global_parameters\":{\"timestamp\":1,\"version\":\"1.0\",\"user_id\":\"u\",\"session_id\":null},\"events\":{\"session\":[{\"timestamp\":1,\"event_age\":0,\"session_length\":12}]}}";
    /// <summary>
    /// A valid counters body, also compared as exact text after it is kept.
    /// </summary>
    private const string METRIC = "{\"global\":{\"appId\":\"zoharbinth\",\"appVersion\":\"2.6.1\",\"environment\":\"production\",\"platform\":\"linux\",\"extraTags\":[{\"tagVal\":\"2\",\"tagName\":\"major\"}]},\"events\":[{\"name\":\"zoharbinth.tech_init\",\"type\":\"counter\",\"instances\":[{\"value\":1000}]}]}";

    private static Task<(HttpStatusCode Status, string Text)> PostPackageAsync(TestBackend backend, string body, string? checksum = null, string apiKey = API_KEY) =>
        PostSignedAsync(backend, "/analytics/events", body, checksum, apiKey);

    /// <summary>
    /// A null checksum means compute the right one; a given one is sent as it is, to test a wrong
    /// signature. A null apiKey leaves out both headers, checksum included.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Text)> PostSignedAsync(TestBackend backend, string path, string body, string? checksum = null, string? apiKey = API_KEY)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, backend.Host.Url + path)
        {
            Content = new StringContent(body, Encoding.UTF8, "text/plain"),
        };
        if (apiKey != null)
        {
            request.Headers.Add("apikey", apiKey);
            // Base64 of the HMAC over the UTF-8 bytes of the body, the same encoding the content
            // is sent in; a mismatch there would spoil the checksum for non-ASCII text.
            request.Headers.Add("checksum", checksum ?? Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(HMAC_KEY), Encoding.UTF8.GetBytes(body))));
        }
        using HttpResponseMessage reply = await backend.Http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Returns the bare status so that tests can assert on refusals too; withToken false leaves the
    /// admin header out.
    /// </summary>
    private static async Task<HttpStatusCode> AdminAsync(TestBackend backend, string path, string body, bool withToken = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, backend.Host.Url + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (withToken) request.Headers.Add("X-Admin-Token", backend.Host.AdminToken);
        using HttpResponseMessage reply = await backend.Http.SendAsync(request);
        return reply.StatusCode;
    }

    /// <summary>
    /// Fetches everything kept as one object; callers pick its "packages", "metrics" or "telemetry"
    /// array.
    /// </summary>
    private static async Task<JsonObject> KeptAsync(TestBackend backend)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, backend.Host.Url + "/admin/analytics/packages");
        request.Headers.Add("X-Admin-Token", backend.Host.AdminToken);
        using HttpResponseMessage reply = await backend.Http.SendAsync(request);
        return JsonNode.Parse(await reply.Content.ReadAsStringAsync())!.AsObject();
    }

    [Fact]
    public async Task A_signed_package_is_kept_and_answered_as_the_developer_route_says_for_as_many_packages_as_it_says()
    {
        await using var backend = await TestBackend.StartAsync();
        var content = new JsonArray(new JsonObject { ["type"] = "user_property", ["name"] = "tier", ["value"] = "gold" });
        // A count of 1 limits this answer to one package, so the first post below gets the content
        // and the second does not.
        Assert.Equal(HttpStatusCode.OK, await AdminAsync(backend, "/admin/analytics/answer", new JsonObject { ["status"] = 200, ["content"] = content, ["count"] = 1 }.ToJsonString()));

        var first = await PostPackageAsync(backend, PACKAGE);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal("gold", (string)JsonNode.Parse(first.Text)!["content"]![0]!["value"]!);
        var second = await PostPackageAsync(backend, PACKAGE);
        // With the count used up, the endpoint falls back to its default of 200 and an empty
        // content list.
        Assert.Equal("{\"content\":[]}", second.Text);

        // No count is given here, so the answer stays in force: both of the next posts get 503.
        Assert.Equal(HttpStatusCode.OK, await AdminAsync(backend, "/admin/analytics/answer", "{\"status\":503}"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await PostPackageAsync(backend, PACKAGE)).Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await PostPackageAsync(backend, PACKAGE)).Status);

        JsonObject kept = await KeptAsync(backend);
        // Packages answered with an error are kept as well, in order of arrival and with the
        // status they were given.
        Assert.Equal([200, 200, 503, 503], kept["packages"]!.AsArray().Select(p => (int)p!["status"]!));
        Assert.Equal(PACKAGE, (string)kept["packages"]![0]!["body"]!);
    }

    /// <summary>
    /// The first row sends a known key with a wrong checksum. The second leaves the checksum null,
    /// so a correctly computed one goes out under an unknown key. Either fault alone must give 401.
    /// </summary>
    [Theory]
    [InlineData("AAAA", API_KEY)]
    [InlineData(null, "not-a-key")]
    public async Task A_package_with_a_wrong_checksum_or_unknown_key_is_refused_and_not_kept(string? checksum, string apiKey)
    {
        await using var backend = await TestBackend.StartAsync();
        var reply = await PostPackageAsync(backend, PACKAGE, checksum, apiKey);
        Assert.Equal(HttpStatusCode.Unauthorized, reply.Status);
        Assert.Empty((await KeptAsync(backend))["packages"]!.AsArray());
    }

    [Fact]
    public async Task A_signed_body_that_is_not_a_package_is_a_bad_request()
    {
        await using var backend = await TestBackend.StartAsync();
        // Both bodies carry a correct checksum, so they get past the 401 and fail on shape: the
        // first has an array where events needs an object and lacks global_parameters, the second
        // is not JSON.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostPackageAsync(backend, "{\"events\":[]}")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostPackageAsync(backend, "not json")).Status);
    }

    /// <summary>
    /// The statuses sit just outside 100 to 599; a count must be at least 1, content must be an
    /// array, and the body must be a JSON object.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":99}")]
    [InlineData("{\"status\":600}")]
    [InlineData("{\"count\":0}")]
    [InlineData("{\"content\":{}}")]
    [InlineData("[1]")]
    [InlineData("nope")]
    public async Task The_developer_route_refuses_what_it_cannot_answer_with(string body)
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.Equal(HttpStatusCode.BadRequest, await AdminAsync(backend, "/admin/analytics/answer", body));
        // A refused answer must leave the default in place, so a package still gets 200.
        Assert.Equal(HttpStatusCode.OK, (await PostPackageAsync(backend, PACKAGE)).Status);
    }

    [Fact]
    public async Task The_developer_routes_want_the_admin_token()
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.NotEqual(HttpStatusCode.OK, await AdminAsync(backend, "/admin/analytics/answer", "{\"status\":500}", withToken: false));
        // Shows that the 500 asked for without the token did not take effect.
        Assert.Equal(HttpStatusCode.OK, (await PostPackageAsync(backend, PACKAGE)).Status);
    }

    [Fact]
    public async Task Signed_metrics_of_the_counters_shape_are_kept_and_unkeyed_or_misshapen_ones_are_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.Equal(HttpStatusCode.NoContent, (await PostSignedAsync(backend, "/analytics/metrics", METRIC)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostSignedAsync(backend, "/analytics/metrics", METRIC, apiKey: null)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostSignedAsync(backend, "/analytics/metrics", METRIC, checksum: "AAAA")).Status);
        // Correctly signed but without events, so the shape check refuses it and the error has to
        // name the missing field.
        var misshapen = await PostSignedAsync(backend, "/analytics/metrics", "{\"global\":{}}");
        Assert.Equal(HttpStatusCode.BadRequest, misshapen.Status);
        Assert.Contains("\"events\"", (string)JsonNode.Parse(misshapen.Text)!["error"]!);
        // Of the four posts, the accepted one alone is kept, as the exact text sent.
        Assert.Equal([METRIC], (await KeptAsync(backend))["metrics"]!.AsArray().Select(m => (string)m!));
    }

    /// <summary>
    /// Each row pairs a body with the fragment its error must contain. Fields inside an event are
    /// named by type and field, so a session_length of 1.5 is reported as session.session_length.
    /// The rows cover unknown fields, wrong kinds, a negative time, empty events, a bad type name,
    /// nesting, a missing event_age and an overlong text. A repeated key makes the whole body fail
    /// as not being one JSON object.
    /// </summary>
    [Theory]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{\"session\":[{\"timestamp\":1,\"event_age\":0}]},\"extra\":1}", "\"extra\"")]
    [InlineData("{\"global_parameters\":{\"timestamp\":-5},\"events\":{\"session\":[{\"timestamp\":1,\"event_age\":0}]}}", "global_parameters.timestamp")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1,\"user_id\":7},\"events\":{\"session\":[{\"timestamp\":1,\"event_age\":0}]}}", "global_parameters.user_id")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1,\"colour\":\"red\"},\"events\":{\"session\":[{\"timestamp\":1,\"event_age\":0}]}}", "\"colour\"")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{}}", "\"events\"")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{\"bad type\":[{\"timestamp\":1,\"event_age\":0}]}}", "\"bad type\"")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{\"other\":[{\"timestamp\":1,\"event_age\":0,\"nested\":{\"a\":1}}]}}", "other.nested")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{\"session\":[{\"timestamp\":1}]}}", "event_age")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{\"session\":[{\"timestamp\":1,\"event_age\":0,\"session_length\":1.5}]}}", "session.session_length")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{\"client_init\":[{\"timestamp\":1,\"event_age\":0,\"advertising_tracking_enabled\":\"yes\"}]}}", "client_init.advertising_tracking_enabled")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{\"init\":[{\"timestamp\":1,\"event_age\":0,\"country\":\"a country name far too long\"}]}}", "init.country")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1},\"events\":{\"init\":[{\"timestamp\":1,\"event_age\":0,\"login\":\"Guest\"}]}}", "\"login\"")]
    [InlineData("{\"global_parameters\":{\"timestamp\":1,\"timestamp\":2},\"events\":{\"session\":[{\"timestamp\":1,\"event_age\":0}]}}", "one JSON object")]
    public async Task Each_field_of_a_package_is_checked_and_a_refusal_names_it(string body, string named)
    {
        await using var backend = await TestBackend.StartAsync();
        var reply = await PostPackageAsync(backend, body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Contains(named, (string)JsonNode.Parse(reply.Text)!["error"]!);
    }

    [Fact]
    public async Task A_package_of_more_than_twenty_events_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        // Twenty-one valid events, one over the limit, so that the count is the sole reason to
        // refuse.
        string events = string.Join(",", Enumerable.Repeat("{\"timestamp\":1,\"event_age\":0,\"session_length\":3}", 21));
        var reply = await PostPackageAsync(backend, "{\"global_parameters\":{\"timestamp\":1},\"events\":{\"session\":[" + events + "]}}");
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
    }

    [Fact]
    public async Task Bodies_are_bounded_in_size_and_what_is_kept_is_bounded_by_bytes_and_count()
    {
        await using var backend = await TestBackend.StartAsync();
        // A megabyte, signed with the key every client ships: refused unread, kept nowhere.
        string huge = new('x', 1024 * 1024 - 100);
        // The size check has to come before parsing: this body is not JSON, so a 413 instead of a
        // 400 shows that it was turned away by length.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await PostPackageAsync(backend, huge)).Status);
        // Leading spaces are legal JSON, so the padded metric is still well formed and its size of
        // just over 10,000 bytes is what gets it refused. This route's limit is therefore far
        // lower than that for packages, which takes the larger body posted below.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await PostSignedAsync(backend, "/analytics/metrics", new string(' ', 10_000) + METRIC)).Status);
        Assert.Empty((await KeptAsync(backend))["packages"]!.AsArray());

        // Twenty events with long texts make a package of about 110 KB; 200 of them are more bytes than are kept.
        string text = new('v', 256);
        // Twelve texts of 256 characters give 3,072 per event, or 61,440 for twenty; with the
        // field names the package comes to roughly 66,600 bytes.
        string one = "{\"timestamp\":1,\"event_age\":0,\"bundle_id\":\"" + text + "\",\"device_id\":\"" + text + "\",\"device_name\":\"" + text +
            "\",\"os_version\":\"" + text + "\",\"vendor_id\":\"" + text + "\",\"device_type\":\"" + text + "\",\"timezone\":\"" + text + "\",\"game_version\":\"" + text +
            "\",\"client_game_version\":\"" + text + "\",\"client_module_version\":\"" + text + "\",\"device_language\":\"" + text + "\",\"device_architecture\":\"" + text + "\"}";
        string big = "{\"global_parameters\":{\"timestamp\":1},\"events\":{\"client_init\":[" + string.Join(",", Enumerable.Repeat(one, 20)) + "]}}";
        int bytes = Encoding.UTF8.GetByteCount(big);
        // The lower bound makes the byte limit bite before the count limit: at 50,000 bytes, 16
        // MiB holds about 335 packages, fewer than the 500 allowed by count.
        Assert.InRange(bytes, 50_000, 256 * 1024);
        // As many as fit in 16 MiB plus twenty more, so that some have to be dropped. At about
        // 66,600 bytes that is 251 + 20 = 271 posts.
        int posts = (int)(16L * 1024 * 1024 / bytes) + 20;
        // Sent ten at a time to save waiting; Math.Min trims the last batch, which for 271 posts
        // is a single one.
        for (int i = 0; i < posts; i += 10)
            Assert.All(await Task.WhenAll(Enumerable.Range(0, Math.Min(10, posts - i)).Select(_ => PostPackageAsync(backend, big))), r => Assert.Equal(HttpStatusCode.OK, r.Status));
        JsonArray kept = (await KeptAsync(backend))["packages"]!.AsArray();
        // The store must be full to within one package: 251 fit under 16 MiB and a 252nd would
        // not. A lower total would mean that more was dropped than needed.
        Assert.InRange(kept.Count * (long)bytes, 16L * 1024 * 1024 - bytes, 16L * 1024 * 1024);

        // Small ones are bounded by their count.
        for (int i = 0; i < 520; i += 20)
            await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => PostPackageAsync(backend, PACKAGE)));
        kept = (await KeptAsync(backend))["packages"]!.AsArray();
        // The loop posts 26 rounds of 20, or 520 packages, past the limit of 500. The newest are
        // the ones kept, so the large packages have been pushed out and the next check can expect
        // PACKAGE throughout.
        Assert.Equal(500, kept.Count);
        Assert.All(kept, p => Assert.Equal(PACKAGE, (string)p!["body"]!));
    }

    [Fact]
    public async Task Kept_packages_and_metrics_survive_a_restart()
    {
        string directory = TestBackend.NewDirectory();
        TestBackend first = await TestBackend.StartAsync(directory: directory);
        Assert.Equal(HttpStatusCode.OK, (await PostPackageAsync(first, PACKAGE)).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await PostSignedAsync(first, "/analytics/metrics", METRIC)).Status);
        // The client and host are closed by hand, so that the second backend can open the same
        // directory with nothing else using it.
        first.Http.Dispose();
        await first.Host.DisposeAsync();

        await using TestBackend second = await TestBackend.StartAsync(directory: directory);
        JsonObject kept = await KeptAsync(second);
        Assert.Equal([PACKAGE], kept["packages"]!.AsArray().Select(p => (string)p!["body"]!));
        Assert.Equal([METRIC], kept["metrics"]!.AsArray().Select(m => (string)m!));
        Assert.Equal(HttpStatusCode.OK, (await PostPackageAsync(second, PACKAGE)).Status);
        // Numbering goes on from the stored packages: the one from before the restart has sequence
        // 1 and the new one 2, where a counter starting afresh would give 1 twice.
        Assert.Equal([1L, 2L], (await KeptAsync(second))["packages"]!.AsArray().Select(p => (long)p!["sequence"]!));
    }

    /// <summary>
    /// Builds a message envelope whose name contains the same key as iKey, as the backend requires.
    /// The optional arguments let a test spoil the name or the severity level while the rest stays
    /// valid.
    /// </summary>
    private static string Envelope(string key, string? name = null, string level = "Warning") =>
        new JsonObject
        {
            ["name"] = name ?? "Microsoft.ApplicationInsights." + key + ".Message", ["time"] = "2026-12-29T21:00:00.0000000Z", ["iKey"] = key,
            ["data"] = new JsonObject
            {
                ["baseType"] = "MessageData",
                ["baseData"] = new JsonObject { ["message"] = "[QZ] [2DMode] [u] true", ["properties"] = new JsonObject { ["category"] = "ClientLog" }, ["severityLevel"] = level },
            },
        }.ToJsonString();

    [Fact]
    public async Task Telemetry_envelopes_under_the_known_key_are_kept_and_others_are_refused_with_their_reason()
    {
        await using var backend = await TestBackend.StartAsync();
        // Posts without any key or checksum header, because the key is read from iKey in the body.
        async Task<(HttpStatusCode, string)> Post(string body)
        {
            using var reply = await backend.Http.PostAsync(backend.Host.Url + "/telemetry/track", new StringContent(body, Encoding.UTF8, "application/json"));
            return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
        }
        string good = Envelope(LocalBackendOptions.DEFAULT_TELEMETRY_KEY);
        Assert.Equal(HttpStatusCode.OK, (await Post(good)).Item1);
        // The name is built from this same key and so agrees with it; the unknown key alone causes
        // the 401.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post(Envelope("0a1b2c3d-0000-4000-8000-000000000001"))).Item1);
        // The iKey is the known one but the name has an empty part where the key belongs, so this
        // is a 400 naming the field and not a 401.
        var wrongName = await Post(Envelope(LocalBackendOptions.DEFAULT_TELEMETRY_KEY, name: "Microsoft.ApplicationInsights..Message"));
        Assert.Equal(HttpStatusCode.BadRequest, wrongName.Item1);
        Assert.Contains("\"name\"", (string)JsonNode.Parse(wrongName.Item2)!["error"]!);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(Envelope(LocalBackendOptions.DEFAULT_TELEMETRY_KEY, level: "Loud"))).Item1);
        // Padded with spaces, the envelope is still valid JSON, so its length is what gets it
        // refused.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Post(new string(' ', 70_000) + good)).Item1);
        // The four refused envelopes leave no trace; the accepted one is kept as the exact text
        // sent.
        Assert.Equal([good], (await KeptAsync(backend))["telemetry"]!.AsArray().Select(t => (string)t!));
    }
}
