namespace Pitwall.Client.Services.Ombrisk;

/// <summary>The library's counters with its fixed header: app "zoharbinth", environment "production", the module version's parts as tags.</summary>
public sealed class HarbinthDatadogReporter
{
    public const string APP_ID = "zoharbinth";

    private readonly HarbinthDatadog m_Datadog;

    /// <param name="signingKeys">The event service's keys of the moment, which sign each report; null sends them unsigned.</param>
    public HarbinthDatadogReporter(HarbinthDefaults defaults, string endpoint, Random? random = null, Func<(string ApiKey, string HmacKey)?>? signingKeys = null)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        string[] parts = defaults.ClientModuleVersion.Split('.');
        string major = parts.Length > 0 ? parts[0] : "";
        string minor = parts.Length > 1 ? parts[1] : "";
        string patch = parts.Length > 2 ? parts[2] : "";
        m_Datadog = new HarbinthDatadog(new HarbinthDatadog.Configuration
        {
            appId = APP_ID,
            endpoint = endpoint,
            appVersion = major + "." + minor + "." + patch,
            environment = "production",
            platform = defaults.Platform,
            extraGlobalTags =
            {
                new HarbinthDatadog.Tag("bundleId", defaults.BundleId),
                new HarbinthDatadog.Tag("major", major),
                new HarbinthDatadog.Tag("minor", minor),
                new HarbinthDatadog.Tag("patch", patch),
            },
            signingKeys = signingKeys,
        }, random);
    }

    public HarbinthDatadog Datadog => m_Datadog;

    /// <summary>A counter, sent in the background; nothing comes back.</summary>
    public void SendCounterMetric(string eventName, HarbinthDatadog.SampleRate rate, IReadOnlyList<HarbinthDatadog.Tag>? tags = null, uint value = 1) =>
        _ = m_Datadog.SendCounter(eventName, rate, tags, value);

    public void SendCounterMetric(string eventName, HarbinthDatadog.SampleRate rate, string tagName, string tagValue, uint value = 1) =>
        SendCounterMetric(eventName, rate, [new HarbinthDatadog.Tag(tagName, tagValue)], value);
}
