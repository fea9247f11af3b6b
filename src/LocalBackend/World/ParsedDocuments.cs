using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Records the world's jobs and the players' rolls read again and again (a race at each lap lock and at every roll,
/// its laps from the set-up to the finish), kept parsed beside the UTF-8 text they stand for. A read still reads the
/// document's text, and takes the kept record only when the store holds that very text; whatever else wrote the
/// document meanwhile (a gift's speed, a step undone) only costs a parse. Its users run on the store's writer, one
/// write at a time, so nothing here is locked.
/// </summary>
internal sealed class ParsedDocuments<T> where T : class
{
    private readonly int m_Max;
    private readonly Utf8Reader<T?> m_Parse;
    private readonly Dictionary<string, (byte[] Text, T Record)> m_Kept = new(StringComparer.Ordinal);
    private readonly Utf8Reader<Found> m_Look;
    // The text the running look compares with (one look at a time, on the writer).
    private byte[]? m_Comparing;
    private T? m_Parsed;
    private byte[]? m_ParsedText;

    private enum Found { Missing, Same, Parsed }

    /// <param name="max">Records kept at most; past it they start over (documents no finish ever forgets).</param>
    /// <param name="parse">The record of a document's text; by default the text mapped onto the record.</param>
    public ParsedDocuments(int max, Utf8Reader<T?>? parse = null)
    {
        m_Max = max;
        m_Parse = parse ?? (utf8 => JsonSerializer.Deserialize<T>(utf8, BackendJson.Options));
        m_Look = Look;
    }

    /// <summary>The record only to be read: it stays kept, so the caller must not change it.</summary>
    public T? Read(DocumentTransaction tx, string path) => Load(tx, path, take: false);

    /// <summary>The record for the caller to change: it is no longer kept (until <see cref="Keep"/>).</summary>
    public T? Take(DocumentTransaction tx, string path) => Load(tx, path, take: true);

    /// <summary>
    /// Keeps records beside the text this transaction wrote them as; each must be the record of its document's last
    /// write, and must not change after.
    /// </summary>
    public void Keep(DocumentTransaction tx, IReadOnlyCollection<(string Path, T Record)> written)
    {
        if (written.Count == 0) return;
        // The store's changes name documents by their normalised paths: a record written by another name stays out.
        // Their text is the very array the writer's copy takes in at commit, so a later look compares it at once.
        foreach (var (path, record) in written)
            if (tx.WrittenText(path) is { } utf8) Add(path, utf8, record);
    }

    /// <summary>As above for one record.</summary>
    public void Keep(DocumentTransaction tx, string path, T record) => Keep(tx, new[] { (path, record) });

    /// <summary>Forgets the record kept for a normalised path.</summary>
    public void Forget(string path) => m_Kept.Remove(path);

    private T? Load(DocumentTransaction tx, string path, bool take)
    {
        // Only normalised paths are kept, so a path found among them reads as it stands; any other is normalised.
        bool known = m_Kept.TryGetValue(path, out var kept);
        if (!known) path = Normalize(path);
        m_Comparing = known ? kept.Text : null;
        Found found;
        T? parsed;
        byte[]? text;
        try
        {
            found = tx.ReadUtf8(path, m_Look);
            (parsed, text) = (m_Parsed, m_ParsedText);
        }
        finally
        {
            (m_Comparing, m_Parsed, m_ParsedText) = (null, null, null);
        }
        if (found == Found.Missing)
        {
            m_Kept.Remove(path);
            return null;
        }
        if (found == Found.Same)
        {
            if (take) m_Kept.Remove(path);
            return kept.Record;
        }
        if (take || parsed == null) m_Kept.Remove(path);
        else Add(path, text!, parsed);
        return parsed;
    }

    // Compares the stored text with the kept one where it lies; only a changed text is parsed and copied.
    private Found Look(ReadOnlySpan<byte> utf8)
    {
        if (m_Comparing != null && utf8.SequenceEqual(m_Comparing)) return Found.Same;
        m_Parsed = m_Parse(utf8);
        m_ParsedText = m_Parsed == null ? null : utf8.ToArray();
        return Found.Parsed;
    }

    private void Add(string path, byte[] text, T record)
    {
        if (m_Kept.Count >= m_Max && !m_Kept.ContainsKey(path)) m_Kept.Clear();
        m_Kept[path] = (text, record);
    }

    private static string Normalize(string path) =>
        DocumentPath.NormalizeDocument(path) ?? throw new ArgumentException("Not a document path: " + path, nameof(path));
}
