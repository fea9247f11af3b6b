using System.Text.Json;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Listeners;

/// <summary>
/// Live listeners of every socket. After commits it sends snapshots of the changed documents in commit order, and
/// each touched query's readable result to its listeners when that result changed. It runs on the store's
/// publisher, outside the write lock; identical queries of one reader are run and written once for all of them.
/// </summary>
public sealed class ListenerHub
{
    /// <summary>Most listeners one socket may hold open.</summary>
    public const int MAX_LISTENERS_PER_SOCKET = 5000;

    /// <summary>Most bytes of query results one socket's listeners may keep (each keeps its last result to send only changes).</summary>
    public const long MAX_RETAINED_BYTES_PER_SOCKET = 16L * 1024 * 1024;

    /// <summary>As <see cref="MAX_RETAINED_BYTES_PER_SOCKET"/> for all the sockets of one account together.</summary>
    public const long MAX_RETAINED_BYTES_PER_ACCOUNT = 32L * 1024 * 1024;

    /// <summary>Most sockets one account may hold open at once.</summary>
    public const int MAX_SOCKETS_PER_ACCOUNT = 8;

    private readonly object m_Lock = new();
    private readonly DocumentStore m_Store;
    private readonly ILogger? m_Logger;
    private readonly Dictionary<string, List<Listener>> m_ByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QueryGroup> m_Queries = new(StringComparer.Ordinal);
    private readonly Dictionary<(SocketSession, int), Listener> m_ByHandle = new();
    private readonly Dictionary<SocketSession, int> m_PerSession = new();
    // Each socket's handles, so a closing socket finds its own listeners without looking through everyone's.
    private readonly Dictionary<SocketSession, HashSet<int>> m_HandlesBySession = new();
    private readonly Dictionary<SocketSession, long> m_RetainedBySession = new();
    private readonly Dictionary<string, Account> m_Accounts = new(StringComparer.Ordinal);

    /// <summary>What one account holds across its sockets.</summary>
    private sealed class Account
    {
        public int Sockets;
        public long RetainedBytes;
    }

    private sealed class Listener(SocketSession session, int id, string? path, QueryGroup? group, long seenThrough)
    {
        public SocketSession Session { get; } = session;
        public int Id { get; } = id;
        public string? Path { get; } = path;
        public QueryGroup? Group { get; } = group;
        /// <summary>The commit its first snapshot already covers: older commits are not news to it.</summary>
        public long SeenThrough { get; } = seenThrough;
        /// <summary>The result array it last got (query listeners), to send only a changed result; counted against its socket and account.</summary>
        public byte[]? LastDocs { get; set; }

        public long Retained => LastDocs?.Length ?? 0;
    }

    /// <summary>Every listener of one reader on one query: run once per publish.</summary>
    private sealed class QueryGroup(string key, string uid, QueryDefinition query)
    {
        public string Key { get; } = key;
        public string Uid { get; } = uid;
        public QueryDefinition Query { get; } = query;
        public List<Listener> Members { get; } = new();
        /// <summary>When its query last ran for its listeners (<see cref="Environment.TickCount64"/>).</summary>
        public long LastRunMs { get; set; } = long.MinValue / 2;
        /// <summary>A change came while it had just run: it runs once more when the window ends.</summary>
        public bool Deferred { get; set; }
    }

    /// <summary>
    /// A query re-runs for its listeners at most once in this window; changes inside it are sent together when it ends.
    /// A burst of writes (presence every few seconds across a large group) then costs one run, not one a write, so one
    /// account's large listeners cannot take the publisher from everyone else's.
    /// </summary>
    public const int QUERY_COALESCE_MS = 100;

    private readonly List<QueryGroup> m_DeferredGroups = new();
    private readonly object m_RunGate = new();
    private Timer? m_DeferredTimer;
    private bool m_DeferredArmed;

    public ListenerHub(DocumentStore store, ILogger? logger = null)
    {
        m_Store = store;
        m_Logger = logger;
        RealtimeWrites = new RealtimeWriteLane(store);
    }

    /// <summary>The sockets' own writes on their way to the store, in the order they came.</summary>
    internal RealtimeWriteLane RealtimeWrites { get; }

    /// <summary>Number of open listeners (for tests and the console).</summary>
    public int Count { get { lock (m_Lock) return m_ByHandle.Count; } }

    /// <summary>Adds a document listener and sends its current snapshot at once.</summary>
    public void SubscribeDocument(SocketSession session, int id, string path)
    {
        long seen = m_Store.CommitSequence;
        string? json = m_Store.ReadDocument(path);
        lock (m_Lock)
        {
            CheckRoomLocked(session, id);
            RemoveLocked(session, id);
            var listener = new Listener(session, id, path, null, seen);
            if (!m_ByPath.TryGetValue(path, out var list)) m_ByPath[path] = list = new List<Listener>();
            list.Add(listener);
            AddLocked(listener);
            session.EnqueueSnapshot(id, query: false, WireJson.Build(w => WireJson.WriteDocument(w, path, json)));
        }
    }

    /// <summary>Adds a query listener and sends its current readable results at once; a bad query throws before anything is added.</summary>
    public void SubscribeQuery(SocketSession session, int id, QueryDefinition definition)
    {
        definition = QueryCompiler.WithDefaultLimit(definition);
        long room;
        lock (m_Lock)
        {
            CheckRoomLocked(session, id);
            CheckRetainedLocked(session, id, 1);
            room = RoomLocked(session, id);
        }
        string key = session.Uid + "\n" + JsonSerializer.Serialize(definition, BackendJson.Options);
        long seen = m_Store.CommitSequence;
        // Read no further than the room left: a result too large to keep is refused before it is all read.
        var documents = DocumentEndpoints.Query(m_Store, session.Uid, definition, room)
                        ?? throw new ListenerRefusal(ErrorStatus.RESOURCE_EXHAUSTED, s_RetainedRefusal);
        byte[] docs = WireJson.DocumentArray(documents);
        lock (m_Lock)
        {
            CheckRoomLocked(session, id);
            CheckRetainedLocked(session, id, docs.Length);
            RemoveLocked(session, id);
            if (!m_Queries.TryGetValue(key, out var group)) m_Queries[key] = group = new QueryGroup(key, session.Uid, definition);
            var listener = new Listener(session, id, null, group, seen);
            group.Members.Add(listener);
            AddLocked(listener);
            SetRetainedLocked(listener, docs);
            session.EnqueueSnapshot(id, query: true, docs);
        }
    }

    /// <summary>Stops one listener; unknown handles are ignored.</summary>
    public void Unsubscribe(SocketSession session, int id)
    {
        lock (m_Lock) RemoveLocked(session, id);
    }

    /// <summary>Notes an open, signed-in socket; false (noting nothing) when its account has all the sockets it may have.</summary>
    public bool AddSession(SocketSession session)
    {
        lock (m_Lock)
        {
            if (m_PerSession.ContainsKey(session)) return true;
            if (!m_Accounts.TryGetValue(session.Uid, out var account)) m_Accounts[session.Uid] = account = new Account();
            if (account.Sockets >= MAX_SOCKETS_PER_ACCOUNT) return false;
            account.Sockets++;
            m_PerSession[session] = 0;
            m_RetainedBySession[session] = 0;
            return true;
        }
    }

    /// <summary>Bytes of results the listeners of an account keep (for tests and the console).</summary>
    public long RetainedBytesOf(string uid)
    {
        lock (m_Lock) return m_Accounts.TryGetValue(uid, out var account) ? account.RetainedBytes : 0;
    }

    /// <summary>Aborts every open socket, as a network fault would (tests of reconnection).</summary>
    public void DropAllSockets()
    {
        List<SocketSession> sessions;
        lock (m_Lock) sessions = m_PerSession.Keys.ToList();
        foreach (var session in sessions) session.Abort();
    }

    /// <summary>Aborts the sockets of one user (its account is gone).</summary>
    public void DropSocketsOf(string uid)
    {
        List<SocketSession> sessions;
        lock (m_Lock) sessions = m_PerSession.Keys.Where(s => s.Uid == uid).ToList();
        foreach (var session in sessions) session.Abort();
    }

    /// <summary>Ends once every open socket has sent what was queued for it before the call.</summary>
    public Task FlushSocketsAsync()
    {
        List<SocketSession> sessions;
        lock (m_Lock) sessions = m_PerSession.Keys.ToList();
        return Task.WhenAll(sessions.Select(s => s.FlushAsync()));
    }

    /// <summary>Number of open sockets.</summary>
    public int SessionCount { get { lock (m_Lock) return m_PerSession.Count; } }

    /// <summary>Stops every listener of a closed socket.</summary>
    public void RemoveSession(SocketSession session)
    {
        lock (m_Lock)
        {
            if (m_HandlesBySession.TryGetValue(session, out var handles))
                foreach (int id in handles.ToArray()) RemoveLocked(session, id);
            if (m_PerSession.Remove(session) && m_Accounts.TryGetValue(session.Uid, out var account) && --account.Sockets == 0)
                m_Accounts.Remove(session.Uid);
            m_RetainedBySession.Remove(session);
        }
    }

    /// <summary>Called by the store's publisher with the commits made since the last call, in commit order.</summary>
    public void Publish(IReadOnlyList<DocumentStore.Commit> commits)
    {
        // Who listens is copied under the lock; reading and writing the snapshots happen outside it.
        var documentTargets = new List<(DocumentStore.Commit Commit, StoredDocument Change, Listener[] Listeners)>();
        var groups = new List<(QueryGroup Group, Listener[] Members)>();
        lock (m_Lock)
        {
            foreach (var commit in commits)
                foreach (var change in commit.Changes)
                    if (m_ByPath.TryGetValue(change.Path, out var list)) documentTargets.Add((commit, change, list.ToArray()));
            long now = Environment.TickCount64;
            foreach (var group in m_Queries.Values)
            {
                if (!commits.Any(c => c.Changes.Any(d => Touches(group.Query, d.Path)))) continue;
                if (now - group.LastRunMs >= QUERY_COALESCE_MS && !group.Deferred)
                {
                    group.LastRunMs = now;
                    groups.Add((group, group.Members.ToArray()));
                }
                else if (!group.Deferred)
                {
                    group.Deferred = true;
                    m_DeferredGroups.Add(group);
                    ArmDeferredLocked();
                }
            }
        }

        // Membership is read as it is now, each team once: a reader who left after these commits sees none of them,
        // which errs on the safe side.
        var members = ReadRules.MembershipOnce(m_Store);
        var revoked = new List<Listener>();
        foreach (var (commit, change, listeners) in documentTargets)
        {
            byte[]? document = null; // the document part is the same for every listener: written once
            foreach (var listener in listeners)
            {
                if (commit.Sequence <= listener.SeenThrough) continue;
                // The right to read can go (a member leaves a team): the listener ends as the hosted rules would end it.
                if (!ReadRules.CanRead(listener.Session.Uid, change.Path, members))
                {
                    revoked.Add(listener);
                    continue;
                }
                document ??= WireJson.Build(w => WireJson.WriteDocument(w, change));
                listener.Session.EnqueueSnapshot(listener.Id, query: false, document);
            }
        }
        foreach (var listener in revoked)
        {
            lock (m_Lock) RemoveLocked(listener.Session, listener.Id);
            listener.Session.Enqueue(WireJson.Error(listener.Id, ErrorStatus.PERMISSION_DENIED,
                "Missing or insufficient permissions to read " + listener.Path + "."));
        }
        lock (m_RunGate) RunQueries(groups, members);
    }

    private void ArmDeferredLocked()
    {
        if (m_DeferredArmed) return;
        m_DeferredArmed = true;
        m_DeferredTimer ??= new Timer(_ => RunDeferred());
        m_DeferredTimer.Change(QUERY_COALESCE_MS, Timeout.Infinite);
    }

    // The window's end: every group that changed inside it runs once, on what is committed now.
    private void RunDeferred()
    {
        try
        {
            var groups = new List<(QueryGroup Group, Listener[] Members)>();
            lock (m_Lock)
            {
                m_DeferredArmed = false;
                long now = Environment.TickCount64;
                foreach (var group in m_DeferredGroups)
                {
                    group.Deferred = false;
                    group.LastRunMs = now;
                    if (group.Members.Count > 0) groups.Add((group, group.Members.ToArray()));
                }
                m_DeferredGroups.Clear();
            }
            if (groups.Count == 0) return;
            var members = ReadRules.MembershipOnce(m_Store);
            lock (m_RunGate) RunQueries(groups, members);
        }
        catch (ObjectDisposedException)
        {
            // the backend is stopping: nobody is left to send to
        }
        catch (Exception e)
        {
            m_Logger?.LogError(e, "Deferred query listeners could not be run");
        }
    }

    private void RunQueries(List<(QueryGroup Group, Listener[] Members)> groups, Func<string, string, bool> members)
    {
        foreach (var (group, listeners) in groups)
        {
            byte[] docs;
            try
            {
                // A result grown past what any one socket may keep is not read to its end: its listeners end below.
                var documents = m_Store.Query(group.Query, path => ReadRules.CanRead(group.Uid, path, members), MAX_RETAINED_BYTES_PER_SOCKET);
                docs = documents == null ? s_TooLarge : WireJson.DocumentArray(documents);
            }
            catch (QueryException e)
            {
                m_Logger?.LogError(e, "A query listener's query failed although it was checked when subscribed");
                continue;
            }
            var overgrown = new List<Listener>();
            lock (m_Lock)
            {
                foreach (var listener in listeners)
                {
                    // Only a change of what the reader may see is news: nothing else reaches it, not even the fact of a commit.
                    if (listener.LastDocs is { } last && last.AsSpan().SequenceEqual(docs)) continue;
                    if (!m_ByHandle.TryGetValue((listener.Session, listener.Id), out var current) || current != listener) continue;
                    // A result grown past what its socket or account may keep ends that listener, and only it.
                    if (docs == s_TooLarge || !FitsLocked(listener.Session, docs.Length - listener.Retained))
                    {
                        RemoveLocked(listener.Session, listener.Id);
                        overgrown.Add(listener);
                        continue;
                    }
                    SetRetainedLocked(listener, docs);
                    listener.Session.EnqueueSnapshot(listener.Id, query: true, docs);
                }
            }
            foreach (var listener in overgrown)
                listener.Session.Enqueue(WireJson.Error(listener.Id, ErrorStatus.RESOURCE_EXHAUSTED, s_RetainedRefusal));
        }
    }

    private static bool Touches(QueryDefinition definition, string documentPath)
    {
        string parent = DocumentPath.Parent(documentPath);
        return definition.CollectionGroup ? DocumentPath.LastSegment(parent) == definition.Path : parent == definition.Path;
    }

    private void CheckRoomLocked(SocketSession session, int id)
    {
        if (m_PerSession.GetValueOrDefault(session) >= MAX_LISTENERS_PER_SOCKET && !m_ByHandle.ContainsKey((session, id)))
            throw new ListenerRefusal(ErrorStatus.RESOURCE_EXHAUSTED, "A socket holds at most " + MAX_LISTENERS_PER_SOCKET + " listeners.");
    }

    private static readonly byte[] s_TooLarge = [];

    private static readonly string s_RetainedRefusal =
        "The results this socket's listeners keep would pass " + MAX_RETAINED_BYTES_PER_SOCKET / (1024 * 1024) + " MB a socket or " +
        MAX_RETAINED_BYTES_PER_ACCOUNT / (1024 * 1024) + " MB an account; narrow or limit the query.";

    // Whether the socket and its account can keep `extra` more bytes (a handle being replaced gives its own back).
    private void CheckRetainedLocked(SocketSession session, int id, long extra)
    {
        long replaced = m_ByHandle.TryGetValue((session, id), out var old) ? old.Retained : 0;
        if (!FitsLocked(session, extra - replaced))
            throw new ListenerRefusal(ErrorStatus.RESOURCE_EXHAUSTED, s_RetainedRefusal);
    }

    // Bytes the socket and account can still keep for this handle (what it holds now is given back on replacing).
    private long RoomLocked(SocketSession session, int id)
    {
        long replaced = m_ByHandle.TryGetValue((session, id), out var old) ? old.Retained : 0;
        long socket = m_RetainedBySession.GetValueOrDefault(session);
        long account = m_Accounts.TryGetValue(session.Uid, out var a) ? a.RetainedBytes : 0;
        return Math.Min(MAX_RETAINED_BYTES_PER_SOCKET - socket, MAX_RETAINED_BYTES_PER_ACCOUNT - account) + replaced;
    }

    private bool FitsLocked(SocketSession session, long extra)
    {
        if (extra <= 0) return true;
        long socket = m_RetainedBySession.GetValueOrDefault(session);
        long account = m_Accounts.TryGetValue(session.Uid, out var a) ? a.RetainedBytes : 0;
        return socket + extra <= MAX_RETAINED_BYTES_PER_SOCKET && account + extra <= MAX_RETAINED_BYTES_PER_ACCOUNT;
    }

    private void SetRetainedLocked(Listener listener, byte[]? docs)
    {
        long change = (docs?.Length ?? 0) - listener.Retained;
        listener.LastDocs = docs;
        if (change == 0) return;
        // A socket not noted (a test's bare session) keeps no account.
        if (m_RetainedBySession.ContainsKey(listener.Session)) m_RetainedBySession[listener.Session] += change;
        if (m_Accounts.TryGetValue(listener.Session.Uid, out var account)) account.RetainedBytes += change;
    }

    private void AddLocked(Listener listener)
    {
        m_ByHandle[(listener.Session, listener.Id)] = listener;
        m_PerSession[listener.Session] = m_PerSession.GetValueOrDefault(listener.Session) + 1;
        if (!m_HandlesBySession.TryGetValue(listener.Session, out var handles)) m_HandlesBySession[listener.Session] = handles = new HashSet<int>();
        handles.Add(listener.Id);
    }

    private void RemoveLocked(SocketSession session, int id)
    {
        if (!m_ByHandle.Remove((session, id), out var listener)) return;
        if (m_PerSession.TryGetValue(session, out int n)) m_PerSession[session] = n - 1;
        if (m_HandlesBySession.TryGetValue(session, out var handles) && handles.Remove(id) && handles.Count == 0)
            m_HandlesBySession.Remove(session);
        SetRetainedLocked(listener, null);
        if (listener.Path != null && m_ByPath.TryGetValue(listener.Path, out var list))
        {
            list.Remove(listener);
            if (list.Count == 0) m_ByPath.Remove(listener.Path);
        }
        else if (listener.Group is { } group)
        {
            group.Members.Remove(listener);
            if (group.Members.Count == 0) m_Queries.Remove(group.Key);
        }
    }
}
