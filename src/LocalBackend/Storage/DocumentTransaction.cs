using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;

namespace Pitwall.LocalBackend.Storage;

/// <summary>
/// The one transaction of a function call or job: reads see its own writes and those of the calls committed before
/// it; listeners hear of them after commit.
/// </summary>
public sealed class DocumentTransaction
{
    private static readonly string[] s_DocIdRoots = { "Users", "Teams", "Seasons" };

    private readonly Dictionary<string, StoredDocument> m_Changes = new(StringComparer.Ordinal);
    private readonly List<string> m_ChangeOrder = new();
    private readonly List<Action> m_AfterCommit = new();
    private readonly Func<string, KeptStatement> m_Kept;
    private readonly DocumentCache? m_Cache;
    private readonly WriteProfile? m_Profile;
    private readonly Dictionary<string, byte[]?> m_ChangedUtf8 = new(StringComparer.Ordinal);
    // Documents written whose last text is not in SQLite yet, in the order of their first write since the last
    // flush: a call that writes its game data three times stores it once, each store updating every index.
    private readonly List<string> m_Unstored = new();
    private readonly HashSet<string> m_UnstoredPaths = new(StringComparer.Ordinal);

    private const string READ_SQL = "SELECT data FROM docs WHERE path = ?1";
    private const string DELETE_SQL = "DELETE FROM docs WHERE path = ?1";
    private const string UPSERT_SQL = "INSERT INTO docs(path, parent, group_id, doc_id, data, updated_ms, seq) VALUES(?1, ?2, ?3, ?4, ?5, ?6, ?7) " +
                                      "ON CONFLICT(path) DO UPDATE SET data = excluded.data, updated_ms = excluded.updated_ms, seq = excluded.seq";

    /// <param name="kept">The connection's kept statement for a text (not to be disposed).</param>
    /// <param name="readOnly">A read on a snapshot: the first write asks for the writer instead (<see cref="WriteWanted"/>).</param>
    /// <param name="cache">The writer's copy of committed documents; null on a snapshot.</param>
    /// <param name="profile">Set while a benchmark profiles the writer: each document stored is timed by its kind.</param>
    internal DocumentTransaction(SqliteConnection connection, SqliteTransaction? tx, long nowMs, Func<string, KeptStatement> kept, bool readOnly = false,
        long writeSequence = 0, DocumentCache? cache = null, WriteProfile? profile = null)
    {
        m_Cache = cache;
        m_Profile = profile;
        WriteSequence = writeSequence;
        Connection = connection;
        Transaction = tx;
        NowMs = nowMs;
        m_Kept = kept;
        IsReadOnly = readOnly;
    }

    /// <summary>
    /// This write's place in the writer's order, kept on every document it writes ("seq"): a document with a higher
    /// number changed after this write. 0 on a read snapshot.
    /// </summary>
    internal long WriteSequence { get; }

    /// <summary>Set while a benchmark profiles the writer.</summary>
    internal WriteProfile? Profile => m_Profile;

    /// <summary>True on a read snapshot, where nothing may be written.</summary>
    internal bool IsReadOnly { get; }

    /// <summary>True once work on a read snapshot tried to write: it must run again on the writer.</summary>
    internal bool WriteWanted { get; private set; }

    /// <summary>Server time when the transaction began.</summary>
    public long NowMs { get; }

    internal SqliteConnection Connection { get; }
    /// <summary>The writer's transaction; null on a snapshot, whose transaction the store began itself.</summary>
    internal SqliteTransaction? Transaction { get; }

    internal IReadOnlyList<StoredDocument> Changes => m_ChangeOrder.Select(p => m_Changes[p]).ToList();

    /// <summary>The text of each document this write changed (null: deleted), for the writer's copy once it commits.</summary>
    internal IEnumerable<KeyValuePair<string, byte[]?>> CachedChanges => m_ChangedUtf8;

    /// <summary>The text this write last stored at a normalised path, as the writer's copy takes it in; null when not written (or deleted).</summary>
    internal byte[]? WrittenText(string path) => m_ChangedUtf8.GetValueOrDefault(path);

    // Documents are read straight from SQLite's UTF-8 text, which the parsers take as it is: a string made of it
    // first would be turned back into UTF-8 by them.
    private static readonly Utf8Reader<JsonObject> s_ParseObject = utf8 => JsonNode.Parse(utf8)!.AsObject();
    private static readonly Utf8Reader<byte[]> s_Copy = utf8 => utf8.ToArray();
    private static readonly Utf8Reader<string> s_Text = utf8 => Encoding.UTF8.GetString(utf8);
    private static readonly Utf8Reader<bool> s_Exists = _ => true;

    private static class RecordReader<T>
    {
        public static readonly Utf8Reader<T?> Read = utf8 => JsonSerializer.Deserialize<T>(utf8, BackendJson.Options);
    }

    /// <summary>The document's fields, or null when it does not exist.</summary>
    public JsonObject? Get(string path) => ReadUtf8(Check(path), s_ParseObject);

    /// <summary>
    /// The document's fields for reading only, parsed once per stored text on the writer and shared by the writes
    /// that read it after (the title documents every call reads): the caller must not change it nor keep it past
    /// its write. Null when the document does not exist.
    /// </summary>
    internal JsonObject? GetShared(string path)
    {
        string p = Check(path);
        if (m_Cache == null || m_UnstoredPaths.Contains(p)) return ReadUtf8(p, s_ParseObject);
        byte[]? utf8 = CachedText(p);
        return utf8 == null ? null : m_Cache.Parsed(p, utf8, s_ParseShared);
    }

    private static readonly Func<byte[], JsonObject> s_ParseShared = utf8 => JsonNode.Parse(utf8)!.AsObject();

    /// <summary>True when the document exists; its text is not parsed.</summary>
    public bool Exists(string path) => ReadUtf8(Check(path), s_Exists);

    /// <summary>The document mapped onto a record, or default when it does not exist.</summary>
    public T? Get<T>(string path) => ReadUtf8(Check(path), RecordReader<T>.Read);

    /// <summary>
    /// Hands a document's UTF-8 text (normalised path) to <paramref name="read"/>, from the writer's copy when it holds
    /// the document; default when the document does not exist. The text lasts only for the call.
    /// </summary>
    internal T? ReadUtf8<T>(string path, Utf8Reader<T> read)
    {
        if (m_Cache == null) return m_Kept(READ_SQL).Text(1, path).ReadUtf8(read);
        if (m_UnstoredPaths.Contains(path)) return read(m_ChangedUtf8[path]!);
        byte[]? utf8 = CachedText(path);
        return utf8 == null ? default : read(utf8);
    }

    /// <summary>True on the writer, whose copy of the documents hands out their texts as arrays (<see cref="ReadArray"/>).</summary>
    internal bool HoldsTexts => m_Cache != null;

    /// <summary>
    /// A document's UTF-8 text (normalised path) as an array the caller may keep, never to change: on the writer the
    /// very array its copy holds (no copy is made), elsewhere a copy. Null when the document does not exist.
    /// </summary>
    internal byte[]? ReadArray(string path)
    {
        if (m_Cache == null) return m_Kept(READ_SQL).Text(1, path).ReadUtf8(s_Copy);
        if (m_UnstoredPaths.Contains(path)) return m_ChangedUtf8[path];
        return CachedText(path);
    }

    // The writer's copy of a document's text, read from SQLite when the copy lacks it.
    private byte[]? CachedText(string path)
    {
        if (!m_Cache!.TryGet(path, out byte[]? utf8))
        {
            utf8 = m_Kept(READ_SQL).Text(1, path).ReadUtf8(s_Copy);
            m_Cache.Read(path, utf8);
        }
        return utf8;
    }

    /// <summary>Writes the whole document from a record (its public fields by name).</summary>
    public void Set(string path, object record)
    {
        string p = Check(path);
        if (record is not JsonNode)
        {
            // A record goes straight to its text, as the tree of nodes it would pass through first cost a clock
            // advance, which writes every lap of every race, a fifth of its time. Only a record that lacks the id a
            // document keeps takes the tree, to gain it.
            RequireWriter();
            byte[] utf8 = JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), BackendJson.Options);
            if (TopLevelKeys(utf8, out bool hasDocId) && (hasDocId || !NeedsDocId(p)))
            {
                WriteText(p, utf8, utf8);
                return;
            }
            record = JsonNode.Parse(utf8)!;
        }
        if (record is not JsonObject fields) throw new ArgumentException("A document must be a JSON object.", nameof(record));
        Write(p, fields);
    }

    /// <summary>
    /// As <see cref="Set(string, object)"/> for a record the world writes by the thousand, with the serializer's code
    /// made for its type; the record must name its "DocID".
    /// </summary>
    internal void Set<T>(string path, T record, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        string p = Check(path);
        RequireWriter();
        byte[] utf8 = JsonSerializer.SerializeToUtf8Bytes(record, type);
        WriteText(p, utf8, utf8);
    }

    /// <summary>
    /// As <see cref="Set{T}"/> for a document whose text the world wrote itself; the text must be a JSON object that
    /// names its "DocID", and becomes this transaction's own.
    /// </summary>
    internal void SetUtf8(string path, byte[] utf8)
    {
        string p = Check(path);
        RequireWriter();
        WriteText(p, utf8, utf8);
    }

    // True when the text is a JSON object; says whether "DocID" is among its own keys. The records name it first,
    // so the look ends there rather than reading through a whole race or lap.
    private static bool TopLevelKeys(ReadOnlySpan<byte> utf8, out bool hasDocId)
    {
        hasDocId = false;
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("DocID"u8))
            {
                hasDocId = true;
                break;
            }
            reader.Read();
            reader.Skip();
        }
        return true;
    }

    /// <summary>
    /// Changes whole numbers at the top of a document in its text as it stands, leaving the rest of the text as it is
    /// (as the tree of nodes would write it again): a race's finish moves a few numbers of every team it raced, and
    /// reading each team into nodes to write it back cost more than the rest of the step. <paramref name="change"/>
    /// gets the numbers in the order named and puts the new ones in their place. False, writing nothing, when the
    /// document is missing, lacks one of the fields (or the id it keeps), holds one twice or as anything else.
    /// </summary>
    internal bool ChangeNumbers(string path, string[] names, Action<long[]> change)
    {
        string p = Check(path);
        RequireWriter();
        byte[][] keys = Utf8Names(names);
        bool needsDocId = NeedsDocId(p);
        // The new text is made from the stored one where it lies, so only the changed text is a new array.
        byte[]? changed = ReadUtf8(p, text => Changed(text, keys, needsDocId, change));
        if (changed == null) return false;
        WriteText(p, changed, changed);
        return true;
    }

    // The names' UTF-8 bytes, made once per array of names (the world's steps pass the same few arrays).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string[], byte[][]> s_Utf8Names = new();

    private static byte[][] Utf8Names(string[] names) => s_Utf8Names.GetValue(names, n => n.Select(Encoding.UTF8.GetBytes).ToArray());

    // The text with the numbers changed; null when a field is missing, twice or not a whole number (or the id is missing).
    private static byte[]? Changed(ReadOnlySpan<byte> text, byte[][] names, bool needsDocId, Action<long[]> change)
    {
        var starts = new int[names.Length];
        var ends = new int[names.Length];
        var values = new long[names.Length];
        Array.Fill(starts, -1);
        bool hasDocId = false;
        var reader = new Utf8JsonReader(text);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int found = -1;
            for (int i = 0; i < names.Length && found < 0; i++)
                if (reader.ValueTextEquals(names[i])) found = i;
            hasDocId |= found < 0 && reader.ValueTextEquals("DocID"u8);
            reader.Read();
            if (found < 0)
            {
                reader.Skip();
                continue;
            }
            if (starts[found] >= 0 || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out values[found])) return null;
            starts[found] = (int)reader.TokenStartIndex;
            ends[found] = (int)reader.BytesConsumed;
        }
        if (Array.IndexOf(starts, -1) >= 0 || (!hasDocId && needsDocId)) return null;
        change(values);
        var order = Enumerable.Range(0, names.Length).OrderBy(i => starts[i]).ToArray();
        var digits = values.Select(v => Encoding.ASCII.GetBytes(v.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var changed = new byte[text.Length + order.Sum(i => digits[i].Length - (ends[i] - starts[i]))];
        int from = 0, to = 0;
        foreach (int i in order)
        {
            text[from..starts[i]].CopyTo(changed.AsSpan(to));
            to += starts[i] - from;
            digits[i].CopyTo(changed, to);
            to += digits[i].Length;
            from = ends[i];
        }
        text[from..].CopyTo(changed.AsSpan(to));
        return changed;
    }

    /// <summary>Sets some top-level fields, keeping the others; creates the document when missing.</summary>
    public void Update(string path, IReadOnlyDictionary<string, object?> fields)
    {
        string p = Check(path);
        Merge(p, Get(p) ?? new JsonObject(), fields);
    }

    /// <summary>As <see cref="Update"/> for a document that exists; false, writing nothing, when it does not.</summary>
    public bool UpdateIfExists(string path, IReadOnlyDictionary<string, object?> fields)
    {
        string p = Check(path);
        if (Get(p) is not { } current) return false;
        Merge(p, current, fields);
        return true;
    }

    /// <summary>Removes the document; missing documents are ignored.</summary>
    public void Delete(string path)
    {
        string p = Check(path);
        RequireWriter();
        // A text of this write not stored yet is dropped rather than stored first: the other documents waiting to
        // be stored stay waiting, so a step that deletes amid its writes still stores each of them once.
        bool unstored = m_UnstoredPaths.Remove(p);
        if (unstored) m_Unstored.Remove(p);
        m_Cache?.Changing(p);
        if (m_Kept(DELETE_SQL).Text(1, p).Execute() > 0 || unstored) Track(p, null, null);
    }

    /// <summary>Runs a query inside this transaction (no read rules: functions see everything).</summary>
    public List<StoredDocument> Query(QueryDefinition definition)
    {
        StoreWritten();
        return DocumentStore.Query(Connection, Transaction, definition);
    }

    /// <summary>Stores the documents written since the last time in SQLite, which SQL on the documents then sees.</summary>
    internal void StoreWritten()
    {
        if (m_Unstored.Count == 0) return;
        foreach (string path in m_Unstored)
        {
            byte[] utf8 = m_ChangedUtf8[path]!;
            long started = m_Profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            string parent = Upsert(path, utf8);
            m_Profile?.Stored(parent, path, utf8.Length, started, System.Diagnostics.Stopwatch.GetTimestamp());
        }
        m_Unstored.Clear();
        m_UnstoredPaths.Clear();
    }

    // Writes the document's row; returns its parent path.
    private string Upsert(string path, ReadOnlySpan<byte> utf8)
    {
        string parent = DocumentPath.Parent(path);
        m_Kept(UPSERT_SQL).Text(1, path).Text(2, parent).Text(3, DocumentPath.LastSegment(parent)).Text(4, DocumentPath.LastSegment(path))
            .Text(5, utf8).Integer(6, NowMs).Integer(7, WriteSequence).Execute();
        return parent;
    }

    /// <summary>Runs after a successful commit, still in commit order.</summary>
    public void AfterCommit(Action action)
    {
        // Work that acts once its writes are committed has effects of its own: a snapshot would drop them.
        RequireWriter();
        m_AfterCommit.Add(action);
    }

    internal void RunAfterCommit()
    {
        foreach (var action in m_AfterCommit) action();
    }

    /// <summary>A document's JSON as it stands in this transaction (normalised path), or null.</summary>
    internal string? ReadJson(string path) => ReadUtf8(path, s_Text);

    /// <summary>
    /// A read the connection keeps prepared, for a world rule asked on every call (a membership check), rather than a
    /// command prepared anew each time; parameters are bound by number and cleared after each run.
    /// </summary>
    internal KeptStatement Statement(string sql)
    {
        CheckRaw(sql);
        return m_Kept(sql);
    }

    internal SqliteCommand Command(string sql)
    {
        CheckRaw(sql);
        var command = Connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        return command;
    }

    private void Merge(string path, JsonObject current, IReadOnlyDictionary<string, object?> fields)
    {
        foreach (var (key, value) in fields)
            current[key] = value as JsonNode ?? JsonSerializer.SerializeToNode(value, BackendJson.Options);
        Write(path, current);
    }

    private void CheckRaw(string sql)
    {
        bool documents = sql.Contains("docs", StringComparison.OrdinalIgnoreCase);
        // SQL on the documents sees what this transaction wrote.
        if (documents) StoreWritten();
        if (IsPlainRead(sql)) return;
        // On a snapshot only plain reads run; anything else (an insert, a table made on first use) needs the writer.
        RequireWriter();
        // What changes documents past this class leaves the writer's copy of them behind.
        if (documents) m_Cache?.Bypass();
    }

    private static bool IsPlainRead(string sql)
    {
        string text = sql.TrimStart();
        return text.StartsWith("SELECT", StringComparison.OrdinalIgnoreCase) && !text.Contains("RETURNING", StringComparison.OrdinalIgnoreCase);
    }

    private void RequireWriter()
    {
        if (!IsReadOnly) return;
        WriteWanted = true;
        throw new WriterWantedException();
    }

    // Collection-group queries filter on the id kept inside the document.
    private static bool NeedsDocId(string path) => s_DocIdRoots.Contains(path[..path.IndexOf('/')]);

    private void Write(string path, JsonObject fields)
    {
        RequireWriter();
        if (NeedsDocId(path) && !fields.ContainsKey("DocID")) fields["DocID"] = DocumentPath.LastSegment(path);
        // As ToJsonString writes it, kept as UTF-8 for SQLite beside the text the listeners are sent. The buffer
        // and its writer serve every write of the transaction; only the text kept is a new array.
        m_WriteBuffer ??= new ArrayBufferWriter<byte>(4096);
        m_WriteBuffer.ResetWrittenCount();
        if (m_JsonWriter == null) m_JsonWriter = new Utf8JsonWriter(m_WriteBuffer);
        else m_JsonWriter.Reset(m_WriteBuffer);
        fields.WriteTo(m_JsonWriter);
        m_JsonWriter.Flush();
        ReadOnlySpan<byte> written = m_WriteBuffer.WrittenSpan;
        WriteText(path, m_Cache == null ? null : written.ToArray(), written);
    }

    private ArrayBufferWriter<byte>? m_WriteBuffer;
    private Utf8JsonWriter? m_JsonWriter;

    // owned: the text as an array this transaction may keep (null without the writer's copy, which alone keeps it).
    private void WriteText(string path, byte[]? owned, ReadOnlySpan<byte> utf8)
    {
        RequireWriter();
        m_Cache?.Changing(path);
        if (m_Cache == null)
        {
            Upsert(path, utf8);
            Track(path, Encoding.UTF8.GetString(utf8), null);
            return;
        }
        // Kept until SQL on the documents runs or the write ends (reads of it take the kept text meanwhile).
        Track(path, null, owned);
        if (m_UnstoredPaths.Add(path)) m_Unstored.Add(path);
    }

    // The text is kept as it was written, never copied again: it is this transaction's own array. With the writer's
    // copy the change is told from that array; without it, from the text made here. Both null: deleted.
    private void Track(string path, string? json, byte[]? owned)
    {
        if (!m_Changes.ContainsKey(path)) m_ChangeOrder.Add(path);
        m_Changes[path] = owned != null ? StoredDocument.FromUtf8(path, owned) : new StoredDocument(path, json);
        if (m_Cache != null) m_ChangedUtf8[path] = owned;
    }

    private static string Check(string path) =>
        IsNormalDocumentPath(path) ? path
            : DocumentPath.NormalizeDocument(path) ?? throw new ArgumentException("Not a document path: " + path, nameof(path));

    /// <summary>
    /// True when the path is already a normalised document path: no outer slashes, an even number of segments, each
    /// of 1 to 128 letters, digits, '_', '-' or '.' and none "." or "..". The world's steps name thousands of laps
    /// this way; any other path takes the full check, which decides the same for these.
    /// </summary>
    internal static bool IsNormalDocumentPath(string path)
    {
        if (path.Length == 0 || path.Length > DocumentPath.MAX_LENGTH) return false;
        int segments = 1, start = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i < path.Length && path[i] != '/')
            {
                char c = path[i];
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.')) return false;
                continue;
            }
            int length = i - start;
            if (length == 0 || length > 128) return false;
            if (path[start] == '.' && (length == 1 || (length == 2 && path[start + 1] == '.'))) return false;
            if (i < path.Length) segments++;
            start = i + 1;
        }
        return segments % 2 == 0;
    }
}
