namespace Pitwall.Client.Shell;

/// <summary>Session data before the data objects exist: never ready, nothing to show.</summary>
public sealed class EmptySessionData : ISessionData
{
    public bool DataIsReady => false;

    public void DataSyncStep(Game game)
    {
    }

    public DateTime? NextDailyRewardLocalTime => null;

    public bool HasUnreadUrgentNews(long lastNewsReadTimestamp) => false;

    public int UnreadMessagesAndGifts => 0;

    public IEnumerable<object> TeamsForCosmetics => [];
}
