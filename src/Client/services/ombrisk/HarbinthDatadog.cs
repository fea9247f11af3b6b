using System.Text;

namespace Pitwall.Client.Services.Ombrisk;

/// <summary>Posts the library's own counters to the metrics endpoint, sampled; nothing is read back or retried.</summary>
public sealed class HarbinthDatadog
{
    public enum MetricType
    {
        Counter = 0,
        Histogram = 1,
    }

    public enum SampleRate
    {
        OnePercent = 1,
        TwoPercent = 2,
        FourPercent = 4,
        FivePercent = 5,
        TenPercent = 10,
        TwentyPercent = 20,
        TwentyFivePercent = 25,
        FiftyPercent = 50,
        HundredPercent = 100,
    }

    /// <summary>One tag: "tagVal" then "tagName", each cut to its first 99 characters.</summary>
    public sealed class Tag
    {
        public const int MAX_LENGTH = 99;

        public Tag(string name, string value)
        {
            Name = Cut(name);
            Value = Cut(value);
        }

        public string Name { get; }
        public string Value { get; }

        public Dictionary<string, object?> ToDictionary() => new() { ["tagVal"] = Value, ["tagName"] = Name };

        private static string Cut(string? text) => text == null ? "" : text.Length > MAX_LENGTH ? text[..MAX_LENGTH] : text;
    }

    public sealed class Configuration
    {
        public string appId = "";
        public string endpoint = "";
        public string appVersion = "";
        public string environment = "";
        public string platform = "";
        public List<Tag> extraGlobalTags = new();

        /// <summary>
        /// The API key and signing key of the moment, or null: each report carries the key and the body's checksum
        /// as a package does, since the endpoint takes nothing unkeyed.
        /// </summary>
        public Func<(string ApiKey, string HmacKey)?>? signingKeys;
    }

    // One client and one random source for every instance, as the library has it.
    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private static readonly Random s_SharedRandom = new();

    private readonly Dictionary<string, object?> m_GlobalHeader;
    private readonly string m_AppId;
    private readonly string m_Endpoint;
    private readonly Random m_Random;
    private readonly Func<(string ApiKey, string HmacKey)?>? m_SigningKeys;

    /// <param name="random">The sampling source; tests give a seeded one. It is locked while drawn from.</param>
    public HarbinthDatadog(Configuration configuration, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        m_AppId = configuration.appId;
        m_Endpoint = configuration.endpoint;
        m_Random = random ?? s_SharedRandom;
        m_SigningKeys = configuration.signingKeys;
        var extra = new List<object?>();
        foreach (Tag tag in configuration.extraGlobalTags)
            extra.Add(tag.ToDictionary());
        m_GlobalHeader = new Dictionary<string, object?>
        {
            ["appId"] = configuration.appId,
            ["appVersion"] = configuration.appVersion,
            ["environment"] = configuration.environment,
            ["platform"] = configuration.platform,
            ["extraTags"] = extra,
        };
    }

    /// <summary>Whether a metric at <paramref name="rate"/> goes out this time: 100 always, else a draw of 0 to 99 below it.</summary>
    public bool ShouldSample(SampleRate rate)
    {
        if ((int)rate >= 100)
            return true;
        lock (m_Random)
            return m_Random.Next(100) < (int)rate;
    }

    /// <summary>The payload for one metric, or null when this draw does not send it.</summary>
    public string? BuildPayload(string eventName, MetricType type, SampleRate rate, IReadOnlyList<Tag>? tags, uint value)
    {
        if (!ShouldSample(rate))
            return null;
        var instance = new Dictionary<string, object?> { ["value"] = (long)value * 100 / Math.Max(1, (int)rate) };
        if (tags is { Count: > 0 })
        {
            var list = new List<object?>(tags.Count);
            foreach (Tag tag in tags)
                list.Add(tag.ToDictionary());
            instance["tags"] = list;
        }
        var metric = new Dictionary<string, object?>
        {
            ["name"] = m_AppId + "." + eventName,
            ["type"] = type == MetricType.Counter ? "counter" : "sample",
            ["instances"] = new List<object?> { instance },
        };
        return Json.Serialize(new Dictionary<string, object?> { ["global"] = m_GlobalHeader, ["events"] = new List<object?> { metric } });
    }

    /// <summary>Sends a counter in the background; a failure is dropped.</summary>
    public Task SendCounter(string eventName, SampleRate rate, IReadOnlyList<Tag>? tags, uint value) =>
        Task.Run(async () =>
        {
            string? payload = BuildPayload(eventName, MetricType.Counter, rate, tags, value);
            if (string.IsNullOrEmpty(payload) || string.IsNullOrWhiteSpace(m_Endpoint))
                return;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, m_Endpoint) { Content = new StringContent(payload, Encoding.UTF8, "text/plain") };
                if (m_SigningKeys?.Invoke() is { } keys)
                {
                    request.Headers.TryAddWithoutValidation("apikey", keys.ApiKey);
                    request.Headers.TryAddWithoutValidation("checksum", Harbinth.Checksum(payload, keys.HmacKey));
                }
                using HttpResponseMessage reply = await s_Http.SendAsync(request).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
            {
                // The counters are the library's health figures: losing one is not worth a line.
            }
        });
}
