using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend;

/// <summary>Document reads, queries and counts over HTTP, each behind an id token and the read rules.</summary>
internal static class DocumentEndpoints
{
    public static async Task GetAsync(HttpContext http, BackendServices services)
    {
        if (Authenticate(http, services) is not { } uid) { await Unauthenticated(http); return; }
        string? path = DocumentPath.NormalizeDocument(http.Request.Query["path"]);
        if (path == null) { await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "Not a document path.", "at docs"); return; }
        if (!ReadRules.CanRead(uid, path, services.Store)) { await Denied(http, path); return; }
        await WriteJsonAsync(http, DocumentJson(path, services.Store.ReadDocument(path)));
    }

    public static async Task QueryAsync(HttpContext http, BackendServices services, bool count)
    {
        if (Authenticate(http, services) is not { } uid) { await Unauthenticated(http); return; }
        QueryDefinition? definition;
        try { definition = await JsonSerializer.DeserializeAsync<QueryDefinition>(http.Request.Body, BackendJson.Options, http.RequestAborted); }
        catch (JsonException) { definition = null; }
        if (definition == null) { await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "The body is not a query.", "at query"); return; }
        List<StoredDocument> documents;
        try { documents = services.Store.Query(definition); }
        catch (QueryException e)
        {
            await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, e.Message, "at query");
            return;
        }
        var members = ReadRules.MembershipOnce(services.Store);
        var readable = documents.Where(d => ReadRules.CanRead(uid, d.Path, members));
        // Counting is done at the server; a reader's count only covers documents it may read.
        if (count) await WriteJsonAsync(http, "{\"count\":" + readable.Count() + "}");
        else await WriteJsonAsync(http, QueryJson(readable));
    }

    /// <summary>{"path": ..., "data": {...} or null}.</summary>
    public static string DocumentJson(string path, string? json)
    {
        var sb = new StringBuilder(json?.Length + path.Length + 32 ?? 64);
        AppendDocument(sb, path, json);
        return sb.ToString();
    }

    /// <summary>{"docs": [...]}.</summary>
    public static string QueryJson(IEnumerable<StoredDocument> documents) => "{\"docs\":" + DocumentArray(documents) + "}";

    public static string DocumentArray(IEnumerable<StoredDocument> documents)
    {
        var sb = new StringBuilder("[");
        bool first = true;
        foreach (var d in documents)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendDocument(sb, d.Path, d.Json);
        }
        return sb.Append(']').ToString();
    }

    private static void AppendDocument(StringBuilder sb, string path, string? json) =>
        sb.Append("{\"path\":").Append(JsonSerializer.Serialize(path)).Append(",\"data\":").Append(json ?? "null").Append('}');

    private static string? Authenticate(HttpContext http, BackendServices services) =>
        services.Tokens.ValidateIdToken(Auth.BearerToken.From(http));

    private static Task Unauthenticated(HttpContext http) =>
        CallableEndpoint.WriteErrorAsync(http, ErrorStatus.UNAUTHENTICATED, "A valid id token is required.", "at docs");

    private static Task Denied(HttpContext http, string path) =>
        CallableEndpoint.WriteErrorAsync(http, ErrorStatus.PERMISSION_DENIED, "Missing or insufficient permissions to read " + path + ".", "at docs");

    private static async Task WriteJsonAsync(HttpContext http, string json)
    {
        http.Response.StatusCode = 200;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(json);
    }
}
