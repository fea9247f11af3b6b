using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Pitwall.Client.Services.Analytics;

/// <summary>The telemetry service's client-log message: its text and the envelope it is posted in.</summary>
public static class TelemetryClientLog
{
    public const string PREFIX = "[QZ]";
    public const string NO_ID = "NO ID";

    /// <summary>JSON text given as it stands (an event object already written).</summary>
    public readonly record struct RawJson(string Json);

    /// <summary>A text as a JSON string, a flag as a literal, raw JSON as it stands.</summary>
    public static string PayloadJson(object? data) => data switch
    {
        null => "null",
        RawJson raw => raw.Json,
        bool flag => flag ? "true" : "false",
        string text => JsonValue.Create(text).ToJsonString(),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => JsonValue.Create(data.ToString() ?? "").ToJsonString(),
    };

    /// <param name="userId">The signed-in user id ("" when nobody is); null when there is no sign-in service at all.</param>
    public static string Message(string category, string? userId, string payloadJson) =>
        PREFIX + " [" + category + "] [" + (userId ?? NO_ID) + "] " + payloadJson;

    public static string Envelope(string instrumentationKey, DateTime utcNow, string message)
    {
        var envelope = new JsonObject
        {
            ["name"] = "Microsoft.ApplicationInsights." + instrumentationKey + ".Message",
            ["time"] = utcNow.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
            ["iKey"] = instrumentationKey,
            ["data"] = new JsonObject
            {
                ["baseType"] = "MessageData",
                ["baseData"] = new JsonObject
                {
                    ["message"] = message,
                    ["properties"] = new JsonObject { ["category"] = "ClientLog" },
                    ["severityLevel"] = "Warning",
                },
            },
        };
        return envelope.ToJsonString();
    }

    public static byte[] Body(string envelope) => Encoding.UTF8.GetBytes(envelope);
}
