namespace Pitwall.BackendSdk;

/// <summary>Placeholders the server replaces when it stores a realtime value.</summary>
public static class ServerValue
{
    public const string PLACEHOLDER_KEY = ".sv";
    public const string TIMESTAMP_NAME = "timestamp";

    /// <summary>The server-timestamp placeholder {".sv": "timestamp"}: the server's milliseconds since 1970.</summary>
    public static IReadOnlyDictionary<string, object> Timestamp { get; } =
        new Dictionary<string, object> { [PLACEHOLDER_KEY] = TIMESTAMP_NAME };
}
