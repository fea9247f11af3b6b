namespace Pitwall.Client.Services.Analytics;

/// <summary>
/// What a build or a host sets for the analytics event service, its metrics and the device facts. The keys here
/// are not secrets (anyone holding a build can sign with them); they only tell the service which app is speaking.
/// </summary>
public sealed class AnalyticsSettings
{
    /// <summary>The service's path on the local backend, below its address.</summary>
    public const string DEFAULT_EVENTS_PATH = "analytics/events";

    /// <summary>The metrics endpoint's path on the local backend.</summary>
    public const string DEFAULT_METRICS_PATH = "analytics/metrics";

    // The local backend holds the same pairs as its defaults.
    public const string DEFAULT_PRODUCTION_API_KEY = "5b0d6c1e-3f2a-4e8b-9c7d-1a2b3c4d5e6f";
    public const string DEFAULT_PRODUCTION_HMAC_KEY = "c8e1f2a3-b4c5-4d6e-8f70-91a2b3c4d5e6";
    public const string DEFAULT_STAGING_API_KEY = "0f9e8d7c-6b5a-4493-8271-605f4e3d2c1b";
    public const string DEFAULT_STAGING_HMAC_KEY = "7a6b5c4d-3e2f-4109-a8b7-c6d5e4f3a2b1";

    public string ProductionApiKey { get; init; } = DEFAULT_PRODUCTION_API_KEY;
    public string ProductionHmacKey { get; init; } = DEFAULT_PRODUCTION_HMAC_KEY;
    public string StagingApiKey { get; init; } = DEFAULT_STAGING_API_KEY;
    public string StagingHmacKey { get; init; } = DEFAULT_STAGING_HMAC_KEY;

    /// <summary>The hosted service's domain: the address is "https://" + API key + "." + this.</summary>
    public string ServiceDomain { get; init; } = "";

    /// <summary>A whole address to post packages to instead (the local backend's stand-in); empty uses <see cref="ServiceDomain"/>.</summary>
    public string? ServiceAddress { get; init; }

    /// <summary>Where the library's counters go; empty sends none. Null means the local backend's stand-in.</summary>
    public string? MetricsEndpoint { get; init; }

    /// <summary>The folder of "Harbinth.data" and "SCP.data"; null keeps them beside the preferences file, or nowhere without one.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The app identifier ("bundle_id", "vendor_id", the metrics' "bundleId").</summary>
    public string? BundleId { get; init; }

    /// <summary>The library's own version, four numbers.</summary>
    public string ModuleVersion { get; init; } = "2.6.1.0";

    /// <summary>The suffix naming the library's platform flavour.</summary>
    public string ModuleFlavour { get; init; } = "-dotnet";

    /// <summary>The advertising identifier this device reports; a desktop has no advertising service, so it is set here.</summary>
    public string AdvertisingId { get; init; } = "";

    /// <summary>Whether ad tracking is allowed on this device.</summary>
    public bool AdvertisingTrackingEnabled { get; init; }

    /// <summary>The most events the queue (and so its file) holds; past it the oldest are dropped.</summary>
    public int MaxQueuedEvents { get; init; } = 2000;

    /// <summary>The longest wait between tries while the service cannot be reached.</summary>
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The ISO currency code of the stand-in store's real-money products (the catalogue's prices are hundredths of
    /// it); empty reports "Unknown", as a product without a code does.
    /// </summary>
    public string StoreProductCurrency { get; init; } = "USD";

    /// <summary>The telemetry service's instrumentation key (a GUID text); one key for every branch. Empty: none given.</summary>
    public string TelemetryInstrumentationKey { get; init; } = "";

    /// <summary>The telemetry ingestion endpoint. Empty: the local backend's own ingestion stand-in, when there is one.</summary>
    public string? TelemetryEndpoint { get; init; } = "";

    /// <summary>The telemetry path on the local backend.</summary>
    public const string DEFAULT_TELEMETRY_PATH = "telemetry/track";

    /// <summary>The key the local backend's ingestion stand-in knows by default; it holds the same.</summary>
    public const string DEFAULT_LOCAL_TELEMETRY_KEY = "3c2b1a09-8f7e-4d6c-b5a4-93827160fedc";

    /// <summary>
    /// The key and endpoint in use: as given, else the local backend's ingestion endpoint with its default key (the
    /// given key when there is one); with neither an endpoint nor a backend, no endpoint (messages stay in the file).
    /// </summary>
    public (string Key, string? Endpoint) ResolvedTelemetry()
    {
        if (!string.IsNullOrWhiteSpace(TelemetryEndpoint))
            return (TelemetryInstrumentationKey, TelemetryEndpoint);
        string backend = ClientContext.Current?.BackendSettingsIfGiven?.BackendUrl ?? "";
        if (string.IsNullOrWhiteSpace(backend))
            return (TelemetryInstrumentationKey, null);
        string key = string.IsNullOrWhiteSpace(TelemetryInstrumentationKey) ? DEFAULT_LOCAL_TELEMETRY_KEY : TelemetryInstrumentationKey;
        return (key, backend.TrimEnd('/') + "/" + DEFAULT_TELEMETRY_PATH);
    }

    /// <summary>The clock and timers of the client (tests give a manual one).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The address packages go to for <paramref name="apiKey"/>.</summary>
    public Uri ServiceUri(string apiKey)
    {
        if (!string.IsNullOrWhiteSpace(ServiceAddress))
            return new Uri(ServiceAddress);
        string backend = ClientContext.Current?.BackendSettingsIfGiven?.BackendUrl ?? "";
        if (string.IsNullOrWhiteSpace(ServiceDomain))
            return new Uri(string.IsNullOrWhiteSpace(backend) ? "http://127.0.0.1:1/" + DEFAULT_EVENTS_PATH : backend.TrimEnd('/') + "/" + DEFAULT_EVENTS_PATH);
        return new UriBuilder(Uri.UriSchemeHttps, apiKey + "." + ServiceDomain.Trim('.')).Uri;
    }

    /// <summary>The metrics endpoint in use; empty for none.</summary>
    public string ResolvedMetricsEndpoint()
    {
        if (MetricsEndpoint != null)
            return MetricsEndpoint;
        string backend = ClientContext.Current?.BackendSettingsIfGiven?.BackendUrl ?? "";
        return string.IsNullOrWhiteSpace(backend) ? "" : backend.TrimEnd('/') + "/" + DEFAULT_METRICS_PATH;
    }
}
