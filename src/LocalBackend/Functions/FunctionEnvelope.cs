using System.Runtime.InteropServices;
using System.Text;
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
        // One pass over the envelope: every key and text is checked to be Unicode, and the known keys are picked out on
        // the way (a key given twice was refused with the body, so each is found once).
        JsonElement version = default, playerId = default, sessionId = default, environment = default, appInstanceId = default,
            abTest = default, devicePlatform = default, request = default;
        foreach (var property in data.EnumerateObject())
        {
            if (!JsonText.IsWellFormedName(property) || !JsonText.IsWellFormed(property.Value))
            {
                problem = "The envelope's keys and texts must be Unicode.";
                return null;
            }
            switch (KeyOf(property))
            {
                case Key.Version: version = property.Value; break;
                case Key.PlayerId: playerId = property.Value; break;
                case Key.SessionId: sessionId = property.Value; break;
                case Key.Environment: environment = property.Value; break;
                case Key.AppInstanceId: appInstanceId = property.Value; break;
                case Key.ABTest: abTest = property.Value; break;
                case Key.DevicePlatform: devicePlatform = property.Value; break;
                case Key.Request: request = property.Value; break;
            }
        }
        var e = new FunctionEnvelope();
        string? Text(JsonElement v, string key, bool optional = false)
        {
            if (v.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null)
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
        e.Version = Text(version, "Version") ?? "";
        // The version names the title documents the call reads: one short path segment, or empty for the current one.
        if (!IsVersion(e.Version))
            error ??= "The envelope's \"Version\" must be up to " + MAX_VERSION_LENGTH + " letters, digits, dots, dashes or underscores.";
        e.PlayerId = Text(playerId, "PlayerId") ?? "";
        e.SessionId = Text(sessionId, "SessionId") ?? "";
        e.Environment = Text(environment, "Environment") ?? "";
        e.AppInstanceId = Text(appInstanceId, "AppInstanceId", optional: true);
        e.DevicePlatform = Text(devicePlatform, "DevicePlatform") ?? "";
        e.Request = Text(request, "Request") ?? "";
        if (abTest.ValueKind != JsonValueKind.Number || !abTest.TryGetInt32(out int ab))
            error ??= "The envelope's \"ABTest\" must be a 32-bit integer.";
        else e.ABTest = ab;
        // The empty request most reads send is an object of nothing: no need to parse it to know.
        if (error == null && e.Request != EMPTY_REQUEST)
        {
            try
            {
                using var parsed = JsonDocument.Parse(e.Request, WireJson.DOCUMENT_OPTIONS);
                if (parsed.RootElement.ValueKind != JsonValueKind.Object) error = "The envelope's \"Request\" must be a JSON object as text.";
                else if (!JsonText.IsWellFormed(parsed.RootElement)) error = "The envelope's \"Request\" holds text that is not Unicode.";
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                error = "The envelope's \"Request\" is not JSON text.";
            }
        }
        problem = error;
        return error == null ? e : null;
    }

    private enum Key
    {
        Other,
        Version,
        PlayerId,
        SessionId,
        Environment,
        AppInstanceId,
        ABTest,
        DevicePlatform,
        Request,
    }

    // A key is matched on the bytes it came in; one written with escapes is matched on its decoded text.
    private static Key KeyOf(JsonProperty property)
    {
        ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8PropertyName(property);
        return raw.IndexOf((byte)'\\') < 0 ? KeyOf(raw) : KeyOf(Encoding.UTF8.GetBytes(property.Name));
    }

    private static Key KeyOf(ReadOnlySpan<byte> name)
    {
        if (name.SequenceEqual("Version"u8)) return Key.Version;
        if (name.SequenceEqual("PlayerId"u8)) return Key.PlayerId;
        if (name.SequenceEqual("SessionId"u8)) return Key.SessionId;
        if (name.SequenceEqual("Environment"u8)) return Key.Environment;
        if (name.SequenceEqual("AppInstanceId"u8)) return Key.AppInstanceId;
        if (name.SequenceEqual("ABTest"u8)) return Key.ABTest;
        if (name.SequenceEqual("DevicePlatform"u8)) return Key.DevicePlatform;
        return name.SequenceEqual("Request"u8) ? Key.Request : Key.Other;
    }
}
