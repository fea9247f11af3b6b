/*
 * Answers document reads, queries and counts with JSON straight from the store. Each request goes
 * through the same gates in order: the bearer token becomes a uid, the input is checked, then the
 * read rules decide what that uid may see. The first gate that fails writes a callable error and
 * ends the request. A single read checks its one path up front, while a query hands the rule check
 * to the store as a filter.
 */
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
        // The rules and the store both get the normalised path, never the raw text, so permission
        // is decided for exactly the document that is read.
        string? path = DocumentPath.NormalizeDocument(http.Request.Query["path"]);
        if (path == null) { await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "Not a document path.", "at docs"); return; }
        if (!ReadRules.CanRead(uid, path, services.Store)) { await Denied(http, path); return; }
        // The text may be null; it goes to the writer as it is and the status stays 200, so there
        // is no 404 branch here.
        string? json = services.Store.ReadDocument(path);
        await WriteJsonAsync(http, WireJson.Build(w => WireJson.WriteDocument(w, path, json)));
    }

    public static async Task QueryAsync(HttpContext http, BackendServices services, bool count)
    {
        if (Authenticate(http, services) is not { } uid) { await Unauthenticated(http); return; }
        QueryDefinition? definition = await ReadQueryAsync(http);
        if (definition == null) { await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "The body is not a query.", "at query"); return; }
        List<StoredDocument> documents;
        // Only a listing gets the default limit. A count runs the definition as sent, because with
        // a default limit of N it could never report more than N.
        try { documents = Query(services.Store, uid, count ? definition : QueryCompiler.WithDefaultLimit(definition)); }
        catch (QueryException e)
        {
            await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, e.Message, "at query");
            return;
        }
        // Counting is done at the server; a reader's count only covers documents it may read.
        if (count) await WriteJsonAsync(http, WireJson.Build(w => { w.WriteStartObject(); w.WriteNumber("count", documents.Count); w.WriteEndObject(); }));
        else
        {
            // The array is already finished JSON, so it is embedded raw and the true skips
            // validating it a second time.
            byte[] docs = WireJson.DocumentArray(documents);
            await WriteJsonAsync(http, WireJson.Build(w => { w.WriteStartObject(); w.WritePropertyName("docs"); w.WriteRawValue(docs, true); w.WriteEndObject(); }));
        }
    }

    /// <summary>The query's documents that <paramref name="uid"/> may read; the read rules apply before the limit.</summary>
    public static List<StoredDocument> Query(DocumentStore store, string uid, QueryDefinition definition) => Query(store, uid, definition, long.MaxValue)!;

    /// <summary>As above, or null once the result passes <paramref name="maxChars"/> characters.</summary>
    public static List<StoredDocument>? Query(DocumentStore store, string uid, QueryDefinition definition, long maxChars)
    {
        // Made once per query and shared by the rule check of every path the store tries.
        var members = ReadRules.MembershipOnce(store);
        return store.Query(definition, path => ReadRules.CanRead(uid, path, members), maxChars);
    }

    /// <summary>A query body, or null when it is not JSON of a query (the compiler checks the rest).</summary>
    internal static async Task<QueryDefinition?> ReadQueryAsync(HttpContext http)
    {
        // A body that is the JSON literal null also gives null, so it gets the same 400. A
        // cancelled request is not caught here and propagates.
        try { return await JsonSerializer.DeserializeAsync<QueryDefinition>(http.Request.Body, WireJson.READ_OPTIONS, http.RequestAborted); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException) { return null; }
    }

    private static string? Authenticate(HttpContext http, BackendServices services) =>
        services.Tokens.ValidateIdToken(Auth.BearerToken.From(http));

    /// <summary>
    /// Queries use this too, so their token failures also report "at docs".
    /// </summary>
    private static Task Unauthenticated(HttpContext http) =>
        CallableEndpoint.WriteErrorAsync(http, ErrorStatus.UNAUTHENTICATED, "A valid id token is required.", "at docs");

    private static Task Denied(HttpContext http, string path) =>
        CallableEndpoint.WriteErrorAsync(http, ErrorStatus.PERMISSION_DENIED, "Missing or insufficient permissions to read " + path + ".", "at docs");

    private static async Task WriteJsonAsync(HttpContext http, byte[] json)
    {
        // Status and content type must be set before the first body write, which sends the
        // headers.
        http.Response.StatusCode = 200;
        http.Response.ContentType = "application/json";
        await http.Response.Body.WriteAsync(json);
    }
}
