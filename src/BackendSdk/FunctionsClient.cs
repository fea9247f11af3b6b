/*
 * Posts a JSON body of the form {"data": ...} to a backend function and turns the reply into a
 * FunctionResult or a BackendException. Both public calls only work out a relative address;
 * PostAsync then serializes the body, starts the time limit and passes SendOnceAsync to the shared
 * client's SendWithTokenAsync, which supplies the token. SendOnceAsync performs one HTTP exchange
 * and Decode judges the reply. The in-flight counter is the state that concurrent calls change, so
 * it is updated atomically.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Pitwall.BackendSdk;

/// <summary>Calls backend functions over the callable-function protocol: by web address or by name, with the envelope map as data.</summary>
public sealed class FunctionsClient
{
    private readonly BackendClient m_Client;

    internal FunctionsClient(BackendClient client)
    {
        m_Client = client;
        // Only the starting value comes from the options; PostAsync reads the property per call,
        // so a change affects later calls and not those already running.
        Timeout = client.Options.FunctionTimeout;
    }

    /// <summary>How long a call may take before it fails with DEADLINE_EXCEEDED.</summary>
    public TimeSpan Timeout { get; set; }

    private int m_InFlight;

    /// <summary>Calls sent and not yet answered (or failed): what a caller waits on to know the client is quiet.</summary>
    public int CallsInFlight => Volatile.Read(ref m_InFlight);

    /// <summary>Calls the function at "https://" + name + host suffix; the name is taken from the address's host.</summary>
    public Task<FunctionResult> CallByUrlAsync(string url, object? data, CancellationToken ct = default)
    {
        // A bad address comes back as a faulted task, so the caller sees it on await like other
        // failures.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Host.Length == 0)
            return Task.FromException<FunctionResult>(new BackendException(ErrorStatus.INVALID_ARGUMENT, "Not a function address: " + url));
        return PostAsync(NameFromHost(uri.Host), data, ct);
    }

    /// <summary>Calls the function by name in the configured project and region.</summary>
    public Task<FunctionResult> CallByNameAsync(string name, object? data, CancellationToken ct = default)
    {
        var o = m_Client.Options;
        // Escaping keeps each part a single path segment: a name "a/b" travels as "a%2Fb".
        return PostAsync(Uri.EscapeDataString(o.ProjectId) + "/" + Uri.EscapeDataString(o.Region) + "/" + Uri.EscapeDataString(name), data, ct);
    }

    /// <summary>The function name inside a function host name, with a configured suffix removed.</summary>
    internal string NameFromHost(string host)
    {
        foreach (string suffix in m_Client.Options.FunctionHostSuffixes)
        {
            // The first matching suffix wins, so list order matters when one suffix ends with
            // another. With "-x.host" configured, "foo-x.host" gives "foo"; without it the cut at
            // the first dot gives "foo-x". The length test prevents an empty name.
            if (suffix.Length > 0 && host.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && host.Length > suffix.Length)
                return host[..^suffix.Length];
        }
        int dot = host.IndexOf('.');
        return dot < 0 ? host : host[..dot];
    }

    private async Task<FunctionResult> PostAsync(string relative, object? data, CancellationToken ct)
    {
        string body = JsonSerializer.Serialize(new Dictionary<string, object?> { ["data"] = data }, BackendJson.Options);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // One budget covers everything done under this token, not each send separately. Linking it
        // to ct lets the caller cancel sooner.
        timeout.CancelAfter(Timeout);
        Interlocked.Increment(ref m_InFlight);
        try
        {
            return await m_Client.SendWithTokenAsync(token => SendOnceAsync(relative, body, token, timeout.Token), timeout.Token)
                .ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!ct.IsCancellationRequested)
        {
            // Reached only when the caller's own token is not cancelled; a caller's cancellation
            // leaves as OperationCanceledException.
            throw new BackendException(ErrorStatus.DEADLINE_EXCEEDED, "The function call timed out.", null, e);
        }
        catch (HttpRequestException e)
        {
            throw new BackendException(ErrorStatus.UNAVAILABLE, e.Message, e.StackTrace, e);
        }
        finally
        {
            Interlocked.Decrement(ref m_InFlight);
        }
    }

    private async Task<FunctionResult> SendOnceAsync(string relative, string body, string? token, CancellationToken ct)
    {
        // Built anew on each invocation because an HttpRequestMessage cannot be sent twice; the
        // body text is reused.
        using var request = new HttpRequestMessage(HttpMethod.Post, m_Client.Resolve(relative))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await m_Client.Http.SendAsync(request, ct).ConfigureAwait(false);
        byte[] bytes = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
        return Decode(response.StatusCode, bytes);
    }

    private static FunctionResult Decode(HttpStatusCode status, byte[] bytes)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            // The clone outlives the JsonDocument, which is disposed at the end of this block.
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new BackendException(ErrorStatus.INTERNAL, "The backend replied " + (int)status + " without a JSON body.");
        }
        // Checked before the HTTP status, so an error object fails the call even with a 200. An
        // "error" that is null or text is passed over.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.Object)
        {
            // A missing or null status becomes INTERNAL, and a missing message repeats the code:
            // {"status":"NOT_FOUND"} gives NOT_FOUND for both.
            string code = error.TryGetProperty("status", out var s) ? s.GetString() ?? ErrorStatus.INTERNAL : ErrorStatus.INTERNAL;
            string message = error.TryGetProperty("message", out var m) ? m.GetString() ?? code : code;
            string? stack = error.TryGetProperty("details", out var d) && d.ValueKind == JsonValueKind.Object
                && d.TryGetProperty("stack", out var st) ? st.GetString() : null;
            // Empty text instead of null stops ErrorStack from falling back to this client's local
            // stack.
            throw new BackendException(code, message, stack ?? "");
        }
        // A "result" of null still succeeds, giving a FunctionResult whose Text is null; other 2xx
        // codes fail below.
        if (status == HttpStatusCode.OK && root.ValueKind == JsonValueKind.Object && root.TryGetProperty("result", out var result))
            return new FunctionResult(result);
        throw new BackendException(ErrorStatus.INTERNAL, "The backend replied " + (int)status + " without a result.");
    }
}
