using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>A listener socket driven by hand, as a careless or hostile client would drive it.</summary>
public sealed class RawSocket : IAsyncDisposable
{
    private RawSocket(ClientWebSocket socket) => Socket = socket;

    public ClientWebSocket Socket { get; }

    /// <summary>Connects and signs in with the client's id token; fails unless the backend says it is ready.</summary>
    public static async Task<RawSocket> OpenAsync(TestBackend backend, BackendClient client)
    {
        var raw = await ConnectAsync(backend);
        await raw.SendAsync("{\"op\":\"auth\",\"token\":" + JsonSerializer.Serialize(await client.Auth.GetIdTokenAsync()) + "}");
        using var ready = await raw.ReceiveAsync();
        Assert.Equal("ready", ready.RootElement.GetProperty("op").GetString());
        return raw;
    }

    /// <summary>Connects without signing in.</summary>
    public static async Task<RawSocket> ConnectAsync(TestBackend backend)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(backend.Host.Url.Replace("http://", "ws://") + "/ws"), CancellationToken.None);
        return new RawSocket(socket);
    }

    public Task SendAsync(string text) =>
        Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next message; throws when the socket closes or nothing comes within the timeout.</summary>
    public async Task<JsonDocument> ReceiveAsync(int timeoutMs = 10000)
    {
        using var timeout = new CancellationTokenSource(timeoutMs);
        var buffer = new byte[64 * 1024];
        using var stream = new MemoryStream();
        while (true)
        {
            var result = await Socket.ReceiveAsync(buffer, timeout.Token);
            if (result.MessageType == WebSocketMessageType.Close) throw new WebSocketException("The backend closed the socket.");
            stream.Write(buffer, 0, result.Count);
            if (result.EndOfMessage) return JsonDocument.Parse(stream.ToArray());
        }
    }

    /// <summary>The next message with this id, skipping others (snapshots of other listeners).</summary>
    public async Task<JsonElement> ReceiveForAsync(int id, int timeoutMs = 10000)
    {
        while (true)
        {
            using var message = await ReceiveAsync(timeoutMs);
            if (message.RootElement.TryGetProperty("id", out var got) && got.GetInt32() == id) return message.RootElement.Clone();
        }
    }

    public async ValueTask DisposeAsync()
    {
        Socket.Abort();
        Socket.Dispose();
        await Task.CompletedTask;
    }
}
