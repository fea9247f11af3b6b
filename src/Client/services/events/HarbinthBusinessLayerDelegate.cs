
/*
 * Builds each session event, fills in what only the game knows (version, login type, push choice)
 * and queues it. The two opening events are also sent to the game's own telemetry, with braces put
 * round Serialize's member list to make it a JSON object.
 */
namespace Pitwall.Client.Services.Events;

/// <summary>The game's answers to the session layer: the events that open a session and the one that closes it.</summary>
public sealed class HarbinthBusinessLayerDelegate : IHarbinthBusinessLayerDelegate
{
    /// <summary>
    /// Read with a default of 1, so a player with no stored choice counts as having push messages
    /// on.
    /// </summary>
    public const string PUSH_ACCEPTED_PREF = "PushNotifications_HasAccepted";

    private readonly AnalyticsServices m_Services;
    /// <summary>
    /// A function, not a text, so the version is asked for when an event is built.
    /// </summary>
    private readonly Func<string> m_Version;

    public HarbinthBusinessLayerDelegate(AnalyticsServices services, Func<string> version)
    {
        m_Services = services ?? throw new ArgumentNullException(nameof(services));
        m_Version = version ?? throw new ArgumentNullException(nameof(version));
    }

    public void ReportInitEvent()
    {
        var init = new Init(m_Services)
        {
            GameVersion = m_Version(),
            LoginType = ClientBackend.authentication.IsFacebookInitializedAndLoggedIn ? "Facebook" : "Guest",
        };
        init.Queue();
        // With no App instance the telemetry copy is skipped; the queued event does not depend on
        // it.
        App.instance?.analytics.SendAzureAnalytics("Init", new TelemetryClientLog.RawJson("{" + init.Serialize() + "}"));
    }

    public void ReportClientInitEvent()
    {
        var clientInit = new ClientInit(m_Services) { GameVersion = m_Version() };
        clientInit.Queue();
        // Serialize runs here without waiting for the advertising answers, so this copy holds just
        // what is set by now.
        App.instance?.analytics.SendAzureAnalytics("ClientInit", new TelemetryClientLog.RawJson("{" + clientInit.Serialize() + "}"));
        var extended = new ClientInitExtended(m_Services)
        {
            NotificationsEnabled = ShellPrefs.GetInt(PUSH_ACCEPTED_PREF, 1) == 1,
        };
        extended.Queue();
    }

    // Nothing in this game plays a match.
    public void ReportMatchEvent()
    {
    }

    /// <summary>
    /// Queued only; unlike the opening events it has no telemetry copy.
    /// </summary>
    public void ReportSessionEvent(long seconds) => new Session(m_Services) { SessionLength = seconds }.Queue();
}
