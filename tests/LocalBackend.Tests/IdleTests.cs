/*
 * Pins down when WhenIdleAsync may complete: after due jobs have run and their commits have been
 * published to listeners, but without waiting for jobs due later. The first test slows publishing
 * through the store's Committed callback, then schedules one due job and one future job in a
 * single transaction. The second covers a backend with no work and one whose sockets were dropped.
 */
using System.Collections.Concurrent;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;

namespace Pitwall.LocalBackend.Tests;

public class IdleTests
{
    private static void Configure(FunctionRegistry registry) =>
        registry.AddJob("test-idle-job", job => job.Transaction.Set("Shared/ByJob", new { job.DueMs }));

    [Fact]
    public async Task Idle_means_due_jobs_ran_and_their_snapshots_left_while_jobs_not_yet_due_wait()
    {
        await using var backend = await TestBackend.StartAsync(Configure);
        var client = await backend.NewClientAsync();
        var seen = new ConcurrentQueue<DocumentSnapshot>();
        client.Documents.Listen("Shared/ByJob", seen.Enqueue);
        await Wait.UntilAsync(() => seen.Count == 1, "the missing snapshot");
        var store = backend.Host.Services.Store;
        var scheduler = backend.Host.Services.Scheduler;
        // Held publishing shows the wait does not end before listeners are told.
        var publish = store.Committed!;
        // Raised only after publish returns, so an idle wait that ended before publishing would
        // still find 0.
        var told = 0;
        // The wrapper must call the captured callback, or the client would never hear of the job's
        // write.
        store.Committed = commits =>
        {
            Thread.Sleep(50);
            publish(commits);
            Interlocked.Increment(ref told);
        };
        await store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            scheduler.Schedule(tx, tx.NowMs, "test-idle-job");
            // 3,600,000 ms is one hour past the transaction's time, so this job is the one still
            // pending at the end.
            scheduler.Schedule(tx, tx.NowMs + 3_600_000, "test-idle-job");
            return true;
        });

        await backend.Host.WhenIdleAsync();
        Assert.NotNull(backend.Read("Shared/ByJob"));
        Assert.True(Volatile.Read(ref told) >= 1);
        Assert.Equal(1, scheduler.PendingCount(store));
        // Sent before idle ended: it arrives without any more work on the backend's side.
        await Wait.UntilAsync(() => seen.Count == 2, "the job's snapshot");
    }

    [Fact]
    public async Task Idle_ends_on_a_backend_with_nothing_to_do_and_with_sockets_whose_clients_left()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.Host.WhenIdleAsync();
        var client = await backend.NewClientAsync();
        client.Documents.Listen("Shared/News", _ => { });
        // Dropping sockets before the server holds the listener would not exercise the cleanup.
        await Wait.UntilAsync(() => backend.Host.Services.Listeners.Count == 1, "the listener");
        backend.Host.Services.Listeners.DropAllSockets();
        await backend.Host.WhenIdleAsync();
    }
}
