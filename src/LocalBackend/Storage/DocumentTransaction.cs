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

    private readonly Dictionary<string, string?> m_Changes = new(StringComparer.Ordinal);
    private readonly List<string> m_ChangeOrder = new();
    private readonly List<Action> m_AfterCommit = new();
    private readonly Func<string, KeptStatement> m_Kept;

    private const string READ_SQL = "SELECT data FROM docs WHERE path = ?1";
    private const string DELETE_SQL = "DELETE FROM docs WHERE path = ?1";
    private const string UPSERT_SQL = "INSERT INTO docs(path, parent, group_id, doc_id, data, updated_ms, seq) VALUES(?1, ?2, ?3, ?4, ?5, ?6, ?7) " +
                                      "ON CONFLICT(path) DO UPDATE SET data = excluded.data, updated_ms = excluded.updated_ms, seq = excluded.seq";

    /// <param name="kept">The connection's kept statement for a text (not to be disposed).</param>
    /// <param name="readOnly">A read on a snapshot: the first write asks for the writer instead (<see cref="WriteWanted"/>).</param>
    internal DocumentTransaction(SqliteConnection connection, SqliteTransaction? tx, long nowMs, Func<string, KeptStatement> kept, bool readOnly = false,
        long writeSequence = 0)
    {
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

    /// <summary>True on a read snapshot, where nothing may be written.</summary>
    internal bool IsReadOnly { get; }

    /// <summary>True once work on a read snapshot tried to write: it must run again on the writer.</summary>
    internal bool WriteWanted { get; private set; }

    /// <summary>Server time when the transaction began.</summary>
    public long NowMs { get; }

    internal SqliteConnection Connection { get; }
    /// <summary>The writer's transaction; null on a snapshot, whose transaction the store began itself.</summary>
    internal SqliteTransaction? Transaction { get; }

    internal IReadOnlyList<StoredDocument> Changes => m_ChangeOrder.Select(p => new StoredDocument(p, m_Changes[p])).ToList();

    /// <summary>The document's fields, or null when it does not exist.</summary>
    public JsonObject? Get(string path)
    {
        string? json = ReadJson(Check(path));
        return json == null ? null : JsonNode.Parse(json)!.AsObject();
    }

    /// <summary>The document mapped onto a record, or default when it does not exist.</summary>
    public T? Get<T>(string path)
    {
        string? json = ReadJson(Check(path));
        return json == null ? default : JsonSerializer.Deserialize<T>(json, BackendJson.Options);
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
                WriteText(p, Encoding.UTF8.GetString(utf8));
                return;
            }
            record = JsonNode.Parse(utf8)!;
        }
        if (record is not JsonObject fields) throw new ArgumentException("A document must be a JSON object.", nameof(record));
        Write(p, fields);
    }

    // True when the text is a JSON object; says whether "DocID" is among its own keys.
    private static bool TopLevelKeys(ReadOnlySpan<byte> utf8, out bool hasDocId)
    {
        hasDocId = false;
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("DocID"u8)) hasDocId = true;
            reader.Read();
            reader.Skip();
        }
        return true;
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
        if (m_Kept(DELETE_SQL).Text(1, p).Execute() > 0) Track(p, null);
    }

    /// <summary>Runs a query inside this transaction (no read rules: functions see everything).</summary>
    public List<StoredDocument> Query(QueryDefinition definition) => DocumentStore.Query(Connection, Transaction, definition);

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
    internal string? ReadJson(string path) => m_Kept(READ_SQL).Text(1, path).ReadText();

    internal SqliteCommand Command(string sql)
    {
        // On a snapshot only plain reads run; anything else (an insert, a table made on first use) needs the writer.
        if (IsReadOnly && !IsPlainRead(sql)) RequireWriter();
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
        WriteText(path, fields.ToJsonString());
    }

    private void WriteText(string path, string json)
    {
        RequireWriter();
        string id = DocumentPath.LastSegment(path);
        string parent = DocumentPath.Parent(path);
        m_Kept(UPSERT_SQL).Text(1, path).Text(2, parent).Text(3, DocumentPath.LastSegment(parent)).Text(4, id).Text(5, json)
            .Integer(6, NowMs).Integer(7, WriteSequence).Execute();
        Track(path, json);
    }

    private void Track(string path, string? json)
    {
        if (!m_Changes.ContainsKey(path)) m_ChangeOrder.Add(path);
        m_Changes[path] = json;
    }

    private static string Check(string path) =>
        DocumentPath.NormalizeDocument(path) ?? throw new ArgumentException("Not a document path: " + path, nameof(path));
}
