/// <summary>Stand-in for the start-up popup queue: counts pending popups per kind; the lowest kind is due next.</summary>
public class PopupNotificationQueue
{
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

    /// <summary>
    /// Count sizes the array, so it must stay last and one above the highest kind; passing Count
    /// itself to PendingOf is out of range.
    /// </summary>
    private readonly int[] m_Pending = new int[(int)NotificationType.Count];
    private NotificationType m_Next = NotificationType.Count;

    public bool IsEmpty => m_Next == NotificationType.Count;

    public NotificationType next => m_Next;

    public int PendingOf(NotificationType type) => m_Pending[(int)type];

    public void AddNotificationToQueue(NotificationType type, bool showWhenAble)
    {
        if (type < 0 || type >= NotificationType.Count)
            return;
        m_Pending[(int)type]++;
        // A lower value wins: TeamWarning (9) sets m_Next to 9, then DailyRewards (0) replaces it.
        // Without showWhenAble only the count rises, so IsEmpty can be true while PendingOf is
        // above zero.
        if (showWhenAble && type < m_Next)
            m_Next = type;
    }
}
