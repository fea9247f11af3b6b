namespace Pitwall.LocalBackend.Storage;

/// <summary>
/// The writer's copy of committed documents it read or wrote lately, as their UTF-8 text, so a call's reads of the
/// title numbers, its race, its team and its own game data cost no statement. Only the writer uses it, one write at a
/// time. A document a write of the running group changed is read from SQLite until the group commits (SQLite alone
/// knows what a step that was rolled back left), and the group's writes are taken in only once it committed.
/// </summary>
internal sealed class DocumentCache
{
    /// <summary>Bytes of text kept at most; past it the copy starts over, as the hot documents are soon read again.</summary>
    public const long MAX_BYTES = 32L * 1024 * 1024;

    // A document known not to exist.
    private static readonly byte[] s_Missing = [];

    private readonly Dictionary<string, byte[]> m_Committed = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Changing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]?> m_Kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (byte[] Text, object Parsed)> m_Parsed = new(StringComparer.Ordinal);
    private long m_Bytes;
    private bool m_Bypassed;
    private long m_DataVersion = -1;

    /// <summary>Committed text of a document (null: it does not exist); false when SQLite must be asked.</summary>
    public bool TryGet(string path, out byte[]? utf8)
    {
        utf8 = null;
        if (m_Bypassed || m_Changing.Contains(path) || !m_Committed.TryGetValue(path, out var kept)) return false;
        utf8 = ReferenceEquals(kept, s_Missing) ? null : kept;
        return true;
    }

    /// <summary>
    /// The parsed form of a committed text this copy handed out (<paramref name="utf8"/>, the very array), made once
    /// per text: a later write of the document puts a new array in its place, so a kept parse never outlives its text.
    /// </summary>
    public T Parsed<T>(string path, byte[] utf8, Func<byte[], T> parse) where T : class
    {
        if (m_Parsed.TryGetValue(path, out var kept) && ReferenceEquals(kept.Text, utf8) && kept.Parsed is T same) return same;
        T parsed = parse(utf8);
        if (!m_Bypassed && !m_Changing.Contains(path) && m_Committed.TryGetValue(path, out var committed) && ReferenceEquals(committed, utf8))
            m_Parsed[path] = (utf8, parsed);
        return parsed;
    }

    /// <summary>What SQLite gave for a document no write of the group changed: its committed text (null: missing), kept as it is.</summary>
    public void Read(string path, byte[]? utf8)
    {
        if (m_Bypassed || m_Changing.Contains(path)) return;
        Put(path, utf8 ?? s_Missing);
    }

    /// <summary>
    /// Called as a group begins, with SQLite's count of commits made by other connections: when another one wrote the
    /// file (a second backend on the same folder), nothing kept can be trusted.
    /// </summary>
    public void Begin(long dataVersion)
    {
        if (dataVersion != m_DataVersion) Clear();
        m_DataVersion = dataVersion;
    }

    /// <summary>A write of the running group changes the document: SQLite answers for it until the group ends.</summary>
    public void Changing(string path)
    {
        if (m_Changing.Add(path)) Drop(path);
    }

    /// <summary>A write of the group kept its savepoint: its documents (null text: deleted) are taken in at commit.</summary>
    public void Keep(IEnumerable<KeyValuePair<string, byte[]?>> changes)
    {
        foreach (var (path, utf8) in changes) m_Kept[path] = utf8;
    }

    /// <summary>
    /// A write changed documents past <see cref="DocumentTransaction"/> (raw SQL on the documents): nothing kept can be
    /// trusted until the group ends.
    /// </summary>
    public void Bypass()
    {
        m_Bypassed = true;
        Clear();
    }

    /// <summary>The group committed: its kept writes are now what is committed.</summary>
    public void Committed()
    {
        if (!m_Bypassed)
            foreach (var (path, utf8) in m_Kept) Put(path, utf8 ?? s_Missing);
        EndGroup();
    }

    /// <summary>The group's transaction is gone without a commit: what is kept is still what is committed.</summary>
    public void Abandoned() => EndGroup();

    private void EndGroup()
    {
        if (m_Bypassed) Clear();
        m_Bypassed = false;
        m_Changing.Clear();
        m_Kept.Clear();
    }

    private void Put(string path, byte[] utf8)
    {
        Drop(path);
        if (m_Bytes + utf8.Length > MAX_BYTES) Clear();
        m_Committed[path] = utf8;
        m_Bytes += utf8.Length;
    }

    private void Drop(string path)
    {
        if (m_Committed.Remove(path, out var old)) m_Bytes -= old.Length;
        m_Parsed.Remove(path);
    }

    private void Clear()
    {
        m_Committed.Clear();
        m_Parsed.Clear();
        m_Bytes = 0;
    }
}
