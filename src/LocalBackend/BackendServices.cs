using Microsoft.Extensions.Logging;
using Pitwall.LocalBackend.Auth;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Listeners;
using Pitwall.LocalBackend.Scheduling;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend;

/// <summary>The parts of one running backend, handed to endpoints, handlers and jobs.</summary>
public sealed class BackendServices
{
    internal BackendServices(LocalBackendOptions options, ServerClock clock, DocumentStore store, TokenService tokens,
        FunctionRegistry functions, ListenerHub listeners, Scheduler scheduler, ILogger logger)
    {
        Options = options;
        Clock = clock;
        Store = store;
        Tokens = tokens;
        Functions = functions;
        Listeners = listeners;
        Scheduler = scheduler;
        Logger = logger;
        Analytics = new Analytics.AnalyticsInbox(store);
        Draws = World.DrawSecret.LoadOrCreate(options.DataDirectory);
    }

    public LocalBackendOptions Options { get; }
    public ServerClock Clock { get; }
    public DocumentStore Store { get; }
    public TokenService Tokens { get; }
    public FunctionRegistry Functions { get; }
    public ListenerHub Listeners { get; }
    public Scheduler Scheduler { get; }
    public ILogger Logger { get; }

    /// <summary>Seeds the draws a player must not foresee.</summary>
    public World.DrawSecret Draws { get; }

    /// <summary>What the analytics stand-ins received and how they answer.</summary>
    public Analytics.AnalyticsInbox Analytics { get; }
}
