/*
 * Holds the store's writer with HeldWriter and watches which work still finishes, which shows
 * whether it ran on a snapshot or needed the writer. ReadOrWriteAsync may run its callback twice,
 * first on a snapshot where a write is refused and then on the writer, so several tests count
 * runs. Work known to write skips the first pass, either by its registration or by the kind name
 * given to the store. The release must be set before held is awaited, or the test would wait on
 * itself.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>Calls that write nothing are answered from committed data beside the writer, never queued behind it.</summary>
public sealed class SnapshotReadTests
{
    [Theory]
    [InlineData("time-getservertime")] // a read
    [InlineData("test-refuse")]        // a refusal writes nothing either
    public async Task A_call_that_writes_nothing_is_answered_while_the_writer_is_busy(string function)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        var (held, release) = await HeldWriter.HoldAsync(backend.Host.Services.Store);
        // The release stands in the finally block so that a failed assertion still frees the
        // writer before the backend is disposed.
        try
        {
            var call = client.Functions.CallByUrlAsync("https://" + function + "-local.test", TestBackend.Envelope(uid, new { }));
            // The delay turns a call stuck behind the writer into a failed assertion after a
            // minute instead of an endless wait.
            var done = await Task.WhenAny(call, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.Same(call, done);
            if (function == "test-refuse") await Assert.ThrowsAsync<BackendException>(() => call);
            else Assert.NotNull((await call).Text);
        }
        finally { release.SetResult(); }
        Assert.True(await held);
    }

    [Fact]
    public async Task A_call_that_writes_waits_for_the_writer_and_its_writes_are_kept()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var (held, release) = await HeldWriter.HoldAsync(backend.Host.Services.Store);
        var call = TestBackend.WriteAsync(client, ("Shared/Written", new { N = 7 }));
        // Gives a call that wrongly skips the writer time to finish. A slow machine cannot make
        // the check below fail, since a waiting call stays incomplete until the release.
        await Task.Delay(200);
        Assert.False(call.IsCompleted);
        release.SetResult();
        await call;
        await held;
        Assert.Equal(7, JsonNode.Parse(backend.Read("Shared/Written")!)!["N"]!.GetValue<int>());
    }

    [Fact]
    public async Task Work_on_a_snapshot_that_writes_runs_again_on_the_writer_once_and_a_write_that_fails_is_undone()
    {
        string directory = TestBackend.NewDirectory();
        using var store = new DocumentStore(directory);
        int runs = 0;
        // Swallowing the refused write does not keep it off the writer.
        int seen = await store.ReadOrWriteAsync(5, tx =>
        {
            runs++;
            int n = tx.Get("Shared/Counter")?["N"]?.GetValue<int>() ?? 0;
            try { tx.Set("Shared/Counter", new JsonObject { ["N"] = n + 1 }); }
            catch (Exception) { return Task.FromResult(-1); }
            return Task.FromResult(n);
        });
        // The snapshot run caught the refusal and returned -1, but that result is dropped. The
        // second run, on the writer, read 0, wrote 1 and returned 0.
        Assert.Equal(0, seen);
        Assert.Equal(2, runs);
        Assert.Equal(1, JsonNode.Parse(store.ReadDocument("Shared/Counter")!)!["N"]!.GetValue<int>());
        // Raw statements that change the file need the writer too.
        await store.ReadOrWriteAsync(6, tx =>
        {
            using var c = tx.Command("CREATE TABLE IF NOT EXISTS probe(x INTEGER)");
            c.ExecuteNonQuery();
            return Task.FromResult(true);
        });
        // On the writer the Set goes through and the throw after it rolls it back, so the counter
        // stays at 1 and the caller gets the exception.
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.ReadOrWriteAsync<int>(7, tx =>
        {
            tx.Set("Shared/Counter", new JsonObject { ["N"] = 99 });
            throw new InvalidOperationException("boom");
        }));
        Assert.Equal(1, JsonNode.Parse(store.ReadDocument("Shared/Counter")!)!["N"]!.GetValue<int>());
    }
    [Fact]
    public async Task A_function_known_to_write_runs_once_on_the_writer_and_never_on_a_snapshot()
    {
        int runs = 0;
        await using var backend = await TestBackend.StartAsync(r => r.Add<TestBackend.WriteRequest, int>("test-counter", (c, _) =>
        {
            // Counted on the backend's threads while the test reads it, hence the interlocked
            // increment here and the volatile read below.
            Interlocked.Increment(ref runs);
            int n = c.Transaction.Get("Shared/Counter")?["N"]?.GetValue<int>() ?? 0;
            c.Transaction.Set("Shared/Counter", new JsonObject { ["N"] = n + 1 });
            return n + 1;
        }, writes: true));
        var client = await backend.NewClientAsync();
        var (held, release) = await HeldWriter.HoldAsync(backend.Host.Services.Store);
        var call = client.Functions.CallByUrlAsync("https://test-counter-local.test", TestBackend.Envelope(client.Auth.CurrentUser!.UserId, new { }));
        await Task.Delay(200);
        // Queued behind the writer, not tried on a snapshot first.
        Assert.Equal(0, Volatile.Read(ref runs));
        release.SetResult();
        // The reply is the new count as JSON, so "1" also shows that the counter started from
        // nothing and rose once.
        Assert.Equal("1", (await call).Text);
        await held;
        Assert.Equal(1, runs);
        Assert.Equal(1, JsonNode.Parse(backend.Read("Shared/Counter")!)!["N"]!.GetValue<int>());
    }
    [Fact]
    public async Task A_kind_that_wrote_goes_to_the_writer_at_once_until_a_snapshot_pass_finds_it_reading()
    {
        using var store = new DocumentStore(TestBackend.NewDirectory());
        int runs = 0;
        // The kind name "bump" ties these calls together: what the store learns from one decides
        // where the next one starts. Callbacks must bear being run twice, as the first one is.
        Task<int> Bump(long now) => store.ReadOrWriteAsync(now, tx =>
        {
            Interlocked.Increment(ref runs);
            int n = tx.Get("Shared/Counter")?["N"]?.GetValue<int>() ?? 0;
            tx.Set("Shared/Counter", new JsonObject { ["N"] = n + 1 });
            return Task.FromResult(n + 1);
        }, "bump");
        // The first call learns the hard way: a refused snapshot pass, then the writer.
        Assert.Equal(1, await Bump(1));
        // Two runs but a counter of 1, because the snapshot pass wrote nothing.
        Assert.Equal(2, runs);
        // Then each call runs once, on the writer.
        for (int i = 2; i <= 10; i++)
            Assert.Equal(i, await Bump(i));
        // Calls 2 to 10 add one run each: 2 + 9 = 11.
        Assert.Equal(2 + 9, runs);
        // Once a retried snapshot pass finds the kind reading, it is answered beside a held writer again.
        for (int i = 0; i < 40; i++)
            await store.ReadOrWriteAsync(20 + i, tx => Task.FromResult(tx.Get("Shared/Counter") != null), "bump");
        var (held, release) = await HeldWriter.HoldAsync(store);
        // With the writer held, this can finish only on a snapshot; if it were queued, the wait
        // would time out.
        Assert.True(await store.ReadOrWriteAsync(99, tx => Task.FromResult(tx.Get("Shared/Counter") != null), "bump").WaitAsync(TimeSpan.FromSeconds(30)));
        release.SetResult();
        await held;
    }
}

