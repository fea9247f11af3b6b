using Microsoft.Extensions.Logging;
using Pitwall.Client.Backend;
using Pitwall.Client.Shell;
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

    /// <summary>Starts the embedded backend on a free loopback port, or uses the given one.</summary>
    public static async Task<BackendWiring> StartAsync(string dataFolder, string? backendUrl)
    {
        if (backendUrl != null)
            return new BackendWiring(backendUrl, null, null);
        var loggerFactory = LoggerFactory.Create(b => b.ClearProviders().AddProvider(new EngineLoggerProvider()).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning));
        try
        {
            LocalBackendHost host = await LocalBackendHost.StartAsync(new LocalBackendOptions
            {
                DataDirectory = ServerFolder(dataFolder),
                Port = 0,
                ProjectId = BackendSettings.ProjectId,
                LoggerFactory = loggerFactory,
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

    /// <summary>Points the client's backend services at this backend and makes them the shell's start-up.</summary>
    public void InstallClient(string dataFolder)
    {
        BackendSettings.BackendUrl = Url;
        BackendSettings.DataFolder = ClientFolder(dataFolder);
        ShellSettings.ApplicationVersion = BackendSettings.ApplicationVersion;
        BackendStartup.Install();
    }

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        try
        {
            FirebaseManager.Shutdown();
        }
        catch (Exception e) when (e is AggregateException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Exception(e, "The backend client did not close cleanly", CATEGORY);
        }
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
