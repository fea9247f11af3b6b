using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Pitwall.LocalBackend.Admin;

namespace Pitwall.LocalBackend.Analytics;

/// <summary>
/// Stand-ins for the analytics event service and the metrics endpoint, so the client's every branch runs against a
/// real socket. Both check a body's checksum against the key its API key names (a key shipped in every client proves
/// nothing about the sender, so this is a check of the client's signing, not a lock), bound its size, check its shape
/// field by field and keep it in the store; the event endpoint answers as the developer route last said: 2xx with
/// server contents, 4xx or 5xx.
/// </summary>
public static class AnalyticsEndpoints
{
    public const string EVENTS_PATH = "/analytics/events";
    public const string METRICS_PATH = "/analytics/metrics";
    public const string TELEMETRY_PATH = "/telemetry/track";
    public const string ANSWER_PATH = "/admin/analytics/answer";
    public const string PACKAGES_PATH = "/admin/analytics/packages";
    public const string CLEAR_PATH = "/admin/analytics/clear";

    public static async Task EventsAsync(HttpContext http, BackendServices services)
    {
        if (await SignedBodyAsync(http, services, AnalyticsInbox.MAX_PACKAGE_BYTES) is not { } signed)
            return;
        if (PackageShape.CheckPackage(signed.Body) is { } refusal)
        {
            await services.Analytics.KeepAsync(signed.ApiKey, signed.Body, StatusCodes.Status400BadRequest, services.Clock.NowMs);
            await WriteAsync(http, StatusCodes.Status400BadRequest, new JsonObject { ["error"] = refusal });
            return;
        }
        AnalyticsInbox.Answer answer = services.Analytics.NextAnswer();
        await services.Analytics.KeepAsync(signed.ApiKey, signed.Body, answer.Status, services.Clock.NowMs);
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

    /// <summary>The library's counters: signed as packages are, of the counters' shape, kept in the store.</summary>
    public static async Task MetricsAsync(HttpContext http, BackendServices services)
    {
        if (await SignedBodyAsync(http, services, AnalyticsInbox.MAX_METRIC_BYTES) is not { } signed)
            return;
        if (PackageShape.CheckMetrics(signed.Body) is { } refusal)
        {
            await WriteAsync(http, StatusCodes.Status400BadRequest, new JsonObject { ["error"] = refusal });
            return;
        }
        await services.Analytics.KeepMetricAsync(signed.ApiKey, signed.Body, services.Clock.NowMs);
        http.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    /// <summary>The telemetry service's client-log envelopes: under a known instrumentation key, of the envelope's shape, kept in the store.</summary>
    public static async Task TelemetryAsync(HttpContext http, BackendServices services)
    {
        byte[]? bytes = await ReadBoundedAsync(http, AnalyticsInbox.MAX_TELEMETRY_BYTES);
        if (bytes == null)
        {
            await WriteAsync(http, StatusCodes.Status413PayloadTooLarge, new JsonObject { ["error"] = "The body is longer than " + AnalyticsInbox.MAX_TELEMETRY_BYTES + " bytes." });
            return;
        }
        string body;
        try
        {
            body = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            await WriteAsync(http, StatusCodes.Status400BadRequest, new JsonObject { ["error"] = "The body is not UTF-8 text." });
            return;
        }
        (string? key, string? refusal) = PackageShape.CheckTelemetry(body);
        if (refusal != null)
        {
            await WriteAsync(http, StatusCodes.Status400BadRequest, new JsonObject { ["error"] = refusal });
            return;
        }
        if (!services.Options.TelemetryKeys.Contains(key!))
        {
            services.Analytics.CountRejected();
            await WriteAsync(http, StatusCodes.Status401Unauthorized, new JsonObject { ["error"] = "Unknown instrumentation key." });
            return;
        }
        await services.Analytics.KeepTelemetryAsync(key!, body, services.Clock.NowMs);
        await WriteAsync(http, StatusCodes.Status200OK, new JsonObject { ["itemsReceived"] = 1, ["itemsAccepted"] = 1 });
    }

    private readonly record struct Signed(string ApiKey, string Body);

    // A body is read only up to its bound and taken only under a known key with a matching checksum; every refusal
    // is answered here with its reason.
    private static async Task<Signed?> SignedBodyAsync(HttpContext http, BackendServices services, int maxBytes)
    {
        string apiKey = http.Request.Headers["apikey"].ToString();
        if (!services.Options.AnalyticsKeys.TryGetValue(apiKey, out string? hmacKey))
        {
            services.Analytics.CountRejected();
            await WriteAsync(http, StatusCodes.Status401Unauthorized, new JsonObject { ["error"] = apiKey.Length == 0 ? "The \"apikey\" header is missing." : "Unknown API key." });
            return null;
        }
        byte[]? bytes = await ReadBoundedAsync(http, maxBytes);
        if (bytes == null)
        {
            await WriteAsync(http, StatusCodes.Status413PayloadTooLarge, new JsonObject { ["error"] = "The body is longer than " + maxBytes + " bytes." });
            return null;
        }
        string expected = Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(hmacKey), bytes));
        string given = http.Request.Headers["checksum"].ToString();
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given)))
        {
            services.Analytics.CountRejected();
            await WriteAsync(http, StatusCodes.Status401Unauthorized, new JsonObject { ["error"] = given.Length == 0 ? "The \"checksum\" header is missing." : "The checksum does not match the body." });
            return null;
        }
        string body;
        try
        {
            body = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            await WriteAsync(http, StatusCodes.Status400BadRequest, new JsonObject { ["error"] = "The body is not UTF-8 text." });
            return null;
        }
        return new Signed(apiKey, body);
    }

    /// <summary>The body's bytes, or null when it is longer than <paramref name="maxBytes"/> (then read no further).</summary>
    private static async Task<byte[]?> ReadBoundedAsync(HttpContext http, int maxBytes)
    {
        if (http.Request.ContentLength is long declared && declared > maxBytes)
            return null;
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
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
        var telemetry = new JsonArray();
        foreach (string t in services.Analytics.Telemetry())
            telemetry.Add(t);
        await WriteAsync(http, StatusCodes.Status200OK,
            new JsonObject { ["packages"] = packages, ["rejected"] = services.Analytics.Rejected, ["metrics"] = metrics, ["telemetry"] = telemetry });
    }

    public static async Task ClearAsync(HttpContext http, BackendServices services, string adminToken)
    {
        if (!await AdminEndpoints.AllowedAsync(http, adminToken)) return;
        await services.Analytics.ClearAsync();
        await WriteAsync(http, StatusCodes.Status200OK, new JsonObject { ["cleared"] = true });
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
