using Pitwall.Engine.Platform;

namespace Pitwall.Client.Application;

/// <summary>The phone services of one client, as the desktop stands in for them.</summary>
public sealed partial class ClientContext
{
    /// <summary>The permission the options screen keeps for the phone's notification permission (a status number).</summary>
    public const string NOTIFICATION_PERMISSION_PREF = "Notifications_DevicePermission";

    public const string NOTIFICATION_SCHEDULE_FILE = "NotificationSchedule.json";

    /// <summary>Where the desktop's share sheet puts what the player shares.</summary>
    public const string SHARED_FOLDER = "Shared";

    public const string HOSTED_ANALYTICS_FILE = "Analytics/HostedAnalytics.jsonl";
    public const string TELEMETRY_FILE = "Analytics/Telemetry.jsonl";

    private INotificationCentre? m_NotificationCentre;
    private IShareSheet? m_ShareSheet;
    private ISocialNetwork? m_SocialNetwork;
    private IShortLinkService? m_ShortLinks;

    /// <summary>The short-link service; by default the stand-in that keeps its codes on the backend.</summary>
    public IShortLinkService ShortLinks
    {
        get => m_ShortLinks ??= new BackendShortLinkService(this);
        set => m_ShortLinks = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The social network's client library; by default the stand-in that asks the backend for friends.</summary>
    public ISocialNetwork SocialNetwork
    {
        get => m_SocialNetwork ??= new StandInSocialNetwork(this);
        set => m_SocialNetwork = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The share sheet: by default each share is saved in the data folder's "Shared" folder.</summary>
    public IShareSheet ShareSheet
    {
        get => m_ShareSheet ??= new FolderShareSheet(DataFile(SHARED_FOLDER));
        set => m_ShareSheet = value ?? throw new ArgumentNullException(nameof(value));
    }
    private IPushMessaging? m_PushMessaging;

    /// <summary>The push messaging service; by default the desktop's own.</summary>
    public IPushMessaging PushMessaging
    {
        get => m_PushMessaging ??= new LocalPushMessaging(Loop);
        set => m_PushMessaging = value ?? throw new ArgumentNullException(nameof(value));
    }
    private JsonLinesAnalyticsSink? m_HostedAnalytics;
    private TelemetryClient? m_Telemetry;

    /// <summary>The hosted analytics service's stand-in: its events as JSON lines in the data folder.</summary>
    public JsonLinesAnalyticsSink HostedAnalytics => m_HostedAnalytics ??= new JsonLinesAnalyticsSink(DataFile(HOSTED_ANALYTICS_FILE));

    /// <summary>The telemetry service's client log, with the key and endpoint of the analytics settings.</summary>
    public TelemetryClient Telemetry => m_Telemetry ??= NewTelemetry();

    private TelemetryClient NewTelemetry()
    {
        (string key, string? endpoint) = AnalyticsSettings.ResolvedTelemetry();
        return new TelemetryClient(key, endpoint, DataFile(TELEMETRY_FILE), static () => DateTime.UtcNow);
    }

    /// <summary>The local notification service: by default its schedule is a file in the data folder.</summary>
    public INotificationCentre NotificationCentre
    {
        get => m_NotificationCentre ??= new FileNotificationCentre(DataFile(NOTIFICATION_SCHEDULE_FILE),
            () => (NotificationPermission)Loop.Preferences.GetInt(NOTIFICATION_PERMISSION_PREF, (int)NotificationPermission.Allowed));
        set => m_NotificationCentre = value ?? throw new ArgumentNullException(nameof(value));
    }

    private WindowAttention? m_Attention;

    /// <summary>The desktop's own notification service for a player who is not looking; none keeps every notification on the toast.</summary>
    public IDesktopNotifier? DesktopNotifier { get; set; }

    /// <summary>Whether the player is looking at the window; follows the loop from the first ask.</summary>
    public WindowAttention Attention => m_Attention ??= new WindowAttention(Loop);

    /// <summary>A file of this client's data folder; null when the preferences live in memory only.</summary>
    public string? DataFile(string name)
    {
        string? folder = Loop.Preferences.FilePath is { } prefs ? Path.GetDirectoryName(prefs) : null;
        return folder == null ? null : Path.Combine(folder, name);
    }
}
