using Microsoft.Extensions.Logging;
using Pitwall.Engine;
using Pitwall.LocalBackend;

namespace Pitwall.Desktop;

/// <summary>
/// The backend side of a desktop run: the embedded local backend (unless another is named) and the client's
/// backend services pointed at it. Disposing signs the SDK off first, so the server sees the socket close and marks
/// the player offline, then stops the embedded server.
/// </summary>
internal sealed class BackendWiring : IDisposable
{
    private const string CATEGORY = "Desktop";
    private static readonly TimeSpan s_StopTimeout = TimeSpan.FromSeconds(10);

    private readonly LocalBackendHost? m_Host;
    private readonly ILoggerFactory? m_LoggerFactory;
    private bool m_Disposed;

    private BackendWiring(string url, LocalBackendHost? host, ILoggerFactory? loggerFactory)
    {
        Url = url;
        m_Host = host;
        m_LoggerFactory = loggerFactory;
    }

    /// <summary>The backend's base address the client talks to.</summary>
    public string Url { get; }

    /// <summary>The embedded backend's admin token; null for a backend named on the command line.</summary>
    public string? AdminToken => m_Host?.AdminToken;

    /// <summary>The server's folder inside the data folder.</summary>
    public static string ServerFolder(string dataFolder) => Path.Combine(dataFolder, "backend");

    /// <summary>The client SDK's folder (signed-in user, device id) inside the data folder.</summary>
    public static string ClientFolder(string dataFolder) => Path.Combine(dataFolder, "account");

    /// <summary>Starts the embedded backend on a free loopback port, or uses the given one, and warms the road to it.</summary>
    public static Task<BackendWiring> StartAsync(string dataFolder, string? backendUrl, bool development = false) =>
        StartAsync(dataFolder, backendUrl, 0, development);

    /// <summary>
    /// As above, the embedded backend on the given port (0: any free one). Without waiting for the warm-up the task
    /// ends as the server listens, and the warm-up call runs beside the client's own first calls.
    /// </summary>
    public static async Task<BackendWiring> StartAsync(string dataFolder, string? backendUrl, int port, bool development, bool waitForWarmUp = true)
    {
        BackendWiring wiring = await StartServerAsync(dataFolder, backendUrl, port, development).ConfigureAwait(false);
        Task warmUp = WarmUpAsync(wiring.Url);
        if (waitForWarmUp)
            await warmUp.ConfigureAwait(false);
        return wiring;
    }

    /// <summary>The address of the embedded backend on a port; the form the server reports once listening.</summary>
    public static string LoopbackUrl(int port) => "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The client's settings for a backend address, with the data folder's account folder.</summary>
    public static BackendSettings ClientSettings(string url, string dataFolder) => new() { BackendUrl = url, DataFolder = ClientFolder(dataFolder) };

    private static async Task<BackendWiring> StartServerAsync(string dataFolder, string? backendUrl, int port, bool development)
    {
        if (backendUrl != null)
            return new BackendWiring(backendUrl, null, null);
        var loggerFactory = LoggerFactory.Create(b => b.ClearProviders().AddProvider(new EngineLoggerProvider()).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning));
        try
        {
            LocalBackendHost host = await LocalBackendHost.StartAsync(new LocalBackendOptions
            {
                DataDirectory = ServerFolder(dataFolder),
                Port = port,
                ProjectId = BackendSettings.DEFAULT_DEV_PROJECT_ID,
                LoggerFactory = loggerFactory,
                Development = development,
            }).ConfigureAwait(false);
            Log.Info("Embedded backend listening on " + host.Url, CATEGORY);
            return new BackendWiring(host.Url, host, loggerFactory);
        }
        catch
        {
            loggerFactory.Dispose();
            throw;
        }
    }

    // The first request of a process pays for compiling the whole HTTP road on both ends (a few hundred ms); one
    // throwaway call while the window opens moves that off the sign-in. Its answer (not signed in) is not wanted.
    private static async Task WarmUpAsync(string url)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            using var body = new StringContent("{\"data\":{}}", System.Text.Encoding.UTF8, "application/json");
            using HttpResponseMessage reply = await http.PostAsync(url.TrimEnd('/') + "/time-getservertime", body).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            Log.Debug("Backend warm-up call failed: " + e.Message, CATEGORY);
        }
    }

    /// <summary>The client's settings pointing at this backend, with the data folder's account folder.</summary>
    public BackendSettings ClientSettings(string dataFolder) => ClientSettings(Url, dataFolder);

    /// <summary>The backend client's start-up; it goes to the client at boot.</summary>
    public static IBackendStartup InstallClient() => BackendStartup.Install();

    /// <summary>Closes the client's backend connection; called while its loop still runs, since the client lives on it.</summary>
    public static void ShutdownClient()
    {
        try
        {
            FirebaseManager.Shutdown();
        }
        catch (Exception e) when (e is AggregateException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Exception(e, "The backend client did not close cleanly", CATEGORY);
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        ShutdownClient();
        if (m_Host != null)
        {
            if (!m_Host.DisposeAsync().AsTask().Wait(s_StopTimeout))
                Log.Warning("The embedded backend did not stop in time.", CATEGORY);
            else
                Log.Info("Embedded backend stopped.", CATEGORY);
        }
        m_LoggerFactory?.Dispose();
    }
}
