using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Listeners;

/// <summary>
/// The sockets' own writes (presence nodes and what to write when a socket closes) on their way to the store, in the
/// order they came. They run in batches of at most <see cref="MAX_BATCH"/>, each batch one write of the store's, and
/// a batch takes its writes only when the writer reaches it: a thousand players changing their presence in a second
/// cost a few dozen writes of the store's rather than a thousand, none waits for a batch to be handed over after the
/// last one committed, and a call queued behind a flood of them waits for a few batches at most.
/// </summary>
internal sealed class RealtimeWriteLane(DocumentStore store)
{
    /// <summary>Socket writes in one batch at most: a few milliseconds of the writer, so calls queued behind it hardly notice.</summary>
    public const int MAX_BATCH = 32;

    private readonly Queue<Pending> m_Waiting = new(); // under its own lock, as the two below
    private readonly HashSet<Pending> m_Taken = []; // taken by a batch, not yet ended
    private int m_BatchesQueued; // batches in the store's queue that have not taken their writes yet

    /// <summary>
    /// Batches waiting in the store's queue at most. One batch a turn of the store's queue is too few when a crowd
    /// comes online together: its writes would wait turn after turn, while a few batches carry them in one.
    /// </summary>
    public const int MAX_BATCHES_QUEUED = 4;

    private sealed class Pending(long nowMs, Func<DocumentTransaction, bool> write, string kind)
    {
        public readonly long NowMs = nowMs;
        public readonly Func<DocumentTransaction, bool> Write = write;
        public readonly string Kind = kind;
        public bool Result;
        public readonly TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>The writes one store write runs, taken when the writer reaches it.</summary>
    private sealed class Batch
    {
        public readonly List<Pending> Writes = new(MAX_BATCH);
        public bool Ran;
    }

    /// <summary>One socket write that threw: its batch is undone, the others of it run again in a batch of their own.</summary>
    private sealed class PendingFailed(Pending pending, Exception failure) : Exception(failure.Message, failure)
    {
        public Pending Pending { get; } = pending;
    }

    /// <summary>Number of socket writes no batch has taken yet (for tests).</summary>
    public int Waiting { get { lock (m_Waiting) return m_Waiting.Count; } }

    /// <summary>
    /// Runs <paramref name="write"/> after every socket write queued before it, in the same store transaction as the
    /// writes beside it in its batch; the task ends once it is committed, with what it returned, or with what it threw
    /// (which undoes its writes alone).
    /// </summary>
    public Task<bool> WriteAsync(long nowMs, Func<DocumentTransaction, bool> write, string kind)
    {
        var pending = new Pending(nowMs, write, kind);
        lock (m_Waiting)
        {
            m_Waiting.Enqueue(pending);
            QueueBatchLocked();
        }
        return pending.Done.Task;
    }

    /// <summary>
    /// Ends once every socket write queued before it has ended, committed or refused. Writes end on the pool in any
    /// order, so this waits on each of them rather than on one more write queued behind them.
    /// </summary>
    public Task FlushAsync()
    {
        Task[] outstanding;
        lock (m_Waiting) outstanding = [.. m_Taken.Select(p => p.Done.Task), .. m_Waiting.Select(p => p.Done.Task)];
        if (outstanding.Length == 0) return Task.CompletedTask;
        // A refused write is its caller's failure, not the flush's.
        return Task.WhenAll(outstanding).ContinueWith(_ => { }, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // As many batches wait in the store's queue as the writes waiting fill, up to a few: writes arriving meanwhile join
    // them, as a batch takes its writes only when it runs.
    private void QueueBatchLocked()
    {
        int wanted = Math.Min(MAX_BATCHES_QUEUED, (m_Waiting.Count + MAX_BATCH - 1) / MAX_BATCH);
        while (m_BatchesQueued < wanted) QueueOneBatchLocked();
    }

    private void QueueOneBatchLocked()
    {
        m_BatchesQueued++;
        var batch = new Batch();
        Task<bool> written;
        try { written = store.WriteAsync(m_Waiting.Peek().NowMs, tx => RunBatch(tx, batch), "socket-writes"); }
        catch (Exception e) { written = Task.FromException<bool>(e); }
        // On the pool, never inline: the callers go on there, and a refused batch queues the next one from there.
        written.ContinueWith((t, state) => ((RealtimeWriteLane)state!).Written(batch, t), this, CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // On the writer, inside the store's write: the oldest waiting writes, in their order, in one transaction.
    private bool RunBatch(DocumentTransaction tx, Batch taken)
    {
        var batch = taken.Writes;
        lock (m_Waiting)
        {
            taken.Ran = true;
            m_BatchesQueued--;
            while (batch.Count < MAX_BATCH && m_Waiting.TryDequeue(out var pending))
            {
                batch.Add(pending);
                m_Taken.Add(pending);
            }
            // What is left goes in the next batch, queued now behind whatever the store holds already.
            QueueBatchLocked();
        }
        for (int i = 0; i < batch.Count; i++)
        {
            try { batch[i].Result = batch[i].Write(tx); }
            catch (Exception e)
            {
                // The store undoes the whole batch; the writes beside the one that threw go back first in line.
                lock (m_Waiting)
                {
                    var again = batch.Where((_, j) => j != i).ToList();
                    foreach (var pending in m_Waiting) again.Add(pending);
                    m_Waiting.Clear();
                    foreach (var pending in again)
                    {
                        m_Waiting.Enqueue(pending);
                        m_Taken.Remove(pending);
                    }
                    QueueBatchLocked();
                }
                throw new PendingFailed(batch[i], e);
            }
        }
        return true;
    }

    // Each write of the batch is ended before it leaves the set, so a flush that no longer sees it finds it ended.
    private void Written(Batch taken, Task<bool> written)
    {
        var batch = taken.Writes;
        if (!taken.Ran)
        {
            // Refused before it ran (the store is stopping): so would the next one be, so every waiting write fails.
            lock (m_Waiting)
            {
                m_BatchesQueued--;
                batch = [.. m_Waiting];
                m_Waiting.Clear();
            }
            var refusal = written.Exception?.InnerException ?? new ObjectDisposedException(nameof(DocumentStore));
            foreach (var pending in batch)
            {
                if (written.IsCanceled) pending.Done.TrySetCanceled();
                else pending.Done.TrySetException(refusal);
            }
            return;
        }
        if (written.IsCompletedSuccessfully)
        {
            foreach (var pending in batch) pending.Done.TrySetResult(pending.Result);
        }
        else if (written.Exception?.InnerException is PendingFailed failed)
        {
            // Only the write that threw ends here; the rest of its batch is waiting again.
            if (failed.InnerException is OperationCanceledException cancelled) failed.Pending.Done.TrySetCanceled(cancelled.CancellationToken);
            else failed.Pending.Done.TrySetException(failed.InnerException!);
            batch = [failed.Pending];
        }
        else
        {
            // The store refused the batch as a whole (it is stopping, or the commit failed): every write of it fails.
            foreach (var pending in batch)
            {
                if (written.IsCanceled) pending.Done.TrySetCanceled();
                else pending.Done.TrySetException(written.Exception!.InnerExceptions);
            }
        }
        lock (m_Waiting)
            foreach (var pending in batch) m_Taken.Remove(pending);
    }
}
