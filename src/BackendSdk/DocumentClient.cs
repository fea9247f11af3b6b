using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Pitwall.BackendSdk;

/// <summary>Document reads, queries and counts over HTTP, and live listeners over the socket named by integer handles.</summary>
public sealed class DocumentClient
{
    private readonly BackendClient m_Client;

    internal DocumentClient(BackendClient client) => m_Client = client;

    /// <summary>Reads one document; a missing one gives a snapshot whose Exists is false.</summary>
    public async Task<DocumentSnapshot> GetAsync(string documentPath, CancellationToken ct = default)
    {
        string path = DocumentPath.NormalizeDocument(documentPath)
            ?? throw new BackendException(ErrorStatus.INVALID_ARGUMENT, "Not a document path: " + documentPath);
        JsonElement reply = await SendAsync(HttpMethod.Get, "docs?path=" + Uri.EscapeDataString(path), null, ct).ConfigureAwait(false);
        return DocumentSnapshot.FromWire(reply);
    }

    /// <summary>Runs a query and returns the matching documents.</summary>
    public async Task<QuerySnapshot> QueryAsync(Query query, CancellationToken ct = default)
    {
        JsonElement reply = await SendAsync(HttpMethod.Post, "query", query.Definition, ct).ConfigureAwait(false);
        return new QuerySnapshot(reply.GetProperty("docs").EnumerateArray().Select(DocumentSnapshot.FromWire).ToList());
    }

    /// <summary>Counts the documents a query matches at the server, without fetching them.</summary>
    public async Task<long> CountAsync(Query query, CancellationToken ct = default)
    {
        JsonElement reply = await SendAsync(HttpMethod.Post, "count", query.Definition, ct).ConfigureAwait(false);
        return reply.GetProperty("count").GetInt64();
    }

    /// <summary>Follows a document: the current snapshot at once, then one after every change, on a worker thread. Returns the handle.</summary>
    public int Listen(string documentPath, Action<DocumentSnapshot> onSnapshot, Action<BackendException>? onError = null)
    {
        string path = DocumentPath.NormalizeDocument(documentPath)
            ?? throw new BackendException(ErrorStatus.INVALID_ARGUMENT, "Not a document path: " + documentPath);
        int id = m_Client.Connection.NextId();
        m_Client.Connection.Subscribe(id, new BackendConnection.Subscription { DocumentPath = path, OnDocument = onSnapshot, OnError = onError, Log = m_Client.Log });
        return id;
    }

    /// <summary>Follows a query's results; snapshots arrive as for documents. Returns the handle.</summary>
    public int Listen(Query query, Action<QuerySnapshot> onSnapshot, Action<BackendException>? onError = null)
    {
        int id = m_Client.Connection.NextId();
        m_Client.Connection.Subscribe(id, new BackendConnection.Subscription { Query = query.Definition, OnQuery = onSnapshot, OnError = onError, Log = m_Client.Log });
        return id;
    }

    /// <summary>Stops the listener of a handle; unknown handles are ignored.</summary>
    public void StopListening(int handle) => m_Client.Connection.Unsubscribe(handle);

    // Timed as function calls are: a backend that accepts and never answers fails the read instead of holding it for ever.
    private async Task<JsonElement> SendAsync(HttpMethod method, string relative, object? body, CancellationToken ct)
    {
        string? json = body == null ? null : JsonSerializer.Serialize(body, BackendJson.Options);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(m_Client.Options.FunctionTimeout);
        try
        {
            return await m_Client.SendWithTokenAsync(async token =>
            {
                using var request = new HttpRequestMessage(method, m_Client.Resolve(relative));
                if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
                if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                return await m_Client.SendForJsonAsync(request, timeout.Token).ConfigureAwait(false);
            }, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!ct.IsCancellationRequested)
        {
            throw new BackendException(ErrorStatus.DEADLINE_EXCEEDED, "The backend did not answer the " + (method == HttpMethod.Get ? "read" : relative) + " in time.", null, e);
        }
    }
}
