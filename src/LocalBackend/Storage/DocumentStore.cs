using Microsoft.Data.Sqlite;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;

namespace Pitwall.LocalBackend.Storage;

/// <summary>Documents, accounts and jobs in one SQLite file (WAL); one writer at a time, readers alongside.</summary>
public sealed class DocumentStore : IDisposable
{
    public const string DATABASE_FILE_NAME = "backend.db";

    private readonly string m_ConnectionString;
    private readonly SqliteConnection m_Writer;
    private readonly SemaphoreSlim m_WriteGate = new(1, 1);

    private const string SCHEMA = """
        CREATE TABLE IF NOT EXISTS docs(path TEXT PRIMARY KEY, parent TEXT NOT NULL, group_id TEXT NOT NULL,
            doc_id TEXT NOT NULL, data TEXT NOT NULL, updated_ms INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS docs_parent ON docs(parent);
        CREATE INDEX IF NOT EXISTS docs_group ON docs(group_id);
        CREATE TABLE IF NOT EXISTS users(uid TEXT PRIMARY KEY, display_name TEXT, created_ms INTEGER NOT NULL,
            last_login_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS providers(provider_id TEXT NOT NULL, provider_uid TEXT NOT NULL, uid TEXT NOT NULL,
            PRIMARY KEY(provider_id, provider_uid));
        CREATE INDEX IF NOT EXISTS providers_uid ON providers(uid);
        CREATE TABLE IF NOT EXISTS refresh_tokens(hash TEXT PRIMARY KEY, uid TEXT NOT NULL, created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS jobs(id INTEGER PRIMARY KEY AUTOINCREMENT, due_ms INTEGER NOT NULL, kind TEXT NOT NULL,
            payload TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS jobs_due ON jobs(due_ms);
        """;

    /// <summary>Opens (or creates) the database in <paramref name="dataDirectory"/>.</summary>
    public DocumentStore(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        m_ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, DATABASE_FILE_NAME),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        m_Writer = new SqliteConnection(m_ConnectionString);
        m_Writer.Open();
        // WAL keeps every committed transaction in the file even when the process is killed; NORMAL only risks
        // the last commits on power loss, not on a crash.
        Execute(m_Writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;");
        Execute(m_Writer, SCHEMA);
    }

    /// <summary>Called under the write gate after every commit, in commit order.</summary>
    public Action<IReadOnlyList<StoredDocument>>? Committed { get; set; }

    /// <summary>Runs <paramref name="work"/> in one transaction; commits when it returns, rolls back when it throws.</summary>
    public async Task<T> WriteAsync<T>(long nowMs, Func<DocumentTransaction, Task<T>> work)
    {
        await m_WriteGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using var tx = m_Writer.BeginTransaction(deferred: false);
            var documents = new DocumentTransaction(m_Writer, tx, nowMs);
            T result;
            try
            {
                result = await work(documents).ConfigureAwait(false);
                tx.Commit();
            }
            catch
            {
                tx.Rollback();
                throw;
            }
            var changes = documents.Changes;
            if (changes.Count > 0) Committed?.Invoke(changes);
            documents.RunAfterCommit();
            return result;
        }
        finally { m_WriteGate.Release(); }
    }

    /// <summary>Synchronous form of <see cref="WriteAsync{T}"/>.</summary>
    public Task<T> WriteAsync<T>(long nowMs, Func<DocumentTransaction, T> work) => WriteAsync(nowMs, tx => Task.FromResult(work(tx)));

    /// <summary>A pooled read-only connection; dispose it after use.</summary>
    public SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(m_ConnectionString);
        connection.Open();
        return connection;
    }

    /// <summary>Reads one committed document's JSON, or null.</summary>
    public string? ReadDocument(string path)
    {
        using var connection = OpenReader();
        return ReadDocument(connection, null, path);
    }

    /// <summary>Runs a query against committed data.</summary>
    public List<StoredDocument> Query(QueryDefinition definition)
    {
        using var connection = OpenReader();
        return Query(connection, null, definition);
    }

    /// <summary>True when the user is listed in the team's "TeamData" members.</summary>
    public bool IsTeamMember(string teamId, string uid)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM docs, json_each(docs.data, '$.Members') AS m WHERE docs.path = $p " +
                              "AND json_extract(m.value, '$.UserID') = $u LIMIT 1";
        command.Parameters.AddWithValue("$p", "Teams/" + teamId + "/TeamDataCollection/TeamData");
        command.Parameters.AddWithValue("$u", uid);
        return command.ExecuteScalar() != null;
    }

    internal static string? ReadDocument(SqliteConnection connection, SqliteTransaction? tx, string path)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT data FROM docs WHERE path = $p";
        command.Parameters.AddWithValue("$p", path);
        return command.ExecuteScalar() as string;
    }

    internal static List<StoredDocument> Query(SqliteConnection connection, SqliteTransaction? tx, QueryDefinition definition)
    {
        using var command = QueryCompiler.Compile(connection, definition);
        command.Transaction = tx;
        var list = new List<StoredDocument>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) list.Add(new StoredDocument(reader.GetString(0), reader.GetString(1)));
        return list;
    }

    internal static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Closes the writer; pooled readers are cleared.</summary>
    public void Dispose()
    {
        m_Writer.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(m_ConnectionString));
        m_WriteGate.Dispose();
    }
}
