using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Wire;

namespace Pitwall.BackendSdk;

/// <summary>The realtime side: connection state (".info/connected"), writes of values and on-disconnect writes.</summary>
public sealed class RealtimeClient
{
    private readonly BackendClient m_Client;

    internal RealtimeClient(BackendClient client) => m_Client = client;

    /// <summary>True while the socket is open and signed in.</summary>
    public bool IsConnected => m_Client.Connection.State == ConnectionState.Connected;

    /// <summary>Reports the connection flag now and on every change, on a worker thread; dispose to stop.</summary>
    public IDisposable ListenConnected(Action<bool> onChanged)
    {
        bool? last = null;
        object gate = new();
        // Reports run under one gate, changes in the order the socket raised them; the first report, made on the
        // caller's thread, only counts when no change came first, so it cannot leave the observer with a stale flag.
        void Tell(bool connected)
        {
            last = connected;
            try { onChanged(connected); }
            catch (Exception e) { m_Client.Log.Write(BackendLogLevel.Error, "A connection observer threw", e); }
        }
        void Report(ConnectionState state)
        {
            bool connected = state == ConnectionState.Connected;
            lock (gate)
            {
                if (last != connected) Tell(connected);
            }
        }
        m_Client.Connection.StateChanged += Report;
        m_Client.Connection.EnsureStarted();
        lock (gate)
        {
            if (last == null) Tell(m_Client.Connection.State == ConnectionState.Connected);
        }
        return new Unsubscriber(() => m_Client.Connection.StateChanged -= Report);
    }

    /// <summary>Replaces the value at a path ("/Status/uid"); <see cref="ServerValue.Timestamp"/> becomes server time.</summary>
    public Task SetValueAsync(string path, object? value, CancellationToken ct = default) =>
        SendAsync(SocketOps.SET, path, JsonSerializer.SerializeToNode(value, BackendJson.Options), ct);

    /// <summary>Replaces the value at a path with JSON text.</summary>
    public Task SetRawJsonValueAsync(string path, string json, CancellationToken ct = default) =>
        SendAsync(SocketOps.SET, path, JsonNode.Parse(json), ct);

    /// <summary>Sets the given children of the node at a path, keeping the others.</summary>
    public Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, object?> children, CancellationToken ct = default) =>
        SendAsync(SocketOps.UPDATE, path, JsonSerializer.SerializeToNode(children, BackendJson.Options), ct);

    /// <summary>Asks the server to set this value when this client's connection drops.</summary>
    public Task OnDisconnectSetAsync(string path, object? value, CancellationToken ct = default) =>
        SendAsync(SocketOps.ON_DISCONNECT_SET, path, JsonSerializer.SerializeToNode(value, BackendJson.Options), ct);

    /// <summary>Asks the server to set these children when this client's connection drops.</summary>
    public Task OnDisconnectUpdateChildrenAsync(string path, IReadOnlyDictionary<string, object?> children, CancellationToken ct = default) =>
        SendAsync(SocketOps.ON_DISCONNECT_UPDATE, path, JsonSerializer.SerializeToNode(children, BackendJson.Options), ct);

    private Task SendAsync(string op, string path, JsonNode? value, CancellationToken ct) =>
        m_Client.Connection.SendWithAckAsync(new JsonObject { ["op"] = op, ["path"] = path, ["value"] = value }, ct);

    private sealed class Unsubscriber(Action dispose) : IDisposable
    {
        private Action? m_Dispose = dispose;
        public void Dispose() => Interlocked.Exchange(ref m_Dispose, null)?.Invoke();
    }
}
