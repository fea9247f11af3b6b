/*
 * Tests the lane that gathers socket writes into batches before they reach the document store.
 * Most tests first hold the store's single writer with HeldWriter, queue their writes while
 * nothing can run, then release it, which makes the resulting order predictable. The first three
 * tests drive a lane directly on a store of their own, and the last uses a full backend with a raw
 * socket. FlushAsync is the point after which the lane's writes must be settled.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Listeners;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>The sockets' own writes reach the store in the order they came, a batch at a time.</summary>
public sealed class RealtimeWriteLaneTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the directory is known when the store
    /// is opened.
    /// </summary>
    private readonly string m_Directory = TestBackend.NewDirectory();
    private readonly DocumentStore m_Store;

    public RealtimeWriteLaneTests() => m_Store = new DocumentStore(m_Directory);

    public void Dispose() => m_Store.Dispose();

    [Fact]
    public async Task Socket_writes_run_in_their_order_and_a_call_queued_behind_a_flood_of_them_waits_for_a_few_batches_only()
    {
        var lane = new RealtimeWriteLane(m_Store);
        var ran = new List<int>(); // on the writer's thread only
        var (held, release) = await HeldWriter.HoldAsync(m_Store);
        // Two full batches and five writes more than the lane may have queued in the store at
        // once, so some must wait their turn and the last batch is only partly filled. If the
        // limits were 2 batches of 10, this would be 45 writes.
        int count = (RealtimeWriteLane.MAX_BATCHES_QUEUED + 2) * RealtimeWriteLane.MAX_BATCH + 5;
        var writes = Enumerable.Range(0, count).Select(i => lane.WriteAsync(10 + i, tx =>
        {
            ran.Add(i);
            tx.Set("Status/P" + i, new JsonObject { ["State"] = 1 });
            return true;
        }, "test")).ToList();
        // The batches in the store's queue take their writes only once the writer reaches them.
        Assert.Equal(count, lane.Waiting);
        // An ordinary store write, recorded as -1 so that its place among the socket writes can be
        // found. It is queued after the lane's first batches.
        var call = m_Store.WriteAsync(5, _ =>
        {
            ran.Add(-1);
            return true;
        });
        // Asked for while the writer is still held, so the flush has to cover writes that haven't
        // started.
        var flushed = lane.FlushAsync();
        release.SetResult();
        await flushed.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(await held);
        // The tasks are inspected without awaiting them: once the flush has finished, none may
        // still be pending.
        Assert.All(writes, w => Assert.True(w.IsCompletedSuccessfully));
        Assert.True(call.IsCompletedSuccessfully);
        // Only the batches already in the store's queue run ahead of the call; later ones line up
        // behind it. With limits of 2 and 10, the call would be at index 20, after writes 0 to 19.
        Assert.Equal(RealtimeWriteLane.MAX_BATCHES_QUEUED * RealtimeWriteLane.MAX_BATCH, ran.IndexOf(-1));
        // Leaving out the call's -1, the socket writes ran in exactly the order they were handed
        // in.
        Assert.Equal(Enumerable.Range(0, count), ran.Where(i => i >= 0));
        Assert.Equal(0, lane.Waiting);
        Assert.NotNull(m_Store.ReadDocument("Status/P" + (count - 1)));
    }

    [Fact]
    public async Task A_socket_write_that_throws_fails_alone_and_writes_nothing()
    {
        var lane = new RealtimeWriteLane(m_Store);
        var (_, release) = await HeldWriter.HoldAsync(m_Store);
        // Odd writes throw after their Set, so each has a change to undo. Three writes more than a
        // batch holds make the failures fall in more than one batch.
        var writes = Enumerable.Range(0, RealtimeWriteLane.MAX_BATCH + 3).Select(i => lane.WriteAsync(10, tx =>
        {
            tx.Set("Status/P" + i, new JsonObject { ["State"] = 1 });
            if (i % 2 == 1) throw new InvalidOperationException("refused " + i);
            return true;
        }, "test")).ToList();
        release.SetResult();
        // Failed writes don't make the flush fail; each exception goes to the task of its own
        // write.
        await lane.FlushAsync().WaitAsync(TimeSpan.FromSeconds(30));

        for (int i = 0; i < writes.Count; i++)
        {
            if (i % 2 == 1)
            {
                // The number in the message shows that the caller received its own failure, not
                // that of another write in the batch.
                var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => writes[i]);
                Assert.Equal("refused " + i, failure.Message);
                Assert.Null(m_Store.ReadDocument("Status/P" + i));
            }
            else
            {
                Assert.True(await writes[i]);
                // Writes that shared a batch with failing ones are still stored.
                Assert.NotNull(m_Store.ReadDocument("Status/P" + i));
            }
        }
    }

    [Fact]
    public async Task Socket_writes_reaching_a_stopped_store_are_refused_rather_than_left_waiting()
    {
        var stopped = new DocumentStore(TestBackend.NewDirectory());
        stopped.Dispose();
        var lane = new RealtimeWriteLane(stopped);
        var writes = Enumerable.Range(0, 3).Select(_ => lane.WriteAsync(10, _ => true, "test")).ToList();

        // A write left hanging would end in a TimeoutException here, which is not the expected
        // type, so the test would fail instead of blocking.
        foreach (var write in writes)
            await Assert.ThrowsAsync<ObjectDisposedException>(() => write.WaitAsync(TimeSpan.FromSeconds(30)));
        // Refused writes must leave the waiting count too, and the flush below must return
        // although the store is gone.
        Assert.Equal(0, lane.Waiting);
        await lane.FlushAsync().WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task A_presence_set_just_before_the_socket_drops_lands_before_its_offline_write_however_long_the_lane()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        var store = backend.Host.Services.Store;
        var lane = backend.Host.Services.Listeners.RealtimeWrites;
        var raw = await RawSocket.OpenAsync(backend, client);

        // Other sockets' writes fill a batch of the lane while the writer is held: this socket's wait in it.
        var (_, release) = await HeldWriter.HoldAsync(store);
        var others = Enumerable.Range(0, RealtimeWriteLane.MAX_BATCH).Select(_ => lane.WriteAsync(10, _ => true, "test")).ToList();
        // Registers what the backend is to write once this socket is gone: State 0, meaning the
        // last word on this player. The next message sets State 1 while the socket is still open.
        await raw.SendAsync("{\"op\":\"ondisconnect-set\",\"id\":1,\"path\":\"/Status/" + uid + "\",\"value\":{\"State\":0,\"LastChanged\":{\".sv\":\"timestamp\"}}}");
        await raw.SendAsync("{\"op\":\"set\",\"id\":2,\"path\":\"/Status/" + uid + "\",\"value\":{\"State\":1,\"LastChanged\":5}}");
        await Wait.UntilAsync(() => lane.Waiting >= 2, "the socket's writes waiting in the lane");
        await raw.DisposeAsync();
        // The writer stays held until the session has ended, so the disconnect is handled while
        // earlier writes are still unable to run.
        await Wait.UntilAsync(() => backend.Host.Services.Listeners.SessionCount == 0, "the backend seeing the socket gone");
        release.SetResult();
        await Task.WhenAll(others).WaitAsync(TimeSpan.FromSeconds(30));
        await backend.Host.WhenIdleAsync();

        // If the offline write overtook the set, State would end as 1 and the player would appear
        // present with no socket open.
        Assert.Equal(0, JsonNode.Parse(backend.Read("Status/" + uid)!)!["State"]!.GetValue<int>());
    }
}
