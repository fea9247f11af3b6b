namespace Pitwall.Client.Data.Teams;

public partial class TeamsData
{
    /// <summary>
    /// A team's members online as its member rows show them: a member whose presence is not offline, every bot
    /// (they race at all hours), and the watching player, who is here whatever the presence record has caught up
    /// with. Without the team's record only the presence record's own count is known.
    /// </summary>
    public static int CountOnlineMembers(TeamData? team, TeamPresence? presence, string? playerId)
    {
        if (team == null || team.Members.Count == 0)
            return presence?.GetOnlineMembers() ?? 0;
        int online = 0;
        foreach (TeamMember member in team.Members)
        {
            if (member.Bot || (!string.IsNullOrEmpty(playerId) && member.UserID == playerId)
                || (presence != null && presence.GetTeamMemberPresenceStatus(member.UserID) != PresenceState.Offline))
                online++;
        }
        return online;
    }
}
