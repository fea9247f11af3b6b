using System.Buffers;
using System.Net.WebSockets;
using System.Text.Json;

namespace Pitwall.BackendSdk.Wire;

/// <summary>Reading the listener socket's messages, for both ends.</summary>
public static class SocketMessages
{
    private const int FIRST_BUFFER_BYTES = 16 * 1024;

    /// <summary>The next whole message as JSON, or null when the peer closes; a message above <paramref name="maxBytes"/> throws.</summary>
    public static async Task<JsonDocument?> ReceiveAsync(WebSocket socket, CancellationToken ct, int maxBytes = int.MaxValue)
    {
        // One pooled buffer per message, grown by doubling: a busy socket would otherwise allocate one per snapshot.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(FIRST_BUFFER_BYTES);
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    byte[] larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var result = await socket.ReceiveAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close) return null;
                length += result.Count;
                if (length > maxBytes) throw new WebSocketException("Message too large.");
                if (result.EndOfMessage) break;
            }
            // Parsing from a stream copies into the document's own pooled memory, so the buffer can go back now.
            using var stream = new MemoryStream(buffer, 0, length, writable: false);
            return JsonDocument.Parse(stream);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
