using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Records the world's jobs read step after step (a race at each lap lock, its laps from the set-up to the finish),
/// kept parsed beside the text they stand for. A read still reads the document's text, and takes the kept record
/// only when the store holds that very text; whatever else wrote the document meanwhile (a player's roll, a step
/// undone) only costs a parse. Jobs run one at a time on the store's writer, so nothing here is locked.
/// </summary>
internal sealed class ParsedDocuments<T> where T : class
{
    private readonly int m_Max;
    private readonly Func<string, T?> m_Parse;
    private readonly Dictionary<string, (string Json, T Record)> m_Kept = new(StringComparer.Ordinal);

    /// <param name="max">Records kept at most; past it they start over (documents no finish ever forgets).</param>
    /// <param name="parse">The record of a document's text; by default the text mapped onto the record.</param>
    public ParsedDocuments(int max, Func<string, T?>? parse = null)
    {
        m_Max = max;
        m_Parse = parse ?? (json => JsonSerializer.Deserialize<T>(json, BackendJson.Options));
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
        var records = new Dictionary<string, T>(written.Count, StringComparer.Ordinal);
        foreach (var (path, record) in written) records[path] = record;
        foreach (StoredDocument change in tx.Changes)
        {
            if (change.Json != null && records.TryGetValue(change.Path, out T? record)) Add(change.Path, change.Json, record);
        }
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
        string? json = tx.ReadJson(path);
        if (json == null)
        {
            m_Kept.Remove(path);
            return null;
        }
        if (known && string.Equals(kept.Json, json, StringComparison.Ordinal))
        {
            if (take) m_Kept.Remove(path);
            return kept.Record;
        }
        T? record = m_Parse(json);
        if (take || record == null) m_Kept.Remove(path);
        else Add(path, json, record);
        return record;
    }

    private void Add(string path, string json, T record)
    {
        if (m_Kept.Count >= m_Max && !m_Kept.ContainsKey(path)) m_Kept.Clear();
        m_Kept[path] = (json, record);
    }

    private static string Normalize(string path) =>
        DocumentPath.NormalizeDocument(path) ?? throw new ArgumentException("Not a document path: " + path, nameof(path));
}
