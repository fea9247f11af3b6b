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
    /// <param name="max">Records kept at most; past it they start over (documents no finish ever forgets).</param>
    /// <param name="parse">The record of a document's text; by default the text mapped onto the record.</param>
    public ParsedDocuments(int max, Utf8Reader<T?>? parse = null)
    {
        m_Max = max;
        m_Parse = parse ?? (utf8 => JsonSerializer.Deserialize<T>(utf8, BackendJson.Options));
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
        // The writer's own array of the text: the kept one itself while nothing wrote the document since, so most
        // looks compare no bytes, and a changed text is kept as it is rather than copied.
        // Elsewhere (a read snapshot) the text is compared where it lies and copied only when it changed.
        byte[]? comparing = known ? kept.Text : null;
        byte[]? text = tx.HoldsTexts ? tx.ReadArray(path)
            : tx.ReadUtf8(path, utf8 => comparing != null && utf8.SequenceEqual(comparing) ? comparing : utf8.ToArray());
        if (text == null)
        {
            m_Kept.Remove(path);
            return null;
        }
        if (known && (ReferenceEquals(text, kept.Text) || text.AsSpan().SequenceEqual(kept.Text)))
        {
            if (take) m_Kept.Remove(path);
            return kept.Record;
        }
        T? parsed = m_Parse(text);
        if (take || parsed == null) m_Kept.Remove(path);
        else Add(path, text, parsed);
        return parsed;
    }

    private void Add(string path, byte[] text, T record)
    {
        if (m_Kept.Count >= m_Max && !m_Kept.ContainsKey(path)) m_Kept.Clear();
        m_Kept[path] = (text, record);
    }

    private static string Normalize(string path) =>
        DocumentPath.NormalizeDocument(path) ?? throw new ArgumentException("Not a document path: " + path, nameof(path));
}
