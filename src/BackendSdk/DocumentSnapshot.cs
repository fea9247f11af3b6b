using System.Text.Json;

namespace Pitwall.BackendSdk;

/// <summary>One document's state at one moment; <see cref="Exists"/> is false for a missing document.</summary>
public sealed class DocumentSnapshot
{
    internal DocumentSnapshot(string path, JsonElement? data)
    {
        Path = path;
        m_Data = data;
    }

    private readonly JsonElement? m_Data;

    /// <summary>The document's path.</summary>
    public string Path { get; }

    /// <summary>The document's id (the path's last segment).</summary>
    public string Id => DocumentPath.LastSegment(Path);

    /// <summary>False when the document does not exist.</summary>
    public bool Exists => m_Data.HasValue;

    /// <summary>The document's fields; throws for a missing document.</summary>
    public JsonElement Data => m_Data ?? throw new InvalidOperationException("The document " + Path + " does not exist.");

    /// <summary>The document as JSON text, or null when missing.</summary>
    public string? RawJson => m_Data?.GetRawText();

    /// <summary>Maps the fields onto a record by name; default when the document is missing.</summary>
    public T? ConvertTo<T>() => m_Data.HasValue ? m_Data.Value.Deserialize<T>(BackendJson.Options) : default;

    internal static DocumentSnapshot FromWire(JsonElement e)
    {
        string path = e.GetProperty("path").GetString()!;
        bool exists = e.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object;
        return new DocumentSnapshot(path, exists ? data.Clone() : null);
    }
}
