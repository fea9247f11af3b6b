using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.Client.Tests.Backend;

/// <summary>One local backend on loopback for the backend client tests, with a few test-only functions.</summary>
public sealed class BackendHost : IAsyncLifetime
{
    public sealed class EchoRequest
    {
        public int DelayMs;
        public bool Fail;
    }

    public sealed class EchoReply
    {
        public string Name = "";
        public FunctionEnvelope? Envelope;
    }

    private string m_Directory = "";

    public LocalBackendHost Host { get; private set; } = null!;

    public string Url => Host.Url;

    public async Task InitializeAsync()
    {
        m_Directory = NewDirectory();
        Host = await LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataDirectory = Path.Combine(m_Directory, "server"),
            Port = 0,
            // One test runs at a time here: the server's error lines belong to the running one.
            LoggerFactory = Pitwall.Tests.TestLoggerProvider.Factory(() => Pitwall.Tests.LogAssert.LastBegun),
            ConfigureFunctions = registry =>
            {
                // Answers with its own name and the envelope it was sent; can wait and fail on request.
                registry.AddAsync<EchoRequest, EchoReply>("test-echo", async (c, r) =>
                {
                    if (r.DelayMs > 0)
                        await Task.Delay(r.DelayMs);
                    if (r.Fail)
                        throw FunctionException.NotFound("Echo failed on request.");
                    return new EchoReply { Name = c.Name, Envelope = c.Envelope };
                }, allowAnonymous: true);
            },
        });
    }

    public static string NewDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitwall-client-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Writes documents as a backend function would.</summary>
    public void Write(params (string Path, string Json)[] docs) =>
        Host.Services.Store.WriteAsync(Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            foreach (var (path, json) in docs)
                tx.Set(path, System.Text.Json.Nodes.JsonNode.Parse(json)!);
            return true;
        }).GetAwaiter().GetResult();

    public void Delete(string path) =>
        Host.Services.Store.WriteAsync(Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            tx.Delete(path);
            return true;
        }).GetAwaiter().GetResult();

    public string? Read(string path) => Host.Services.Store.ReadDocument(path);

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(m_Directory, true);
        }
        catch (IOException)
        {
        }
    }
}

[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class BackendCollection : ICollectionFixture<BackendHost>
{
    public const string NAME = "Backend client";
}
