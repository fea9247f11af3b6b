using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Listeners;

/// <summary>Live listeners of every socket; after each commit it sends snapshots of the changed paths, in commit order.</summary>
public sealed class ListenerHub
{
    private readonly object m_Lock = new();
    private readonly DocumentStore m_Store;
    private readonly Dictionary<string, List<Listener>> m_ByPath = new(StringComparer.Ordinal);
    private readonly List<Listener> m_Queries = new();
    private readonly Dictionary<(SocketSession, int), Listener> m_ByHandle = new();

    private readonly HashSet<SocketSession> m_Sessions = new();

    private sealed record Listener(SocketSession Session, int Id, string? Path, QueryDefinition? Query);

    public ListenerHub(DocumentStore store) => m_Store = store;

    /// <summary>Number of open listeners (for tests and the console).</summary>
    public int Count { get { lock (m_Lock) return m_ByHandle.Count; } }

    /// <summary>Adds a document listener and sends its current snapshot at once.</summary>
    public void SubscribeDocument(SocketSession session, int id, string path)
    {
        lock (m_Lock)
        {
            RemoveLocked(session, id);
            var listener = new Listener(session, id, path, null);
            if (!m_ByPath.TryGetValue(path, out var list)) m_ByPath[path] = list = new List<Listener>();
            list.Add(listener);
            m_ByHandle[(session, id)] = listener;
            session.Enqueue(DocumentSnapshot(id, path, m_Store.ReadDocument(path)));
        }
    }

    /// <summary>Adds a query listener and sends its current results at once; a bad query throws before anything is added.</summary>
    public void SubscribeQuery(SocketSession session, int id, QueryDefinition definition)
    {
        lock (m_Lock)
        {
            string snapshot = QuerySnapshot(session, id, definition, ReadRules.MembershipOnce(m_Store));
            RemoveLocked(session, id);
            var listener = new Listener(session, id, null, definition);
            m_Queries.Add(listener);
            m_ByHandle[(session, id)] = listener;
            session.Enqueue(snapshot);
        }
    }

    /// <summary>Stops one listener; unknown handles are ignored.</summary>
    public void Unsubscribe(SocketSession session, int id)
    {
        lock (m_Lock) RemoveLocked(session, id);
    }

    /// <summary>Notes an open, signed-in socket.</summary>
    public void AddSession(SocketSession session)
    {
        lock (m_Lock) m_Sessions.Add(session);
    }

    /// <summary>Aborts every open socket, as a network fault would (tests of reconnection).</summary>
    public void DropAllSockets()
    {
        List<SocketSession> sessions;
        lock (m_Lock) sessions = m_Sessions.ToList();
        foreach (var session in sessions) session.Abort();
    }

    /// <summary>Number of open sockets.</summary>
    public int SessionCount { get { lock (m_Lock) return m_Sessions.Count; } }

    /// <summary>Stops every listener of a closed socket.</summary>
    public void RemoveSession(SocketSession session)
    {
        lock (m_Lock)
        {
            m_Sessions.Remove(session);
            foreach (var key in m_ByHandle.Keys.Where(k => k.Item1 == session).ToList()) RemoveLocked(session, key.Item2);
        }
    }

    /// <summary>Called by the store after each commit, in commit order.</summary>
    public void Publish(IReadOnlyList<StoredDocument> changes)
    {
        lock (m_Lock)
        {
            // Membership cannot change while the listeners hear of this commit: each team is read once.
            var members = ReadRules.MembershipOnce(m_Store);
            List<Listener>? revoked = null;
            foreach (var change in changes)
            {
                if (!m_ByPath.TryGetValue(change.Path, out var list)) continue;
                // The document part is the same for every listener: build it once.
                string document = "\"doc\":" + DocumentEndpoints.DocumentJson(change.Path, change.Json) + "}";
                foreach (var listener in list)
                {
                    // The right to read can go (a member leaves a team): the listener ends as the hosted rules would end it.
                    if (!ReadRules.CanRead(listener.Session.Uid, change.Path, members))
                    {
                        (revoked ??= new List<Listener>()).Add(listener);
                        continue;
                    }
                    listener.Session.Enqueue("{\"op\":\"" + SocketOps.SNAPSHOT + "\",\"id\":" + listener.Id + "," + document);
                }
            }
            foreach (var listener in revoked ?? [])
            {
                RemoveLocked(listener.Session, listener.Id);
                listener.Session.Enqueue(Error(listener.Id, ErrorStatus.PERMISSION_DENIED,
                    "Missing or insufficient permissions to read " + listener.Path + "."));
            }
            foreach (var listener in m_Queries)
            {
                if (!changes.Any(c => Touches(listener.Query!, c.Path))) continue;
                try { listener.Session.Enqueue(QuerySnapshot(listener.Session, listener.Id, listener.Query!, members)); }
                catch (QueryException) { /* checked when subscribed */ }
            }
        }
    }

    private static bool Touches(QueryDefinition definition, string documentPath)
    {
        string parent = DocumentPath.Parent(documentPath);
        return definition.CollectionGroup ? DocumentPath.LastSegment(parent) == definition.Path : parent == definition.Path;
    }

    private string QuerySnapshot(SocketSession session, int id, QueryDefinition definition, Func<string, string, bool> members)
    {
        var documents = m_Store.Query(definition).Where(d => ReadRules.CanRead(session.Uid, d.Path, members));
        return "{\"op\":\"" + SocketOps.SNAPSHOT + "\",\"id\":" + id + ",\"docs\":" + DocumentEndpoints.DocumentArray(documents) + "}";
    }

    private static string DocumentSnapshot(int id, string path, string? json) =>
        "{\"op\":\"" + SocketOps.SNAPSHOT + "\",\"id\":" + id + ",\"doc\":" + DocumentEndpoints.DocumentJson(path, json) + "}";

    private void RemoveLocked(SocketSession session, int id)
    {
        if (!m_ByHandle.Remove((session, id), out var listener)) return;
        if (listener.Path != null && m_ByPath.TryGetValue(listener.Path, out var list))
        {
            list.Remove(listener);
            if (list.Count == 0) m_ByPath.Remove(listener.Path);
        }
        else m_Queries.Remove(listener);
    }

    internal static string Error(int id, string status, string message) =>
        "{\"op\":\"" + SocketOps.ERROR + "\",\"id\":" + id + ",\"status\":" + JsonSerializer.Serialize(status) +
        ",\"message\":" + JsonSerializer.Serialize(message) + "}";
}
