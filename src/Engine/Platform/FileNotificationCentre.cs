using System.Text.Json;

namespace Pitwall.Engine.Platform;

/// <summary>
/// The desktop's notification service: the schedule is a JSON file in the data folder (written atomically), so it
/// outlives the process and a developer can read what a player would be told. The permission comes from the host.
/// </summary>
public sealed class FileNotificationCentre : INotificationCentre
{
    private static readonly JsonSerializerOptions s_Json = new() { WriteIndented = true };

    private readonly string? m_Path;
    private readonly Func<NotificationPermission> m_Permission;
    private readonly List<NotificationChannel> m_Channels = new();
    private readonly List<ScheduledNotification> m_Scheduled = new();
    private bool m_Requested;

    /// <param name="path">The schedule file; null keeps it in memory only.</param>
    /// <param name="permission">What the player allowed (read on every look).</param>
    public FileNotificationCentre(string? path, Func<NotificationPermission> permission)
    {
        m_Path = path;
        m_Permission = permission ?? throw new ArgumentNullException(nameof(permission));
        Load();
    }

    public string? FilePath => m_Path;

    public void RequestPermission() => m_Requested = true;

    public NotificationPermission PermissionStatus => m_Requested ? m_Permission() : NotificationPermission.NotRequested;

    public void RegisterChannel(NotificationChannel channel)
    {
        m_Channels.RemoveAll(c => c.Id == channel.Id);
        m_Channels.Add(channel);
    }

    public IReadOnlyList<NotificationChannel> Channels => m_Channels;

    public void Schedule(ScheduledNotification notification)
    {
        // An explicit id replaces what was scheduled under it, as the phone does.
        m_Scheduled.RemoveAll(n => n.Id == notification.Id);
        m_Scheduled.Add(notification);
        Save();
    }

    public void CancelAll()
    {
        m_Scheduled.Clear();
        Save();
    }

    public IReadOnlyList<ScheduledNotification> Scheduled => m_Scheduled;

    // Tapping a notification does not exist on the desktop.
    public string? TakeLastIntent() => null;

    public IReadOnlyList<ScheduledNotification> TakeDue(DateTime now)
    {
        // Asked every second while the game runs: nothing due costs nothing (the filters' closure lives apart).
        return AnyDue(now) ? RemoveDue(now) : Array.Empty<ScheduledNotification>();
    }

    private List<ScheduledNotification> RemoveDue(DateTime now)
    {
        List<ScheduledNotification> due = m_Scheduled.Where(n => n.FireTime <= now).ToList();
        m_Scheduled.RemoveAll(n => n.FireTime <= now);
        Save();
        return due;
    }

    private bool AnyDue(DateTime now)
    {
        foreach (ScheduledNotification n in m_Scheduled)
            if (n.FireTime <= now)
                return true;
        return false;
    }

    private void Load()
    {
        if (m_Path == null || !File.Exists(m_Path))
            return;
        try
        {
            var items = JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(m_Path), s_Json);
            if (items != null)
                m_Scheduled.AddRange(items);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A damaged schedule is only a list of reminders: start from none rather than fail the boot.
            Log.Warning("Notification schedule unreadable, starting empty: " + e.Message);
        }
    }

    private void Save()
    {
        if (m_Path == null)
            return;
        string? folder = Path.GetDirectoryName(m_Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string temp = m_Path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(m_Scheduled, s_Json));
        File.Move(temp, m_Path, true);
    }
}
