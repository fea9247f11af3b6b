using Microsoft.Data.Sqlite;

namespace Pitwall.LocalBackend.Storage;

// The writer: queued writes run in groups on one thread, each in its own savepoint, and their commits are published in order.
public sealed partial class DocumentStore
{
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
            try
            {
                Kept(KEEP_WRITE_SEQUENCE).Integer(1, m_WriteSequence).Execute();
                tx.Commit();
            }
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
}
