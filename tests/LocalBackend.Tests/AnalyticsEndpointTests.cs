using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.Tests;

/// <summary>The analytics stand-ins: the event endpoint checks each package's checksum, keeps it and answers as the developer route says.</summary>
public class AnalyticsEndpointTests
{
    private const string API_KEY = "0f9e8d7c-6b5a-4493-8271-605f4e3d2c1b";
    private const string HMAC_KEY = "7a6b5c4d-3e2f-4109-a8b7-c6d5e4f3a2b1";
    private const string PACKAGE = "{\"global_parameters\":{\"timestamp\":1,\"user_id\":\"u\"},\"events\":{\"e\":[{\"timestamp\":1,\"event_age\":0}]}}";

    private static async Task<(HttpStatusCode Status, string Text)> PostPackageAsync(TestBackend backend, string body, string? checksum = null, string apiKey = API_KEY)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, backend.Host.Url + "/analytics/events")
        {
            Content = new StringContent(body, Encoding.UTF8, "text/plain"),
        };
        request.Headers.Add("apikey", apiKey);
        request.Headers.Add("checksum", checksum ?? Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(HMAC_KEY), Encoding.UTF8.GetBytes(body))));
        using HttpResponseMessage reply = await backend.Http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private static async Task<HttpStatusCode> AdminAsync(TestBackend backend, string path, string body, bool withToken = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, backend.Host.Url + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (withToken) request.Headers.Add("X-Admin-Token", backend.Host.AdminToken);
        using HttpResponseMessage reply = await backend.Http.SendAsync(request);
        return reply.StatusCode;
    }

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
        Assert.Equal(HttpStatusCode.OK, await AdminAsync(backend, "/admin/analytics/answer", new JsonObject { ["status"] = 200, ["content"] = content, ["count"] = 1 }.ToJsonString()));

        var first = await PostPackageAsync(backend, PACKAGE);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal("gold", (string)JsonNode.Parse(first.Text)!["content"]![0]!["value"]!);
        var second = await PostPackageAsync(backend, PACKAGE);
        Assert.Equal("{\"content\":[]}", second.Text);

        Assert.Equal(HttpStatusCode.OK, await AdminAsync(backend, "/admin/analytics/answer", "{\"status\":503}"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await PostPackageAsync(backend, PACKAGE)).Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await PostPackageAsync(backend, PACKAGE)).Status);

        JsonObject kept = await KeptAsync(backend);
        Assert.Equal([200, 200, 503, 503], kept["packages"]!.AsArray().Select(p => (int)p!["status"]!));
        Assert.Equal(PACKAGE, (string)kept["packages"]![0]!["body"]!);
    }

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
        Assert.Equal(HttpStatusCode.BadRequest, (await PostPackageAsync(backend, "{\"events\":[]}")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostPackageAsync(backend, "not json")).Status);
    }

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
        Assert.Equal(HttpStatusCode.OK, (await PostPackageAsync(backend, PACKAGE)).Status);
    }

    [Fact]
    public async Task The_developer_routes_want_the_admin_token()
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.NotEqual(HttpStatusCode.OK, await AdminAsync(backend, "/admin/analytics/answer", "{\"status\":500}", withToken: false));
        Assert.Equal(HttpStatusCode.OK, (await PostPackageAsync(backend, PACKAGE)).Status);
    }

    [Fact]
    public async Task Metrics_are_kept_as_posted()
    {
        await using var backend = await TestBackend.StartAsync();
        using var reply = await backend.Http.PostAsync(backend.Host.Url + "/analytics/metrics", new StringContent("{\"global\":{}}", Encoding.UTF8, "text/plain"));
        Assert.Equal(HttpStatusCode.NoContent, reply.StatusCode);
        Assert.Equal("{\"global\":{}}", (string)(await KeptAsync(backend))["metrics"]![0]!);
    }
}
