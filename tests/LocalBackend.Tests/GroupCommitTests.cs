/*
 * Checks how a DocumentStore runs writes that are queued at the same moment: their isolation,
 * order, sequence numbers, shutdown and log size. Most tests first park the store's writer inside
 * one write through HeldWriter, queue a crowd behind it with QueueAllAsync, then set the release
 * source so the crowd runs together. Write bodies and store callbacks may run on other threads, so
 * the lists they fill are locked. The last two tests watch the length of the write-ahead log file
 * instead, with writes awaited one by one.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>Writes that arrive together share one SQLite transaction yet behave as if each ran alone, one after another.</summary>
public sealed class GroupCommitTests : IDisposable
{
    private const int WRITES = 150; // more than one group holds

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own directory and
    /// store. This initializer runs before the constructor body, which needs the path.
    /// </summary>
    private readonly string m_Directory = TestBackend.NewDirectory();
    private readonly DocumentStore m_Store;

    public GroupCommitTests() => m_Store = new DocumentStore(m_Directory);

    public void Dispose() => m_Store.Dispose();

    /// <summary>Starts every write from its own task at once; answers when all of them are queued.</summary>
    private static async Task<Task<T>[]> QueueAllAsync<T>(int count, Func<int, Task<T>> write) =>
        await Task.WhenAll(Enumerable.Range(0, count).Select(i => Task.Factory.StartNew(() => write(i), TaskCreationOptions.None)));

    /// <summary>
    /// A missing document or field counts as 0, so the first increment needs no seeding.
    /// </summary>
    private static int Counter(DocumentTransaction tx) => tx.Get("Shared/Counter")?["N"]?.GetValue<int>() ?? 0;

    /// <summary>
    /// Returns the value read before the increment, which is the write's place in the running
    /// order, and the time the transaction reports. Giving each write its own time, 1000 + i,
    /// reveals a group that shares one time among its members.
    /// </summary>
    private Task<(int Seen, long NowMs)> Increment(int i) => m_Store.WriteAsync(1000 + i, tx =>
    {
        int seen = Counter(tx);
        tx.Set("Shared/Counter", new JsonObject { ["N"] = seen + 1 });
        return (seen, tx.NowMs);
    });

    /// <summary>
    /// With true the whole crowd waits behind the held write, so groups fill up; with false the
    /// writer starts on the first arrivals while others are still being queued.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Each_write_sees_every_write_before_it_and_keeps_its_own_time(bool queuedBehindAHeldWrite)
    {
        TaskCompletionSource? release = null;
        Task<bool>? held = null;
        if (queuedBehindAHeldWrite) (held, release) = await HeldWriter.HoldAsync(m_Store);
        var writes = await QueueAllAsync(WRITES, Increment);
        release?.SetResult();
        var results = await Task.WhenAll(writes);

        // Each read the counter as the writes before it left it: no two saw the same value, none was lost.
        Assert.Equal(Enumerable.Range(0, WRITES), results.Select(r => r.Seen).Order());
        // Results are in index order, not running order, so write 7 must report 1007 wherever it
        // ran.
        Assert.Equal(Enumerable.Range(0, WRITES).Select(i => 1000L + i), results.Select(r => r.NowMs));
        Assert.Equal(WRITES, JsonNode.Parse(m_Store.ReadDocument("Shared/Counter")!)!["N"]!.GetValue<int>());
        if (held != null) Assert.True(await held);
    }

    private sealed class Refused(int index) : Exception("write " + index + " refused");

    [Fact]
    public async Task A_write_that_throws_takes_back_only_its_own_writes_and_is_not_heard_of()
    {
        var heard = new List<string>();
        // The store hands over commits in batches, so they are flattened to paths. The handler is
        // set before the first write so that no commit is missed.
        m_Store.Committed = commits => { lock (heard) heard.AddRange(commits.SelectMany(c => c.Changes).Select(d => d.Path)); };
        var afterCommit = new List<int>();
        var (held, release) = await HeldWriter.HoldAsync(m_Store);
        var writes = await QueueAllAsync(WRITES, i => m_Store.WriteAsync(1, tx =>
        {
            // Every third write changes the shared counter and its own document, then fails.
            int seen = Counter(tx);
            tx.Set("Shared/Counter", new JsonObject { ["N"] = seen + 1 });
            tx.Set("Shared/Doc" + i, new JsonObject { ["I"] = i });
            tx.AfterCommit(() => { lock (afterCommit) afterCommit.Add(i); });
            // Thrown last, after the documents are set and the callback is registered, so all
            // three have to be undone.
            if (i % 3 == 0) throw new Refused(i);
            return seen;
        }));
        release.SetResult();
        await held;

        var kept = new List<int>();
        for (int i = 0; i < WRITES; i++)
        {
            // Indexes 0, 3, 6 and so on up to 147 fail. The exception must reach its own caller
            // with its own index, not that of another write in the group.
            if (i % 3 == 0)
            {
                var e = await Assert.ThrowsAsync<Refused>(() => writes[i]);
                Assert.Equal("write " + i + " refused", e.Message);
                Assert.Null(m_Store.ReadDocument("Shared/Doc" + i));
            }
            else
            {
                kept.Add(await writes[i]);
                Assert.NotNull(m_Store.ReadDocument("Shared/Doc" + i));
            }
        }
        // The kept writes counted only each other: a failed one's increment was never seen.
        int keptCount = WRITES - (WRITES + 2) / 3;
        Assert.Equal(Enumerable.Range(0, keptCount), kept.Order());
        Assert.Equal(keptCount, JsonNode.Parse(m_Store.ReadDocument("Shared/Counter")!)!["N"]!.GetValue<int>());
        lock (afterCommit) Assert.DoesNotContain(afterCommit, i => i % 3 == 0);
        // The handler may run after the writes' tasks have completed, hence the wait. The prefix
        // leaves out the paths of the counter and the held write.
        await Wait.UntilAsync(() => { lock (heard) return heard.Count(p => p.StartsWith("Shared/Doc", StringComparison.Ordinal)) == keptCount; }, "every kept write heard");
        lock (heard) Assert.DoesNotContain(heard, p => p.StartsWith("Shared/Doc", StringComparison.Ordinal) && int.Parse(p["Shared/Doc".Length..]) % 3 == 0);
    }

    [Fact]
    public async Task Commits_are_heard_in_the_order_the_writes_ran_each_with_the_next_sequence()
    {
        var heard = new List<DocumentStore.Commit>();
        m_Store.Committed = commits => { lock (heard) heard.AddRange(commits); };
        var ran = new List<int>();
        var afterCommit = new List<int>();
        long before = m_Store.CommitSequence;
        var (held, release) = await HeldWriter.HoldAsync(m_Store);
        var writes = await QueueAllAsync(WRITES, i => m_Store.WriteAsync(1, tx =>
        {
            // The tasks race to queue, so the running order is known only by recording it here.
            // The later checks compare against this list rather than against the indexes.
            lock (ran) ran.Add(i);
            tx.Set("Shared/Doc" + i, new JsonObject { ["I"] = i });
            tx.AfterCommit(() => { lock (afterCommit) afterCommit.Add(i); });
            return i;
        }));
        release.SetResult();
        await held;
        foreach (var write in writes)
        {
            int i = await write;
            // A caller that goes on after its write finds the store's sequence counting its commit.
            int place;
            lock (ran) place = ran.IndexOf(i);
            // The held write takes before + 1, so the write that ran first (place 0) takes before
            // + 2. The comparison is >= because later writes may have committed by now.
            Assert.True(m_Store.CommitSequence >= before + 2 + place);
        }

        await Wait.UntilAsync(() => { lock (heard) return heard.Count == WRITES + 1; }, "every commit heard");
        lock (heard)
        {
            // Sequences run without a gap from before + 1, the held write, to before + 151.
            Assert.Equal(Enumerable.Range(1, WRITES + 1).Select(n => before + n), heard.Select(c => c.Sequence));
            Assert.Equal("Shared/Held", Assert.Single(heard[0].Changes).Path);
            Assert.Equal(ran.Select(i => "Shared/Doc" + i), heard.Skip(1).Select(c => Assert.Single(c.Changes).Path));
        }
        lock (afterCommit) Assert.Equal(ran, afterCommit);
    }

    [Fact]
    public async Task Disposing_finishes_the_write_under_way_and_refuses_those_still_queued()
    {
        // Uses a store of its own, because the test disposes it halfway and then opens the same
        // directory again.
        string directory = TestBackend.NewDirectory();
        var store = new DocumentStore(directory);
        var (held, release) = await HeldWriter.HoldAsync(store);
        int ran = 0;
        var queued = await QueueAllAsync(20, i => store.WriteAsync(1, tx =>
        {
            Interlocked.Increment(ref ran);
            tx.Set("Shared/Queued" + i, new JsonObject { ["I"] = i });
            return true;
        }));
        // Runs on another thread because disposing has to wait for the held write, which is
        // released only further down.
        var disposing = Task.Run(store.Dispose);
        // Once disposing has begun a new write is refused at once, without queueing.
        Task<bool> late;
        // There is no signal for disposing having begun, so writes are offered until one comes
        // back already completed. Those offered too early stay pending behind the held write, and
        // the second condition ends the loop if disposing finishes first.
        do late = store.WriteAsync(1, _ => true);
        while (!late.IsCompleted && !disposing.IsCompleted);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => late);

        release.SetResult();
        Assert.True(await held);
        await disposing.WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var write in queued) await Assert.ThrowsAsync<ObjectDisposedException>(() => write);
        // The queued bodies must not even have started; reopening the store then shows that only
        // the held write reached the disk.
        Assert.Equal(0, ran);

        using var reopened = new DocumentStore(directory);
        Assert.NotNull(reopened.ReadDocument("Shared/Held"));
        for (int i = 0; i < 20; i++) Assert.Null(reopened.ReadDocument("Shared/Queued" + i));
    }

    [Fact]
    public async Task The_log_starts_over_as_writes_go_on_rather_than_growing_with_every_commit()
    {
        const int COUNT = 5000;
        for (int i = 0; i < COUNT; i++)
        {
            // A document is rewritten every 100 writes, which moves its letter on by 22 (100 %
            // 26), so its content differs each time: Doc0 goes from 'a' to 'w'.
            string padding = new((char)('a' + i % 26), 16 * 1024); // a few pages, all of them changed by each write
            await m_Store.WriteAsync(1, tx =>
            {
                tx.Set("Shared/Doc" + (i % 100), new JsonObject { ["Padding"] = padding });
                return true;
            });
        }
        long written = COUNT * 4L;
        // The file length in pages of 4096 bytes. Frame headers are counted too, so it slightly
        // overstates the number of frames.
        long log = new FileInfo(Path.Combine(m_Directory, DocumentStore.DATABASE_FILE_NAME + "-wal")).Length / 4096;
        Assert.True(log < DocumentStore.MAX_LOG_FRAMES + 3 * DocumentStore.CHECKPOINT_FRAMES, $"{log} pages of log after {written} written");
    }

    [Fact]
    public async Task Writes_go_on_while_a_checkpoint_is_slow_until_the_log_has_grown_well_past_its_length()
    {
        string wal = Path.Combine(m_Directory, DocumentStore.DATABASE_FILE_NAME + "-wal");
        string padding = new('x', 16 * 1024);
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // A checkpoint stuck on a slow disk, as far as the writer can tell.
        var stuck = new Thread(() =>
        {
            lock (m_Store.CheckpointUnderWay)
            {
                holding.Set();
                release.Wait();
            }
        });
        stuck.Start();
        holding.Wait();
        try
        {
            // Past the length at which the idle writer copies the log itself, short of the one at which it waits.
            for (int i = 0; new FileInfo(wal).Length / 4096 < DocumentStore.MAX_LOG_FRAMES + DocumentStore.CHECKPOINT_FRAMES / 2; i++)
            {
                int n = i;
                var write = m_Store.WriteAsync(1, tx =>
                {
                    tx.Set("Shared/Doc" + (n % 100), new JsonObject { ["Padding"] = padding + n });
                    return true;
                });
                // If the writer blocked on the held lock, this would fail after 30 seconds instead
                // of hanging the test.
                Assert.True(await write.WaitAsync(TimeSpan.FromSeconds(30)));
            }
        }
        finally
        {
            // Runs on failure too: the thread must let go of the lock and end before the events
            // and the store are disposed.
            release.Set();
            stuck.Join();
        }
    }
}
