/// <summary>Stand-in for the analytics hub: logs the session events it would send.</summary>
public class AnalyticsManager
{
    public bool m_IsReady;

    public void OnAwake() => Pitwall.Engine.Log.Info("Analytics: session start (stand-in)");

    public void OnAnalyticsStart() => m_IsReady = true;

    public void OnPause(bool paused) => Pitwall.Engine.Log.Info(paused ? "Analytics: session end (pause)" : "Analytics: session resumed");

    public void SendSessionEndAnalytics() => Pitwall.Engine.Log.Info("Analytics: session length sent (stand-in)");

    public void OnExit() => Pitwall.Engine.Log.Info("Analytics: session end (exit)");

    /// <summary>A value for the telemetry service; the stand-in logs it.</summary>
    public void SendAzureAnalytics(string category, string value) => Pitwall.Engine.Log.Info("Telemetry: " + category + " " + value);

    /// <summary>The analytics event client's session id; there is no event client on a desktop.</summary>
    public string? SessionId => null;

    /// <summary>The analytics event service hears of an account link; the stand-in logs it.</summary>
    public void OnAccountLinked(KRV_Backend.AuthProvider provider) => Pitwall.Engine.Log.Info("Analytics: external_id_update " + provider + " (stand-in)");

    /// <summary>The attribution service hears of a social account link; the stand-in logs it.</summary>
    public void SetSocialAccountLinked(KRV_Backend.AuthProvider provider) => Pitwall.Engine.Log.Info("Attribution: social account linked " + provider + " (stand-in)");
}
