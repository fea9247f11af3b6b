using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Wire;

namespace Pitwall.BackendSdk;

/// <summary>The listener socket: signs in, resubscribes after every reconnect, and hands snapshots to callbacks on its own thread.</summary>
internal sealed class BackendConnection : IAsyncDisposable
{
    private static readonly TimeSpan s_FirstDelay = TimeSpan.FromMilliseconds(100);

    private readonly BackendClient m_Client;
    private readonly CancellationTokenSource m_Stop = new();
    private readonly ConcurrentDictionary<int, Subscription> m_Subscriptions = new();
    private readonly ConcurrentDictionary<int, TaskCompletionSource> m_PendingAcks = new();
    private readonly SemaphoreSlim m_SendGate = new(1, 1);
    private readonly object m_Lock = new();
    private readonly SemaphoreSlim m_Wake = new(0, int.MaxValue);
    private Task? m_Loop;
    // The socket of the current attempt, from its first byte on, and the user it speaks for; a user change clears
    // the user, which ends the attempt whether it is still signing in or already connected.
    private ClientWebSocket? m_Socket;
    private string? m_SocketUserId;
    private int m_NextId;
    private bool m_Disposed;
    private ConnectionState m_State = ConnectionState.Disconnected;

    public BackendConnection(BackendClient client)
    {
        m_Client = client;
        client.Auth.UserChanged += OnUserChanged;
    }

    public event Action<ConnectionState>? StateChanged;

    public ConnectionState State { get { lock (m_Lock) return m_State; } }

    /// <summary>Awaited after the server accepted the sign-in and before the socket counts as connected.</summary>
    internal Func<Task>? SignedInHookForTests { get; set; }

    public int NextId() => Interlocked.Increment(ref m_NextId);

    /// <summary>Starts the connect loop once; later calls only wake it.</summary>
    public void EnsureStarted()
    {
        lock (m_Lock)
        {
            if (m_Disposed) throw new ObjectDisposedException(nameof(BackendClient));
            m_Loop ??= Task.Run(RunAsync);
        }
        m_Wake.Release();
    }

    public void Subscribe(int id, Subscription subscription)
    {
        ClientWebSocket? socket;
        lock (m_Lock)
        {
            // Either the connect loop's resubscription sends it or this call does, never both: a second
            // subscribe would bring a second first snapshot.
            m_Subscriptions[id] = subscription;
            socket = m_State == ConnectionState.Connected ? m_Socket : null;
        }
        EnsureStarted();
        if (socket != null)
            _ = SendOnAsync(socket, subscription.ToMessage(id));
    }

    public void Unsubscribe(int id)
    {
        if (m_Subscriptions.TryRemove(id, out _))
            _ = SendIfConnectedAsync(new JsonObject { ["op"] = SocketOps.UNSUBSCRIBE, ["id"] = id });
    }

    /// <summary>Sends an operation that the server acknowledges; fails when the socket is not connected.</summary>
    public async Task SendWithAckAsync(JsonObject message, CancellationToken ct)
    {
        EnsureStarted();
        int id = NextId();
        message["id"] = id;
        var ack = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_PendingAcks[id] = ack;
        try
        {
            if (!await SendIfConnectedAsync(message).ConfigureAwait(false))
                throw new BackendException(ErrorStatus.UNAVAILABLE, "The backend connection is not open.");
            using (ct.Register(() => ack.TrySetCanceled(ct)))
                await ack.Task.WaitAsync(m_Client.Options.FunctionTimeout, ct).ConfigureAwait(false);
        }
        catch (TimeoutException e)
        {
            throw new BackendException(ErrorStatus.DEADLINE_EXCEEDED, "The backend did not answer in time.", null, e);
        }
        finally { m_PendingAcks.TryRemove(id, out _); }
    }

    /// <summary>Closes the current socket without stopping the loop: it reconnects and resubscribes.</summary>
    internal void DropSocket()
    {
        ClientWebSocket? socket;
        lock (m_Lock) socket = m_Socket;
        socket?.Abort();
    }

    private void OnUserChanged(BackendUser? user)
    {
        ClientWebSocket? stale = null;
        lock (m_Lock)
        {
            if (m_SocketUserId != null && m_SocketUserId != user?.UserId)
            {
                m_SocketUserId = null;
                stale = m_Socket;
            }
        }
        stale?.Abort();
        if (user != null && m_Loop != null) m_Wake.Release();
    }

    private async Task<bool> SendIfConnectedAsync(JsonNode message)
    {
        ClientWebSocket? socket;
        lock (m_Lock) socket = m_State == ConnectionState.Connected ? m_Socket : null;
        return socket != null && await SendOnAsync(socket, message).ConfigureAwait(false);
    }

    private async Task<bool> SendOnAsync(ClientWebSocket socket, JsonNode message)
    {
        try
        {
            await SendAsync(socket, message, m_Stop.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            m_Client.Log.Write(BackendLogLevel.Debug, "A send on the listener socket failed", e);
            return false; // the receive loop sees the drop and resubscribes
        }
    }

    private async Task SendAsync(ClientWebSocket socket, JsonNode message, CancellationToken ct)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await m_SendGate.WaitAsync(ct).ConfigureAwait(false);
        try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, ct).ConfigureAwait(false); }
        finally { m_SendGate.Release(); }
    }

    private async Task RunAsync()
    {
        int attempt = 0;
        bool refreshToken = false;
        CancellationToken stop = m_Stop.Token;
        while (!stop.IsCancellationRequested)
        {
            BackendUser? user = m_Client.Auth.CurrentUser;
            if (user == null)
            {
                try { await m_Wake.WaitAsync(stop).ConfigureAwait(false); } catch (OperationCanceledException) { break; }
                continue;
            }
            SetState(ConnectionState.Connecting);
            bool wasConnected = false;
            bool superseded = false;
            var socket = new ClientWebSocket();
            // The socket's own pings decide whether it is connected: one unanswered past the timeout aborts it.
            socket.Options.KeepAliveInterval = m_Client.Options.SocketPingInterval;
            socket.Options.KeepAliveTimeout = m_Client.Options.SocketPingTimeout;
            lock (m_Lock)
            {
                m_Socket = socket;
                m_SocketUserId = user.UserId;
            }
            // Connecting and signing in are timed as calls are: a backend that accepts and never answers is retried.
            using var handshake = CancellationTokenSource.CreateLinkedTokenSource(stop);
            handshake.CancelAfter(m_Client.Options.FunctionTimeout);
            try
            {
                await socket.ConnectAsync(m_Client.SocketUri, handshake.Token).ConfigureAwait(false);
                // After a refused sign-in the clocks may disagree on expiry: ask for a fresh token.
                var (tokenUserId, token) = await m_Client.Auth.GetUserTokenAsync(refreshToken, handshake.Token).ConfigureAwait(false);
                refreshToken = false;
                if (tokenUserId != user.UserId)
                    lock (m_Lock) m_SocketUserId = null; // the user changed before the event reached us
                await SendAsync(socket, new JsonObject { ["op"] = SocketOps.AUTH, ["token"] = token }, handshake.Token).ConfigureAwait(false);
                using (JsonDocument? first = await SocketMessages.ReceiveAsync(socket, handshake.Token).ConfigureAwait(false))
                {
                    if (first == null || first.RootElement.GetProperty("op").GetString() != SocketOps.READY)
                    {
                        refreshToken = true;
                        throw new WebSocketException("The backend refused the socket sign-in.");
                    }
                }
                if (SignedInHookForTests is { } hook) await hook().ConfigureAwait(false);
                List<KeyValuePair<int, Subscription>> resubscribe;
                lock (m_Lock)
                {
                    // Signed in for a user who is no longer the current one: start over as the new one.
                    if (m_SocketUserId != user.UserId) throw new WebSocketException("The signed-in user changed.");
                    // Taken with the state change, under the lock that Subscribe takes: later ones send themselves.
                    resubscribe = m_Subscriptions.ToList();
                    m_State = ConnectionState.Connected;
                }
                attempt = 0;
                wasConnected = true;
                RaiseStateChanged(ConnectionState.Connected);
                foreach (var (id, sub) in resubscribe)
                {
                    if (!m_Subscriptions.ContainsKey(id)) continue;
                    sub.Resubscribed();
                    await SendAsync(socket, sub.ToMessage(id), stop).ConfigureAwait(false);
                }
                while (true)
                {
                    using JsonDocument? message = await SocketMessages.ReceiveAsync(socket, stop).ConfigureAwait(false);
                    if (message == null) break;
                    Dispatch(message.RootElement);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or BackendException
                                          or JsonException or KeyNotFoundException or InvalidOperationException or IOException)
            {
                // dropped or refused: fall through to the backoff, saying so (a connection that never comes up must show)
                if (!stop.IsCancellationRequested)
                    m_Client.Log.WriteLimited("socket", BackendLogLevel.Warning,
                        (wasConnected ? "The listener socket dropped" : "The listener socket could not connect or sign in") + " (" + e.GetType().Name + ": " + e.Message + ")", e);
            }
            finally
            {
                lock (m_Lock)
                {
                    superseded = m_SocketUserId == null;
                    m_Socket = null;
                    m_SocketUserId = null;
                }
                socket.Dispose();
                foreach (var pending in m_PendingAcks.Values)
                    pending.TrySetException(new BackendException(ErrorStatus.UNAVAILABLE, "The backend connection closed."));
                SetState(ConnectionState.Disconnected);
            }
            if (stop.IsCancellationRequested) break;
            if (superseded)
            {
                // Not a fault of the backend: no backoff, and a refusal seen on the way proves nothing about the token.
                refreshToken = false;
                continue;
            }
            if (!wasConnected) attempt++;
            double ms = Math.Min(m_Client.Options.MaxReconnectDelay.TotalMilliseconds,
                s_FirstDelay.TotalMilliseconds * Math.Pow(2, Math.Min(attempt, 16)));
            try { await Task.Delay(TimeSpan.FromMilliseconds(ms * (0.75 + Random.Shared.NextDouble() * 0.5)), stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
        }
    }

    private void Dispatch(JsonElement message)
    {
        string? op = message.GetProperty("op").GetString();
        int id = message.TryGetProperty("id", out var idElement) ? idElement.GetInt32() : 0;
        switch (op)
        {
            case SocketOps.SNAPSHOT when m_Subscriptions.TryGetValue(id, out var sub):
                sub.Deliver(message);
                break;
            case SocketOps.ERROR:
                var error = new BackendException(message.GetProperty("status").GetString() ?? ErrorStatus.INTERNAL,
                    message.GetProperty("message").GetString() ?? "", "");
                if (m_PendingAcks.TryGetValue(id, out var failed)) failed.TrySetException(error);
                else if (m_Subscriptions.TryRemove(id, out var refused)) refused.Fail(error);
                break;
            case SocketOps.ACK when m_PendingAcks.TryGetValue(id, out var ack):
                ack.TrySetResult();
                break;
        }
    }

    private void SetState(ConnectionState state)
    {
        lock (m_Lock)
        {
            if (m_State == state) return;
            m_State = state;
        }
        RaiseStateChanged(state);
    }

    private void RaiseStateChanged(ConnectionState state)
    {
        try { StateChanged?.Invoke(state); }
        catch (Exception e)
        {
            // an observer's fault must not stop the socket, but it is a fault
            m_Client.Log.Write(BackendLogLevel.Error, "A connection-state observer threw", e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        lock (m_Lock)
        {
            if (m_Disposed) return;
            m_Disposed = true;
        }
        m_Client.Auth.UserChanged -= OnUserChanged;
        m_Stop.Cancel();
        DropSocket();
        Task? loop;
        lock (m_Lock) loop = m_Loop;
        if (loop != null)
        {
            try { await loop.ConfigureAwait(false); } catch (OperationCanceledException) { }
        }
    }

    /// <summary>One listener: what it follows and where its snapshots go.</summary>
    internal sealed class Subscription
    {
        public string? DocumentPath;
        public QueryDefinition? Query;
        public Action<DocumentSnapshot>? OnDocument;
        public Action<QuerySnapshot>? OnQuery;
        public Action<BackendException>? OnError;
        public BackendLog? Log;

        // Touched only by the receive loop: what the listener last got, and whether the next snapshot answers a
        // resubscription (an unchanged one is not news and is not passed on).
        private string? m_LastDelivered;
        private bool m_Resubscribed;

        public void Resubscribed() => m_Resubscribed = true;

        public JsonObject ToMessage(int id)
        {
            var message = new JsonObject { ["op"] = SocketOps.SUBSCRIBE, ["id"] = id };
            if (DocumentPath != null) message["path"] = DocumentPath;
            else message["query"] = JsonSerializer.SerializeToNode(Query, BackendJson.Options);
            return message;
        }

        public void Deliver(JsonElement message)
        {
            JsonElement body = default;
            bool document = OnDocument != null && message.TryGetProperty("doc", out body);
            if (!document && (OnQuery == null || !message.TryGetProperty("docs", out body))) return;
            // After a reconnect the server sends the current state again; only a change reaches the caller.
            string raw = body.GetRawText();
            bool repeat = m_Resubscribed && raw == m_LastDelivered;
            m_Resubscribed = false;
            m_LastDelivered = raw;
            if (repeat) return;
            try
            {
                if (document) OnDocument!(DocumentSnapshot.FromWire(body));
                else OnQuery!(new QuerySnapshot(body.EnumerateArray().Select(DocumentSnapshot.FromWire).ToList()));
            }
            catch (Exception e)
            {
                // a callback's fault leaves the listener open
                Log?.Write(BackendLogLevel.Error, "A listener callback of " + (DocumentPath ?? Query?.Path) + " threw", e);
            }
        }

        public void Fail(BackendException error)
        {
            try { OnError?.Invoke(error); }
            catch (Exception e) { Log?.Write(BackendLogLevel.Error, "A listener's error callback of " + (DocumentPath ?? Query?.Path) + " threw", e); }
        }
    }
}
