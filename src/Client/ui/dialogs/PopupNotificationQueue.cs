using Pitwall.Engine;

namespace Pitwall.Client.UI.Dialogs;

/// <summary>
/// The session's start-up popups: a count per kind, shown one at a time in kind order on the season hub. Each
/// popup's own close path asks for the next one.
/// </summary>
public class PopupNotificationQueue
{
    public const string MARK_TEAM_WARNING_AS_SEEN = Pitwall.BackendSdk.Vocabulary.FunctionNames.PROFILE_MARK_TEAM_WARNING_SEEN;

    public enum NotificationType
    {
        DailyRewards = 0,
        InGameMessages = 1,
        Announcements = 2,
        SeasonRewards = 3,
        SuperCupEnd = 4,
        RedemptionCupEnd = 5,
        ChampionsCupEnd = 6,
        WorldCupEnd = 7,
        WorldCupStart = 8,
        TeamWarning = 9,
        Count = 10,
    }

    /// <summary>The dialog object name each kind opens; the team warning uses the confirmation dialog.</summary>
    private static readonly string[] s_DialogNames =
    [
        "DailyRewardsDialogBox",
        "InboxDialogBox",
        "AnnouncementsDialogBox",
        "CollectSeasonRewardsDialogBox",
        "CupResultInfoDialogBox",
        "CupResultInfoDialogBox",
        "CupResultInfoDialogBox",
        "WorldCupResultInfoDialogBox",
        "WorldCupStartedDialogBox",
        nameof(GenericConfirmationDialogBox),
    ];

    private readonly int[] m_NotificationQueue = new int[(int)NotificationType.Count];
    private readonly IPopupHost m_Host;
    private NotificationType m_NextNotification = NotificationType.Count;
    private UIDialogBox? m_Shown;

    public PopupNotificationQueue(IPopupHost host)
    {
        m_Host = host ?? throw new ArgumentNullException(nameof(host));
    }

    public bool IsEmpty => m_NextNotification == NotificationType.Count;

    public bool HasUnshownNotifications => m_NextNotification != NotificationType.Count;

    public NotificationType next => m_NextNotification;

    /// <summary>The queue's popup that is open now, or null.</summary>
    public UIDialogBox? shownPopup => m_Shown != null && m_Shown.IsActive() ? m_Shown : null;

    public int PendingOf(NotificationType type) => IsKind(type) ? m_NotificationQueue[(int)type] : 0;

    public bool IsNotificationInQueue(NotificationType type) => PendingOf(type) > 0;

    public bool CanQueueNotification(NotificationType type) => true;

    public void AddNotificationToQueue(NotificationType type, bool showIfAble)
    {
        if (!IsKind(type))
            return;
        m_NotificationQueue[(int)type]++;
        if (!showIfAble || type >= m_NextNotification)
            return;
        m_NextNotification = type;
        UIManager? ui = UIManager.instance;
        if (ui?.currentScreen is SeasonScreen && ui.dialogBoxManager is { } dialogs && !dialogs.AreAnyDialogsOpen(true))
            ShowNotification();
    }

    public void ShowNextNotification()
    {
        // One popup at a time: a hub entry while a queued popup is still open waits for that popup's close.
        if (shownPopup != null)
            return;
        if (HasUnshownNotifications)
            ShowNotification();
    }

    public void ShowSpecificNotification(NotificationType type)
    {
        if (!IsNotificationInQueue(type))
            return;
        m_NextNotification = type;
        ShowNotification();
    }

    public void RemoveNotification(NotificationType type)
    {
        if (!IsKind(type))
            return;
        m_NotificationQueue[(int)type] = 0;
        RecomputeNext();
    }

    public void OnCloseNotification(NotificationType type)
    {
        UIManager.instance?.navigation?.bottomBar?.RefreshNotificationBadges();
        if (type == NotificationType.Announcements && UIManager.instance?.currentScreen is SeasonScreen)
            ShowNextNotification();
    }

    private void ShowNotification()
    {
        // A popup whose dialog or data has gone is dropped and the next one tried, so none is shown empty.
        while (HasUnshownNotifications)
        {
            NotificationType t = m_NextNotification;
            m_NotificationQueue[(int)t]--;
            RecomputeNext();
            UIDialogBox? shown = t == NotificationType.TeamWarning ? ShowTeamWarning() : m_Host.OpenPopup(t);
            if (shown != null)
            {
                m_Shown = shown;
                return;
            }
            Log.Info("Popup " + t + " dropped: nothing to show.", "Popups");
        }
    }

    private UIDialogBox? ShowTeamWarning()
    {
        Enum? reason = m_Host.TeamWarningReason;
        if (reason == null || UIManager.instance?.dialogBoxManager?.GetDialog<GenericConfirmationDialogBox>() is not { } dialog)
            return null;
        StringVariableParser.stringValue1 = Localisation.Localise(reason);
        dialog.Show(null, default(LocId), MarkTeamWarningAsSeen, LocId.MessageOk, LocId.TeamWarningText, LocId.TeamWarningTitle);
        StringVariableParser.stringValue1 = string.Empty;
        return dialog;
    }

    private void MarkTeamWarningAsSeen()
    {
        CloudFunctions.ExecuteCloudFunctionURL(MARK_TEAM_WARNING_AS_SEEN, null, null, CloudFunctions.OnErrorCallback);
        m_Host.DropTeamWarning();
        m_Shown = null;
        ShowNextNotification();
    }

    /// <summary>The end popup of a cup kind.</summary>
    public static NotificationType CupEndOf(int cupType) => cupType switch
    {
        SeasonsData.CHAMPIONS_CUP => NotificationType.ChampionsCupEnd,
        SeasonsData.REDEMPTION_CUP => NotificationType.RedemptionCupEnd,
        SeasonsData.WORLD_CUP => NotificationType.WorldCupEnd,
        _ => NotificationType.SuperCupEnd,
    };

    /// <summary>Opens the dialog of a kind by its object name; null when it is gone or has nothing to show.</summary>
    public static UIDialogBox? OpenDialogOf(NotificationType type)
    {
        if (!IsKind(type))
            return null;
        UIDialogBox? dialog = UIManager.instance?.dialogBoxManager?.GetDialog(s_DialogNames[(int)type]);
        if (dialog == null)
            return null;
        if (dialog is IPopupNotification popup)
            return popup.ShowPopup(type) ? dialog : null;
        dialog.Show();
        return dialog;
    }

    private void RecomputeNext()
    {
        m_NextNotification = NotificationType.Count;
        for (int i = 0; i < m_NotificationQueue.Length; i++)
        {
            if (m_NotificationQueue[i] > 0)
            {
                m_NextNotification = (NotificationType)i;
                return;
            }
        }
    }

    private static bool IsKind(NotificationType type) => type >= 0 && type < NotificationType.Count;
}

/// <summary>A start-up popup dialog: opens itself for a kind of the queue, or answers false when its data is gone.</summary>
public interface IPopupNotification
{
    bool ShowPopup(PopupNotificationQueue.NotificationType type);
}
