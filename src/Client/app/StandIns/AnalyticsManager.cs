/// <summary>
/// The analytics hub: the event service through <see cref="harbinth"/>; the other sinks (hosted analytics,
/// attribution, telemetry) are still stand-ins that log what they would send.
/// </summary>
public class AnalyticsManager
{
    public bool m_IsReady;

    /// <summary>The game's side of the analytics event service; made on wake.</summary>
    public HarbinthManager? harbinth;

    /// <summary>The attribution wrapper; made on wake with the root object as its host.</summary>
    public AppsFlyerAnalytics_KRV.AppsFlyer_KRV? appsFlyer;

    public void OnAwake()
    {
        Pitwall.Client.ClientContext context = Pitwall.Client.ClientContext.Require();
        harbinth = new HarbinthManager(context);
        appsFlyer = new AppsFlyerAnalytics_KRV.AppsFlyer_KRV(context.App, context.AttributionSdk, new AppsFlyerAnalytics_KRV.GameAttributionSession(), context.AttributionSettings);
        Pitwall.Engine.Log.Info("Analytics: session start (stand-in)");
    }

    public void OnAnalyticsStart()
    {
        harbinth?.OnStart();
        appsFlyer?.InitSDK(Game.instance?.UserData.profile?.ID);
        m_IsReady = true;
    }

    // When the current stretch of play began: the wake, or the last resume.
    private DateTime m_SessionStart = DateTime.UtcNow;

    public void OnPause(bool paused)
    {
        Pitwall.Engine.Log.Info(paused ? "Analytics: session end (pause)" : "Analytics: session resumed");
        if (paused)
        {
            SendSessionEndAnalytics();
            return;
        }
        m_SessionStart = DateTime.UtcNow;
        appsFlyer?.ResetSessionBool();
    }

    /// <summary>The session's length goes to attribution, once per stretch of play.</summary>
    public void SendSessionEndAnalytics() => appsFlyer?.SendSessionLengthEvent(Math.Max(0, (DateTime.UtcNow - m_SessionStart).TotalSeconds));

    /// <summary>The root object is destroyed: the event service's client stops and lets go of its timer.</summary>
    public void OnDestroy() => harbinth?.OnDestroy();

    public void OnExit()
    {
        Pitwall.Engine.Log.Info("Analytics: session end (exit)");
        SendSessionEndAnalytics();
    }

    /// <summary>A value for the telemetry service; the stand-in logs it.</summary>
    public void SendAzureAnalytics(string category, string value) => Pitwall.Engine.Log.Info("Telemetry: " + category + " " + value);

    /// <summary>The analytics event service's session id; "" until its client starts.</summary>
    public string? SessionId => harbinth?.GetSessionId();

    /// <summary>The analytics event service hears of an account link.</summary>
    public void OnAccountLinked(KRV_Backend.AuthProvider provider) => harbinth?.OnAccountLinked(provider);

    /// <summary>The attribution service hears of a social account link.</summary>
    public void SetSocialAccountLinked(KRV_Backend.AuthProvider provider) => appsFlyer?.SetSocialAccountLinked(provider);

    /// <summary>An advert impression: its revenue goes to attribution.</summary>
    public void OnWatchAdFinished(Zo.Ads.Placement placement, string providerName, Zo.Ads.ImpressionData impression, AdvertisementManager.AdPlacementType type)
    {
        Pitwall.Engine.Log.Info("Analytics: advert impression " + type + " from " + providerName);
        if (impression.RevenueAmount is double revenue)
            appsFlyer?.SendAdRevenueEvent(placement, providerName, impression.RevenueCurrency, revenue);
    }
}
