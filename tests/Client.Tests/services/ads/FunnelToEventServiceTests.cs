/*
 * Preloads one rewarded advert on a network that has none to offer and checks that the steps reach
 * the event service's queue in order. The client context runs on a hand-driven loop and keeps its
 * data in a temporary folder. Attaching, settings, event service set-up and advert network all
 * come before the preload, because its events pass through them.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Services.Ads;

public sealed class FunnelToEventServiceTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly string m_Folder = Directory.CreateTempSubdirectory("pitwall-funnel-").FullName;

    public void Dispose()
    {
        ClientContext.Current?.EndAnalytics();
        m_Driver.Dispose();
        // The event service's last save may still be finishing on its own thread: try the clean-up a few times.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(m_Folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                // Attempts 0 to 19 wait here, about one second in all. The filter lets the
                // exception of attempt 20 out, so a folder that stays locked fails the test.
                Thread.Sleep(50);
            }
        }
    }

    [Fact]
    public void Each_step_of_an_advert_is_queued_by_the_event_service_as_a_funnel_event()
    {
        var context = new ClientContext(m_Driver.Loop);
        context.Attach();
        context.AnalyticsSettings = new AnalyticsSettings { DataFolder = m_Folder, ServiceAddress = "http://127.0.0.1:9/none", Time = new ManualTimeProvider() };
        Harbinth client = context.Analytics.Harbinth;
        client.Setup(new Harbinth.EnvironmentProperties(AnalyticsSettings.DEFAULT_STAGING_API_KEY, AnalyticsSettings.DEFAULT_STAGING_HMAC_KEY));
        // With no advert available the load ends in failure inside Preload, so both steps are
        // queued without any event being raised by hand.
        context.AdNetwork = new ScriptedAdNetwork { Available = false };
        Configurator.SetUserId("player-1");
        Configurator.SetEventReportingEnabled(true);
        // The steps above may queue events of their own, so only the growth from this count is
        // checked.
        int before = client.QueuedCount;

        RewardedVideos.CreateIronSourcePlacement("ExtraEnergy").Preload();

        Assert.Equal(before + 2, client.QueuedCount);
        List<Harbinth.Event> queued = client.TakePackage()!;
        Assert.All(queued.TakeLast(2), e => Assert.Equal(EventReport.REWARDED_FUNNEL, e.type));
        Assert.Contains("\"step\":\"start_load\"", queued[^2].json);
        Assert.Contains("\"step\":\"end_load_failure\"", queued[^1].json);
        Assert.Contains("\"tech_version\":\"7.3.2\"", queued[^1].json);
    }
}
