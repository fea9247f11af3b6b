using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.Client.Tests.Backend;

/// <summary>
/// One local backend on loopback for the backend client tests, with a few test-only functions: each test class has
/// its own (a class fixture), so classes run side by side and a call one class leaves running never reaches another.
/// </summary>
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
    private readonly bool m_NewPlayersFinishTutorial;

    /// <summary>A backend whose new players have finished the tutorial, as the hub's tests want them.</summary>
    public BackendHost() => m_NewPlayersFinishTutorial = true;

    /// <summary>A backend of a test's own; <paramref name="newPlayersFinishTutorial"/> false for the tutorial's own tests.</summary>
    public static BackendHost Create(bool newPlayersFinishTutorial) => new(newPlayersFinishTutorial, 0);

    private BackendHost(bool newPlayersFinishTutorial, int _) => m_NewPlayersFinishTutorial = newPlayersFinishTutorial;

    public LocalBackendHost Host { get; private set; } = null!;

    /// <summary>The test using this backend now, whose error lines the server's are.</summary>
    public Pitwall.Tests.TestLogOwner? LogOwner { get; set; }

    public string Url => Host.Url;

    public async Task InitializeAsync()
    {
        m_Directory = NewDirectory();
        Host = await LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataDirectory = Path.Combine(m_Directory, "server"),
            Port = 0,
            NewPlayersFinishTutorial = m_NewPlayersFinishTutorial,
            // A class's tests run one at a time on its backend: the server's error lines belong to the running one.
            LoggerFactory = Pitwall.Tests.TestLoggerProvider.Factory(() => LogOwner?.Log),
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
        m_TitleDocuments = TitleDocuments();
    }

    private Dictionary<string, string> m_TitleDocuments = new();

    /// <summary>The title documents (everything under "TitleData/") as they are now, by path.</summary>
    public Dictionary<string, string> TitleDocuments()
    {
        var docs = new Dictionary<string, string>(StringComparer.Ordinal);
        using Microsoft.Data.Sqlite.SqliteConnection connection = Host.Services.Store.OpenReader();
        using Microsoft.Data.Sqlite.SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT path, data FROM docs WHERE path LIKE 'TitleData/%'";
        using Microsoft.Data.Sqlite.SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
            docs[reader.GetString(0)] = reader.GetString(1);
        return docs;
    }

    /// <summary>
    /// The title document paths that differ from the world's seed (changed, added or gone), after putting the seed
    /// back: every later test of the shared backend then reads the title documents the game ships with.
    /// </summary>
    public List<string> RestoreTitleDocuments()
    {
        Dictionary<string, string> now = TitleDocuments();
        List<string> changed = now.Keys.Union(m_TitleDocuments.Keys)
            .Where(p => !now.TryGetValue(p, out string? a) || !m_TitleDocuments.TryGetValue(p, out string? b) || a != b)
            .OrderBy(p => p, StringComparer.Ordinal).ToList();
        foreach (string path in changed)
        {
            if (m_TitleDocuments.TryGetValue(path, out string? seeded))
                Write((path, seeded));
            else
                Delete(path);
        }
        return changed;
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

