using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk.Wire;
using Pitwall.LocalBackend.Admin;
using Pitwall.LocalBackend.Auth;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Listeners;
using Pitwall.LocalBackend.Scheduling;
using Pitwall.LocalBackend.Seed;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend;

/// <summary>A running local backend on 127.0.0.1; the desktop build and tests start it in-process.</summary>
public sealed class LocalBackendHost : IAsyncDisposable
{
    public const int MAX_BODY_BYTES = 1024 * 1024;

    private readonly WebApplication m_App;
    private readonly DocumentStore m_Store;
    private readonly Scheduler m_Scheduler;
    private bool m_Disposed;

    private LocalBackendHost(WebApplication app, BackendServices services, string url, string adminToken)
    {
        m_App = app;
        Services = services;
        m_Store = services.Store;
        m_Scheduler = services.Scheduler;
        Url = url;
        AdminToken = adminToken;
    }

    /// <summary>The base address, "http://127.0.0.1:PORT".</summary>
    public string Url { get; }

    /// <summary>The token the admin routes want in the "X-Admin-Token" header.</summary>
    public string AdminToken { get; }

    /// <summary>The port the server listens on.</summary>
    public int Port => new Uri(Url).Port;

    /// <summary>The running backend's parts (store, clock, listeners, ...).</summary>
    public BackendServices Services { get; }

    /// <summary>The server clock; tests shift it or speed it.</summary>
    public ServerClock Clock => Services.Clock;

    /// <summary>Opens the database, seeds it when empty and starts listening.</summary>
    public static async Task<LocalBackendHost> StartAsync(LocalBackendOptions options)
    {
        if (options.Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "The port must be 0 to 65535.");
        string dataDirectory = Path.GetFullPath(options.DataDirectory);
        CreateOwnerOnlyDirectory(dataDirectory);

        var clock = new ServerClock(options.ClockOffset, options.ClockRate);
        var store = new DocumentStore(dataDirectory);
        WebApplication? app = null;
        try
        {
            var tokens = new TokenService(dataDirectory, clock, options.ProjectId, options.TokenLifetime, store.UserExists);
            var registry = FunctionRegistry.CreateDefault();
            options.ConfigureFunctions?.Invoke(registry);
            var scheduler = new Scheduler();
            string adminToken = options.AdminToken ?? Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();

            // The host reads no settings files of ours; watching them for changes would watch the data folder, where
            // every commit touches the database's log.
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ContentRootPath = dataDirectory,
                Args = ["--hostBuilder:reloadConfigOnChange=false"],
            });
            builder.Logging.ClearProviders();
            ILoggerFactory? loggerFactory = options.LoggerFactory;
            if (loggerFactory == null)
            {
                // A failed start is thrown to the caller, who reports it; the host's own copy would only repeat it with a stack.
                builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning)
                    .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
            }
            else
            {
                builder.Services.AddSingleton(loggerFactory);
            }
            builder.WebHost.UseKestrel(k =>
            {
                k.Listen(options.ListenAddress, options.Port);
                k.Limits.MaxRequestBodySize = MAX_BODY_BYTES;
                k.AddServerHeader = false;
            });
            app = builder.Build();
            var logger = (loggerFactory ?? app.Services.GetRequiredService<ILoggerFactory>()).CreateLogger("LocalBackend");
            var listeners = new ListenerHub(store, logger);
            var services = new BackendServices(options, clock, store, tokens, registry, listeners, scheduler, logger);
            store.Committed = listeners.Publish;
            store.PublishFailed = e => logger.LogError(e, "Telling listeners of a commit failed");
            store.CheckpointFailed = e => logger.LogWarning("A checkpoint of the store failed, so its log grows until the next one: {Message}", e.Message);
            string seedDirectory = options.SeedDirectory ?? Seeder.DefaultDirectory;
            if (!Directory.Exists(seedDirectory))
                logger.LogWarning("No seed folder at {Path}: title documents are neither seeded nor refreshed", seedDirectory);
            foreach (string problem in Players.RuleFileProblems()) logger.LogWarning("{Problem}", problem);

            // Title documents follow their seed files: a file changed since the last start is written again.
            await store.WriteAsync(clock.NowMs, tx =>
            {
                Auth.AccountStore.EnsureIndexes(tx);
                return true;
            });
            await store.WriteAsync(clock.NowMs, tx => Seeder.RefreshTitleDocuments(tx, seedDirectory));

            await store.WriteAsync(clock.NowMs, tx =>
            {
                TeamIndexes.Ensure(tx);
                if (!Seeder.IsEmpty(tx))
                    return 0;
                int seeded = Seeder.Load(tx, seedDirectory);
                if (options.CreateWorld)
                    WorldCreation.Create(tx, services);
                return seeded;
            });
            // No socket survives a stop: the writes their clients left for that moment (presence going offline) happen now.
            int leftOver = await SocketSession.ApplyLeftOverAsync(store, clock.NowMs);
            if (leftOver > 0) logger.LogInformation("Applied {Count} on-disconnect writes of sockets open at the last stop", leftOver);

            Map(app, services, adminToken);
            await app.StartAsync();
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            int port = new Uri(addresses.First()).Port;
            await scheduler.StartAsync(services);
            await Pitwall.LocalBackend.World.WorldJobs.EnsureStartedAsync(services);
            string host = options.ListenAddress.Equals(IPAddress.Any) || options.ListenAddress.Equals(IPAddress.Loopback) ? "127.0.0.1"
                : options.ListenAddress.ToString();
            return new LocalBackendHost(app, services, "http://" + host + ":" + port, adminToken);
        }
        catch
        {
            if (app != null) await app.DisposeAsync();
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Ends once the backend has nothing left to do of its own: every job due on its clock has run, every queued
    /// write is committed, every commit has gone to the listeners and every socket has sent what was queued for it.
    /// Tests wait on it before checking that something did not happen. Work a caller has yet to hand over (a call
    /// still on its way) is not covered.
    /// </summary>
    public async Task WhenIdleAsync()
    {
        // A job or a publish can lead to more of either: go round until a pass finds nothing new.
        while (true)
        {
            long before = m_Store.CommitSequence;
            await m_Scheduler.RunDueAsync(Services);
            await Services.Listeners.RealtimeWrites.FlushAsync();
            await m_Store.FlushWritesAsync();
            await m_Store.WhenPublishedAsync(m_Store.CommitSequence);
            await Services.Listeners.FlushSocketsAsync();
            if (m_Store.CommitSequence == before) return;
        }
    }

    private static void Map(WebApplication app, BackendServices services, string adminToken)
    {
        var stopping = app.Lifetime.ApplicationStopping;
        app.Use(RequestGuard.Create(services));
        // The client must answer each ping: a frozen or vanished one is dropped and its presence goes offline. Only
        // the socket's path is offered the upgrade: no call pays for a handshake it never asks for.
        var socketOptions = new WebSocketOptions { KeepAliveInterval = services.Options.SocketPingInterval, KeepAliveTimeout = services.Options.SocketPingTimeout };
        app.UseWhen(http => http.Request.Path.StartsWithSegments(SocketOps.PATH), socket => socket.UseWebSockets(socketOptions));
        app.Map(SocketOps.PATH, async http =>
        {
            if (!http.WebSockets.IsWebSocketRequest)
            {
                http.Response.StatusCode = 400;
                return;
            }
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            await SocketSession.RunAsync(socket, services, stopping);
        });
        app.MapGet("/docs", http => DocumentEndpoints.GetAsync(http, services));
        app.MapGet(Geo.CountryLookupEndpoint.PATH, Geo.CountryLookupEndpoint.HandleAsync);
        app.MapPost("/query", http => DocumentEndpoints.QueryAsync(http, services, count: false));
        app.MapPost("/count", http => DocumentEndpoints.QueryAsync(http, services, count: true));
        // The identity service answers on our own short paths and where its public client libraries send requests
        // when pointed at a local emulator (the service's host name as the first segment; their "key" is ignored).
        foreach (string prefix in new[] { "/identitytoolkit", "/identitytoolkit.googleapis.com" })
            app.MapPost(prefix + "/v1/{action}", http => IdentityEndpoints.HandleAccountsAsync(http, services, (string)http.GetRouteValue("action")!));
        foreach (string prefix in new[] { "/securetoken", "/securetoken.googleapis.com" })
            app.MapPost(prefix + "/v1/token", http => IdentityEndpoints.HandleTokenAsync(http, services));
        app.MapPost("/admin/reset", http => AdminEndpoints.ResetAsync(http, services, adminToken));
        app.MapGet("/admin/export", http => AdminEndpoints.ExportAsync(http, services, adminToken));
        app.MapPost(Links.ShortLinkEndpoints.PATH, http => Links.ShortLinkEndpoints.CreateAsync(http, services));
        app.MapGet(Links.ShortLinkEndpoints.PATH + "/{code}", http => Links.ShortLinkEndpoints.ResolveAsync(http, services));
        app.MapGet(Auth.SocialGraphEndpoints.PATH, http => Auth.SocialGraphEndpoints.ListAsync(http, services));
        app.MapPost(Auth.SocialGraphEndpoints.PATH, http => Auth.SocialGraphEndpoints.BefriendAsync(http, services));
        app.MapGet("/social/{account}/picture", http => Auth.SocialPictures.HandleAsync(http, (string?)http.GetRouteValue("account")));
        app.MapGet(World.NewsImages.PATH, http => World.NewsImages.HandleAsync(http, (string?)http.GetRouteValue("subject")));
        app.MapPost("/admin/clock", http => AdminEndpoints.ClockAsync(http, services, adminToken));
        app.MapPost(Analytics.AnalyticsEndpoints.EVENTS_PATH, http => Analytics.AnalyticsEndpoints.EventsAsync(http, services));
        app.MapPost(Analytics.AnalyticsEndpoints.METRICS_PATH, http => Analytics.AnalyticsEndpoints.MetricsAsync(http, services));
        app.MapPost(Analytics.AnalyticsEndpoints.TELEMETRY_PATH, http => Analytics.AnalyticsEndpoints.TelemetryAsync(http, services));
        app.MapPost(Analytics.AnalyticsEndpoints.ANSWER_PATH, http => Analytics.AnalyticsEndpoints.AnswerAsync(http, services, adminToken));
        app.MapGet(Analytics.AnalyticsEndpoints.PACKAGES_PATH, http => Analytics.AnalyticsEndpoints.PackagesAsync(http, services, adminToken));
        app.MapPost(Analytics.AnalyticsEndpoints.CLEAR_PATH, http => Analytics.AnalyticsEndpoints.ClearAsync(http, services, adminToken));
        app.MapPost("/{name}", http => CallableEndpoint.HandleAsync(http, services, (string)http.GetRouteValue("name")!));
        app.MapPost("/{project}/{region}/{name}", http =>
        {
            if ((string?)http.GetRouteValue("project") != services.Options.ProjectId || (string?)http.GetRouteValue("region") != services.Options.Region)
                return CallableEndpoint.WriteErrorAsync(http, Pitwall.BackendSdk.ErrorStatus.NOT_FOUND, "No such project or region.", "at call");
            return CallableEndpoint.HandleAsync(http, services, (string)http.GetRouteValue("name")!);
        });
    }

    private static void CreateOwnerOnlyDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
            return;
        }
        const UnixFileMode OWNER = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        bool existed = Directory.Exists(directory);
        Directory.CreateDirectory(directory, OWNER);
        // A folder that already holds a backend's data is tightened too; someone else's existing folder is left as it is.
        if (existed && File.Exists(Path.Combine(directory, DocumentStore.DATABASE_FILE_NAME))) File.SetUnixFileMode(directory, OWNER);
    }

    /// <summary>Stops listening, closes sockets (applying their on-disconnect writes) and closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        await m_Scheduler.DisposeAsync();
        try { await m_App.StopAsync(TimeSpan.FromSeconds(5)); }
        catch (OperationCanceledException) { }
        await m_App.DisposeAsync();
        m_Store.Dispose();
    }
}
