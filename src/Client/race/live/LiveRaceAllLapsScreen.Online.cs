namespace Pitwall.Client.Race.Live;

public partial class LiveRaceAllLapsScreen
{
    private int m_PresenceListenerId = -1;

    // The player's team's presence is followed while the race is watched, as the team screen follows it: a team-mate
    // who opens the game during the race counts at once.
    private void FollowTeamPresence(SeasonsData.RaceData race)
    {
        StopFollowingTeamPresence();
        Game? game = Game.instance;
        bool national = race.RaceEvent == SeasonsData.RaceEvent.WorldCupRace;
        string? teamId = game?.TeamsData.GetPlayerTeamData(national)?.ID;
        if (game == null || string.IsNullOrEmpty(teamId))
            return;
        m_PresenceListenerId = CloudData.SubscribeToTeamDataUpdates(new CloudData.SubscribeToTeamDataRequest { ID = teamId, Key = TeamsData.PRESENCE_DATA },
            (TeamsData.TeamPresence presence) =>
            {
                if (presence == null || Game.instance is not { } current)
                    return;
                if (national)
                    current.TeamsData.NationalTeamPresence = presence;
                else
                    current.TeamsData.PlayerTeamPresence = presence;
                UpdateOnlineCounts();
            },
            CloudFunctions.OnErrorCallback);
    }

    private void StopFollowingTeamPresence()
    {
        if (m_PresenceListenerId < 0)
            return;
        CloudData.UnsubscribeToDataUpdates(m_PresenceListenerId);
        m_PresenceListenerId = -1;
    }
}
