using System.Text;

namespace Pitwall.LocalBackend.Storage;

/// <summary>A document as stored: its path and its fields as JSON text (null when deleted).</summary>
public readonly record struct StoredDocument(string Path, string? Json)
{
    private readonly string? m_Json = Json;

    /// <summary>The fields as JSON text; made from the UTF-8 text the writer kept only when someone asks.</summary>
    public string? Json { get => m_Json ?? (Utf8 == null ? null : Encoding.UTF8.GetString(Utf8)); init => m_Json = value; }

    /// <summary>The fields as the writer stored them, UTF-8, when it kept them so; else null (see <see cref="Json"/>).</summary>
    internal byte[]? Utf8 { get; private init; }

    /// <summary>
    /// A document a write changed, from the text it stored: most changes of a clock advance reach nobody, and their
    /// text as a string would be made for nothing.
    /// </summary>
    internal static StoredDocument FromUtf8(string path, byte[]? utf8) => new(path, null) { Utf8 = utf8 };
}
