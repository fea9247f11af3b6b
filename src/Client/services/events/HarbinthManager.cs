using Pitwall.Engine;

namespace Pitwall.Client.Services.Events;

/// <summary>The game's side of the analytics event service: starts its client for the build's environment and gives its session id.</summary>
public sealed class HarbinthManager
{
    private readonly ClientContext m_Context;
    private string m_Version = "";

    public HarbinthManager(ClientContext context) => m_Context = context ?? throw new ArgumentNullException(nameof(context));

    /// <summary>Whether the running client's event service client has started.</summary>
    public static bool IsSetup => ClientContext.Current?.AnalyticsIfMade?.Harbinth.Started ?? false;

    public string GetVersion() => m_Version.Length > 0 ? m_Version : m_Version = m_Context.ShellSettings.ApplicationVersion;

    /// <summary>The service's session id while its client runs, else "".</summary>
    public string GetSessionId() =>
        m_Context.AnalyticsIfMade is { Harbinth: { Started: true } client } ? client.SessionId ?? "" : "";

    public void OnStart()
    {
        if (m_Context.AnalyticsIfMade?.Harbinth.Started == true)
            return;
        string environment;
        try
        {
            environment = VersionManager.GetClientBranch() == VersionManager.Branch.Production ? EnvironmentsDefinition.PRODUCTION : EnvironmentsDefinition.STAGING;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("Analytics events are off: " + e.Message, HarbinthLogger.TAG);
            return;
        }
        var services = m_Context.Analytics;
        Harbinth.EnvironmentProperties? properties = EnvironmentsDefinition.GetEnvironmentProperties(environment, services.Settings);
        if (properties == null)
            return;
        services.Harbinth.CustomGlobalParameters = new CustomGlobalParameters { version = GetVersion() };
        services.BusinessLayer.Setup(properties, new HarbinthBusinessLayerDelegate(services, GetVersion), ClientBackend.authentication.userID);
        HarbinthLogger logger = services.Harbinth.Logger;
        logger.LogInfo = false;
        logger.LogWarnings = false;
        logger.LogErrors = false;
    }

    /// <summary>The root object is going: the client stops with its queue saved, and its timer ends.</summary>
    public void OnDestroy() => m_Context.EndAnalytics();

    public void OnAccountLinked(AuthProvider provider)
    {
        HarbinthUtilities.QueueHarbinthEvent(() =>
        {
            OnStart();
            if (m_Context.AnalyticsIfMade is not { } services)
                return;
            new ExternalIdUpdate(services) { Id = ClientBackend.authentication.userID ?? "", Type = provider.ToString() }.Queue();
        });
    }
}
