/*
 * Tests the limits that keep one client from harming the rest: listeners, on-disconnect writes,
 * retained results and sockets are counted, and clients that do not read or answer are dropped.
 * The tests speak the socket protocol through RawSocket, sending JSON with an id and waiting for
 * the reply to that id, then compare with the counters of the listener hub or with the stored
 * documents. Closing is handled in the background, so its effects are awaited with Wait.UntilAsync
 * and not checked at once. The last two tests follow an on-disconnect write through a silent
 * client and through a backend that stopped without closing its sockets.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Listeners;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>One socket cannot stall or exhaust the backend for everyone; a silent one is dropped and its presence applied.</summary>
public class SocketLimitTests
{
    [Fact]
    public async Task A_writer_does_not_wait_for_listeners_to_hear_of_the_previous_commit()
    {
        await using var backend = await TestBackend.StartAsync();
        var store = backend.Host.Services.Store;
        // Kept so that the replacement handler can still pass the commits on once it is released.
        var publish = store.Committed!;
        using var release = new ManualResetEventSlim();
        var heard = new List<string>();
        store.Committed = commits =>
        {
            // The wait has an upper bound, so a failing test ends instead of leaving the publisher
            // blocked for good.
            release.Wait(TimeSpan.FromSeconds(10)); // listeners stuck on something slow
            // The handler fills the list on another thread while the test reads it, so both sides
            // take the lock.
            lock (heard) heard.AddRange(commits.SelectMany(c => c.Changes).Select(d => d.Path));
            publish(commits);
        };
        await backend.SeedAsync(("Shared/A", new { N = 1 }));
        var second = backend.SeedAsync(("Shared/B", new { N = 2 }));
        // The second write commits while the first commit's listeners are still busy. A timeout on purpose: the
        // backend is not idle here (its publisher is held), and a write held behind it would never end.
        Assert.Same(second, await Task.WhenAny(second, Task.Delay(5000)));
        Assert.NotNull(backend.Read("Shared/B"));
        release.Set();
        await Wait.UntilAsync(() => { lock (heard) return heard.Count == 2; }, "both commits heard");
        // Publishing late must not change the order: listeners hear of A before B, as they were
        // committed.
        lock (heard) Assert.Equal(new[] { "Shared/A", "Shared/B" }, heard);
    }

    [Fact]
    public async Task A_socket_holds_a_bounded_number_of_listeners_and_on_disconnect_writes()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await using var socket = await RawSocket.OpenAsync(backend, client);
        // Subscribes one time more than allowed, with ids from 1 to the bound plus one, so exactly
        // the last is refused.
        for (int id = 1; id <= ListenerHub.MAX_LISTENERS_PER_SOCKET + 1; id++)
            await socket.SendAsync("{\"op\":\"sub\",\"id\":" + id + ",\"path\":\"Shared/N" + id + "\"}");
        var refused = await socket.ReceiveForAsync(ListenerHub.MAX_LISTENERS_PER_SOCKET + 1);
        Assert.Equal(ErrorStatus.RESOURCE_EXHAUSTED, refused.GetProperty("status").GetString());
        // The refused subscription must not be counted, or the hub would show one more than the
        // bound.
        Assert.Equal(ListenerHub.MAX_LISTENERS_PER_SOCKET, backend.Host.Services.Listeners.Count);
        // Re-subscribing a handle it holds is not a new listener.
        await socket.SendAsync("{\"op\":\"sub\",\"id\":1,\"path\":\"Shared/Again\"}");
        // The socket is full at this point. Handle 1 moves to another path and still gets a
        // snapshot, because it replaces its old listener instead of adding one.
        Assert.Equal("snap", (await socket.ReceiveForAsync(1)).GetProperty("op").GetString());

        // The ids start at 100001 to keep them apart from the listener handles, and end one past
        // the allowed number of writes, so the last one is refused.
        int last = 100000 + SocketSession.MAX_ON_DISCONNECT_WRITES + 1;
        for (int id = 100001; id <= last; id++)
            await socket.SendAsync("{\"op\":\"ondisconnect-update\",\"id\":" + id + ",\"path\":\"Status/" + uid + "\",\"value\":{\"State\":0}}");
        var full = await socket.ReceiveForAsync(last);
        Assert.Equal(ErrorStatus.RESOURCE_EXHAUSTED, full.GetProperty("status").GetString());
    }

    /// <summary>
    /// Asks for the whole Shared collection. The limit is there mainly to make one query differ
    /// from another, as the hub could otherwise serve them from one result.
    /// </summary>
    private static string BigQuery(int id, int limit) =>
        "{\"op\":\"sub\",\"id\":" + id + ",\"query\":{\"Path\":\"Shared\",\"Filters\":[],\"OrderBy\":[],\"Limit\":" + limit + "}}";

    [Fact]
    public async Task The_results_listeners_keep_are_bounded_per_socket_and_per_account_and_nobody_else_notices()
    {
        await using var backend = await TestBackend.StartAsync();
        // 40 documents of 100 KB: every listener of the whole collection keeps 4 MB.
        string filler = new string('x', 100 * 1024);
        await backend.SeedAsync(Enumerable.Range(0, 40).Select(i => ("Shared/D" + i, (object)new { I = i, Filler = filler })).ToArray());
        var hoarder = await backend.NewClientAsync();
        string uid = hoarder.Auth.CurrentUser!.UserId;
        var hub = backend.Host.Services.Listeners;

        // Enough for each socket to pass its bound.
        int perSocket = (int)(ListenerHub.MAX_RETAINED_BYTES_PER_SOCKET / (4000L * 1024)) + 1;
        // Collected so that the finally block closes them even when a check in the middle fails.
        var sockets = new List<RawSocket>();
        try
        {
            // next runs on across all three sockets and serves as both id and part of the limit,
            // so no query repeats; held counts the subscriptions that were accepted.
            int next = 1, held = 0;
            for (int s = 0; s < 3; s++)
            {
                var socket = await RawSocket.OpenAsync(backend, hoarder);
                sockets.Add(socket);
                // Each query differs (its limit), so none shares another's result.
                for (int i = 0; i < perSocket + 2; i++, next++)
                {
                    // The limit starts at 101, far above the 40 documents, so the queries differ
                    // in text while each returns the full 4 MB.
                    await socket.SendAsync(BigQuery(next, 100 + next));
                    var reply = await socket.ReceiveForAsync(next, 30000);
                    // Only two outcomes are allowed: a snapshot, or a refusal for exhausted
                    // resources.
                    if (reply.GetProperty("op").GetString() == "snap") held++;
                    else Assert.Equal(ErrorStatus.RESOURCE_EXHAUSTED, reply.GetProperty("status").GetString());
                }
                Assert.InRange(hub.RetainedBytesOf(uid), 0, ListenerHub.MAX_RETAINED_BYTES_PER_ACCOUNT);
                // The 40 fillers alone are 4000 KB, the least a listener can keep. So the
                // listeners times that size must fit within the bounds of the sockets opened so
                // far, one for s = 0 and three for s = 2.
                Assert.True(hub.Count * 4000L * 1024 <= ListenerHub.MAX_RETAINED_BYTES_PER_SOCKET * (s + 1));
            }
            // As many as the account may keep, and not one more.
            long size = hub.RetainedBytesOf(uid) / held;
            // size is the average kept per accepted listener. What is held fits the account's
            // bound, and one more of that size would pass it, so the limit is neither too loose
            // nor too strict.
            Assert.InRange(held * size, 1, ListenerHub.MAX_RETAINED_BYTES_PER_ACCOUNT);
            Assert.True((held + 1) * size > ListenerHub.MAX_RETAINED_BYTES_PER_ACCOUNT);
            // Refused subscriptions leave no listener behind in the hub.
            Assert.Equal(held, hub.Count);

            // Another player is served as before: a call, and the same large listener.
            var other = await backend.NewClientAsync();
            await other.Functions.CallByUrlAsync("https://time-getservertime-local.test", TestBackend.Envelope(other.Auth.CurrentUser!.UserId, null));
            await using var otherSocket = await RawSocket.OpenAsync(backend, other);
            await otherSocket.SendAsync(BigQuery(1, 500));
            Assert.Equal("snap", (await otherSocket.ReceiveForAsync(1, 30000)).GetProperty("op").GetString());

            // What a closed socket kept is given back to its account.
            long before = hub.RetainedBytesOf(uid);
            await sockets[0].DisposeAsync();
            // The release follows the close in the background, so the test waits for the figure to
            // fall.
            await Wait.UntilAsync(() => hub.RetainedBytesOf(uid) < before, "the closed socket's results released");
            // The account was full before the first socket closed, so this listener is accepted
            // only because that room came back. It takes a fresh id and limit to be a new query.
            await sockets[2].SendAsync(BigQuery(9999, 9999));
            Assert.Equal("snap", (await sockets[2].ReceiveForAsync(9999, 30000)).GetProperty("op").GetString());
        }
        finally
        {
            // The first socket was already closed above and is closed again here, so disposing a
            // RawSocket twice has to be harmless.
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_query_without_a_limit_gets_the_default_limit_live_and_over_http()
    {
        await using var backend = await TestBackend.StartAsync();
        // Twenty documents more than the default limit, so that cutting off is visible. The padded
        // names sort by number: D00009 comes before D00010.
        await backend.SeedAsync(Enumerable.Range(0, QueryCompiler.DEFAULT_LIMIT + 20).Select(i => ("Shared/D" + i.ToString("D5"), (object)new { I = i })).ToArray());
        var client = await backend.NewClientAsync();
        await using var socket = await RawSocket.OpenAsync(backend, client);
        // Leaves the Limit property out altogether, unlike BigQuery, so the server has to supply
        // it.
        await socket.SendAsync("{\"op\":\"sub\",\"id\":1,\"query\":{\"Path\":\"Shared\",\"Filters\":[],\"OrderBy\":[]}}");
        var snapshot = await socket.ReceiveForAsync(1, 30000);
        Assert.Equal(QueryCompiler.DEFAULT_LIMIT, snapshot.GetProperty("docs").GetArrayLength());
        var all = await client.Documents.QueryAsync(Query.Collection("Shared"));
        Assert.Equal(QueryCompiler.DEFAULT_LIMIT, all.Documents.Count);
        // A count is not a result: it counts them all.
        Assert.Equal(QueryCompiler.DEFAULT_LIMIT + 20, await client.Documents.CountAsync(Query.Collection("Shared")));
    }

    [Fact]
    public async Task An_account_holds_a_bounded_number_of_sockets_and_gets_one_back_when_one_closes()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var sockets = new List<RawSocket>();
        try
        {
            for (int i = 0; i < ListenerHub.MAX_SOCKETS_PER_ACCOUNT; i++) sockets.Add(await RawSocket.OpenAsync(backend, client));
            string token = await client.Auth.GetIdTokenAsync();
            // ConnectAsync leaves the auth message to the test, so the refusal can be read as the
            // reply to it.
            await using (var refused = await RawSocket.ConnectAsync(backend))
            {
                await refused.SendAsync("{\"op\":\"auth\",\"token\":" + JsonSerializer.Serialize(token) + "}");
                using var reply = await refused.ReceiveAsync();
                // The refusal can come only at this step, because the server learns from the token
                // which account the socket belongs to.
                Assert.Equal(ErrorStatus.RESOURCE_EXHAUSTED, reply.RootElement.GetProperty("status").GetString());
            }
            // The open ones are untouched, and another account is not counted against this one.
            Assert.Equal(ListenerHub.MAX_SOCKETS_PER_ACCOUNT, backend.Host.Services.Listeners.SessionCount);
            await using var other = await RawSocket.OpenAsync(backend, await backend.NewClientAsync());
            await sockets[0].DisposeAsync();
            // The count includes the other account's socket: it stood at the bound plus one, and
            // closing one of the first account's brings it back to the bound. Without the wait,
            // the next open could come before the place is free.
            await Wait.UntilAsync(() => backend.Host.Services.Listeners.SessionCount == ListenerHub.MAX_SOCKETS_PER_ACCOUNT, "the closed socket counted off");
            // Put back into the list in place of the closed one, so the finally block closes it
            // too.
            sockets[0] = await RawSocket.OpenAsync(backend, client);
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_client_that_never_reads_is_dropped_instead_of_buffered_for()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        await using var socket = await RawSocket.OpenAsync(backend, client);
        // The test never receives on this socket, so every change of the document piles up on the
        // way to it.
        await socket.SendAsync("{\"op\":\"sub\",\"id\":1,\"path\":\"Shared/Big\"}");
        string filler = new string('x', 512 * 1024);
        // Sends at most 80 * 512 KB = 40 MB of changes and stops early once the session is gone.
        // If that much does not get the client dropped, the wait below fails.
        for (int i = 0; i < 80 && backend.Host.Services.Listeners.SessionCount > 0; i++)
            await backend.SeedAsync(("Shared/Big", new { I = i, Filler = filler }));
        await Wait.UntilAsync(() => backend.Host.Services.Listeners.SessionCount == 0, "the slow reader dropped");
    }

    [Fact]
    public async Task A_client_that_stops_answering_pings_is_dropped_and_its_on_disconnect_writes_applied()
    {
        // Pings every 200 ms with 600 ms to answer, so the silence is noticed in about a second
        // and not after the usual time.
        await using var backend = await TestBackend.StartAsync(pingInterval: TimeSpan.FromMilliseconds(200), pingTimeout: TimeSpan.FromMilliseconds(600));
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await using var socket = await RawSocket.OpenAsync(backend, client);
        // State is set to 1 first, so a later 0 can only come from the on-disconnect write.
        await socket.SendAsync("{\"op\":\"set\",\"id\":1,\"path\":\"Status/" + uid + "\",\"value\":{\"State\":1,\"LastChanged\":1}}");
        await socket.ReceiveForAsync(1);
        await socket.SendAsync("{\"op\":\"ondisconnect-update\",\"id\":2,\"path\":\"Status/" + uid + "\",\"value\":{\"State\":0}}");
        // Waits for the confirmation; a socket that went silent earlier might have no write
        // registered to apply.
        await socket.ReceiveForAsync(2);
        // Frozen from here on: nothing reads the socket, so no ping is answered.
        await Wait.UntilAsync(() => backend.Read("Status/" + uid)!.Contains("\"State\":0"), "offline after the ping timeout");
        Assert.Equal(0, backend.Host.Services.Listeners.SessionCount);
    }

    [Fact]
    public async Task On_disconnect_writes_of_sockets_open_when_the_backend_died_are_applied_at_the_next_start()
    {
        // Holds two data directories: "a" for the backend that runs first and "b" for the copy
        // that the second one starts from.
        string directory = TestBackend.NewDirectory();
        string uid;
        await using (var first = await TestBackend.StartAsync(directory: Path.Combine(directory, "a")))
        {
            var client = await first.NewClientAsync();
            uid = client.Auth.CurrentUser!.UserId;
            await using var socket = await RawSocket.OpenAsync(first, client);
            await socket.SendAsync("{\"op\":\"set\",\"id\":1,\"path\":\"Status/" + uid + "\",\"value\":{\"State\":1,\"LastChanged\":1}}");
            await socket.ReceiveForAsync(1);
            await socket.SendAsync("{\"op\":\"ondisconnect-update\",\"id\":2,\"path\":\"Status/" + uid + "\",\"value\":{\"State\":0}}");
            await socket.ReceiveForAsync(2);
            // The files as a kill would leave them: the socket still open, its close never handled.
            foreach (string file in Directory.GetFiles(Path.Combine(first.Directory, "server")))
            {
                Directory.CreateDirectory(Path.Combine(directory, "b", "server"));
                // Copied while the backend runs and the socket is open. Leaving the block closes
                // both properly, which may change "a" but no longer reaches "b".
                File.Copy(file, Path.Combine(directory, "b", "server", Path.GetFileName(file)));
            }
        }
        await using var second = await TestBackend.StartAsync(directory: Path.Combine(directory, "b"));
        // The copy was taken with State at 1 and the write only registered. No client connects to
        // the second backend, so the 0 must come from its start.
        Assert.Contains("\"State\":0", second.Read("Status/" + uid));
    }
}
