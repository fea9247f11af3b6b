using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Listeners;

/// <summary>One client's socket: sign-in, listeners, realtime writes and the writes to apply when it closes.</summary>
public sealed class SocketSession
{
    public const int MAX_MESSAGE_BYTES = 256 * 1024;
    /// <summary>Most bytes waiting to be sent to one socket: a client that does not read is dropped, not buffered for.</summary>
    public const long MAX_QUEUED_BYTES = 8 * 1024 * 1024;
    /// <summary>
    /// Bytes unsent past which a listener's newest snapshot replaces its unsent one: a client that keeps up hears
    /// every change, one that falls behind only the newest state of each thing it follows.
    /// </summary>
    public const long SUPERSEDE_FROM_BYTES = 64 * 1024;
    /// <summary>Most writes one socket may leave to be applied when it closes.</summary>
    public const int MAX_ON_DISCONNECT_WRITES = 64;
    private static readonly TimeSpan s_AuthTimeout = TimeSpan.FromSeconds(10);

    private readonly WebSocket m_Socket;
    private readonly BackendServices m_Services;
    private readonly Channel<Outgoing> m_Outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly string m_Key = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
    private long m_QueuedBytes;
    // Per listener, its newest snapshot queued and not yet sent, which a newer one replaces where it stands once the
    // socket is behind: a socket that falls behind holds one snapshot a listener, not every commit since it last read.
    private readonly Dictionary<int, LatestSnapshot> m_Unsent = new();
    // Bytes of snapshots replaced unsent since the writer last sent one: a client that never reads is still dropped.
    private long m_SupersededBytes;
    private int m_OnDisconnectCount;

    private SocketSession(WebSocket socket, BackendServices services, string uid)
    {
        m_Socket = socket;
        m_Services = services;
        Uid = uid;
    }

    /// <summary>The signed-in user of this socket.</summary>
    public string Uid { get; }

    /// <summary>Queues a message; the writer sends them in order.</summary>
    public void Enqueue(string message) => Enqueue(Encoding.UTF8.GetBytes(message));

    /// <summary>Queues a UTF-8 JSON message; past <see cref="MAX_QUEUED_BYTES"/> unsent the socket is dropped.</summary>
    public void Enqueue(byte[] message) => Enqueue(new Outgoing(message, -1, null));

    /// <summary>
    /// Queues {"op":"snap","id":id,"doc" or "docs": body}. The body is written once for every listener of the commit;
    /// only the envelope around it is written here, when it is sent.
    /// </summary>
    public void EnqueueSnapshot(int id, bool query, byte[] body)
    {
        LatestSnapshot latest;
        lock (m_Unsent)
        {
            if (m_Unsent.TryGetValue(id, out latest!) && Interlocked.Read(ref m_QueuedBytes) >= SUPERSEDE_FROM_BYTES)
            {
                // Every snapshot is the whole document or result: the older one, unsent, tells the client nothing more.
                long queued = Interlocked.Add(ref m_QueuedBytes, body.Length - latest.Body.Length);
                long superseded = Interlocked.Add(ref m_SupersededBytes, latest.Body.Length);
                latest.Body = body;
                latest.BodyName = query ? "docs" : "doc";
                if (queued + superseded > MAX_QUEUED_BYTES && queued + superseded > body.Length + 40) Drop();
                return;
            }
            m_Unsent[id] = latest = new LatestSnapshot { Body = body, BodyName = query ? "docs" : "doc" };
        }
        Enqueue(new Outgoing(body, id, latest.BodyName, Latest: latest));
    }

    private sealed class LatestSnapshot
    {
        public byte[] Body = [];
        public string BodyName = "";
    }

    /// <summary>Ends once everything queued before it has gone out on the socket (or the socket is closed).</summary>
    public Task FlushAsync()
    {
        var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!m_Outbox.Writer.TryWrite(new Outgoing([], -1, null, sent))) sent.TrySetResult();
        return sent.Task;
    }

    /// <summary>
    /// A message waiting to be sent: whole, or a shared snapshot body with its listener's id; or, with
    /// <paramref name="Sent"/>, no message but a mark that ends when the writer reaches it.
    /// </summary>
    private readonly record struct Outgoing(byte[] Bytes, int Id, string? BodyName, TaskCompletionSource? Sent = null, LatestSnapshot? Latest = null)
    {
        public int Size => Bytes.Length + (BodyName == null ? 0 : 40);
    }

    private void Enqueue(Outgoing message)
    {
        long queued = Interlocked.Add(ref m_QueuedBytes, message.Size);
        // One large snapshot alone is always sent: only a backlog behind it means the client is not reading.
        if (queued + Interlocked.Read(ref m_SupersededBytes) > MAX_QUEUED_BYTES && queued > message.Size)
        {
            Drop();
            return;
        }
        if (!m_Outbox.Writer.TryWrite(message)) Interlocked.Add(ref m_QueuedBytes, -message.Size);
    }

    private void Drop()
    {
        if (!m_Outbox.Writer.TryComplete()) return;
        m_Services.Logger.LogWarning("A socket of {Uid} fell {Bytes} bytes behind and was dropped", Uid,
            Interlocked.Read(ref m_QueuedBytes) + Interlocked.Read(ref m_SupersededBytes));
        Abort();
    }

    /// <summary>Runs a socket from sign-in to close, then applies its on-disconnect writes.</summary>
    public static async Task RunAsync(WebSocket socket, BackendServices services, CancellationToken stopping)
    {
        string? uid;
        using (var authTimeout = CancellationTokenSource.CreateLinkedTokenSource(stopping))
        {
            authTimeout.CancelAfter(s_AuthTimeout);
            try
            {
                using var first = await ReceiveAsync(socket, authTimeout.Token);
                uid = first != null && JsonText.Get(first.RootElement, "op") == SocketOps.AUTH
                    ? services.Tokens.ValidateIdToken(JsonText.Get(first.RootElement, "token"))
                    : null;
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or JsonException or InvalidOperationException)
            {
                services.Logger.LogDebug(e, "A socket did not sign in");
                uid = null;
            }
        }
        if (uid == null)
        {
            await SendDirectAsync(socket, WireJson.Error(0, ErrorStatus.UNAUTHENTICATED, "A valid id token is required."));
            await CloseAsync(socket, WebSocketCloseStatus.PolicyViolation);
            return;
        }
        var session = new SocketSession(socket, services, uid);
        if (!services.Listeners.AddSession(session))
        {
            // One player's sockets are bounded like its listeners: past the bound the new one is refused, the others stay.
            await SendDirectAsync(socket, WireJson.Error(0, ErrorStatus.RESOURCE_EXHAUSTED,
                "An account holds at most " + ListenerHub.MAX_SOCKETS_PER_ACCOUNT + " sockets at once."));
            await CloseAsync(socket, WebSocketCloseStatus.PolicyViolation);
            return;
        }
        Task writer = session.WriteLoopAsync(stopping);
        session.Enqueue(WireJson.Op(SocketOps.READY));
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                JsonDocument? message;
                try { message = await ReceiveAsync(socket, stopping); }
                catch (JsonException)
                {
                    // A whole message was read, so the socket is still in step: answer and go on.
                    session.Enqueue(WireJson.Error(0, ErrorStatus.INVALID_ARGUMENT, "A message must be JSON."));
                    continue;
                }
                if (message == null) break;
                using (message) session.Handle(message.RootElement);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or JsonException or IOException)
        {
            // dropped (or silent past the ping timeout): the on-disconnect writes below still run
            services.Logger.LogDebug(e, "A socket of {Uid} closed", uid);
        }
        finally
        {
            services.Listeners.RemoveSession(session);
            session.m_Outbox.Writer.TryComplete();
            await session.ApplyOnDisconnectAsync();
            try { await writer; }
            catch (Exception e) { services.Logger.LogDebug(e, "The writer of a socket of {Uid} stopped", uid); }
            await CloseAsync(socket, WebSocketCloseStatus.NormalClosure);
        }
    }

    /// <summary>Aborts the socket as a network fault would.</summary>
    internal void Abort() => m_Socket.Abort();

    private void Handle(JsonElement message)
    {
        if (message.ValueKind != JsonValueKind.Object)
        {
            Enqueue(WireJson.Error(0, ErrorStatus.INVALID_ARGUMENT, "A message must be a JSON object."));
            return;
        }
        int id = JsonText.GetInt32(message, "id") ?? 0;
        if (!JsonText.IsWellFormed(message))
        {
            // Checked once here, so no key look-up below meets an escape that makes no Unicode text.
            Enqueue(WireJson.Error(id, ErrorStatus.INVALID_ARGUMENT, "A message's keys and texts must be Unicode."));
            return;
        }
        string? op = JsonText.Get(message, "op");
        try
        {
            switch (op)
            {
                case SocketOps.SUBSCRIBE:
                    Subscribe(id, message);
                    break;
                case SocketOps.UNSUBSCRIBE:
                    m_Services.Listeners.Unsubscribe(this, id);
                    break;
                case SocketOps.SET:
                case SocketOps.UPDATE:
                    WriteRealtime(id, op, message);
                    break;
                case SocketOps.ON_DISCONNECT_SET:
                case SocketOps.ON_DISCONNECT_UPDATE:
                    AddOnDisconnect(id, op, message);
                    break;
                default:
                    Enqueue(WireJson.Error(id, ErrorStatus.INVALID_ARGUMENT, "Unknown operation."));
                    break;
            }
        }
        catch (ListenerRefusal e)
        {
            Enqueue(WireJson.Error(id, e.Status, e.Message));
        }
        catch (QueryException e)
        {
            Enqueue(WireJson.Error(id, ErrorStatus.INVALID_ARGUMENT, e.Message));
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or ArgumentException)
        {
            // A field of the wrong kind: refused like any bad input, and the socket stays.
            Enqueue(WireJson.Error(id, ErrorStatus.INVALID_ARGUMENT, "The message is malformed."));
        }
        catch (Exception e)
        {
            m_Services.Logger.LogError(e, "A socket message of {Uid} failed", Uid);
            Enqueue(WireJson.Error(id, ErrorStatus.INTERNAL, "The message could not be handled."));
        }
    }

    private void Subscribe(int id, JsonElement message)
    {
        if (message.TryGetProperty("path", out var pathElement))
        {
            string? path = DocumentPath.NormalizeDocument(pathElement.GetString());
            if (path == null) throw new ListenerRefusal(ErrorStatus.INVALID_ARGUMENT, "Not a document path.");
            if (!ReadRules.CanRead(Uid, path, m_Services.Store))
                throw new ListenerRefusal(ErrorStatus.PERMISSION_DENIED, "Missing or insufficient permissions to read " + path + ".");
            m_Services.Listeners.SubscribeDocument(this, id, path);
        }
        else if (message.TryGetProperty("query", out var queryElement))
        {
            QueryDefinition? definition;
            try { definition = queryElement.Deserialize<QueryDefinition>(WireJson.READ_OPTIONS); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException) { definition = null; }
            if (definition == null) throw new ListenerRefusal(ErrorStatus.INVALID_ARGUMENT, "Not a query.");
            QueryCompiler.Check(definition);
            m_Services.Listeners.SubscribeQuery(this, id, definition);
        }
        else throw new ListenerRefusal(ErrorStatus.INVALID_ARGUMENT, "A subscription names a path or a query.");
    }

    private void WriteRealtime(int id, string op, JsonElement message)
    {
        var (path, value) = CheckRealtime(message, op == SocketOps.UPDATE);
        WriteThenAcknowledge(id, "A realtime write", "socket-set", tx =>
        {
            if (!Apply(tx, op, path, value))
                throw new ListenerRefusal(ErrorStatus.NOT_FOUND, "The account of this socket no longer exists.");
        });
    }

    // Acknowledged after the commit, so the client knows the value is stored.
    private void WriteThenAcknowledge(int id, string what, string kind, Action<DocumentTransaction> write)
    {
        _ = m_Services.Listeners.RealtimeWrites.WriteAsync(m_Services.Clock.NowMs, tx =>
        {
            write(tx);
            return true;
        }, kind).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Enqueue(WireJson.Op(SocketOps.ACK, id));
            else if (t.Exception?.InnerException is ListenerRefusal refusal) Enqueue(WireJson.Error(id, refusal.Status, refusal.Message));
            else if (t.Exception?.InnerException is ObjectDisposedException)
                m_Services.Logger.LogDebug("{What} of {Uid} came as the backend stopped", what, Uid);
            else
            {
                m_Services.Logger.LogError(t.Exception, "{What} of {Uid} failed", what, Uid);
                Enqueue(WireJson.Error(id, ErrorStatus.INTERNAL, "The write failed."));
            }
        }, TaskScheduler.Default);
    }

    // Kept in the database, not in memory, so a backend killed with the socket open still applies them at its next start.
    private void AddOnDisconnect(int id, string op, JsonElement message)
    {
        var (path, value) = CheckRealtime(message, op == SocketOps.ON_DISCONNECT_UPDATE);
        if (Interlocked.Increment(ref m_OnDisconnectCount) > MAX_ON_DISCONNECT_WRITES)
        {
            Interlocked.Decrement(ref m_OnDisconnectCount);
            throw new ListenerRefusal(ErrorStatus.RESOURCE_EXHAUSTED, "A socket leaves at most " + MAX_ON_DISCONNECT_WRITES + " writes for when it closes.");
        }
        string stored = op == SocketOps.ON_DISCONNECT_SET ? SocketOps.SET : SocketOps.UPDATE;
        WriteThenAcknowledge(id, "Keeping an on-disconnect write", "socket-ondisconnect", tx =>
        {
            using var c = tx.Command("INSERT INTO on_disconnect(socket, seq, op, path, value) VALUES($s, " +
                                     "(SELECT COALESCE(MAX(seq), 0) + 1 FROM on_disconnect WHERE socket = $s), $o, $p, $v)");
            c.Parameters.AddWithValue("$s", m_Key);
            c.Parameters.AddWithValue("$o", stored);
            c.Parameters.AddWithValue("$p", path);
            c.Parameters.AddWithValue("$v", value!.ToJsonString());
            c.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Applies the on-disconnect writes of sockets that a killed backend left open: at start no socket is open,
    /// so every presence they guard is stale. Returns how many were applied.
    /// </summary>
    internal static Task<int> ApplyLeftOverAsync(DocumentStore store, long nowMs) =>
        store.WriteAsync(nowMs, tx => ApplyStored(tx, null));

    private static int ApplyStored(DocumentTransaction tx, string? socket)
    {
        var writes = new List<(string Op, string Path, string Value)>();
        using (var c = tx.Command(socket == null ? "SELECT op, path, value FROM on_disconnect ORDER BY socket, seq"
                                                 : "SELECT op, path, value FROM on_disconnect WHERE socket = $s ORDER BY seq"))
        {
            if (socket != null) c.Parameters.AddWithValue("$s", socket);
            using var r = c.ExecuteReader();
            while (r.Read()) writes.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        }
        foreach (var (op, path, value) in writes) Apply(tx, op, path, JsonNode.Parse(value));
        using (var d = tx.Command(socket == null ? "DELETE FROM on_disconnect" : "DELETE FROM on_disconnect WHERE socket = $s"))
        {
            if (socket != null) d.Parameters.AddWithValue("$s", socket);
            d.ExecuteNonQuery();
        }
        return writes.Count;
    }

    private (string Path, JsonNode? Value) CheckRealtime(JsonElement message, bool update)
    {
        string? path = message.TryGetProperty("path", out var p) ? DocumentPath.NormalizeDocument(p.GetString()) : null;
        if (path == null) throw new ListenerRefusal(ErrorStatus.INVALID_ARGUMENT, "Not a realtime path.");
        if (!ReadRules.CanWriteRealtime(Uid, path)) throw new ListenerRefusal(ErrorStatus.PERMISSION_DENIED, "Only the own status node may be written.");
        JsonNode? value = message.TryGetProperty("value", out var v) ? JsonNode.Parse(v.GetRawText()) : null;
        if (value is not JsonObject fields) throw new ListenerRefusal(ErrorStatus.INVALID_ARGUMENT, "A status value is an object.");
        foreach (var (key, child) in fields)
        {
            bool placeholder = child is JsonObject o && o.Count == 1 && o[ServerValue.PLACEHOLDER_KEY]?.GetValue<string>() == ServerValue.TIMESTAMP_NAME;
            bool integer = child is JsonValue jv && jv.TryGetValue(out long _);
            if ((key != "State" && key != "LastChanged") || !(placeholder || integer))
                throw new ListenerRefusal(ErrorStatus.INVALID_ARGUMENT, "A status node holds \"State\" and \"LastChanged\" numbers.");
        }
        if (!update && !fields.ContainsKey("State")) throw new ListenerRefusal(ErrorStatus.INVALID_ARGUMENT, "A status node needs \"State\".");
        return (path, value);
    }

    // False, writing nothing, when the node's account is gone: a deleted player's presence must not come back.
    private static bool Apply(DocumentTransaction tx, string op, string path, JsonNode? value)
    {
        if (!Auth.AccountStore.Exists(tx, DocumentPath.LastSegment(path)))
            return false;
        var fields = (JsonObject)value!.DeepClone();
        foreach (var key in fields.Select(kv => kv.Key).ToList())
            if (fields[key] is JsonObject) fields[key] = tx.NowMs; // the only placeholder allowed is the server timestamp
        if (op == SocketOps.UPDATE)
        {
            JsonObject current = tx.Get(path) ?? new JsonObject();
            foreach (var (key, child) in fields.ToList())
            {
                fields.Remove(key);
                current[key] = child;
            }
            fields = current;
        }
        tx.Set(path, fields);
        World.TeamWorld.FollowStatus(tx, path, fields);
        return true;
    }

    private async Task ApplyOnDisconnectAsync()
    {
        if (Volatile.Read(ref m_OnDisconnectCount) == 0) return;
        try
        {
            // Behind the socket's own writes still on their way: a presence set just before the close must not land after it.
            await m_Services.Listeners.RealtimeWrites.WriteAsync(m_Services.Clock.NowMs, tx => ApplyStored(tx, m_Key) >= 0, "socket-closed");
        }
        catch (ObjectDisposedException)
        {
            // stopped before this socket's close was handled: the writes are kept and applied at the next start
        }
        catch (Exception e)
        {
            m_Services.Logger.LogError(e, "On-disconnect writes of a socket failed");
        }
    }

    private async Task WriteLoopAsync(CancellationToken stopping)
    {
        // One buffer and writer for the socket's life: a snapshot's envelope costs no allocation.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using var json = new Utf8JsonWriter(buffer, WireJson.WRITER_OPTIONS);
        await foreach (Outgoing message in m_Outbox.Reader.ReadAllAsync(CancellationToken.None))
        {
            if (message.Sent != null)
            {
                message.Sent.TrySetResult();
                continue;
            }
            byte[] body = message.Bytes;
            string? bodyName = message.BodyName;
            if (message.Latest is { } latest)
            {
                // The newest snapshot of the listener, taken off so the next one queues again behind what follows.
                lock (m_Unsent)
                {
                    body = latest.Body;
                    bodyName = latest.BodyName;
                    if (m_Unsent.TryGetValue(message.Id, out var kept) && kept == latest) m_Unsent.Remove(message.Id);
                }
            }
            Interlocked.Add(ref m_QueuedBytes, -(body.Length + (bodyName == null ? 0 : 40)));
            if (m_Socket.State != WebSocketState.Open) continue;
            ReadOnlyMemory<byte> bytes = body;
            if (bodyName != null)
            {
                buffer.ResetWrittenCount();
                json.Reset(buffer);
                json.WriteStartObject();
                json.WriteString("op", SocketOps.SNAPSHOT);
                json.WriteNumber("id", message.Id);
                json.WritePropertyName(bodyName);
                json.WriteRawValue(body, skipInputValidation: true);
                json.WriteEndObject();
                json.Flush();
                bytes = buffer.WrittenMemory;
            }
            try
            {
                await m_Socket.SendAsync(bytes, WebSocketMessageType.Text, true, stopping);
                Interlocked.Exchange(ref m_SupersededBytes, 0);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                m_Services.Logger.LogDebug(e, "Sending to a socket of {Uid} failed", Uid);
                m_Socket.Abort();
            }
        }
    }

    private static Task<JsonDocument?> ReceiveAsync(WebSocket socket, CancellationToken ct) =>
        SocketMessages.ReceiveAsync(socket, ct, MAX_MESSAGE_BYTES);

    private static async Task SendDirectAsync(WebSocket socket, byte[] message)
    {
        try { await socket.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None); }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException) { /* it closes right after */ }
    }

    private static async Task CloseAsync(WebSocket socket, WebSocketCloseStatus status)
    {
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(status, null, timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the peer is gone already: nothing is left to close
        }
    }
}
