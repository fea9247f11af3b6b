/*
 * Keeps the device's pending local notifications in step with the game and with the player's
 * consent, which is kept in the preferences and counts as given until it is switched off.
 * Initialize must succeed first, because ScheduleNotifications does nothing before it.
 * ScheduleNotifications empties the old set and runs the scheduling methods in turn;
 * ScheduleNotification drops a clashing notification, and FinishScheduleNotification turns a time
 * into a delay, numbers it and hands it to the manager. The last id and the list of accepted times
 * are shared by the whole pass.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Services.Notifications;

/// <summary>
/// The local notifications: nothing while the game is in front; each time the player leaves, everything scheduled
/// is cancelled and a fresh set is made from the game data of that moment.
/// </summary>
public partial class AppNotifications
{
    public enum NotificationCategory
    {
        General = 0,
        AutoKick = 1,
        Race = 2,
        Simulator = 3,
        DailyJackpot = 4,
        Tutorial = 5,
        EnergyRefill = 6,
    }

    /// <summary>Who switched notifications on or off.</summary>
    public enum NotificationEnableSource
    {
        Undefined = 0,
        DialogBox = 1,
        OptionsScreen = 2,
        StoreScreen = 3,
    }

    public const string PREF_NOTIFICATIONS_HASACCEPTED = "Notifications_HasAccepted";
    public const string PREF_NOTIFICATIONS_TIMELASTASKED = "Notifications_TimeAtLastAsk";
    public const int MIN_MINUTES_BETWEEN_NOTIFICATIONS = 5;
    public const int SCHEDULED_GREETING_NOTIFICATIONS = 5;
    public const int SCHEDULED_TUTORIAL_NOTIFICATIONS = 5;
    public const int SCHEDULED_RACE_NOTIFICATIONS = 5;

    /// <summary>
    /// Minimum spacing is enforced for the categories listed here; notifications of other
    /// categories may fire close together.
    /// </summary>
    private static readonly NotificationCategory[] s_ClashableCategories = [NotificationCategory.General];

    private bool m_Initialized;
    private int m_NotificationID;
    private readonly List<(NotificationCategory Category, DateTime Time)> m_ScheduledNotificationTimes = new();
    private readonly AndroidNotificationManager? m_NotificationManager;
    private readonly Preferences m_Prefs;
    private readonly INotificationFacts m_Facts;
    private readonly bool m_UseRandomVariants;

    public AppNotifications(AndroidNotificationManager? manager, Preferences prefs, INotificationFacts facts, bool useRandomVariants = true)
    {
        m_NotificationManager = manager;
        m_Prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        m_Facts = facts ?? throw new ArgumentNullException(nameof(facts));
        m_UseRandomVariants = useRandomVariants;
    }

    public static IReadOnlyList<NotificationCategory> CLASHABLE_CATEGORIES => s_ClashableCategories;

    public bool Initialized => m_Initialized;

    /// <summary>The id of the last notification scheduled (0 after a clear).</summary>
    public int NotificationID => m_NotificationID;

    public AndroidNotificationManager? NotificationManager => m_NotificationManager;

    public bool Initialize()
    {
        if (m_Initialized)
            return true;
        if (m_NotificationManager == null)
            return false;
        m_NotificationManager.Initialize();
        // Set before the clear below, because ClearAllNotifications leaves the manager alone until
        // this flag is true. KeepMissedWhileClosed has to run ahead of that clear, which wipes the
        // earlier schedule.
        m_Initialized = true;
        KeepMissedWhileClosed();
        ClearAllNotifications();
        return true;
    }

    public void SetNotificationEnabled(bool enabled, NotificationEnableSource source)
    {
        if (IsEnabled() == enabled)
            return;
        m_Prefs.SetInt(PREF_NOTIFICATIONS_HASACCEPTED, enabled ? 1 : 0);
        m_Prefs.Save();
        // Switching on only gets the manager ready; a new set waits for the next
        // ScheduleNotifications. Switching off cancels what is pending at once.
        if (enabled)
            Initialize();
        else
            ClearAllNotifications();
    }

    public bool IsEnabled() => m_Prefs.GetInt(PREF_NOTIFICATIONS_HASACCEPTED, 1) == 1;

    public bool IsNotificationPermissionGranted() => m_NotificationManager != null && m_NotificationManager.CanSendNotification();

    public bool AreNotificationsAllowedAndEnabled() => IsNotificationPermissionGranted() && IsEnabled();

    public bool CheckDevicePermissions()
    {
        if (IsNotificationPermissionGranted())
            return true;
        m_Facts.ShowPermissionDialog(new LocId(PERMISSION_DIALOG_TITLE), new LocId(PERMISSION_DIALOG_TEXT), new LocId(PERMISSION_DIALOG_BUTTON));
        return false;
    }

    public void RemindMeLater()
    {
        // UTC ticks do not shift when the player changes time zone. They are 64-bit, so they are
        // stored as culture-independent text and not with SetInt.
        m_Prefs.SetString(PREF_NOTIFICATIONS_TIMELASTASKED, DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_Prefs.Save();
    }

    public void ClearAllNotifications()
    {
        m_NotificationID = 0;
        if (m_Initialized)
            m_NotificationManager?.ClearAllNotifications();
    }

    public void ScheduleNotifications()
    {
        if (!m_Initialized || !m_Facts.GameActiveAndReady || !IsEnabled() || m_NotificationManager == null
            || !m_NotificationManager.CanSendNotification())
            return;
        ClearAllNotifications();
        m_ScheduledNotificationTimes.Clear();
        // The order decides who wins a clash: a General notification accepted earlier stays, and a
        // later one too close to it is dropped.
        ScheduleRaceNotifications();
        ScheduleAutoKickNotifications();
        ScheduleGreetingNotification();
        ScheduleEnergyNotifications();
        ScheduleTutorialNotification();
        ScheduleSaleNotification();
        ScheduleSimulatorNotifications();
        ScheduleDailyJackpotNotifications();
    }

    private void ScheduleNotification(NotificationData? data, NotificationCategory category)
    {
        if (data == null || WillClashWithExistingNotification(data.ExecuteTime, category))
            return;
        // A list of times wins over the single time, and each entry gets its own id. The clash
        // test above looks at ExecuteTime alone, so a list with ExecuteTime unset passes it
        // untested.
        if (data.ExecuteTimes.Length > 0)
        {
            foreach (DateTime time in data.ExecuteTimes)
                FinishScheduleNotification(data, time, category);
        }
        else if (data.ExecuteTime is { } time)
            FinishScheduleNotification(data, time, category);
    }

    private bool WillClashWithExistingNotification(DateTime? time, NotificationCategory category)
    {
        if (time == null || Array.IndexOf(s_ClashableCategories, category) < 0)
            return false;
        TimeSpan distance = TimeSpan.FromMinutes(MIN_MINUTES_BETWEEN_NOTIFICATIONS);
        // The gap counts in both directions and the limit itself is allowed: with a General
        // notification at 10:00, one at 10:04 or 09:56 is dropped and one at 10:05 is kept.
        return m_ScheduledNotificationTimes.Any(p => p.Category == category && (p.Time - time.Value).Duration() < distance);
    }

    private void FinishScheduleNotification(NotificationData data, DateTime time, NotificationCategory category)
    {
        // The manager takes a delay in whole seconds. A time 0.4 s in the past rounds to zero and
        // is still scheduled, while one 0.6 s past rounds to -1 and is skipped without using up an
        // id. The cap below keeps a very distant time within int range.
        double seconds = Math.Round((time - m_Facts.Now).TotalSeconds, MidpointRounding.ToEven);
        if (seconds < 0)
            return;
        m_NotificationID++;
        m_NotificationManager!.ScheduleNotification((int)Math.Min(seconds, int.MaxValue), data.Title, data.Text, m_NotificationID);
        m_ScheduledNotificationTimes.Add((category, time));
    }
}
