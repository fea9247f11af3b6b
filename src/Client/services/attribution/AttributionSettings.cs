namespace Pitwall.Client.Services.Attribution;

/// <summary>The attribution service's build settings; none of them is a secret, but none lives in the code.</summary>
public sealed class AttributionSettings
{
    public string DevKey { get; init; } = Environment.GetEnvironmentVariable("PITWALL_ATTRIBUTION_DEV_KEY") ?? "localattributiondevkey";
    public string AppId { get; init; } = Environment.GetEnvironmentVariable("PITWALL_ATTRIBUTION_APP_ID") ?? "0000000001";
    public string DebugAppId { get; init; } = Environment.GetEnvironmentVariable("PITWALL_ATTRIBUTION_DEBUG_APP_ID") ?? "0000000002";
    /// <summary>Where the local stand-in writes what it would send; none keeps it in memory only.</summary>
    public string? LogFile { get; init; }
}
