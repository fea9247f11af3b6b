namespace Pitwall.Client.Application.Shell;

/// <summary>The session's real data: the set-up state machine over the six data objects, and the facts read from them.</summary>
public sealed class GameSessionData : ISessionData
{
    private Game? m_Game;

    public GameSessionData() => Game.InstallLinks();

    public bool DataIsReady => m_Game?.DataObjectsReady ?? false;

    public void DataSyncStep(Game game)
    {
        m_Game = game;
        game.SetupStep();
    }

    public void FrameUpdate(Game game)
    {
        m_Game = game;
        game.UpdateDataObjects();
    }

    public DateTime? NextDailyRewardLocalTime => m_Game?.UserData.gameData is { NextDailyRewardTimestamp: > 0 } data
        ? ServerTime.GetCorrectedLocalTimeOffset(data.NextDailyRewardTimestamp)
        : null;

    /// <summary>The shared news document exists and the player's selection holds an urgent item newer than the last read.</summary>
    public bool HasUnreadUrgentNews(long lastNewsReadTimestamp) =>
        m_Game?.SharedData.News is { } news && news.GetUnreadUrgentNewsItemsCount(lastNewsReadTimestamp) > 0;

    public int UnreadMessagesAndGifts => m_Game == null ? 0 : m_Game.UserData.GetUnreadNotificationsCount() + m_Game.UserData.GetUnclaimedGiftsCount();

    /// <summary>The player's club team first, then every rival team the season holds.</summary>
    public IEnumerable<object> TeamsForCosmetics
    {
        get
        {
            if (m_Game == null)
                yield break;
            if (m_Game.TeamsData.PlayerTeamData is { } team)
                yield return team;
            foreach (var rival in m_Game.SeasonsData.RivalsTeamData.Values)
                yield return rival;
        }
    }
}
