/*
 * Runs a SocketSession over an in-memory GatedSocket while the test plays the client: the session
 * reads the messages put into Incoming, and its sends are recorded once the gate is open. The
 * order matters: queue the sign-in and two subscriptions, start the session, wait for both
 * listeners, commit while the gate is shut, then open it. The recorded snapshots show which
 * changes were skipped and that the newest arrived.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Pitwall.LocalBackend.Listeners;

namespace Pitwall.LocalBackend.Tests;

/// <summary>A socket that falls behind holds the newest snapshot of each listener, not every commit since it last read.</summary>
public sealed class SnapshotBacklogTests
{
    [Fact]
    public async Task A_backlog_keeps_only_each_listeners_newest_snapshot_and_sends_it_in_order()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var socket = new GatedSocket();
        // The channel keeps its order, so the session sees the sign-in before the subscriptions.
        socket.Incoming.Writer.TryWrite("{\"op\":\"auth\",\"token\":" + JsonSerializer.Serialize(await client.Auth.GetIdTokenAsync()) + "}");
        socket.Incoming.Writer.TryWrite("{\"op\":\"sub\",\"id\":1,\"path\":\"Shared/A\"}");
        socket.Incoming.Writer.TryWrite("{\"op\":\"sub\",\"id\":2,\"path\":\"Shared/B\"}");
        using var stop = new CancellationTokenSource();
        var run = SocketSession.RunAsync(socket, backend.Host.Services, stop.Token);
        var hub = backend.Host.Services.Listeners;
        // Seeding must wait for both listeners; otherwise the first values expected below, 1 and
        // 101, might never be sent on their own.
        await Wait.UntilAsync(() => hub.Count == 2, "both listeners added");

        // The client reads nothing meanwhile: the writer stands at its first message, and the backlog grows past the
        // point where only the newest snapshot of each listener is kept.
        string filler = new string('x', 8 * 1024);
        // Each round commits both documents together, A with 1 to 30 and B with 101 to 130, so a
        // number tells both listener and round. The 60 fillers come to 491,520 characters.
        for (int i = 1; i <= 30; i++)
            await backend.SeedAsync(("Shared/A", new { I = i, Filler = filler }), ("Shared/B", new { I = 100 + i, Filler = filler }));
        var store = backend.Host.Services.Store;
        // Opening the gate before the commits are published would let the writer drain the backlog
        // while it was still growing.
        await store.WhenPublishedAsync(store.CommitSequence);
        socket.Open();

        await Wait.UntilAsync(() => socket.Snapshots(1).LastOrDefault() == 30 && socket.Snapshots(2).LastOrDefault() == 130, "the newest snapshots sent");
        // Every change up to the backlog's bound, then the newest alone, in commit order.
        foreach (var (id, first) in new[] { (1, 1), (2, 101) })
        {
            var sent = socket.Snapshots(id);
            // A round adds two fillers, so this is about how many rounds reach the bound. A bound
            // of 65,536 would give 65,536 / 16,384 + 1 = 5, and so at most 7 snapshots for each
            // listener.
            int before = (int)(SocketSession.SUPERSEDE_FROM_BYTES / (2 * filler.Length)) + 1;
            // All but the last must follow one another without a gap; only the last may jump, as
            // in 1, 2, 3, 30.
            Assert.Equal(Enumerable.Range(first, sent.Count - 1), sent.Take(sent.Count - 1));
            Assert.InRange(sent.Count, 2, before + 2);
        }
        // Once it has caught up the client hears every change again.
        for (int i = 31; i <= 33; i++) await backend.SeedAsync(("Shared/A", new { I = i }));
        await Wait.UntilAsync(() => socket.Snapshots(1).LastOrDefault() == 33, "the later changes sent");
        // Starting at 30 shows that nothing was lost or repeated between the backlog and the later
        // changes.
        Assert.Equal(new[] { 30, 31, 32, 33 }, socket.Snapshots(1).TakeLast(4));
        // The session is still registered, so falling behind did not end it.
        Assert.Equal(1, hub.SessionCount);

        // With the channel completed, ReceiveAsync reports a close and the session can end by
        // itself; the time limit turns a hang into a failure.
        socket.Incoming.Writer.TryComplete();
        await run.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>An in-memory socket whose sends wait until it is opened, as a client's that does not read.</summary>
    private sealed class GatedSocket : WebSocket
    {
        /// <summary>
        /// Asynchronous continuations keep the waiting send from resuming inside the test's call to
        /// Open.
        /// </summary>
        private readonly TaskCompletionSource m_Open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Also serves as its own lock, since the session adds to it while the test polls
        /// Snapshots.
        /// </summary>
        private readonly List<string> m_Sent = new();
        /// <summary>
        /// The message being handed out, with m_ReadAt as its next byte. Null means that the next
        /// receive takes a new message from Incoming.
        /// </summary>
        private byte[]? m_Reading;
        private int m_ReadAt;
        private WebSocketState m_State = WebSocketState.Open;

        public readonly Channel<string> Incoming = Channel.CreateUnbounded<string>();

        public void Open() => m_Open.TrySetResult();

        /// <summary>The field "I" of each snapshot sent for the listener, in order.</summary>
        public List<int> Snapshots(int id)
        {
            lock (m_Sent)
            {
                // Snapshots whose data is missing or not an object are left out, because reading
                // "I" from them would throw.
                return m_Sent.Select(t => JsonDocument.Parse(t).RootElement)
                    .Where(m => m.GetProperty("op").GetString() == "snap" && m.GetProperty("id").GetInt32() == id
                                && m.GetProperty("doc").TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
                    .Select(m => m.GetProperty("doc").GetProperty("data").GetProperty("I").GetInt32()).ToList();
            }
        }

        public override WebSocketCloseStatus? CloseStatus => m_State == WebSocketState.Closed ? WebSocketCloseStatus.NormalClosure : null;
        public override string? CloseStatusDescription => null;
        public override WebSocketState State => m_State;
        public override string? SubProtocol => null;

        public override void Abort() => m_State = WebSocketState.Aborted;

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            m_State = WebSocketState.Closed;
            return Task.CompletedTask;
        }

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
            CloseAsync(closeStatus, statusDescription, cancellationToken);

        public override void Dispose() { }

        /// <summary>
        /// Hands out one message in pieces that fit the buffer: 10 bytes into a buffer of 4 come as
        /// 4, 4 and 2, with the end flag on the last. The read position has no lock, so only one
        /// receive may run at a time.
        /// </summary>
        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            if (m_Reading == null)
            {
                // A completed and emptied channel is reported as the client's close.
                if (!await Incoming.Reader.WaitToReadAsync(cancellationToken) || !Incoming.Reader.TryRead(out string? text))
                    return new WebSocketReceiveResult(0, WebSocketMessageType.Close, true, WebSocketCloseStatus.NormalClosure, null);
                m_Reading = Encoding.UTF8.GetBytes(text);
                m_ReadAt = 0;
            }
            int count = Math.Min(buffer.Count, m_Reading.Length - m_ReadAt);
            m_Reading.AsSpan(m_ReadAt, count).CopyTo(buffer);
            m_ReadAt += count;
            bool end = m_ReadAt == m_Reading.Length;
            if (end) m_Reading = null;
            return new WebSocketReceiveResult(count, WebSocketMessageType.Text, end);
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // Decoded before the wait, so the text is what the buffer held at the call. Each send
            // becomes one entry, and Snapshots parses each entry as a whole JSON message.
            string text = Encoding.UTF8.GetString(buffer);
            // The token lets a stopped session leave a send that is still held at the gate.
            await m_Open.Task.WaitAsync(cancellationToken);
            lock (m_Sent) m_Sent.Add(text);
        }
    }
}
