using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Services;

/// <summary>
/// One analytics library on a headless loop, pointed at the test backend's stand-ins, with a manual clock and its
/// own data folder. A second rig on the same folder is the next run of the app.
/// </summary>
public sealed class AnalyticsRig : IDisposable
{
    public const string USER = "user-1";

    private static readonly HttpClient s_Admin = new();
    private readonly BackendHost m_Backend;
    private bool m_Disposed;

    public AnalyticsRig(BackendHost backend, string? folder = null, string? serviceAddress = null, Random? metricsRandom = null, ManualTimeProvider? time = null)
    {
        m_Backend = backend;
        Folder = folder ?? BackendHost.NewDirectory();
        Time = time ?? new ManualTimeProvider();
        Driver = new FrameDriver();
        Settings = new AnalyticsSettings
        {
            ServiceAddress = serviceAddress ?? backend.Url + "/analytics/events",
            MetricsEndpoint = backend.Url + "/analytics/metrics",
            DataFolder = Folder,
            Time = Time,
            AdvertisingId = "ad-id-1",
            AdvertisingTrackingEnabled = true,
        };
        Services = new AnalyticsServices(Driver.Loop, Settings, metricsRandom: metricsRandom);
        Environment = new Harbinth.EnvironmentProperties(AnalyticsSettings.DEFAULT_STAGING_API_KEY, AnalyticsSettings.DEFAULT_STAGING_HMAC_KEY);
    }

    public string Folder { get; }
    public ManualTimeProvider Time { get; }
    public FrameDriver Driver { get; }
    public AnalyticsSettings Settings { get; }
    public AnalyticsServices Services { get; }
    public Harbinth Client => Services.Harbinth;
    public Harbinth.EnvironmentProperties Environment { get; }

    /// <summary>Set up, a user and a session, started: the state the game reaches at play.</summary>
    public AnalyticsRig Started(string? userId = USER)
    {
        Client.Setup(Environment);
        Client.CustomGlobalParameters = new CustomGlobalParameters { version = "1.2.3" };
        Client.SessionId = "session-1";
        if (userId != null)
            Client.UserId = userId;
        Client.Start();
        return this;
    }

    public async Task TickAsync()
    {
        await Client.TickAsync();
        await Client.WhenIdleAsync();
        Driver.Frame();
    }

    /// <summary>Lets the service's wait pass, so the next tick tries again.</summary>
    public void PassRetryWait() => Time.Advance(Client.RetryWait + TimeSpan.FromMilliseconds(1));

    public Task AnswerAsync(int status, JsonArray? content = null, int? count = null) =>
        AdminAsync("/admin/analytics/answer", new JsonObject { ["status"] = status, ["content"] = content, ["count"] = count });

    public Task ClearAsync() => AdminAsync("/admin/analytics/clear", new JsonObject());

    /// <summary>The packages the stand-in kept, oldest first: (status, parsed body, raw body).</summary>
    public async Task<List<(int Status, JsonObject Body, string Raw)>> PackagesAsync()
    {
        JsonObject reply = await ReadAdminAsync();
        var list = new List<(int, JsonObject, string)>();
        foreach (JsonNode? p in reply["packages"]!.AsArray())
        {
            string raw = (string)p!["body"]!;
            list.Add(((int)p["status"]!, JsonNode.Parse(raw)!.AsObject(), raw));
        }
        return list;
    }

    public async Task<List<string>> MetricsAsync() =>
        (await ReadAdminAsync())["metrics"]!.AsArray().Select(m => (string)m!).ToList();

    public async Task<int> RejectedAsync() => (int)(await ReadAdminAsync())["rejected"]!;

    private async Task<JsonObject> ReadAdminAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, m_Backend.Url + "/admin/analytics/packages");
        request.Headers.Add("X-Admin-Token", m_Backend.Host.AdminToken);
        using HttpResponseMessage reply = await s_Admin.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        return JsonNode.Parse(await reply.Content.ReadAsStringAsync())!.AsObject();
    }

    private async Task AdminAsync(string path, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, m_Backend.Url + path) { Content = JsonContent.Create(body) };
        request.Headers.Add("X-Admin-Token", m_Backend.Host.AdminToken);
        using HttpResponseMessage reply = await s_Admin.SendAsync(request);
        reply.EnsureSuccessStatusCode();
    }

    /// <summary>Ends this run as a kill would: nothing saved beyond what the client already wrote.</summary>
    public void Kill() => Dispose();

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        Services.Dispose();
        Driver.Dispose();
    }
}
