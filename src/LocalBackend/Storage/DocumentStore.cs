using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.BackendSdk.Wire;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Storage;

/// <summary>Documents, accounts and jobs in one SQLite file (WAL); one writer at a time, readers alongside.</summary>
public sealed partial class DocumentStore : IDisposable
{
    public const string DATABASE_FILE_NAME = "backend.db";

    private readonly string m_ConnectionString;
    private readonly SqliteConnection m_Writer;
    private readonly Queue<QueuedWrite> m_Queue = new();
    private readonly Channel<Commit> m_Published = Channel.CreateUnbounded<Commit>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, KeptStatement> m_Kept = new(StringComparer.Ordinal);
    private readonly DocumentCache m_Cache = new(); // the writer's alone
    private readonly Thread m_WriteThread;
    private readonly Task m_Publisher;
    private readonly ConcurrentBag<(SqliteConnection Connection, KeptStatement Statement)> m_AccountReaders = new();
    private readonly ConcurrentDictionary<string, byte> m_KnownUsers = new(StringComparer.Ordinal);
    private long m_UserDeletions;
    private const int MAX_KNOWN_USERS = 200_000;
    private readonly string m_ReadOnlyConnectionString;
    private readonly ConcurrentBag<SnapshotReader> m_SnapshotReaders = new();

    private long m_CommitSequence;
    private long m_PublishedThrough; // the last commit the publisher has handed on
    private readonly List<(long Sequence, TaskCompletionSource Done)> m_PublishWaiters = new();
    private long m_WriteSequence; // the writer's alone: the number of the last write that ran
    private bool m_Disposed; // under the queue's lock, as the two below
    private bool m_WriterWaiting;
    private int m_UnderWayAtDispose;

    /// <summary>Most writes one transaction takes: enough to carry a burst, few enough that the first caller is not held long.</summary>
    internal const int MAX_GROUP = 64;

    /// <summary>The writer's page cache.</summary>
    internal const int WRITER_CACHE_KIB = 16 * 1024;

    /// <summary>Owner-only: the database holds every account and document of the machine's players.</summary>
    internal const UnixFileMode OWNER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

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
        CREATE TABLE IF NOT EXISTS used_custom_tokens(jti TEXT PRIMARY KEY, expires_ms INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS used_custom_tokens_expiry ON used_custom_tokens(expires_ms);
        CREATE TABLE IF NOT EXISTS store_state(name TEXT PRIMARY KEY, value INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS on_disconnect(socket TEXT NOT NULL, seq INTEGER NOT NULL, op TEXT NOT NULL,
            path TEXT NOT NULL, value TEXT NOT NULL, PRIMARY KEY(socket, seq));
        """;

    /// <summary>Opens (or creates) the database in <paramref name="dataDirectory"/>.</summary>
    public DocumentStore(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        string file = Path.Combine(dataDirectory, DATABASE_FILE_NAME);
        CreateOwnerOnly(file);
        m_ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        m_ReadOnlyConnectionString = new SqliteConnectionStringBuilder(m_ConnectionString) { Mode = SqliteOpenMode.ReadOnly }.ToString();
        m_Writer = new SqliteConnection(m_ConnectionString);
        m_Writer.Open();
        // WAL keeps every committed transaction in the file even when the process is killed; NORMAL only risks
        // the last commits on power loss, not on a crash.
        Execute(m_Writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;");
        // Checkpoints run on a connection of their own (below), not inside a commit: one copies the log into the file
        // and syncs it, which would hold up every write queued behind that commit.
        Execute(m_Writer, "PRAGMA wal_autocheckpoint=0;");
        // The writer keeps the pages of the indexes every write walks: with SQLite's 2 MB each write read most of
        // them again from the log or the file.
        Execute(m_Writer, "PRAGMA cache_size=" + -WRITER_CACHE_KIB + ";");
        Execute(m_Writer, SCHEMA);
        AddWriteSequence();
        // SQLite gives its journal files the database's mode; files left by an older start are tightened here.
        foreach (string suffix in new[] { "", "-wal", "-shm" }) RestrictToOwner(file + suffix);
        m_Publisher = Task.Run(PublishLoopAsync);
        // A thread of its own: the writer wakes the moment work arrives rather than queueing behind the pool's
        // other work, and it stays warm on one core through a burst.
        m_WriteThread = new Thread(WriteLoop) { IsBackground = true, Name = "Store writer" };
        m_WriteThread.Start();
        m_CheckpointConnection = new SqliteConnection(m_ConnectionString);
        m_CheckpointConnection.Open();
        m_CheckpointThread = new Thread(CheckpointLoop) { IsBackground = true, Name = "Store checkpoints" };
        m_CheckpointThread.Start();
    }

    /// <summary>The index of team documents by the number of the write that last changed them.</summary>
    internal const string SEQUENCE_INDEX = "docs_team_seq";

    /// <summary>The index of every document by its group and number, which older files have.</summary>
    internal const string OLD_SEQUENCE_INDEX = "docs_group_seq";

    // Each document keeps the number of the write that last changed it, in the writer's order, so a reader that
    // noted a number finds what changed after it (files from an older start gain the column here).
    private void AddWriteSequence()
    {
        using (var columns = m_Writer.CreateCommand())
        {
            columns.CommandText = "SELECT 1 FROM pragma_table_info('docs') WHERE name = 'seq'";
            if (columns.ExecuteScalar() == null) Execute(m_Writer, "ALTER TABLE docs ADD COLUMN seq INTEGER NOT NULL DEFAULT 0");
        }
        // The last number is kept beside the documents by every group that commits, as no index over every document
        // gives it any more; a file from an older start has it only in its documents, read once here.
        using (var kept = m_Writer.CreateCommand())
        {
            kept.CommandText = "SELECT value FROM store_state WHERE name = '" + WRITE_SEQUENCE_NAME + "'";
            if (kept.ExecuteScalar() is long number) m_WriteSequence = number;
            else
            {
                using var last = m_Writer.CreateCommand();
                last.CommandText = "SELECT coalesce(MAX(seq), 0) FROM docs";
                m_WriteSequence = (long)last.ExecuteScalar()!;
            }
        }
        // Only team documents are looked up by their number, so only their writes keep an index of it: one over every
        // document (as older files have it) cost each profile and presence write an index entry moved for nothing.
        Execute(m_Writer, "DROP INDEX IF EXISTS " + OLD_SEQUENCE_INDEX);
        Execute(m_Writer, "CREATE INDEX IF NOT EXISTS " + SEQUENCE_INDEX + " ON docs(group_id, doc_id, seq) " + TEAM_DOCUMENTS);
        // The team documents, whose numbers are compared, from their index: a number kept by a build that another
        // build wrote the file after can be behind them.
        using var teams = m_Writer.CreateCommand();
        teams.CommandText = "SELECT coalesce(MAX(seq), 0) FROM docs " + TEAM_DOCUMENTS;
        m_WriteSequence = Math.Max(m_WriteSequence, (long)teams.ExecuteScalar()!);
    }

    private const string TEAM_DOCUMENTS = "WHERE group_id = '" + DocumentPaths.TEAM_DATA_COLLECTION + "' AND doc_id = '" + DocumentIds.Team.TEAM_DATA + "'";

    private const string WRITE_SEQUENCE_NAME = "write_seq";

    // In the group's own transaction, so the number kept is never behind a document committed.
    private const string KEEP_WRITE_SEQUENCE = "INSERT INTO store_state(name, value) VALUES('" + WRITE_SEQUENCE_NAME + "', ?1) " +
                                               "ON CONFLICT(name) DO UPDATE SET value = excluded.value";

    /// <summary>
    /// Told of commits in commit order, on the store's publisher rather than the writer, so listeners never hold
    /// up the next write. Commits that piled up while it ran arrive together as one list.
    /// </summary>
    public Action<IReadOnlyList<Commit>>? Committed { get; set; }

    /// <summary>One commit's changed documents (null JSON for a deletion) and its place in commit order.</summary>
    public readonly record struct Commit(long Sequence, IReadOnlyList<StoredDocument> Changes);

    /// <summary>Called when a checkpoint fails: the log only grows longer until the next one (the host logs it).</summary>
    public Action<Exception>? CheckpointFailed { get; set; }

    /// <summary>Called with each exception a <see cref="Committed"/> handler throws (the store logs it).</summary>
    public Action<Exception>? PublishFailed { get; set; }

    /// <summary>Number of commits with changes so far; a reader that notes it before reading has seen at least these.</summary>
    public long CommitSequence => Interlocked.Read(ref m_CommitSequence);

    /// <summary>
    /// Runs <paramref name="work"/> as if in a transaction of its own: it sees every earlier write, its writes are
    /// kept when it returns and undone when it throws, and the task ends only once they are committed. Writes that
    /// queue up meanwhile share one SQLite transaction, each inside its own savepoint.
    /// </summary>
    public Task<T> WriteAsync<T>(long nowMs, Func<DocumentTransaction, Task<T>> work, string? kind = null)
    {
        var write = new QueuedWrite<T>(nowMs, work);
        if (Profile != null)
        {
            write.Kind = kind ?? WriteProfile.KindOf(work);
            write.QueuedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        lock (m_Queue)
        {
            if (m_Disposed) return Task.FromException<T>(new ObjectDisposedException(GetType().FullName));
            m_Queue.Enqueue(write);
            if (m_Queue.Count == 1) Monitor.Pulse(m_Queue);
        }
        return write.Task;
    }

    /// <summary>Synchronous form of <see cref="WriteAsync{T}"/>.</summary>
    public Task<T> WriteAsync<T>(long nowMs, Func<DocumentTransaction, T> work, string? kind = null) =>
        WriteAsync(nowMs, tx => Task.FromResult(work(tx)), kind ?? (Profile != null ? WriteProfile.KindOf(work) : null));

    /// <summary>Set by a benchmark before the load starts: the writer then times every write by its kind.</summary>
    public WriteProfile? Profile { get; set; }

    /// <summary>Ends once every write queued before it is committed (or refused).</summary>
    public Task FlushWritesAsync() => WriteAsync(0, _ => true);

    /// <summary>Ends once the publisher has handed every commit up to <paramref name="sequence"/> to <see cref="Committed"/>.</summary>
    public Task WhenPublishedAsync(long sequence)
    {
        lock (m_PublishWaiters)
        {
            if (sequence <= m_PublishedThrough || m_Publisher.IsCompleted) return Task.CompletedTask;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            m_PublishWaiters.Add((sequence, done));
            return done.Task;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a snapshot of what is committed, beside the writer rather than behind it; work
    /// that turns out to write (its first write is refused on the snapshot) runs again from the start as
    /// <see cref="WriteAsync{T}"/> does. So work that writes nothing never waits for the writer.
    /// </summary>
    public async Task<T> ReadOrWriteAsync<T>(long nowMs, Func<DocumentTransaction, Task<T>> work, string? kind = null)
    {
        // A kind that wrote on its last snapshot pass goes to the writer at once: the refused write costs an exception
        // and a whole run for nothing. Now and then it tries the snapshot again, so a kind that mostly reads is not
        // sent behind the writer for ever by one call that wrote.
        if (kind != null && m_WritingKinds.TryGetValue(kind, out int calls))
        {
            m_WritingKinds[kind] = calls + 1;
            if ((calls + 1) % RETRY_SNAPSHOT_EVERY != 0)
                return await WriteAsync(nowMs, work, kind).ConfigureAwait(false);
        }
        if (await TryReadAsync(nowMs, work).ConfigureAwait(false) is (true, var result))
        {
            if (kind != null) m_WritingKinds.TryRemove(kind, out _);
            return result;
        }
        if (kind != null) m_WritingKinds.TryAdd(kind, 0);
        return await WriteAsync(nowMs, work, kind).ConfigureAwait(false);
    }

    /// <summary>How often a kind that is sent to the writer at once tries the snapshot pass again.</summary>
    private const int RETRY_SNAPSHOT_EVERY = 32;

    // Kinds whose last snapshot pass wanted a write, with the calls sent to the writer since.
    private readonly ConcurrentDictionary<string, int> m_WritingKinds = new(StringComparer.Ordinal);

    private async Task<(bool Done, T Result)> TryReadAsync<T>(long nowMs, Func<DocumentTransaction, Task<T>> work)
    {
        if (Volatile.Read(ref m_Disposed)) throw new ObjectDisposedException(GetType().FullName);
        if (!m_SnapshotReaders.TryTake(out var reader)) reader = new SnapshotReader(m_ReadOnlyConnectionString);
        DocumentTransaction? documents = null;
        bool begun = false;
        try
        {
            // A deferred transaction: every read of the work sees the one commit it started on. Begun and ended by
            // kept statements, as a transaction object prepares both statements anew on every call.
            reader.Kept(SNAPSHOT_BEGIN).Execute();
            begun = true;
            documents = new DocumentTransaction(reader.Connection, null, nowMs, reader.Kept, readOnly: true);
            T result = await work(documents).ConfigureAwait(false);
            return documents.WriteWanted ? (false, default!) : (true, result);
        }
        catch (Exception) when (documents is { WriteWanted: true })
        {
            // whatever the refused write led to, the writer's run decides
            return (false, default!);
        }
        finally
        {
            bool ended = !begun;
            if (begun)
            {
                try
                {
                    reader.Kept(SNAPSHOT_END).Execute();
                    ended = true;
                }
                catch (SqliteException) { /* the connection is dropped below rather than kept mid-transaction */ }
            }
            if (!ended || Volatile.Read(ref m_Disposed)) reader.Dispose();
            else m_SnapshotReaders.Add(reader);
        }
    }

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

    /// <summary>
    /// Runs a query keeping only the documents <paramref name="readable"/> allows; the limit counts those alone, so
    /// what a reader may not read can never decide what it gets.
    /// </summary>
    public List<StoredDocument> Query(QueryDefinition definition, Func<string, bool> readable) => Query(definition, readable, long.MaxValue)!;

    /// <summary>
    /// As above, giving up (null) once the documents read pass <paramref name="maxChars"/> characters of path and
    /// JSON: a result that could not be kept costs no more than the room there was for it.
    /// </summary>
    public List<StoredDocument>? Query(QueryDefinition definition, Func<string, bool> readable, long maxChars)
    {
        using var connection = OpenReader();
        using var command = QueryCompiler.Compile(connection, definition, withLimit: false);
        var list = new List<StoredDocument>();
        long chars = 0;
        using var reader = command.ExecuteReader();
        while ((definition.Limit == 0 || list.Count < definition.Limit) && reader.Read())
        {
            string path = reader.GetString(0);
            if (!readable(path)) continue;
            string json = reader.GetString(1);
            chars += path.Length + json.Length;
            if (chars > maxChars) return null;
            list.Add(new StoredDocument(path, json));
        }
        return list;
    }

    /// <summary>True when the account exists (id tokens of deleted accounts stop working at once).</summary>
    public bool UserExists(string uid)
    {
        // Asked on every call, so a user once found is kept until his account's deletion commits. A look-up that a
        // deletion's commit overtook keeps nothing: it may have read the account from before the commit.
        if (m_KnownUsers.ContainsKey(uid)) return true;
        long deletions = Interlocked.Read(ref m_UserDeletions);
        // Open readers with the statement prepared (run on SQLite directly) are kept for it, as opening a pooled one
        // takes a lock every concurrent call queues on.
        if (!m_AccountReaders.TryTake(out var reader))
        {
            var connection = OpenReader();
            reader = (connection, new KeptStatement(connection, "SELECT 1 FROM users WHERE uid = ?1"));
        }
        bool exists;
        try
        {
            exists = reader.Statement.Text(1, uid).HasRow();
        }
        finally
        {
            if (Volatile.Read(ref m_Disposed)) DisposeReader(reader);
            else m_AccountReaders.Add(reader);
        }
        if (exists && Interlocked.Read(ref m_UserDeletions) == deletions)
        {
            if (m_KnownUsers.Count >= MAX_KNOWN_USERS) m_KnownUsers.Clear();
            m_KnownUsers.TryAdd(uid, 0);
        }
        return exists;
    }

    /// <summary>Forgets that the user exists; called once the deletion of his account has committed.</summary>
    public void UserDeleted(string uid)
    {
        Interlocked.Increment(ref m_UserDeletions);
        m_KnownUsers.TryRemove(uid, out _);
    }

    private static void DisposeReader((SqliteConnection Connection, KeptStatement Statement) reader)
    {
        reader.Statement.Dispose();
        reader.Connection.Dispose();
    }

    /// <summary>True when the user is listed in the team's "TeamData" members.</summary>
    public bool IsTeamMember(string teamId, string uid)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM docs, json_each(docs.data, '$.Members') AS m WHERE docs.path = $p " +
                              "AND json_extract(m.value, '$.UserID') = $u LIMIT 1";
        command.Parameters.AddWithValue("$p", DocumentPaths.TeamDocument(teamId, DocumentIds.Team.TEAM_DATA));
        command.Parameters.AddWithValue("$u", uid);
        return command.ExecuteScalar() != null;
    }

    private static void CreateOwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows() || File.Exists(file)) return;
        try
        {
            using var _ = new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OWNER_ONLY });
        }
        catch (IOException) when (File.Exists(file))
        {
            // another start made it first
        }
    }

    internal static void RestrictToOwner(string file)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(file)) File.SetUnixFileMode(file, OWNER_ONLY);
    }

    /// <summary>Closes the writer after the listeners heard of the last commit; pooled readers are cleared.</summary>
    public void Dispose()
    {
        // The write under way finishes; writes queued behind it (a socket's last message at shutdown) are refused,
        // never run on a closed connection. Writes handed to an idle writer that has not woken yet are under way too:
        // they would have started at once.
        lock (m_Queue)
        {
            m_Disposed = true;
            m_UnderWayAtDispose = m_WriterWaiting ? m_Queue.Count : 0;
            Monitor.Pulse(m_Queue);
        }
        // Asked from inside a write (the writer's own thread), the group still runs on the connection: it is left open.
        bool stopped = Thread.CurrentThread != m_WriteThread && m_WriteThread.Join(TimeSpan.FromSeconds(5));
        if (m_CheckpointWanted.CurrentCount == 0) m_CheckpointWanted.Release();
        bool checkpointsStopped = m_CheckpointThread.Join(TimeSpan.FromSeconds(5));
        m_Published.Writer.TryComplete();
        try { m_Publisher.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { /* logged as each batch failed */ }
        while (m_AccountReaders.TryTake(out var reader)) DisposeReader(reader);
        while (m_SnapshotReaders.TryTake(out var snapshot)) snapshot.Dispose();
        if (!stopped) return; // a write still holds the connection: leave it to the process's end rather than pull it away
        foreach (var statement in m_Kept.Values) statement.Dispose();
        if (checkpointsStopped) m_CheckpointConnection.Dispose();
        m_Writer.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(m_ConnectionString));
    }
}
