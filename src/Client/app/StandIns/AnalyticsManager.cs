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
}
