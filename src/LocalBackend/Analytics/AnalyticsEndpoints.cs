using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Pitwall.LocalBackend.Admin;

namespace Pitwall.LocalBackend.Analytics;

/// <summary>
/// Stand-ins for the analytics event service and the metrics endpoint, so the client's every branch runs against a
/// real socket. The event endpoint checks a package's checksum against the key its API key names (a key shipped in
/// every client proves nothing about the sender, so this is a check of the client's signing, not a lock), keeps it,
/// and answers as the developer route last said: 2xx with server contents, 4xx or 5xx.
/// </summary>
public static class AnalyticsEndpoints
{
    public const string EVENTS_PATH = "/analytics/events";
    public const string METRICS_PATH = "/analytics/metrics";
    public const string ANSWER_PATH = "/admin/analytics/answer";
    public const string PACKAGES_PATH = "/admin/analytics/packages";
    public const string CLEAR_PATH = "/admin/analytics/clear";

    public static async Task EventsAsync(HttpContext http, BackendServices services)
    {
        string body = await ReadBodyAsync(http);
        string apiKey = http.Request.Headers["apikey"].ToString();
        if (!services.Options.AnalyticsKeys.TryGetValue(apiKey, out string? hmacKey))
        {
            await WriteAsync(http, StatusCodes.Status401Unauthorized, new JsonObject { ["error"] = "Unknown API key." });
            return;
        }
        string expected = Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(hmacKey), Encoding.UTF8.GetBytes(body)));
        string given = http.Request.Headers["checksum"].ToString();
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given)))
        {
            services.Analytics.CountRejected();
            await WriteAsync(http, StatusCodes.Status401Unauthorized, new JsonObject { ["error"] = "The checksum does not match the body." });
            return;
        }
        if (!IsPackage(body))
        {
            services.Analytics.Keep(apiKey, body, StatusCodes.Status400BadRequest, services.Clock.NowMs);
            await WriteAsync(http, StatusCodes.Status400BadRequest, new JsonObject { ["error"] = "A package is an object with \"global_parameters\" and \"events\"." });
            return;
        }
        AnalyticsInbox.Answer answer = services.Analytics.NextAnswer();
        services.Analytics.Keep(apiKey, body, answer.Status, services.Clock.NowMs);
        if (answer.Status is >= 200 and < 300)
        {
            var reply = new JsonObject { ["content"] = answer.Content?.DeepClone() ?? new JsonArray() };
            await WriteAsync(http, answer.Status, reply);
        }
        else
        {
            await WriteAsync(http, answer.Status, new JsonObject { ["error"] = "Answered " + answer.Status + " as the developer route asked." });
        }
    }

    public static async Task MetricsAsync(HttpContext http, BackendServices services)
    {
        services.Analytics.KeepMetric(await ReadBodyAsync(http));
        http.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    /// <summary>{"status": 200..599, "content": [server contents], "count": packages (absent: until told otherwise)}.</summary>
    public static async Task AnswerAsync(HttpContext http, BackendServices services, string adminToken)
    {
        if (!await AdminEndpoints.AllowedAsync(http, adminToken)) return;
        JsonObject? request;
        try
        {
            request = JsonNode.Parse(await ReadBodyAsync(http)) as JsonObject;
        }
        catch (JsonException)
        {
            request = null;
        }
        int status = 200;
        int? count = null;
        JsonArray? content = null;
        bool valid = request != null
            && (request["status"] is null || TryInt(request["status"], out status)) && status is >= 200 and <= 599
            && (request["count"] is null || (TryInt(request["count"], out int c) && c > 0 && (count = c) != null))
            && (request["content"] is null || (content = request["content"] as JsonArray) != null);
        if (!valid)
        {
            await WriteAsync(http, StatusCodes.Status400BadRequest,
                new JsonObject { ["error"] = "Give {\"status\": 200 to 599, \"content\": [...], \"count\": a positive number}; each part may be left out." });
            return;
        }
        services.Analytics.SetAnswer(new AnalyticsInbox.Answer(status, content, count));
        await WriteAsync(http, StatusCodes.Status200OK, new JsonObject { ["status"] = status });
    }

    /// <summary>The kept packages and metrics, oldest first.</summary>
    public static async Task PackagesAsync(HttpContext http, BackendServices services, string adminToken)
    {
        if (!await AdminEndpoints.AllowedAsync(http, adminToken)) return;
        var packages = new JsonArray();
        foreach (AnalyticsInbox.Package p in services.Analytics.Packages())
            packages.Add(new JsonObject { ["sequence"] = p.Sequence, ["apiKey"] = p.ApiKey, ["status"] = p.Status, ["receivedMs"] = p.ReceivedMs, ["body"] = p.Body });
        var metrics = new JsonArray();
        foreach (string m in services.Analytics.Metrics())
            metrics.Add(m);
        await WriteAsync(http, StatusCodes.Status200OK,
            new JsonObject { ["packages"] = packages, ["rejected"] = services.Analytics.Rejected, ["metrics"] = metrics });
    }

    public static async Task ClearAsync(HttpContext http, BackendServices services, string adminToken)
    {
        if (!await AdminEndpoints.AllowedAsync(http, adminToken)) return;
        services.Analytics.Clear();
        await WriteAsync(http, StatusCodes.Status200OK, new JsonObject { ["cleared"] = true });
    }

    private static bool IsPackage(string body)
    {
        try
        {
            return JsonNode.Parse(body) is JsonObject o && o["global_parameters"] is JsonObject && o["events"] is JsonObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.TryGetValue(out value);
    }

    private static async Task<string> ReadBodyAsync(HttpContext http)
    {
        using var reader = new StreamReader(http.Request.Body, Encoding.UTF8);
        return await reader.ReadToEndAsync(http.RequestAborted);
    }

    private static async Task WriteAsync(HttpContext http, int status, JsonObject reply)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(reply.ToJsonString());
    }
}
