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
        var publish = store.Committed!;
        using var release = new ManualResetEventSlim();
        var heard = new List<string>();
        store.Committed = commits =>
        {
            release.Wait(TimeSpan.FromSeconds(10)); // listeners stuck on something slow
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
        lock (heard) Assert.Equal(new[] { "Shared/A", "Shared/B" }, heard);
    }

    [Fact]
    public async Task A_socket_holds_a_bounded_number_of_listeners_and_on_disconnect_writes()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await using var socket = await RawSocket.OpenAsync(backend, client);
        for (int id = 1; id <= ListenerHub.MAX_LISTENERS_PER_SOCKET + 1; id++)
            await socket.SendAsync("{\"op\":\"sub\",\"id\":" + id + ",\"path\":\"Shared/N" + id + "\"}");
        var refused = await socket.ReceiveForAsync(ListenerHub.MAX_LISTENERS_PER_SOCKET + 1);
        Assert.Equal(ErrorStatus.RESOURCE_EXHAUSTED, refused.GetProperty("status").GetString());
        Assert.Equal(ListenerHub.MAX_LISTENERS_PER_SOCKET, backend.Host.Services.Listeners.Count);
        // Re-subscribing a handle it holds is not a new listener.
        await socket.SendAsync("{\"op\":\"sub\",\"id\":1,\"path\":\"Shared/Again\"}");
        Assert.Equal("snap", (await socket.ReceiveForAsync(1)).GetProperty("op").GetString());

        int last = 100000 + SocketSession.MAX_ON_DISCONNECT_WRITES + 1;
        for (int id = 100001; id <= last; id++)
            await socket.SendAsync("{\"op\":\"ondisconnect-update\",\"id\":" + id + ",\"path\":\"Status/" + uid + "\",\"value\":{\"State\":0}}");
        var full = await socket.ReceiveForAsync(last);
        Assert.Equal(ErrorStatus.RESOURCE_EXHAUSTED, full.GetProperty("status").GetString());
    }

    [Fact]
    public async Task A_client_that_never_reads_is_dropped_instead_of_buffered_for()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        await using var socket = await RawSocket.OpenAsync(backend, client);
        await socket.SendAsync("{\"op\":\"sub\",\"id\":1,\"path\":\"Shared/Big\"}");
        string filler = new string('x', 512 * 1024);
        for (int i = 0; i < 80 && backend.Host.Services.Listeners.SessionCount > 0; i++)
            await backend.SeedAsync(("Shared/Big", new { I = i, Filler = filler }));
        await Wait.UntilAsync(() => backend.Host.Services.Listeners.SessionCount == 0, "the slow reader dropped");
    }

    [Fact]
    public async Task A_client_that_stops_answering_pings_is_dropped_and_its_on_disconnect_writes_applied()
    {
        await using var backend = await TestBackend.StartAsync(pingInterval: TimeSpan.FromMilliseconds(200), pingTimeout: TimeSpan.FromMilliseconds(600));
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await using var socket = await RawSocket.OpenAsync(backend, client);
        await socket.SendAsync("{\"op\":\"set\",\"id\":1,\"path\":\"Status/" + uid + "\",\"value\":{\"State\":1,\"LastChanged\":1}}");
        await socket.ReceiveForAsync(1);
        await socket.SendAsync("{\"op\":\"ondisconnect-update\",\"id\":2,\"path\":\"Status/" + uid + "\",\"value\":{\"State\":0}}");
        await socket.ReceiveForAsync(2);
        // Frozen from here on: nothing reads the socket, so no ping is answered.
        await Wait.UntilAsync(() => backend.Read("Status/" + uid)!.Contains("\"State\":0"), "offline after the ping timeout");
        Assert.Equal(0, backend.Host.Services.Listeners.SessionCount);
    }

    [Fact]
    public async Task On_disconnect_writes_of_sockets_open_when_the_backend_died_are_applied_at_the_next_start()
    {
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
                File.Copy(file, Path.Combine(directory, "b", "server", Path.GetFileName(file)));
            }
        }
        await using var second = await TestBackend.StartAsync(directory: Path.Combine(directory, "b"));
        Assert.Contains("\"State\":0", second.Read("Status/" + uid));
    }
}
