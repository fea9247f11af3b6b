using Pitwall.Engine.Platform;

namespace Pitwall.Client;

/// <summary>The phone services of one client, as the desktop stands in for them.</summary>
public sealed partial class ClientContext
{
    /// <summary>The permission the options screen keeps for the phone's notification permission (a status number).</summary>
    public const string NOTIFICATION_PERMISSION_PREF = "Notifications_DevicePermission";

    public const string NOTIFICATION_SCHEDULE_FILE = "NotificationSchedule.json";

    private INotificationCentre? m_NotificationCentre;

    /// <summary>The local notification service: by default its schedule is a file in the data folder.</summary>
    public INotificationCentre NotificationCentre
    {
        get => m_NotificationCentre ??= new FileNotificationCentre(DataFile(NOTIFICATION_SCHEDULE_FILE),
            () => (NotificationPermission)Loop.Preferences.GetInt(NOTIFICATION_PERMISSION_PREF, (int)NotificationPermission.Allowed));
        set => m_NotificationCentre = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A file of this client's data folder; null when the preferences live in memory only.</summary>
    public string? DataFile(string name)
    {
        string? folder = Loop.Preferences.FilePath is { } prefs ? Path.GetDirectoryName(prefs) : null;
        return folder == null ? null : Path.Combine(folder, name);
    }
}
