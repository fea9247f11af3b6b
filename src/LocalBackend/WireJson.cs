using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend;

/// <summary>Replies and socket messages as UTF-8 JSON, written by a JSON writer; stored documents go in as they are.</summary>
internal static class WireJson
{
    // Replies carry JSON text inside JSON: plain escapes keep them readable.
    public static readonly JsonWriterOptions WRITER_OPTIONS = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The shared options for reading outside input: a key given twice is refused, not silently one of the two.</summary>
    public static readonly JsonSerializerOptions READ_OPTIONS = new(BackendJson.Options) { AllowDuplicateProperties = false };

    /// <summary>As <see cref="READ_OPTIONS"/> for documents and nodes.</summary>
    public static readonly JsonDocumentOptions DOCUMENT_OPTIONS = new() { AllowDuplicateProperties = false };

    /// <summary>Writes what <paramref name="write"/> puts on a fresh writer and returns the bytes.</summary>
    public static byte[] Build(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WRITER_OPTIONS)) write(writer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>{"path": ..., "data": {...} or null}.</summary>
    public static void WriteDocument(Utf8JsonWriter writer, string path, string? json)
    {
        writer.WriteStartObject();
        writer.WriteString("path", path);
        writer.WritePropertyName("data");
        // Stored documents were written by the store's own serializer: valid JSON already.
        if (json == null) writer.WriteNullValue();
        else writer.WriteRawValue(json, skipInputValidation: true);
        writer.WriteEndObject();
    }

    /// <summary>As above, from the UTF-8 text the writer kept when it has it.</summary>
    public static void WriteDocument(Utf8JsonWriter writer, StoredDocument document)
    {
        if (document.Utf8 is not { } utf8)
        {
            WriteDocument(writer, document.Path, document.Json);
            return;
        }
        writer.WriteStartObject();
        writer.WriteString("path", document.Path);
        writer.WritePropertyName("data");
        writer.WriteRawValue(utf8, skipInputValidation: true);
        writer.WriteEndObject();
    }

    /// <summary>[{"path":..., "data":...}, ...] as bytes, for splicing into replies and snapshots.</summary>
    public static byte[] DocumentArray(IEnumerable<StoredDocument> documents) => Build(w =>
    {
        w.WriteStartArray();
        foreach (var d in documents) WriteDocument(w, d.Path, d.Json);
        w.WriteEndArray();
    });

    /// <summary>{"op":"err","id":N,"status":...,"message":...}.</summary>
    public static byte[] Error(int id, string status, string message) => Build(w =>
    {
        Start(w, SocketOps.ERROR, id);
        w.WriteString("status", status);
        w.WriteString("message", message);
        w.WriteEndObject();
    });

    /// <summary>{"op":...,"id":N} for acknowledgements.</summary>
    public static byte[] Op(string op, int id) => Build(w =>
    {
        Start(w, op, id);
        w.WriteEndObject();
    });

    /// <summary>{"op":...} for messages without an id.</summary>
    public static byte[] Op(string op) => Build(w =>
    {
        w.WriteStartObject();
        w.WriteString("op", op);
        w.WriteEndObject();
    });

    private static void Start(Utf8JsonWriter writer, string op, int id)
    {
        writer.WriteStartObject();
        writer.WriteString("op", op);
        writer.WriteNumber("id", id);
    }
}
