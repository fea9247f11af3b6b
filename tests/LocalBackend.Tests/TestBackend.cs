using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;
using Pitwall.Tests;

[assembly: FailOnUnexpectedErrorLog]

namespace Pitwall.LocalBackend.Tests;

/// <summary>A real backend on loopback with its own temporary folder, plus helpers to make signed-in clients.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    public sealed class WriteRequest
    {
        public Dictionary<string, JsonObject> Docs = new();
    }

    public sealed class WriteReply
    {
        public int Written;
    }

    private readonly List<BackendClient> m_Clients = new();

    private TestBackend(LocalBackendHost host, string directory)
    {
        Host = host;
        Directory = directory;
        // A whole season's clock advance is minutes of work on a loaded machine, not a hang: the run's own hang
        // timeout is the bound, not the client's default 100 s.
        Http = new HttpClient { BaseAddress = new Uri(host.Url + "/"), Timeout = TimeSpan.FromMinutes(5) };
    }

    public LocalBackendHost Host { get; }
    public string Directory { get; }
    public HttpClient Http { get; }

    /// <summary>The test that started this backend: its server's and clients' error lines fail that test unless expected.</summary>
    public TestLog? Log { get; private init; }

    /// <summary>A backend on a bare store, or with the world of teams and shared documents when <paramref name="world"/> is set.</summary>
    public static async Task<TestBackend> StartAsync(Action<FunctionRegistry>? configure = null, string? directory = null, TimeSpan? clockOffset = null,
        bool world = false, long worldSeed = LocalBackendOptions.DEFAULT_WORLD_SEED,
        bool standInSocialSignIn = true, TimeSpan? pingInterval = null, TimeSpan? pingTimeout = null, IReadOnlyList<string>? allowedOrigins = null,
        bool development = false)
    {
        directory ??= NewDirectory();
        var log = LogAssert.Current;
        var options = new LocalBackendOptions
        {
            DataDirectory = Path.Combine(directory, "server"),
            Port = 0,
            ClockOffset = clockOffset ?? TimeSpan.Zero,
            LoggerFactory = TestLoggerProvider.Factory(() => log),
            StandInSocialSignIn = standInSocialSignIn,
            SocketPingInterval = pingInterval ?? TimeSpan.FromSeconds(15),
            SocketPingTimeout = pingTimeout ?? TimeSpan.FromSeconds(30),
            AllowedOrigins = allowedOrigins ?? Array.Empty<string>(),
            CreateWorld = world,
            WorldSeed = worldSeed,
            Development = development,
            ConfigureFunctions = registry =>
            {
                registry.Add<WriteRequest, WriteReply>("test-write", (c, r) =>
                {
                    foreach (var (path, doc) in r.Docs) c.Transaction.Set(path, doc);
                    return new WriteReply { Written = r.Docs.Count };
                });
                registry.Add<WriteRequest, WriteReply>("test-writethenfail", (c, r) =>
                {
                    foreach (var (path, doc) in r.Docs) c.Transaction.Set(path, doc);
                    throw new InvalidOperationException("boom");
                });
                registry.Add<WriteRequest, WriteReply>("test-refuse", (_, _) => throw FunctionException.NotFound("No such team."));
                configure?.Invoke(registry);
            },
        };
        var host = await LocalBackendHost.StartAsync(options);
        return new TestBackend(host, directory) { Log = log };
    }

    /// <summary>The SDK's log for a client of this backend's test: errors count as the server's do.</summary>
    public Action<BackendLogLevel, string, Exception?> ClientLog => (level, message, exception) =>
    {
        if (level == BackendLogLevel.Error) LogAssert.Error("[sdk] " + message + (exception == null ? "" : ": " + exception), Log);
    };

    public static string NewDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitwall-backend-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(dir);
        return dir;
    }

    public static string NewDeviceId() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    /// <summary>A client signed in with a fresh device account (or the given one).</summary>
    public async Task<BackendClient> NewClientAsync(string? deviceId = null, string? dataFolder = null)
    {
        var client = NewClient(dataFolder);
        var token = await client.Functions.CallByUrlAsync("https://auth-customtoken-local.test",
            Envelope("", new { DeviceID = deviceId ?? NewDeviceId() }));
        string customToken = JsonNode.Parse(token.Text!)!["Token"]!.GetValue<string>();
        await client.Auth.SignInWithCustomTokenAsync(customToken);
        return client;
    }

    /// <summary>A client that is not signed in.</summary>
    public BackendClient NewClient(string? dataFolder = null)
    {
        var client = new BackendClient(new BackendOptions
        {
            BackendUrl = Host.Url, DataFolder = dataFolder, FunctionHostSuffixes = new[] { "-local.test" },
            MaxReconnectDelay = TimeSpan.FromMilliseconds(300), Log = ClientLog,
        });
        lock (m_Clients) m_Clients.Add(client);
        return client;
    }

    public static Dictionary<string, object?> Envelope(string playerId, object? request) => new()
    {
        ["Version"] = "0.1.0", ["PlayerId"] = playerId, ["SessionId"] = "", ["Environment"] = "dev", ["AppInstanceId"] = null,
        ["ABTest"] = -1, ["DevicePlatform"] = "android",
        ["Request"] = request == null ? "{}" : JsonSerializer.Serialize(request, BackendJson.Options),
    };

    /// <summary>Calls "test-write" as the client's own user.</summary>
    public static Task<FunctionResult> WriteAsync(BackendClient client, params (string Path, object Doc)[] docs) =>
        client.Functions.CallByUrlAsync("https://test-write-local.test",
            Envelope(client.Auth.CurrentUser!.UserId, new { Docs = docs.ToDictionary(d => d.Path, d => d.Doc) }));

    /// <summary>Writes straight into the store, as a function would.</summary>
    public Task SeedAsync(params (string Path, object Doc)[] docs) =>
        Host.Services.Store.WriteAsync(Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            foreach (var (path, doc) in docs) tx.Set(path, doc);
            return true;
        });

    public string? Read(string path) => Host.Services.Store.ReadDocument(path);

    /// <summary>Posts raw JSON to a route and returns status and parsed body.</summary>
    public async Task<(int Status, JsonElement Body)> PostRawAsync(string route, string json, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route) { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
        if (bearer != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>Writes the request as it stands on a socket of its own and answers what first comes back.</summary>
    public async Task<string> SendRawAsync(string request)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(System.Net.IPAddress.Loopback, Host.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        var buffer = new byte[4096];
        int read = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(60));
        return System.Text.Encoding.ASCII.GetString(buffer, 0, read);
    }

    public async ValueTask DisposeAsync()
    {
        List<BackendClient> clients;
        lock (m_Clients) clients = m_Clients.ToList();
        foreach (var client in clients) await client.DisposeAsync();
        Http.Dispose();
        await Host.DisposeAsync();
        try { System.IO.Directory.Delete(Directory, true); }
        catch (IOException) { }
    }
}
