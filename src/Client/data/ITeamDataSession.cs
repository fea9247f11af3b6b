namespace Pitwall.Client.Data;

/// <summary>One finished race of the team's combined race list, for rolling season totals back.</summary>
public readonly record struct FinishedRace(long RaceFinishedTimestamp, bool Won);

/// <summary>What the team and shared data objects read of, and tell, the rest of the session.</summary>
public interface ITeamDataSession
{
    /// <summary>The session's team data object; none without a session.</summary>
    TeamsData? Teams { get; }

    SharedData? Shared { get; }

    /// <summary>The player's current race is live (no current race is not live).</summary>
    bool CurrentRaceIsLive { get; }

    /// <summary>The team's finished races, newest last (the season data's combined race list).</summary>
    IReadOnlyList<FinishedRace> CombinedFinishedRaces { get; }

    /// <summary>A new club team document: the season data's team cache, the bottom bar's badge and chat badge.</summary>
    void OnClubTeamDocument(TeamsData.TeamData team, bool badgeChanged);

    /// <summary>The tutorial manager reads its record again from the player's (replaced) game data.</summary>
    void RefreshTutorialData() { }

    /// <summary>Restarts the team data object for a team id.</summary>
    void GrabUpdatedTeamData(string teamId);

    /// <summary>Makes a team-invitation short link and opens the share sheet with it.</summary>
    void ShareTeamInvitation(string teamId);
}
