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
    private static readonly TimeSpan s_AuthTimeout = TimeSpan.FromSeconds(10);

    private readonly WebSocket m_Socket;
    private readonly BackendServices m_Services;
    private readonly Channel<string> m_Outbox = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<(string Op, string Path, JsonNode? Value)> m_OnDisconnect = new();

    private SocketSession(WebSocket socket, BackendServices services, string uid)
    {
        m_Socket = socket;
        m_Services = services;
        Uid = uid;
    }

    /// <summary>The signed-in user of this socket.</summary>
    public string Uid { get; }

    /// <summary>Queues a message; the writer sends them in order.</summary>
    public void Enqueue(string message) => m_Outbox.Writer.TryWrite(message);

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
                uid = first != null && first.RootElement.TryGetProperty("op", out var op) && op.GetString() == SocketOps.AUTH
                    && first.RootElement.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String
                    ? services.Tokens.ValidateIdToken(token.GetString())
                    : null;
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or JsonException or InvalidOperationException)
            {
                uid = null;
            }
        }
        if (uid == null)
        {
            await SendDirectAsync(socket, ListenerHub.Error(0, ErrorStatus.UNAUTHENTICATED, "A valid id token is required."));
            await CloseAsync(socket, WebSocketCloseStatus.PolicyViolation);
            return;
        }
        var session = new SocketSession(socket, services, uid);
        services.Listeners.AddSession(session);
        Task writer = session.WriteLoopAsync(stopping);
        session.Enqueue("{\"op\":\"" + SocketOps.READY + "\"}");
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                JsonDocument? message;
                try { message = await ReceiveAsync(socket, stopping); }
                catch (JsonException)
                {
                    // A whole message was read, so the socket is still in step: answer and go on.
                    session.Enqueue(ListenerHub.Error(0, ErrorStatus.INVALID_ARGUMENT, "A message must be JSON."));
                    continue;
                }
                if (message == null) break;
                using (message) session.Handle(message.RootElement);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or JsonException or IOException)
        {
            // dropped: the on-disconnect writes below still run
        }
        finally
        {
            services.Listeners.RemoveSession(session);
            session.m_Outbox.Writer.TryComplete();
            await session.ApplyOnDisconnectAsync();
            try { await writer; } catch (Exception) { /* the socket is gone */ }
            await CloseAsync(socket, WebSocketCloseStatus.NormalClosure);
        }
    }

    /// <summary>Aborts the socket as a network fault would.</summary>
    internal void Abort() => m_Socket.Abort();

    private void Handle(JsonElement message)
    {
        if (message.ValueKind != JsonValueKind.Object)
        {
            Enqueue(ListenerHub.Error(0, ErrorStatus.INVALID_ARGUMENT, "A message must be a JSON object."));
            return;
        }
        int id = message.TryGetProperty("id", out var idElement) && idElement.ValueKind == JsonValueKind.Number && idElement.TryGetInt32(out int i) ? i : 0;
        string? op = message.TryGetProperty("op", out var opElement) && opElement.ValueKind == JsonValueKind.String ? opElement.GetString() : null;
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
                    var (path, value) = CheckRealtime(message, op == SocketOps.ON_DISCONNECT_UPDATE);
                    lock (m_OnDisconnect) m_OnDisconnect.Add((op == SocketOps.ON_DISCONNECT_SET ? SocketOps.SET : SocketOps.UPDATE, path, value));
                    Enqueue(Ack(id));
                    break;
                default:
                    Enqueue(ListenerHub.Error(id, ErrorStatus.INVALID_ARGUMENT, "Unknown operation."));
                    break;
            }
        }
        catch (RealtimeRefusal e)
        {
            Enqueue(ListenerHub.Error(id, e.Status, e.Message));
        }
        catch (QueryException e)
        {
            Enqueue(ListenerHub.Error(id, ErrorStatus.INVALID_ARGUMENT, e.Message));
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            // A field of the wrong kind: refused like any bad input, and the socket stays.
            Enqueue(ListenerHub.Error(id, ErrorStatus.INVALID_ARGUMENT, "The message is malformed."));
        }
    }

    private void Subscribe(int id, JsonElement message)
    {
        if (message.TryGetProperty("path", out var pathElement))
        {
            string? path = DocumentPath.NormalizeDocument(pathElement.GetString());
            if (path == null) throw new RealtimeRefusal(ErrorStatus.INVALID_ARGUMENT, "Not a document path.");
            if (!ReadRules.CanRead(Uid, path, m_Services.Store))
                throw new RealtimeRefusal(ErrorStatus.PERMISSION_DENIED, "Missing or insufficient permissions to read " + path + ".");
            m_Services.Listeners.SubscribeDocument(this, id, path);
        }
        else if (message.TryGetProperty("query", out var queryElement))
        {
            QueryDefinition? definition;
            try { definition = queryElement.Deserialize<QueryDefinition>(BackendJson.Options); }
            catch (JsonException) { definition = null; }
            if (definition == null) throw new RealtimeRefusal(ErrorStatus.INVALID_ARGUMENT, "Not a query.");
            m_Services.Listeners.SubscribeQuery(this, id, definition);
        }
        else throw new RealtimeRefusal(ErrorStatus.INVALID_ARGUMENT, "A subscription names a path or a query.");
    }

    private void WriteRealtime(int id, string op, JsonElement message)
    {
        var (path, value) = CheckRealtime(message, op == SocketOps.UPDATE);
        // Acknowledge after the commit so the client knows the value is stored.
        _ = m_Services.Store.WriteAsync(m_Services.Clock.NowMs, tx =>
        {
            Apply(tx, op, path, value);
            return true;
        }).ContinueWith(t => Enqueue(t.IsCompletedSuccessfully ? Ack(id) : ListenerHub.Error(id, ErrorStatus.INTERNAL, "The write failed.")),
            TaskScheduler.Default);
    }

    private (string Path, JsonNode? Value) CheckRealtime(JsonElement message, bool update)
    {
        string? path = message.TryGetProperty("path", out var p) ? DocumentPath.NormalizeDocument(p.GetString()) : null;
        if (path == null) throw new RealtimeRefusal(ErrorStatus.INVALID_ARGUMENT, "Not a realtime path.");
        if (!ReadRules.CanWriteRealtime(Uid, path)) throw new RealtimeRefusal(ErrorStatus.PERMISSION_DENIED, "Only the own status node may be written.");
        JsonNode? value = message.TryGetProperty("value", out var v) ? JsonNode.Parse(v.GetRawText()) : null;
        if (value is not JsonObject fields) throw new RealtimeRefusal(ErrorStatus.INVALID_ARGUMENT, "A status value is an object.");
        foreach (var (key, child) in fields)
        {
            bool placeholder = child is JsonObject o && o.Count == 1 && o[ServerValue.PLACEHOLDER_KEY]?.GetValue<string>() == ServerValue.TIMESTAMP_NAME;
            bool integer = child is JsonValue jv && jv.TryGetValue(out long _);
            if ((key != "State" && key != "LastChanged") || !(placeholder || integer))
                throw new RealtimeRefusal(ErrorStatus.INVALID_ARGUMENT, "A status node holds \"State\" and \"LastChanged\" numbers.");
        }
        if (!update && !fields.ContainsKey("State")) throw new RealtimeRefusal(ErrorStatus.INVALID_ARGUMENT, "A status node needs \"State\".");
        return (path, value);
    }

    private static void Apply(DocumentTransaction tx, string op, string path, JsonNode? value)
    {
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
        World.TeamWorld.FollowStatus(tx, path);
    }

    private async Task ApplyOnDisconnectAsync()
    {
        List<(string Op, string Path, JsonNode? Value)> writes;
        lock (m_OnDisconnect) writes = m_OnDisconnect.ToList();
        if (writes.Count == 0) return;
        try
        {
            await m_Services.Store.WriteAsync(m_Services.Clock.NowMs, tx =>
            {
                foreach (var (op, path, value) in writes) Apply(tx, op, path, value);
                return true;
            });
        }
        catch (Exception e)
        {
            m_Services.Logger.LogError(e, "On-disconnect writes of a socket failed");
        }
    }

    private async Task WriteLoopAsync(CancellationToken stopping)
    {
        await foreach (string message in m_Outbox.Reader.ReadAllAsync(CancellationToken.None))
        {
            if (m_Socket.State != WebSocketState.Open) continue;
            try { await m_Socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, stopping); }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                m_Socket.Abort();
            }
        }
    }

    private static string Ack(int id) => "{\"op\":\"" + SocketOps.ACK + "\",\"id\":" + id + "}";

    private static Task<JsonDocument?> ReceiveAsync(WebSocket socket, CancellationToken ct) =>
        SocketMessages.ReceiveAsync(socket, ct, MAX_MESSAGE_BYTES);

    private static async Task SendDirectAsync(WebSocket socket, string message)
    {
        try { await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None); }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException) { }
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
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private sealed class RealtimeRefusal(string status, string message) : Exception(message)
    {
        public string Status { get; } = status;
    }
}
