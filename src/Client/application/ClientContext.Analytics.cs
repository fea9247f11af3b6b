
namespace Pitwall.Client.Application;

/// <summary>The analytics side of the context: the library and its event service client, made when first needed.</summary>
public sealed partial class ClientContext
{
    private AnalyticsServices? m_Analytics;
    private AnalyticsSettings? m_AnalyticsSettings;

    /// <summary>The analytics settings; the host (or a test) gives its own before first use, else the defaults.</summary>
    public AnalyticsSettings AnalyticsSettings
    {
        get => m_AnalyticsSettings ??= AnalyticsServices.DefaultSettings(Loop);
        set
        {
            if (m_Analytics != null)
                throw new InvalidOperationException("The analytics settings are read when the library starts: set them before.");
            m_AnalyticsSettings = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>The analytics library of this client, made on first use.</summary>
    public AnalyticsServices Analytics => m_Analytics ??= new AnalyticsServices(Loop, AnalyticsSettings, StateOf<EventDispatcher.Holder>().Dispatcher);

    /// <summary>Stops the analytics library (its queue saved) and lets it go; the next use makes a new one.</summary>
    public void EndAnalytics()
    {
        AnalyticsServices? analytics = m_Analytics;
        m_Analytics = null;
        if (analytics == null)
            return;
        if (analytics.Harbinth.Started)
            analytics.Harbinth.Stop();
        analytics.Dispose();
    }

    /// <summary>The analytics library when something has already made it, else null (reading it never starts it).</summary>
    public AnalyticsServices? AnalyticsIfMade => m_Analytics;
}
