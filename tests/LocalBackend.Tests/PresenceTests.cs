/*
 * Tests the realtime side of the backend: online status marks, the connected flag and the socket
 * protocol beneath them. The first three tests go through the client, whose ListenConnected
 * callback drives the writes and whose closing socket makes the server apply the stored offline
 * order. The last two open a raw WebSocket on /ws to send what the client would not, and they
 * depend on auth being the first message. Results are read from the backend's store, under the
 * node's path without its leading slash.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

public class PresenceTests
{
    [Fact]
    public async Task Online_mark_then_offline_with_server_time_when_the_socket_closes()
    {
        // The backend's clock runs three days off, so a time taken from the machine's own clock
        // would miss the range checked below.
        await using var backend = await TestBackend.StartAsync(clockOffset: TimeSpan.FromDays(3));
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        string node = "/Status/" + uid;

        var flags = new ConcurrentQueue<bool>();
        using var _ = client.Realtime.ListenConnected(connected =>
        {
            flags.Enqueue(connected);
            // The online write starts only after the offline order has completed, so a connection
            // lost between the two does not leave a mark that nothing would clear.
            if (!connected) return;
            // What the presence handler does: the offline order first, then the online mark.
            client.Realtime.OnDisconnectUpdateChildrenAsync(node, new Dictionary<string, object?> { ["State"] = 0, ["LastChanged"] = ServerValue.Timestamp })
                .ContinueWith(_ => client.Realtime.SetRawJsonValueAsync(node, "{\"State\":1,\"LastChanged\":{\".sv\":\"timestamp\"}}"));
        });
        // Read without waiting: ListenConnected must report the current state, here false, before
        // it returns, or First would throw on the empty queue.
        Assert.False(flags.First());
        await Wait.UntilAsync(() => backend.Read("Status/" + uid) is { } json && json.Contains("\"State\":1"), "the online mark");
        var online = JsonNode.Parse(backend.Read("Status/" + uid)!)!;
        Assert.InRange(online["LastChanged"]!.GetValue<long>(), backend.Host.Clock.NowMs - 5000, backend.Host.Clock.NowMs);

        // Taken just before closing, so the offline time must come from the moment of the
        // disconnect and not from when the order was placed.
        long before = backend.Host.Clock.NowMs;
        await client.DisposeAsync();
        await Wait.UntilAsync(() => backend.Read("Status/" + uid)!.Contains("\"State\":0"), "the offline mark");
        var offline = JsonNode.Parse(backend.Read("Status/" + uid)!)!;
        Assert.True(offline["LastChanged"]!.GetValue<long>() >= before);
        Assert.Contains(true, flags);
    }

    [Fact]
    public async Task A_dropped_connection_reports_false_then_true_again()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var flags = new ConcurrentQueue<bool>();
        using var _ = client.Realtime.ListenConnected(flags.Enqueue);
        await Wait.UntilAsync(() => flags.LastOrDefault(), "connected");
        backend.Host.Services.Listeners.DropAllSockets();
        // Waits on the count as well, because the last flag alone is already true before the drop.
        await Wait.UntilAsync(() => flags.Count >= 4 && flags.Last(), "reconnected");
        // False on registering, true once connected, false at the drop, true when back.
        Assert.Equal(new[] { false, true, false, true }, flags.Take(4));
    }

    /// <summary>
    /// ME stands for the caller's uid and is replaced before the call. Another player's node or
    /// another collection gives PERMISSION_DENIED; the caller's own node with a text State, an
    /// extra field, an array or no State gives INVALID_ARGUMENT.
    /// </summary>
    [Theory]
    [InlineData("/Status/OTHER", "{\"State\":1}", ErrorStatus.PERMISSION_DENIED)]
    [InlineData("/Users/ME", "{\"State\":1}", ErrorStatus.PERMISSION_DENIED)]
    [InlineData("/Status/ME", "{\"State\":\"on\"}", ErrorStatus.INVALID_ARGUMENT)]
    [InlineData("/Status/ME", "{\"State\":1,\"Admin\":true}", ErrorStatus.INVALID_ARGUMENT)]
    [InlineData("/Status/ME", "[1]", ErrorStatus.INVALID_ARGUMENT)]
    [InlineData("/Status/ME", "{\"LastChanged\":{\".sv\":\"timestamp\"}}", ErrorStatus.INVALID_ARGUMENT)]
    public async Task Only_the_own_status_node_with_its_two_numbers_may_be_written(string template, string json, string status)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        var connected = new TaskCompletionSource();
        // TrySetResult, because a reconnect reports true again and a second SetResult would throw.
        using var _ = client.Realtime.ListenConnected(c => { if (c) connected.TrySetResult(); });
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(60));
        var failure = await Assert.ThrowsAsync<BackendException>(() => client.Realtime.SetRawJsonValueAsync(template.Replace("ME", uid), json));
        Assert.Equal(status, failure.Status);
        Assert.Null(backend.Read("Status/" + uid));
        Assert.Null(backend.Read("Status/OTHER"));
    }

    [Fact]
    public async Task A_socket_with_a_bad_token_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        // Turning http into ws also turns https into wss, so the scheme follows the host's
        // address.
        await socket.ConnectAsync(new Uri(backend.Host.Url.Replace("http", "ws") + "/ws"), default);
        await socket.SendAsync("{\"op\":\"auth\",\"token\":\"nope\"}"u8.ToArray(), System.Net.WebSockets.WebSocketMessageType.Text, true, default);
        var buffer = new byte[4096];
        var first = await socket.ReceiveAsync(buffer, default);
        Assert.Contains("UNAUTHENTICATED", System.Text.Encoding.UTF8.GetString(buffer, 0, first.Count));
        // The error text comes first and the close after it, so a client can learn why it was
        // refused.
        var second = await socket.ReceiveAsync(buffer, default);
        Assert.Equal(System.Net.WebSockets.WebSocketMessageType.Close, second.MessageType);
        Assert.Equal(0, backend.Host.Services.Listeners.SessionCount);
    }

    [Fact]
    public async Task Malformed_socket_messages_get_an_error_and_the_socket_stays_open()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        string token = await client.Auth.GetIdTokenAsync();
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        await socket.ConnectAsync(new Uri(backend.Host.Url.Replace("http", "ws") + "/ws"), default);
        async Task Send(string text) =>
            await socket.SendAsync(System.Text.Encoding.UTF8.GetBytes(text), System.Net.WebSockets.WebSocketMessageType.Text, true, default);
        var buffer = new byte[16384];
        // Takes one receive as one whole reply, so replies must fit in 16,384 bytes. The buffer is
        // shared, so calls must not overlap, and the time limit turns a missing reply into a
        // failure instead of a hang.
        async Task<string> Receive()
        {
            var result = await socket.ReceiveAsync(buffer, default).WaitAsync(TimeSpan.FromSeconds(60));
            return System.Text.Encoding.UTF8.GetString(buffer, 0, result.Count);
        }
        await Send("{\"op\":\"auth\",\"token\":\"" + token + "\"}");
        Assert.Contains("ready", await Receive());

        // Each entry breaks one layer: not an object, not JSON, a wrong type for op or path, an
        // object as a filter value, an unknown server value, and an id that is no number.
        string[] bad =
        [
            "[1]",
            "not json",
            "{\"op\":5,\"id\":1}",
            "{\"op\":\"sub\",\"id\":2,\"path\":7}",
            "{\"op\":\"sub\",\"id\":3,\"query\":{\"Path\":\"Teams\",\"Filters\":[{\"Field\":\"A\",\"Op\":\"==\",\"Value\":{\"x\":1}}]}}",
            "{\"op\":\"set\",\"id\":4,\"path\":\"/Status/" + uid + "\",\"value\":{\"State\":{\".sv\":5}}}",
            "{\"op\":\"set\",\"id\":\"six\",\"path\":[],\"value\":1}",
        ];
        // Sending and receiving alternate, so each bad message must get its own error before the
        // next one goes out.
        foreach (string message in bad)
        {
            await Send(message);
            string reply = await Receive();
            Assert.Contains("\"err\"", reply);
        }
        Assert.Equal(System.Net.WebSockets.WebSocketState.Open, socket.State);
        // An open state alone does not show that the server still listens, so a valid subscription
        // must be answered under its own id.
        await Send("{\"op\":\"sub\",\"id\":9,\"path\":\"TitleData/VersionData\"}");
        Assert.Contains("\"snap\",\"id\":9", await Receive());
        // The malformed set was aimed at the caller's own node, where writing is allowed, so only
        // its value can have stopped it.
        Assert.Null(backend.Read("Status/" + uid));
    }
}
