/*
 * Exercises document and query listeners end to end, from a commit in the store, through the
 * server's socket, to the client's callback. Each test starts its own backend, registers callbacks
 * that record into concurrent queues or counters, and polls these with Wait.UntilAsync because
 * delivery is asynchronous. Where something must not arrive, Wait.QuietAsync comes before the
 * count is checked. The reconnect tests drop sockets from the server or client side, and the last
 * test holds a sign-in open to change the user halfway.
 */
using System.Collections.Concurrent;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Listeners;

namespace Pitwall.LocalBackend.Tests;

public class ListenerTests
{
    /// <summary>
    /// Throws when the data has no Value, so callers that may see a missing document check Exists
    /// first.
    /// </summary>
    private static int Value(DocumentSnapshot s) => s.Data.GetProperty("Value").GetInt32();

    [Fact]
    public async Task First_snapshot_then_every_change_in_commit_order_then_nothing_after_unsubscribe()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        await backend.SeedAsync(("Shared/News", new { Value = 0 }));
        var seen = new ConcurrentQueue<DocumentSnapshot>();
        int handle = client.Documents.Listen("Shared/News", seen.Enqueue);
        Assert.True(handle > 0);
        await Wait.UntilAsync(() => seen.Count == 1, "the first snapshot");
        Assert.Equal(0, Value(seen.Single()));

        // Each seed is awaited before the next, so commit order equals the order of i.
        for (int i = 1; i <= 20; i++) await backend.SeedAsync(("Shared/News", new { Value = i }));
        await Wait.UntilAsync(() => seen.Count == 21, "twenty changes");
        // The seed 0 and the changes 1 to 20 make 21 values; comparing the whole sequence catches
        // a lost, repeated or reordered snapshot, which the count alone would not.
        Assert.Equal(Enumerable.Range(0, 21), seen.Select(Value));

        client.Documents.StopListening(handle);
        // Stopping a handle twice, or stopping one that was never given out, must do nothing
        // rather than throw.
        client.Documents.StopListening(handle);
        client.Documents.StopListening(-1);
        // Stopping reaches the server asynchronously. Without this wait the write of 99 could
        // still find the listener registered and make the count below unreliable.
        await Wait.UntilAsync(() => backend.Host.Services.Listeners.Count == 0, "the listener to stop");
        await backend.SeedAsync(("Shared/News", new { Value = 99 }));
        await Wait.QuietAsync(backend, client);
        Assert.Equal(21, seen.Count);
    }

    /// <summary>
    /// Absence is an answer too: the callback gets a snapshot with Exists false and the Id taken
    /// from the last part of the path. The same listener then follows the document through creation
    /// and deletion, giving three snapshots in all.
    /// </summary>
    [Fact]
    public async Task A_missing_document_gives_a_missing_snapshot_and_the_listener_stays()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var seen = new ConcurrentQueue<DocumentSnapshot>();
        client.Documents.Listen("Seasons/S1/RaceCollection/7", seen.Enqueue);
        await Wait.UntilAsync(() => seen.Count == 1, "the missing snapshot");
        Assert.False(seen.Single().Exists);
        Assert.Equal("7", seen.Single().Id);

        await backend.SeedAsync(("Seasons/S1/RaceCollection/7", new { Value = 1 }));
        await Wait.UntilAsync(() => seen.Count == 2, "the created document");
        Assert.Equal(1, Value(seen.Last()));

        // Deletes through the store directly, so the client learns of it only through its
        // listener.
        await backend.Host.Services.Store.WriteAsync(0, tx =>
        {
            tx.Delete("Seasons/S1/RaceCollection/7");
            return true;
        });
        await Wait.UntilAsync(() => seen.Count == 3, "the deletion");
        Assert.False(seen.Last().Exists);
    }

    [Fact]
    public async Task Listeners_come_back_after_a_dropped_socket()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        // Keeps the history of states, because a short Disconnected could be over before a poll of
        // the current state sees it.
        var states = new ConcurrentQueue<ConnectionState>();
        client.ConnectionStateChanged += states.Enqueue;
        var seen = new ConcurrentQueue<DocumentSnapshot>();
        client.Documents.Listen("Shared/News", seen.Enqueue);
        await Wait.UntilAsync(() => seen.Count == 1 && client.ConnectionState == ConnectionState.Connected, "the first snapshot");

        backend.Host.Services.Listeners.DropAllSockets();
        await Wait.UntilAsync(() => states.Contains(ConnectionState.Disconnected), "the drop to be seen");
        // Resubscribing sends the current state again, so a change made while away is not lost.
        await backend.SeedAsync(("Shared/News", new { Value = 5 }));
        // Searches the whole queue instead of counting: the new value may come as the answer to
        // the resubscription or as a later change, and the number of snapshots before it is not
        // fixed.
        await Wait.UntilAsync(() => seen.Any(s => s.Exists && Value(s) == 5), "the change after reconnecting");
        Assert.Equal(ConnectionState.Connected, client.ConnectionState);

        // The same recovery, now with the client ending the connection. The write follows at once,
        // so it can land before or after the client is back.
        client.DropConnectionForTests();
        await backend.SeedAsync(("Shared/News", new { Value = 6 }));
        await Wait.UntilAsync(() => seen.Any(s => s.Exists && Value(s) == 6), "the change after a client-side drop");
        // After two reconnects the server must hold one listener, not one left over from each
        // socket.
        Assert.Equal(1, backend.Host.Services.Listeners.Count);
    }

    [Fact]
    public async Task Listeners_made_while_the_socket_connects_get_one_first_snapshot_each()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.SeedAsync(("Shared/News", new { Value = 1 }));
        var client = await backend.NewClientAsync();
        const int LISTENERS = 300;
        var counts = new int[LISTENERS];
        // The first listener starts the socket; the others race its sign-in and resubscription.
        for (int i = 0; i < LISTENERS; i++)
        {
            // A for loop has one variable for all its rounds, so the callback needs its own copy;
            // with i itself, late callbacks would count in the wrong slot or past the array's end.
            int n = i;
            client.Documents.Listen("Shared/News", _ => Interlocked.Increment(ref counts[n]));
            // Real time on purpose: the listeners must be spread over the socket's connecting, not all made before it.
            if (i % 10 == 0) await Task.Delay(1);
        }
        await Wait.UntilAsync(() => counts.All(c => c >= 1), "every first snapshot");
        // Reaching one snapshot each is not enough: a listener sent both directly and by the
        // resubscription would get its second a little later, so the test lets traffic settle
        // before it demands exactly one.
        await Wait.QuietAsync(backend, client);
        Assert.All(counts, c => Assert.Equal(1, c));
        Assert.Equal(LISTENERS, backend.Host.Services.Listeners.Count);
    }

    [Fact]
    public async Task After_a_reconnect_only_what_changed_while_away_is_heard_again()
    {
        await using var backend = await TestBackend.StartAsync();
        // The second document never changes; it only gives the collection query more than one
        // result.
        await backend.SeedAsync(("Shared/News", new { Value = 1 }), ("Shared/SeasonData", new { Value = 1 }));
        var client = await backend.NewClientAsync();
        int connects = 0;
        client.ConnectionStateChanged += s =>
        {
            if (s == ConnectionState.Connected) Interlocked.Increment(ref connects);
        };
        var news = new ConcurrentQueue<DocumentSnapshot>();
        var missing = new ConcurrentQueue<DocumentSnapshot>();
        var shared = new ConcurrentQueue<QuerySnapshot>();
        client.Documents.Listen("Shared/News", news.Enqueue);
        // A document that does not exist is covered as well: still missing after a reconnect
        // counts as unchanged.
        client.Documents.Listen("Shared/Nothing", missing.Enqueue);
        client.Documents.Listen(Query.Collection("Shared"), shared.Enqueue);
        await Wait.UntilAsync(() => news.Count == 1 && missing.Count == 1 && shared.Count == 1, "the first snapshots");

        // Every listener is answered again on the new socket; unchanged answers are not news.
        for (int drop = 1; drop <= 2; drop++)
        {
            // Read before the drop, so that a fast reconnect cannot slip in unnoticed.
            int before = Volatile.Read(ref connects);
            backend.Host.Services.Listeners.DropAllSockets();
            // Both conditions are needed: a count of 3 may still be that of the old socket, and a
            // new connection alone does not show that its listeners are registered again.
            await Wait.UntilAsync(() => Volatile.Read(ref connects) > before && backend.Host.Services.Listeners.Count == 3, "the listeners to come back");
            await Wait.QuietAsync(backend, client);
            Assert.Single(news);
            Assert.Single(missing);
            Assert.Single(shared);
        }

        // A change made while the socket is down still arrives once it is back.
        int written = 0;
        // Writes from inside the disconnect event and blocks until the commit is done, which
        // places the change in the gap between two sockets. The exchange returns 0 only the first
        // time, so later disconnects write nothing.
        client.ConnectionStateChanged += s =>
        {
            if (s == ConnectionState.Disconnected && Interlocked.Exchange(ref written, 1) == 0)
                backend.SeedAsync(("Shared/News", new { Value = 2 })).GetAwaiter().GetResult();
        };
        backend.Host.Services.Listeners.DropAllSockets();
        // Shared/News is also part of the collection query, so one write adds a snapshot to both
        // queues, while the missing document's queue stays at one.
        await Wait.UntilAsync(() => news.Count == 2 && shared.Count == 2, "the change made while away");
        Assert.Equal(new[] { 1, 2 }, news.Select(Value));
        Assert.Single(missing);
    }

    [Fact]
    public async Task A_query_listener_follows_its_results_and_fans_out_to_many_sockets()
    {
        await using var backend = await TestBackend.StartAsync();
        var clients = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => backend.NewClientAsync()));
        var counts = new ConcurrentDictionary<int, int>();
        for (int i = 0; i < clients.Length; i++)
        {
            int n = i;
            // Stores the size of the latest result per client, not a sum. The expected path is 0
            // with nothing seeded, 1 when A is hot and B is not, and 2 once B turns hot.
            clients[i].Documents.Listen(Query.Collection("Shared").WhereEqualTo("Hot", true),
                s => counts.AddOrUpdate(n, s.Documents.Count, (_, _) => s.Documents.Count));
        }
        await Wait.UntilAsync(() => counts.Count == 5 && counts.Values.All(c => c == 0), "five empty results");
        await backend.SeedAsync(("Shared/A", new { Hot = true }), ("Shared/B", new { Hot = false }));
        await Wait.UntilAsync(() => counts.Values.All(c => c == 1), "one match everywhere");
        // B already exists, so this checks that a changed field brings a document into the result,
        // not just its creation.
        await backend.SeedAsync(("Shared/B", new { Hot = true }));
        await Wait.UntilAsync(() => counts.Values.All(c => c == 2), "two matches everywhere");
    }

    [Fact]
    public async Task A_burst_of_writes_reaches_a_query_listener_at_most_once_a_window_and_ends_on_the_last_write()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var seen = new ConcurrentQueue<int>();
        // Reduces each result to its highest N, with 0 for an empty collection or a document
        // without N, so the recorded numbers tell which write a result includes.
        client.Documents.Listen(Query.Collection("Shared"), s =>
            seen.Enqueue(s.Documents.Select(d => d.Data.TryGetProperty("N", out var n) ? n.GetInt32() : 0).DefaultIfEmpty(0).Max()));
        // The first result is taken before the clock starts, and is left out of the count of sent
        // results further down.
        await Wait.UntilAsync(() => !seen.IsEmpty, "the first result");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        const int WRITES = 30;
        for (int i = 1; i <= WRITES; i++)
            await backend.SeedAsync(("Shared/Counter", new { N = i }));
        // Skipping results in between is allowed, but the last one must hold write 30; a burst
        // must not end on an older state.
        await Wait.UntilAsync(() => seen.LastOrDefault() == WRITES, "the last write's result");
        // Every write changed the result, yet the listener was sent it no more often than once a window.
        int sent = seen.Count - 1;
        // The bound grows with the time taken, so a slow machine does not fail the test. Were the
        // window 100 ms and the run 250 ms, the integer division would give 2 and the limit would
        // be 4; the extra 2 leaves room for sends at the edges of the run.
        Assert.InRange(sent, 1, clock.ElapsedMilliseconds / ListenerHub.QUERY_COALESCE_MS + 2);
    }

    [Fact]
    public async Task A_callback_that_throws_keeps_the_listener()
    {
        // The client logs an error line for a callback that throws, and an unexpected error line
        // fails a test, so it is announced before the backend starts.
        using var expectedLog = LogAssert.Expect("A listener callback of Shared/News threw");
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        int calls = 0;
        client.Documents.Listen("Shared/News", _ =>
        {
            Interlocked.Increment(ref calls);
            throw new InvalidOperationException("caller fault");
        });
        await Wait.UntilAsync(() => calls == 1, "the first call");
        // A second call can only come if the exception of the first did not remove the listener.
        await backend.SeedAsync(("Shared/News", new { Value = 1 }));
        await Wait.UntilAsync(() => calls == 2, "the second call");
    }

    [Fact]
    public async Task Reads_and_the_socket_recover_when_the_server_clock_expires_the_token()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var seen = new ConcurrentQueue<DocumentSnapshot>();
        client.Documents.Listen("Shared/News", seen.Enqueue);
        await Wait.UntilAsync(() => seen.Count == 1, "the first snapshot");

        // Moves only the backend's clock, so the client gets no local sign that its token has run
        // out. Dropping the sockets then forces a new sign-in with that token.
        backend.Host.Clock.Shift(TimeSpan.FromHours(3));
        backend.Host.Services.Listeners.DropAllSockets();
        await backend.SeedAsync(("Shared/News", new { Value = 7 }));
        await Wait.UntilAsync(() => seen.Any(s => s.Exists && Value(s) == 7), "the change after a new token", 10_000);
        // The listener covers the socket; this covers the plain read, which also needs a token the
        // server accepts.
        Assert.True((await client.Documents.GetAsync("Shared/News")).Exists);
    }

    /// <summary>
    /// True signs in as Ann while the first sign-in is still held; false signs out, lets the held
    /// sign-in go on, and waits for its socket to close before Ann signs in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_user_change_while_the_socket_signs_in_ends_that_sign_in(bool switchAccount)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        // Continuations run asynchronously so that completing held inside the hook does not run
        // the test's next steps on the client's sign-in path.
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int first = 0;
        // Holds the first sign-in after the server accepted the old user's token.
        client.Connection.SignedInHookForTests = () =>
        {
            // Only the first sign-in is held. Later ones, Ann's among them, pass straight through,
            // or they would wait on the same task.
            if (Interlocked.Exchange(ref first, 1) == 1) return Task.CompletedTask;
            held.SetResult();
            return release.Task;
        };
        client.Connection.EnsureStarted();
        await held.Task.WaitAsync(TimeSpan.FromSeconds(60));

        if (!switchAccount)
        {
            client.Auth.SignOut();
            release.SetResult();
            // Both ends are checked: the server has no session left and the client does not report
            // itself connected for a user who is gone.
            await Wait.UntilAsync(() => backend.Host.Services.Listeners.SessionCount == 0
                && client.ConnectionState == ConnectionState.Disconnected, "the old user's socket to close");
        }
        var ann = await client.Auth.SignInWithCredentialAsync(SocialCredential.Create(ProviderIds.FACEBOOK, "Ann"));
        // The sign-out case has already completed release, and a second SetResult would throw.
        release.TrySetResult();

        // Only Ann may read her game data: a socket still signed in as the old user is refused.
        string path = "Users/" + ann.UserId + "/PlayerData/GameData";
        await backend.SeedAsync((path, new { Value = 1 }));
        var seen = new ConcurrentQueue<DocumentSnapshot>();
        var errors = new ConcurrentQueue<BackendException>();
        client.Documents.Listen(path, seen.Enqueue, errors.Enqueue);
        await Wait.UntilAsync(() => !seen.IsEmpty || !errors.IsEmpty, "the listener's first answer");
        // Checked before the value, so that a refusal shows up as its error and not as an empty
        // queue.
        Assert.Empty(errors);
        Assert.Equal(1, Value(seen.Single()));
        // The old user's socket may take a moment to close, so the test waits for the count to
        // come down to one.
        await Wait.UntilAsync(() => backend.Host.Services.Listeners.SessionCount == 1, "one socket");
        Assert.Equal(ConnectionState.Connected, client.ConnectionState);
    }
}
