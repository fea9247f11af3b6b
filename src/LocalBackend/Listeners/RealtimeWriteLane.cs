using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Listeners;

/// <summary>
/// The sockets' own writes (presence nodes and what to write when a socket closes) on their way to the store, in the
/// order they came, with at most <see cref="MAX_IN_STORE"/> of them queued there at once. Thousands of players
/// coming online together each rewrite their node, their teams' presence and their profile; queued all at once
/// they held every function call behind them for hundreds of milliseconds. Kept few in the store's queue, they
/// take what the writer has to spare and a call waits behind a handful of them at most.
/// </summary>
internal sealed class RealtimeWriteLane(DocumentStore store)
{
    /// <summary>Socket writes in the store's queue at most: half a writer's group, so calls find room beside them.</summary>
    public const int MAX_IN_STORE = DocumentStore.MAX_GROUP / 2;

    private readonly Queue<Pending> m_Waiting = new();
    private readonly HashSet<Pending> m_InStore = []; // under the queue's lock

    private sealed class Pending(long nowMs, Func<DocumentTransaction, bool> write, string kind)
    {
        public readonly long NowMs = nowMs;
        public readonly Func<DocumentTransaction, bool> Write = write;
        public readonly string Kind = kind;
        public readonly TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Number of socket writes not yet handed to the store (for tests).</summary>
    public int Waiting { get { lock (m_Waiting) return m_Waiting.Count; } }

    /// <summary>
    /// Runs <paramref name="write"/> in a write of its own, after every socket write queued before it; the task ends
    /// once it is committed, with what it returned, or with what it threw.
    /// </summary>
    public Task<bool> WriteAsync(long nowMs, Func<DocumentTransaction, bool> write, string kind)
    {
        var pending = new Pending(nowMs, write, kind);
        lock (m_Waiting)
        {
            if (m_InStore.Count < MAX_IN_STORE && m_Waiting.Count == 0) HandOverLocked(pending);
            else m_Waiting.Enqueue(pending);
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
        lock (m_Waiting) outstanding = [.. m_InStore.Select(p => p.Done.Task), .. m_Waiting.Select(p => p.Done.Task)];
        if (outstanding.Length == 0) return Task.CompletedTask;
        // A refused write is its caller's failure, not the flush's.
        return Task.WhenAll(outstanding).ContinueWith(_ => { }, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // Handed over under the lock, so the store's queue takes them in the order they came here.
    private void HandOverLocked(Pending pending)
    {
        m_InStore.Add(pending);
        Task<bool> written;
        try { written = store.WriteAsync(pending.NowMs, pending.Write, pending.Kind); }
        catch (Exception e) { written = Task.FromException<bool>(e); }
        // On the pool, never inline: a refused write would otherwise hand over the next one inside this call, and so on.
        written.ContinueWith((t, state) => ((RealtimeWriteLane)state!).Written(pending, t), this, CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Ended before it leaves the set, so a flush that no longer sees it finds it ended.
    private void Written(Pending pending, Task<bool> written)
    {
        if (written.IsCompletedSuccessfully) pending.Done.TrySetResult(written.Result);
        else if (written.IsCanceled) pending.Done.TrySetCanceled();
        else pending.Done.TrySetException(written.Exception!.InnerExceptions);
        lock (m_Waiting)
        {
            m_InStore.Remove(pending);
            if (m_Waiting.TryDequeue(out var next)) HandOverLocked(next);
        }
    }
}
