using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Services;

/// <summary>
/// One client's analytics library: its dispatcher, app events, main-thread door, device facts, counters, the event
/// service client and its session layer. Made by the client context on first use and kept for the client's life.
/// </summary>
public sealed class AnalyticsServices : IDisposable
{
    public AnalyticsServices(GameLoop loop, AnalyticsSettings settings, EventDispatcher? dispatcher = null, Random? metricsRandom = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Dispatcher = dispatcher ?? new EventDispatcher();
        AppEvents = new ApplicationEvents(loop);
        MainThread = new MainThreadDispatcher(loop);
        IRenderer renderer = loop.Renderer;
        Defaults = new HarbinthDefaults(settings, () => renderer.CanvasSize);
        Harbinth? client = null;
        Metrics = new HarbinthDatadogReporter(Defaults, settings.ResolvedMetricsEndpoint(), metricsRandom,
            () => client?.Environment is { } environment ? (environment.ApiKey, environment.HmacKey) : null);
        Defaults.Reporter = Metrics;
        Harbinth = client = new Harbinth(settings, Dispatcher, MainThread, Metrics, loop.Preferences);
        BusinessLayer = new HarbinthBusinessLayer(Harbinth, AppEvents, settings.Time);
    }

    public AnalyticsSettings Settings { get; }
    public EventDispatcher Dispatcher { get; }
    public ApplicationEvents AppEvents { get; }
    public MainThreadDispatcher MainThread { get; }
    public HarbinthDefaults Defaults { get; }
    public HarbinthDatadogReporter Metrics { get; }
    public Harbinth Harbinth { get; }
    public HarbinthBusinessLayer BusinessLayer { get; }

    /// <summary>The environment variable that gives the telemetry service: "key=GUID;endpoint=URL", either part may be left out.</summary>
    public const string TELEMETRY_VARIABLE = "PITWALL_TELEMETRY";

    /// <summary>
    /// Settings whose files live beside the loop's preferences file (none when it has none), with the telemetry
    /// service <see cref="TELEMETRY_VARIABLE"/> names.
    /// </summary>
    public static AnalyticsSettings DefaultSettings(GameLoop loop, string? telemetry = null)
    {
        string? prefs = loop.Preferences.FilePath;
        string key = "", endpoint = "";
        foreach (string part in (telemetry ?? Environment.GetEnvironmentVariable(TELEMETRY_VARIABLE) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0)
                continue;
            string value = part[(eq + 1)..].Trim();
            switch (part[..eq].Trim().ToLowerInvariant())
            {
                case "key": key = value; break;
                case "endpoint" when Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https": endpoint = value; break;
                default: Log.Warning("Telemetry setting not understood: " + part[..eq], "Analytics"); break;
            }
        }
        return new AnalyticsSettings { DataFolder = prefs == null ? null : Path.GetDirectoryName(prefs), TelemetryInstrumentationKey = key, TelemetryEndpoint = endpoint };
    }

    /// <summary>Ends the timer and the connections; the queue file stays as the last change left it.</summary>
    public void Dispose()
    {
        Harbinth.Abandon();
        AppEvents.Dispose();
    }
}

