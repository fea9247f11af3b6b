using Pitwall.Client.Services.Analytics;
using Pitwall.Engine;

/// <summary>
/// The one way the client reports to its analytics services: the hosted analytics events, the analytics event
/// service, attribution (the session length) and the telemetry client log. Fire and forget: no failure reaches a caller.
/// </summary>
public class AnalyticsManager
{
    public const string SESSION_EVENT = "sessions_duration";
    public const string LONG_SESSION_EVENT = "sessions_duration_4500";
    public const double LONG_SESSION_SECONDS = 4500;

    private readonly Pitwall.Client.ClientContext m_Context;
    private DateTime m_StartSession;
    private bool m_SessionEventSent;

    public bool m_IsReady;

    /// <summary>The game's side of the analytics event service; made on wake.</summary>
    public HarbinthManager? harbinth;

    /// <summary>The hosted analytics event senders; made on wake.</summary>
    public FirebaseAnalyticsManager? firebase;

    public AnalyticsManager(Pitwall.Client.ClientContext context) => m_Context = context ?? throw new ArgumentNullException(nameof(context));

    /// <summary>The start of the current session, UTC.</summary>
    public DateTime mStartSession => m_StartSession;

    private static DateTime UtcNow => Pitwall.Client.Shell.ShellClock.UtcNow;

    private string? SignedInUserId => m_Context.Backend.SignedInUserId;

    public void OnAwake()
    {
        m_StartSession = UtcNow;
        harbinth = new HarbinthManager(m_Context);
        firebase = new FirebaseAnalyticsManager(m_Context.HostedAnalytics, () => SignedInUserId);
    }

    public void OnAnalyticsStart()
    {
        harbinth?.OnStart();
        firebase?.SetUserID();
        m_IsReady = true;
    }

    public void OnPause(bool paused)
    {
        if (paused)
        {
            SendSessionEndAnalytics();
            return;
        }
        m_StartSession = UtcNow;
        m_SessionEventSent = false;
    }

    /// <summary>Going to the background loses focus and pauses: only the first of the two reports the session.</summary>
    public void SendSessionEndAnalytics()
    {
        if (m_SessionEventSent)
            return;
        m_SessionEventSent = true;
        // Both ends in UTC: the device's time zone has no say in the length.
        double seconds = (UtcNow - m_StartSession).TotalSeconds;
        string name = seconds > LONG_SESSION_SECONDS ? LONG_SESSION_EVENT : SESSION_EVENT;
        m_Context.Attribution.Write(new AnalyticsEvent(name,
            [new KeyValuePair<string, object>(SESSION_EVENT, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture))]));
    }

    /// <summary>The root object is destroyed: the event service's client stops and lets go of its timer.</summary>
    public void OnDestroy() => harbinth?.OnDestroy();

    public void OnExit() => SendSessionEndAnalytics();

    /// <summary>One client-log message for the telemetry service; the payload is written as JSON.</summary>
    public void SendAzureAnalytics(string category, object? data)
    {
        try
        {
            string? userId;
            try
            {
                userId = SignedInUserId ?? "";
            }
            catch (InvalidOperationException)
            {
                userId = null;
            }
            string message = TelemetryClientLog.Message(category, userId, TelemetryClientLog.PayloadJson(data));
            m_Context.Telemetry.Send(message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug("Telemetry message dropped: " + e.Message, "Analytics");
        }
    }

    /// <summary>The analytics event service's session id; "" until its client starts.</summary>
    public string? SessionId => harbinth?.GetSessionId();

    /// <summary>The analytics event service hears of an account link.</summary>
    public void OnAccountLinked(KRV_Backend.AuthProvider provider) => harbinth?.OnAccountLinked(provider);

    /// <summary>The attribution service hears of a social account link.</summary>
    public void SetSocialAccountLinked(KRV_Backend.AuthProvider provider) =>
        m_Context.Attribution.Write(new AnalyticsEvent("af_login_" + provider, []));
}
