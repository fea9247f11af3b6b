/// <summary>
/// The analytics hub: the event service through <see cref="harbinth"/>; the other sinks (hosted analytics,
/// attribution, telemetry) are still stand-ins that log what they would send.
/// </summary>
public class AnalyticsManager
{
    public bool m_IsReady;

    /// <summary>The game's side of the analytics event service; made on wake.</summary>
    public HarbinthManager? harbinth;

    public void OnAwake()
    {
        harbinth = new HarbinthManager(Pitwall.Client.ClientContext.Require());
        Pitwall.Engine.Log.Info("Analytics: session start (stand-in)");
    }

    public void OnAnalyticsStart()
    {
        harbinth?.OnStart();
        m_IsReady = true;
    }

    public void OnPause(bool paused) => Pitwall.Engine.Log.Info(paused ? "Analytics: session end (pause)" : "Analytics: session resumed");

    public void SendSessionEndAnalytics() => Pitwall.Engine.Log.Info("Analytics: session length sent (stand-in)");

    /// <summary>The root object is destroyed: the event service's client stops and lets go of its timer.</summary>
    public void OnDestroy() => harbinth?.OnDestroy();

    public void OnExit() => Pitwall.Engine.Log.Info("Analytics: session end (exit)");

    /// <summary>A value for the telemetry service; the stand-in logs it.</summary>
    public void SendAzureAnalytics(string category, string value) => Pitwall.Engine.Log.Info("Telemetry: " + category + " " + value);

    /// <summary>The analytics event service's session id; "" until its client starts.</summary>
    public string? SessionId => harbinth?.GetSessionId();

    /// <summary>The analytics event service hears of an account link.</summary>
    public void OnAccountLinked(KRV_Backend.AuthProvider provider) => harbinth?.OnAccountLinked(provider);

    /// <summary>The attribution service hears of a social account link; the stand-in logs it.</summary>
    public void SetSocialAccountLinked(KRV_Backend.AuthProvider provider) => Pitwall.Engine.Log.Info("Attribution: social account linked " + provider + " (stand-in)");
}
