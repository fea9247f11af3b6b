/*
 * Covers the device facts that go out with analytics, and the counter metrics. The fact tests call
 * HarbinthDefaults directly with hand-made input. The metric tests work at two levels: one sends a
 * counter through the client to the backend and compares the exact body that arrived, the other
 * calls BuildPayload alone to check sampling. The backend is shared by the class, so the sending
 * test clears it first and filters by metric name.
 */
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Services;

public sealed class DeviceFactsAndMetricsTests : IClassFixture<BackendHost>
{
    private readonly BackendHost m_Backend;

    public DeviceFactsAndMetricsTests(BackendHost backend) => m_Backend = backend;

    [Theory]
    [InlineData(5, 30, "GMT+05:30")]
    [InlineData(-3, 0, "GMT-03:00")]
    [InlineData(0, 0, "GMT+00:00")]
    [InlineData(-9, -30, "GMT-09:30")]
    public void The_time_zone_is_the_offset_in_hours_and_minutes(int hours, int minutes, string text) =>
        Assert.Equal(text, HarbinthDefaults.FormatTimezone(new TimeSpan(hours, minutes, 0)));

    [Fact]
    public void Memory_comes_from_meminfo_in_megabytes_and_an_unreadable_file_gives_zero()
    {
        string path = Path.Combine(BackendHost.NewDirectory(), "meminfo");
        // MemTotal is put second, so a reader that just took the first number would fail. 16315124
        // kB / 1024 gives 15932, with the remainder cut off.
        File.WriteAllText(path, "MemFree:  1000 kB\nMemTotal:       16315124 kB\n");
        Assert.Equal(16315124 / 1024, HarbinthDefaults.ReadMemoryMb(path));
        Assert.Equal(0, HarbinthDefaults.ReadMemoryMb(path + ".missing"));
    }

    [Theory]
    [InlineData("ad-1", true)]
    [InlineData(" ", false)]
    [InlineData("00000000-0000-0000-0000-000000000000", false)]
    public void A_device_id_is_valid_unless_blank_or_all_zeros(string id, bool valid) => Assert.Equal(valid, HarbinthDefaults.IsDeviceIdValid(id));

    [Fact]
    public async Task A_counter_reaches_the_metrics_endpoint_with_the_librarys_header()
    {
        using var rig = new AnalyticsRig(m_Backend);
        await rig.ClearAsync();
        // Longer than a tag value may be: the expected body below holds only the first 99 of the
        // 150 characters.
        string longValue = new('v', 150);
        // The endpoint takes only signed reports, and the keys come with the event service's set-up.
        rig.Client.Setup(rig.Environment);
        rig.Services.Metrics.SendCounterMetric("deviceid", HarbinthDatadog.SampleRate.HundredPercent, "result", longValue);

        List<string> metrics = [];
        // Sending gives nothing to await, so the endpoint is polled, with pauses that add up to
        // about five seconds at most.
        for (int i = 0; i < 200 && metrics.Count == 0; i++)
        {
            metrics = (await rig.MetricsAsync()).Where(m => m.Contains("zoharbinth.deviceid", StringComparison.Ordinal)).ToList();
            if (metrics.Count == 0) await Task.Delay(25);
        }
        string bundle = rig.Services.Defaults.BundleId;
        // The comparison is on raw text, so member order matters as well as content. The name
        // gains the app id as a prefix, and version 2.6.1 is sent whole and again as major, minor
        // and patch tags.
        string expected = "{\"global\":{\"appId\":\"zoharbinth\",\"appVersion\":\"2.6.1\",\"environment\":\"production\",\"platform\":\"linux\",\"extraTags\":["
            + "{\"tagVal\":\"" + bundle + "\",\"tagName\":\"bundleId\"},{\"tagVal\":\"2\",\"tagName\":\"major\"},{\"tagVal\":\"6\",\"tagName\":\"minor\"},{\"tagVal\":\"1\",\"tagName\":\"patch\"}]},"
            + "\"events\":[{\"name\":\"zoharbinth.deviceid\",\"type\":\"counter\",\"instances\":[{\"value\":1,\"tags\":[{\"tagVal\":\"" + new string('v', 99) + "\",\"tagName\":\"result\"}]}]}]}";
        Assert.Equal(expected, Assert.Single(metrics));
    }

    [Fact]
    public void Sampling_sends_about_the_rate_and_scales_the_value_up_by_it()
    {
        // The fixed seed makes the draws repeatable. 2000 tries at ten percent should give about
        // 200, and the range of 140 to 260 leaves more than four standard deviations on each side.
        var datadog = new HarbinthDatadog(new HarbinthDatadog.Configuration { appId = "zoharbinth" }, new Random(7));
        int sent = 0;
        string? payload = null;
        for (int i = 0; i < 2000; i++)
            if (datadog.BuildPayload("tech_init", HarbinthDatadog.MetricType.Counter, HarbinthDatadog.SampleRate.TenPercent, null, 1) is { } p)
            {
                sent++;
                payload = p;
            }

        Assert.InRange(sent, 140, 260);
        JsonNode instance = JsonNode.Parse(payload!)!["events"]![0]!["instances"]![0]!;
        // One sent counter stands for ten, so the value 1 becomes 1 / 0.1 = 10 and the total stays
        // right on average.
        Assert.Equal(10, (int)instance["value"]!);
        Assert.Null(instance["tags"]);
        // At the full rate no draw may drop a metric, so a hundred calls in a row must each give a
        // payload.
        Assert.All(Enumerable.Range(0, 100), _ => Assert.NotNull(datadog.BuildPayload("x", HarbinthDatadog.MetricType.Counter, HarbinthDatadog.SampleRate.HundredPercent, null, 1)));
    }
}
