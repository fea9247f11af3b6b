using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.BackendSdk.Wire;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Storage;

/// <summary>Documents, accounts and jobs in one SQLite file (WAL); one writer at a time, readers alongside.</summary>
public sealed class DocumentStore : IDisposable
{
    public const string DATABASE_FILE_NAME = "backend.db";

    private readonly string m_ConnectionString;
    private readonly SqliteConnection m_Writer;
    private readonly Queue<QueuedWrite> m_Queue = new();
    private readonly Channel<Commit> m_Published = Channel.CreateUnbounded<Commit>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, KeptStatement> m_Kept = new(StringComparer.Ordinal);
    private readonly DocumentCache m_Cache = new(); // the writer's alone
    private readonly Thread m_WriteThread;
    private readonly SqliteConnection m_CheckpointConnection;
    private readonly Thread m_CheckpointThread;
    private readonly SemaphoreSlim m_CheckpointWanted = new(0);
    private readonly Task m_Publisher;
    private readonly ConcurrentBag<(SqliteConnection Connection, KeptStatement Statement)> m_AccountReaders = new();
    private readonly ConcurrentDictionary<string, byte> m_KnownUsers = new(StringComparer.Ordinal);
    private long m_UserDeletions;
    private const int MAX_KNOWN_USERS = 200_000;
    private readonly string m_ReadOnlyConnectionString;
    private readonly ConcurrentBag<SnapshotReader> m_SnapshotReaders = new();
    private int m_FramesSinceAsked; // the writer's alone
    private long m_FramesWritten; // log pages the writer has written, ever (written by the writer alone)
    private LogLook m_LastLook = new(0, 0); // the log's length at the last checkpoint, swapped whole

    // A checkpoint's look at the log: its length, and how many pages the writer had written when the look began.
    private sealed record LogLook(long LogFrames, long WrittenBefore);
    private long m_CommitSequence;
    private long m_PublishedThrough; // the last commit the publisher has handed on
    private readonly List<(long Sequence, TaskCompletionSource Done)> m_PublishWaiters = new();
    private long m_WriteSequence; // the writer's alone: the number of the last write that ran
    private bool m_Disposed; // under the queue's lock, as the two below
    private bool m_WriterWaiting;
    private int m_UnderWayAtDispose;

    /// <summary>Most writes one transaction takes: enough to carry a burst, few enough that the first caller is not held long.</summary>
    internal const int MAX_GROUP = 64;

    /// <summary>Log pages written after which a checkpoint is asked for (SQLite's own default).</summary>
    internal const int CHECKPOINT_FRAMES = 1000;

    /// <summary>Log pages past which the writer, once idle, copies the log itself.</summary>
    internal const int MAX_LOG_FRAMES = 8 * CHECKPOINT_FRAMES;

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

    // Each document keeps the number of the write that last changed it, in the writer's order, so a reader that
    // noted a number finds what changed after it (files from an older start gain the column here).
    private void AddWriteSequence()
    {
        using (var columns = m_Writer.CreateCommand())
        {
            columns.CommandText = "SELECT 1 FROM pragma_table_info('docs') WHERE name = 'seq'";
            if (columns.ExecuteScalar() == null) Execute(m_Writer, "ALTER TABLE docs ADD COLUMN seq INTEGER NOT NULL DEFAULT 0");
        }
        Execute(m_Writer, "CREATE INDEX IF NOT EXISTS docs_group_seq ON docs(group_id, seq)");
        using var last = m_Writer.CreateCommand();
        last.CommandText = "SELECT coalesce(MAX(seq), 0) FROM docs";
        m_WriteSequence = (long)last.ExecuteScalar()!;
    }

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
        if (await TryReadAsync(nowMs, work).ConfigureAwait(false) is (true, var result)) return result;
        return await WriteAsync(nowMs, work, kind).ConfigureAwait(false);
    }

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

    private const string SNAPSHOT_BEGIN = "BEGIN DEFERRED";
    private const string SNAPSHOT_END = "ROLLBACK";

    /// <summary>A read-only connection kept open with its prepared statements, for one snapshot at a time.</summary>
    private sealed class SnapshotReader : IDisposable
    {
        private readonly Dictionary<string, KeptStatement> m_Kept = new(StringComparer.Ordinal);

        public SnapshotReader(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
        }

        public SqliteConnection Connection { get; }

        public KeptStatement Kept(string sql)
        {
            if (!m_Kept.TryGetValue(sql, out var statement)) m_Kept[sql] = statement = new KeptStatement(Connection, sql);
            return statement;
        }

        public void Dispose()
        {
            foreach (var statement in m_Kept.Values) statement.Dispose();
            Connection.Dispose();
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

    private void WriteLoop()
    {
        var group = new List<QueuedWrite>(MAX_GROUP);
        while (true)
        {
            List<QueuedWrite>? refused = null;
            bool idle;
            lock (m_Queue) idle = m_Queue.Count == 0 && !m_Disposed;
            // Outside the lock: a checkpoint run here must not hold up callers queueing their writes.
            if (idle) OnWriterIdle();
            lock (m_Queue)
            {
                m_WriterWaiting = true;
                while (m_Queue.Count == 0 && !m_Disposed) Monitor.Wait(m_Queue);
                m_WriterWaiting = false;
                if (m_Queue.Count == 0) return;
                int take = MAX_GROUP;
                if (m_Disposed)
                {
                    take = Math.Min(take, m_UnderWayAtDispose);
                    m_UnderWayAtDispose -= take;
                }
                while (group.Count < take && m_Queue.TryDequeue(out var write)) group.Add(write);
                if (group.Count == 0)
                {
                    refused = m_Queue.ToList();
                    m_Queue.Clear();
                }
            }
            if (refused != null)
            {
                foreach (var write in refused) write.Fail(new ObjectDisposedException(GetType().FullName));
                continue;
            }
            try { RunGroup(group); }
            catch (Exception e)
            {
                m_Cache.Abandoned();
                // Whatever SQLite throws past the group (a rollback that finds no transaction), its callers hear of it
                // and the writer lives on: a dead writer would leave every later write waiting for ever.
                foreach (var write in group) write.Fail(e);
            }
            group.Clear();
        }
    }

    private void RunGroup(List<QueuedWrite> group)
    {
        SqliteTransaction tx;
        var profile = Profile;
        long groupStart = profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0, commitStart = 0;
        try { tx = m_Writer.BeginTransaction(deferred: false); }
        catch (Exception e)
        {
            foreach (var write in group) write.Fail(e);
            return;
        }
        var kept = new List<(QueuedWrite Write, DocumentTransaction Documents)>(group.Count);
        if (profile != null) profile.Begun(groupStart, System.Diagnostics.Stopwatch.GetTimestamp());
        using (tx)
        {
            m_Cache.Begin(Kept(DATA_VERSION).ReadInteger());
            for (int i = 0; i < group.Count; i++)
            {
                var write = group[i];
                var documents = new DocumentTransaction(m_Writer, tx, write.NowMs, Kept, writeSequence: ++m_WriteSequence, cache: m_Cache, profile: profile);
                Exception failure;
                try
                {
                    long runStart = profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                    long allocated = profile != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                    Kept(SAVE).Execute();
                    write.Run(documents);
                    documents.StoreWritten();
                    Kept(RELEASE).Execute();
                    if (profile != null)
                        profile.Ran(write.Kind ?? "?", write.QueuedAt, runStart, System.Diagnostics.Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - allocated);
                    m_Cache.Keep(documents.CachedChanges);
                    kept.Add((write, documents));
                    continue;
                }
                catch (Exception e) { failure = e; }
                try
                {
                    Kept(ROLLBACK).Execute();
                    Kept(RELEASE).Execute();
                    write.Fail(failure);
                }
                catch (Exception e)
                {
                    // SQLite ended the whole transaction (disk full, I/O error): nothing of the group is left to commit.
                    m_Cache.Abandoned();
                    write.Fail(failure);
                    FailAll(kept, group, i + 1, e);
                    return;
                }
            }
            if (profile != null) commitStart = System.Diagnostics.Stopwatch.GetTimestamp();
            try { tx.Commit(); }
            catch (Exception e)
            {
                m_Cache.Abandoned();
                FailAll(kept, group, group.Count, e);
                return;
            }
        }
        m_Cache.Committed();
        long committedAt = profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        CountLogFrames();
        // In commit order: the sequence moves before the caller hears, so a caller reading on sees its own commit counted.
        foreach (var (write, documents) in kept)
        {
            var changes = documents.Changes;
            if (changes.Count > 0) m_Published.Writer.TryWrite(new Commit(Interlocked.Increment(ref m_CommitSequence), changes));
            try
            {
                documents.RunAfterCommit();
                write.Complete();
            }
            catch (Exception e) { write.Fail(e); }
        }
        if (profile != null) profile.Grouped(groupStart, commitStart, committedAt, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    private void CountLogFrames()
    {
        // Pages this connection wrote to the log since the last look (the counter restarts as it is read).
        SQLitePCL.raw.sqlite3_db_status(m_Writer.Handle, SQLitePCL.raw.SQLITE_DBSTATUS_CACHE_WRITE, out int written, out _, 1);
        m_FramesSinceAsked += written;
        Volatile.Write(ref m_FramesWritten, m_FramesWritten + written);
        if (m_FramesSinceAsked >= CHECKPOINT_FRAMES) AskForCheckpoint();
    }

    // The log starts over only at a write that finds all of it copied, which a checkpoint running beside a stream of
    // writes seldom leaves; so while the writer rests a long log is copied again, and one that still grew past
    // MAX_LOG_FRAMES is copied by the writer itself, with no write in between.
    // The length is the last checkpoint's plus what was written since that look began, so a checkpoint that takes
    // long on a loaded machine does not leave the writer believing the log as short as it last was.
    private void OnWriterIdle()
    {
        LogLook look = Volatile.Read(ref m_LastLook);
        long logFrames = look.LogFrames + (m_FramesWritten - look.WrittenBefore);
        if (logFrames >= MAX_LOG_FRAMES)
        {
            m_FramesSinceAsked = 0;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                // Nothing is written while the writer copies, so an all-copied log starts over at the next write.
                var (log, copied) = Checkpoint(m_Writer);
                if (log >= 0) Volatile.Write(ref m_LastLook, new LogLook(log == copied ? 0 : log, m_FramesWritten));
            }
            catch (SqliteException e) { CheckpointFailed?.Invoke(e); }
            Profile?.Checkpointed(logFrames, started, System.Diagnostics.Stopwatch.GetTimestamp());
        }
        else if (logFrames >= CHECKPOINT_FRAMES && m_FramesSinceAsked > 0) AskForCheckpoint();
    }

    private void AskForCheckpoint()
    {
        m_FramesSinceAsked = 0;
        if (m_CheckpointWanted.CurrentCount == 0) m_CheckpointWanted.Release();
    }

    private void CheckpointLoop()
    {
        while (true)
        {
            m_CheckpointWanted.Wait();
            lock (m_Queue)
                if (m_Disposed) return;
            try
            {
                long before = Volatile.Read(ref m_FramesWritten);
                // A look that found another checkpoint running says nothing of the log's length.
                long log = Checkpoint(m_CheckpointConnection).LogFrames;
                if (log >= 0) Volatile.Write(ref m_LastLook, new LogLook(log, before));
            }
            catch (SqliteException e)
            {
                // the log only stays longer; the next checkpoint, or closing, takes it up again
                CheckpointFailed?.Invoke(e);
            }
        }
    }

    /// <summary>
    /// A passive checkpoint: copies what no reader still needs, never waiting for the writer or readers. Both counts
    /// are -1 when another checkpoint was running.
    /// </summary>
    private static (long LogFrames, long CopiedFrames) Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }

    // Commits other connections made to the file, as this connection sees them.
    private const string DATA_VERSION = "PRAGMA data_version";

    // Each write of a group sits in its own savepoint, so one that throws takes back only its own writes.
    private const string SAVE = "SAVEPOINT write";
    private const string RELEASE = "RELEASE SAVEPOINT write";
    private const string ROLLBACK = "ROLLBACK TO SAVEPOINT write";

    private static void FailAll(List<(QueuedWrite Write, DocumentTransaction Documents)> kept, List<QueuedWrite> group, int from, Exception e)
    {
        foreach (var (write, _) in kept) write.Fail(e);
        for (int i = from; i < group.Count; i++) group[i].Fail(e);
    }

    // Only the write loop runs statements on the writer, so its prepared statements are kept for every later transaction.
    private KeptStatement Kept(string sql)
    {
        if (!m_Kept.TryGetValue(sql, out var statement)) m_Kept[sql] = statement = new KeptStatement(m_Writer, sql);
        return statement;
    }

    /// <summary>A queued call of <see cref="WriteAsync{T}"/>; the caller's task ends after the commit.</summary>
    private abstract class QueuedWrite(long nowMs)
    {
        public long NowMs { get; } = nowMs;
        public string? Kind; // with the time it was queued, only while a profile is kept
        public long QueuedAt;
        public abstract void Run(DocumentTransaction documents);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class QueuedWrite<T>(long nowMs, Func<DocumentTransaction, Task<T>> work) : QueuedWrite(nowMs)
    {
        // Callers go on on the pool, never on the write loop, so what they do next cannot hold up the next group.
        private readonly TaskCompletionSource<T> m_Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T m_Result = default!;

        public Task<T> Task => m_Done.Task;

        // A work that awaits holds the writer until it is done, as the transaction is its alone meanwhile; the writer
        // is no pool thread, so the wait starves nothing.
        public override void Run(DocumentTransaction documents) => m_Result = work(documents).GetAwaiter().GetResult();

        public override void Complete() => m_Done.TrySetResult(m_Result);

        // A cancelled work leaves its caller's task cancelled, as awaiting it directly would.
        public override void Fail(Exception e)
        {
            if (e is OperationCanceledException cancelled) m_Done.TrySetCanceled(cancelled.CancellationToken);
            else m_Done.TrySetException(e);
        }
    }

    private async Task PublishLoopAsync()
    {
        var reader = m_Published.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var batch = new List<Commit>();
            while (reader.TryRead(out var commit)) batch.Add(commit);
            try { Committed?.Invoke(batch); }
            catch (Exception e) { PublishFailed?.Invoke(e); }
            MarkPublished(batch[^1].Sequence);
        }
        MarkPublished(long.MaxValue);
    }

    private void MarkPublished(long sequence)
    {
        lock (m_PublishWaiters)
        {
            m_PublishedThrough = sequence;
            for (int i = m_PublishWaiters.Count - 1; i >= 0; i--)
            {
                if (m_PublishWaiters[i].Sequence > sequence) continue;
                m_PublishWaiters[i].Done.TrySetResult();
                m_PublishWaiters.RemoveAt(i);
            }
        }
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
