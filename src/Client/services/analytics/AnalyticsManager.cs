using Pitwall.Engine;

namespace Pitwall.Client.Services.Analytics;

/// <summary>
/// The one way the client reports to its analytics services: the hosted analytics events, the analytics event
/// service, attribution (the session length) and the telemetry client log. Fire and forget: no failure reaches a caller.
/// </summary>
public class AnalyticsManager
{
    private readonly ClientContext m_Context;
    private DateTime m_StartSession;

    public bool m_IsReady;

    /// <summary>The game's side of the analytics event service; made on wake.</summary>
    public HarbinthManager? harbinth;

    /// <summary>The attribution wrapper; made on wake with the root object as its host.</summary>
    public AppsFlyer_KRV? appsFlyer;

    /// <summary>The hosted analytics event senders; made on wake.</summary>
    public FirebaseAnalyticsManager? firebase;

    public AnalyticsManager(ClientContext context) => m_Context = context ?? throw new ArgumentNullException(nameof(context));

    /// <summary>The start of the current session, UTC.</summary>
    public DateTime mStartSession => m_StartSession;

    private static DateTime UtcNow => ShellClock.UtcNow;

    private string? SignedInUserId => m_Context.Backend.SignedInUserId;

    public void OnAwake()
    {
        m_StartSession = UtcNow;
        harbinth = new HarbinthManager(m_Context);
        appsFlyer = new AppsFlyer_KRV(m_Context.App, m_Context.AttributionSdk, new GameAttributionSession(),
            m_Context.AttributionSettings);
        string productCurrency = m_Context.AnalyticsSettings.StoreProductCurrency;
        firebase = new FirebaseAnalyticsManager(m_Context.HostedAnalytics, () => SignedInUserId, item => item.IsIAP ? productCurrency : null);
    }

    public void OnAnalyticsStart()
    {
        harbinth?.OnStart();
        appsFlyer?.InitSDK(Game.instance?.UserData.profile?.ID);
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
        appsFlyer?.ResetSessionBool();
    }

    /// <summary>Focus lost ends the session; focus regained opens the next, as a pause and a resume do.</summary>
    public void OnFocus(bool focused) => OnPause(!focused);

    /// <summary>
    /// The session's length goes to attribution; going to the background loses focus and pauses, and attribution
    /// keeps only the first. Both ends in UTC, so the device's time zone has no say.
    /// </summary>
    public void SendSessionEndAnalytics() => appsFlyer?.SendSessionLengthEvent(Math.Max(0, (UtcNow - m_StartSession).TotalSeconds));

    public void SendPlayerReachedLevel(int level) => appsFlyer?.SendPlayerReachedLevel(level);

    /// <summary>An advert impression: the hosted analytics event, then its revenue (0 when it has none) to attribution.</summary>
    public void OnWatchAdFinished(Placement placement, string providerName, ImpressionData impression, AdvertisementManager.AdPlacementType type)
    {
        firebase?.SendAdImpressionEvent(providerName, impression, type);
        appsFlyer?.SendAdRevenueEvent(placement, providerName, impression.RevenueCurrency, impression.RevenueAmount ?? 0);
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
    /// <summary>
    /// The player's own data-privacy page of the analytics service: its address with the signed-in id; fails
    /// with a reason while nobody is signed in.
    /// </summary>
    public void RequestDataPrivacyUrl(Action<string> onUrl, Action<string> onFailed)
    {
        string userId = m_Context.Player.SignedInUserId;
        if (string.IsNullOrEmpty(userId))
        {
            onFailed("nobody is signed in");
            return;
        }
        onUrl(m_Context.ShellSettings.DataPrivacyPageUrl + "?player=" + Uri.EscapeDataString(userId));
    }

    public string? SessionId => harbinth?.GetSessionId();

    /// <summary>The analytics event service hears of an account link.</summary>
    public void OnAccountLinked(AuthProvider provider) => harbinth?.OnAccountLinked(provider);

    /// <summary>The attribution service hears of a social account link.</summary>
    public void SetSocialAccountLinked(AuthProvider provider) => appsFlyer?.SetSocialAccountLinked(provider);
}
