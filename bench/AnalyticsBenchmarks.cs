using BenchmarkDotNet.Attributes;
using Pitwall.Engine.Testing;
using Pitwall.LocalBackend;

namespace Pitwall.Bench;

/// <summary>
/// The analytics event client: queueing one event from the game thread (the only cost a frame pays; its allocation
/// should be the event alone), and a package of 20 built, signed and posted to the backend's stand-in off that thread.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private const int QUEUED_PER_INVOKE = 1000;
    private const string EVENT_JSON = "{\"lap_id\":7,\"own_lap\":true}";

    private FrameDriver m_Driver = null!;
    private AnalyticsServices m_Services = null!;
    private AnalyticsServices m_Sender = null!;
    private LocalBackendHost m_Host = null!;
    private string m_Directory = "";
    private List<Harbinth.Event> m_Package = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-analytics-bench", Guid.NewGuid().ToString("N"));
        m_Host = LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = m_Directory, CreateWorld = false }).GetAwaiter().GetResult();
        m_Driver = new FrameDriver();
        var environment = new Harbinth.EnvironmentProperties(AnalyticsSettings.DEFAULT_STAGING_API_KEY, AnalyticsSettings.DEFAULT_STAGING_HMAC_KEY);

        // The game's set-up: no file (a save runs off the game thread anyway), info lines off.
        m_Services = new AnalyticsServices(m_Driver.Loop, new AnalyticsSettings { ServiceAddress = m_Host.Url + "/analytics/events", MetricsEndpoint = "", MaxQueuedEvents = 1_000_000 });
        Start(m_Services.Harbinth, environment);

        m_Sender = new AnalyticsServices(m_Driver.Loop, new AnalyticsSettings { ServiceAddress = m_Host.Url + "/analytics/events", MetricsEndpoint = "" });
        Start(m_Sender.Harbinth, environment);
        for (int i = 0; i < 20; i++)
            m_Sender.Harbinth.Queue(i % 3 == 0 ? "session" : "lap_interaction", EVENT_JSON);
        m_Package = m_Sender.Harbinth.TakePackage()!;
    }

    private static void Start(Harbinth client, Harbinth.EnvironmentProperties environment)
    {
        client.Setup(environment);
        client.CustomGlobalParameters = new CustomGlobalParameters { version = "1.0.0" };
        client.SessionId = Guid.NewGuid().ToString("D");
        client.UserId = "bench-user";
        client.Logger.LogInfo = false;
        client.Logger.LogWarnings = false;
        client.Start();
    }

    [Benchmark(OperationsPerInvoke = QUEUED_PER_INVOKE)]
    public int QueueOneEvent()
    {
        Harbinth client = m_Services.Harbinth;
        for (int i = 0; i < QUEUED_PER_INVOKE; i++)
            client.Queue("lap_interaction", EVENT_JSON);
        return client.ClearQueue();
    }

    [Benchmark]
    public string BuildAndSignPackageOf20() =>
        Harbinth.Checksum(Harbinth.BuildBody(m_Package, null, DateTimeOffset.UtcNow), AnalyticsSettings.DEFAULT_STAGING_HMAC_KEY);

    [Benchmark]
    public async Task SendPackageOf20()
    {
        // Each send settles its package; hand the same events back for the next one.
        var package = new List<Harbinth.Event>(m_Package);
        await m_Sender.Harbinth.TransmitAsync(package, null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Services.Dispose();
        m_Sender.Dispose();
        m_Driver.Dispose();
        m_Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(m_Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
