using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitwall.BackendSdk;

/// <summary>The client half of the backend: one per process, owning the HTTP client, the listener socket and the four service clients.</summary>
public sealed class BackendClient : IAsyncDisposable
{
    private readonly Uri m_BaseUri;
    private int m_Disposed;

    /// <summary>Creates a client for the backend at <see cref="BackendOptions.BackendUrl"/>; nothing connects until used.</summary>
    public BackendClient(BackendOptions options)
    {
        Options = options;
        Log = new BackendLog(options.Log);
        string url = options.BackendUrl.TrimEnd('/') + "/";
        m_BaseUri = new Uri(url, UriKind.Absolute);
        if (m_BaseUri.Scheme != Uri.UriSchemeHttp && m_BaseUri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("The backend URL must be http or https.", nameof(options));
        Http = new HttpClient(new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromMinutes(2) })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        Auth = new AuthClient(this);
        Connection = new BackendConnection(this);
        Functions = new FunctionsClient(this);
        Documents = new DocumentClient(this);
        Realtime = new RealtimeClient(this);
        Connection.StateChanged += state => ConnectionStateChanged?.Invoke(state);
    }

    /// <summary>The options the client was made with.</summary>
    public BackendOptions Options { get; }

    /// <summary>Sign-in and the signed-in user.</summary>
    public AuthClient Auth { get; }

    /// <summary>Backend function calls.</summary>
    public FunctionsClient Functions { get; }

    /// <summary>Document reads, queries and listeners.</summary>
    public DocumentClient Documents { get; }

    /// <summary>Connection state, realtime values and on-disconnect writes.</summary>
    public RealtimeClient Realtime { get; }

    /// <summary>The state of the listener socket.</summary>
    public ConnectionState ConnectionState => Connection.State;

    /// <summary>Raised on a worker thread when the socket's state changes.</summary>
    public event Action<ConnectionState>? ConnectionStateChanged;

    internal HttpClient Http { get; }

    internal BackendLog Log { get; }

    internal BackendConnection Connection { get; }

    internal Uri SocketUri => new UriBuilder(new Uri(m_BaseUri, Wire.SocketOps.PATH.TrimStart('/')))
    {
        Scheme = m_BaseUri.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
    }.Uri;

    internal Uri Resolve(string relative) => new(m_BaseUri, relative);

    /// <summary>Drops the socket as a network fault would; the client reconnects and resubscribes.</summary>
    internal void DropConnectionForTests() => Connection.DropSocket();

    internal async Task<JsonElement> PostIdentityAsync(string action, JsonObject body, CancellationToken ct) =>
        await PostRawAsync("identitytoolkit/v1/" + action + "?key=" + Uri.EscapeDataString(Options.ApiKey),
            new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"), ct).ConfigureAwait(false);

    internal async Task<JsonElement> PostSecureTokenAsync(string refreshToken, CancellationToken ct) =>
        await PostRawAsync("securetoken/v1/token?key=" + Uri.EscapeDataString(Options.ApiKey),
            new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = refreshToken }), ct)
            .ConfigureAwait(false);

    private async Task<JsonElement> PostRawAsync(string relative, HttpContent content, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Resolve(relative)) { Content = content };
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        return await SendForJsonAsync(request, ct).ConfigureAwait(false);
    }

    /// <summary>Sends a request whose reply is JSON; an error status becomes a <see cref="BackendException"/>.</summary>
    internal async Task<JsonElement> SendForJsonAsync(HttpRequestMessage request, CancellationToken ct)
    {
        try
        {
            using var response = await Http.SendAsync(request, ct).ConfigureAwait(false);
            byte[] bytes = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            using var doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement.Clone();
            if (!response.IsSuccessStatusCode) throw ErrorFrom(root, (int)response.StatusCode);
            return root;
        }
        catch (HttpRequestException e)
        {
            throw new BackendException(ErrorStatus.UNAVAILABLE, e.Message, e.StackTrace, e);
        }
        catch (JsonException e)
        {
            throw new BackendException(ErrorStatus.INTERNAL, "The backend sent a reply that is not JSON.", null, e);
        }
    }

    /// <summary>
    /// Runs <paramref name="send"/> with the current id token (null when signed out); refused as expired although
    /// it looked fresh here (the clocks disagree), it runs once more with a new token, which is safe as it did not run.
    /// </summary>
    internal async Task<T> SendWithTokenAsync<T>(Func<string?, Task<T>> send, CancellationToken ct)
    {
        string? token = await Auth.TryGetIdTokenAsync(ct).ConfigureAwait(false);
        try
        {
            return await send(token).ConfigureAwait(false);
        }
        catch (BackendException e) when (e.Status == ErrorStatus.UNAUTHENTICATED && token != null)
        {
            token = await Auth.GetIdTokenAsync(true, ct).ConfigureAwait(false);
            return await send(token).ConfigureAwait(false);
        }
    }

    /// <summary>Turns an error body of either protocol into a failure.</summary>
    internal static BackendException ErrorFrom(JsonElement root, int httpStatus)
    {
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.Object)
        {
            string message = error.TryGetProperty("message", out var m) ? m.GetString() ?? "" : "";
            string status = error.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : message;
            if (message == "FEDERATED_USER_ID_ALREADY_LINKED" || message == "CREDENTIAL_ALREADY_IN_USE")
                return new BackendException(AuthClient.CREDENTIAL_IN_USE_STATUS, AuthClient.CREDENTIAL_IN_USE_MESSAGE, "");
            return new BackendException(status, message, "");
        }
        return new BackendException(ErrorStatus.INTERNAL, "The backend replied " + httpStatus + ".", "");
    }

    /// <summary>Closes the socket and the HTTP client.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) == 1) return;
        await Connection.DisposeAsync().ConfigureAwait(false);
        Http.Dispose();
    }
}
