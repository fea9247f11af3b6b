using System.Net.WebSockets;
using System.Text.Json;

namespace Pitwall.BackendSdk.Wire;

/// <summary>Reading the listener socket's messages, for both ends.</summary>
internal static class SocketMessages
{
    /// <summary>The next whole message as JSON, or null when the peer closes; a message above <paramref name="maxBytes"/> throws.</summary>
    public static async Task<JsonDocument?> ReceiveAsync(WebSocket socket, CancellationToken ct, int maxBytes = int.MaxValue)
    {
        var buffer = new byte[16 * 1024];
        using var stream = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, ct).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            stream.Write(buffer, 0, result.Count);
            if (stream.Length > maxBytes) throw new WebSocketException("Message too large.");
            if (result.EndOfMessage) break;
        }
        return JsonDocument.Parse(stream.ToArray());
    }
}
