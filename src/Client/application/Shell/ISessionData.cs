namespace Pitwall.Client.Application.Shell;

/// <summary>
/// What the shell reads of the session's data: readiness, the set-up's steps, and the few facts the front-end
/// state's start-up popups and the play state's cosmetics step need. Tests give their own.
/// </summary>
public interface ISessionData
{
    /// <summary>Every document the session needs has arrived.</summary>
    bool DataIsReady { get; }

    /// <summary>One step of the session set-up, once a frame while the set-up app state runs.</summary>
    void DataSyncStep(Game game);

    /// <summary>The data objects' frame work in play, after the managers.</summary>
    void FrameUpdate(Game game)
    {
    }

    /// <summary>The player's next daily reward time, server-corrected and local; null when unknown.</summary>
    DateTime? NextDailyRewardLocalTime { get; }

    /// <summary>The shared news document exists and has an unread urgent item newer than the last read time.</summary>
    bool HasUnreadUrgentNews(long lastNewsReadTimestamp);

    /// <summary>Unread in-game notifications plus unclaimed, unexpired gifts.</summary>
    int UnreadMessagesAndGifts { get; }

    /// <summary>The player's team first, then every team of the season's rival map.</summary>
    IEnumerable<object> TeamsForCosmetics { get; }
}
