using System.Text.Json;

namespace Pitwall.LocalBackend.Functions;

/// <summary>The eight-key envelope every call carries; "Request" is the request record as JSON text.</summary>
public sealed class FunctionEnvelope
{
    public string Version = "";
    public string PlayerId = "";
    public string SessionId = "";
    public string Environment = "";
    public string? AppInstanceId;
    public int ABTest;
    public string DevicePlatform = "";
    public string Request = "{}";

    public const int MAX_VERSION_LENGTH = 32;

    private const string EMPTY_REQUEST = "{}";

    private static bool IsVersion(string version) =>
        version.Length <= MAX_VERSION_LENGTH && version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_') && version != "." && version != "..";

    /// <summary>Reads and checks the envelope; the error text says what is wrong, null when it is good.</summary>
    public static FunctionEnvelope? TryParse(JsonElement data, out string? problem)
    {
        string? error = null;
        problem = null;
        if (data.ValueKind != JsonValueKind.Object)
        {
            problem = "The call's data must be the envelope map.";
            return null;
        }
        if (!JsonText.IsWellFormed(data))
        {
            problem = "The envelope's keys and texts must be Unicode.";
            return null;
        }
        var e = new FunctionEnvelope();
        // Keys are looked up by their UTF-8 bytes, as the document holds them: no key is turned into UTF-8 per call.
        string? Text(ReadOnlySpan<byte> utf8Key, string key, bool optional = false)
        {
            if (!data.TryGetProperty(utf8Key, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                if (!optional) error ??= "The envelope lacks \"" + key + "\".";
                return null;
            }
            if (v.ValueKind != JsonValueKind.String || !JsonText.TryGetString(v, out string? text))
            {
                error ??= "The envelope's \"" + key + "\" must be text.";
                return null;
            }
            return text;
        }
        e.Version = Text("Version"u8, "Version") ?? "";
        // The version names the title documents the call reads: one short path segment, or empty for the current one.
        if (!IsVersion(e.Version))
            error ??= "The envelope's \"Version\" must be up to " + MAX_VERSION_LENGTH + " letters, digits, dots, dashes or underscores.";
        e.PlayerId = Text("PlayerId"u8, "PlayerId") ?? "";
        e.SessionId = Text("SessionId"u8, "SessionId") ?? "";
        e.Environment = Text("Environment"u8, "Environment") ?? "";
        e.AppInstanceId = Text("AppInstanceId"u8, "AppInstanceId", optional: true);
        e.DevicePlatform = Text("DevicePlatform"u8, "DevicePlatform") ?? "";
        e.Request = Text("Request"u8, "Request") ?? "";
        if (!data.TryGetProperty("ABTest"u8, out var ab) || ab.ValueKind != JsonValueKind.Number || !ab.TryGetInt32(out int abTest))
            error ??= "The envelope's \"ABTest\" must be a 32-bit integer.";
        else e.ABTest = abTest;
        // The empty request most reads send is an object of nothing: no need to parse it to know.
        if (error == null && e.Request != EMPTY_REQUEST)
        {
            try
            {
                using var request = JsonDocument.Parse(e.Request, WireJson.DOCUMENT_OPTIONS);
                if (request.RootElement.ValueKind != JsonValueKind.Object) error = "The envelope's \"Request\" must be a JSON object as text.";
                else if (!JsonText.IsWellFormed(request.RootElement)) error = "The envelope's \"Request\" holds text that is not Unicode.";
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                error = "The envelope's \"Request\" is not JSON text.";
            }
        }
        problem = error;
        return error == null ? e : null;
    }
}
