namespace Pitwall.Client.Data.Teams;

public partial class TeamsData
{
    /// <summary>
    /// A team's members online as the team screen's rows show them: a member whose presence entry is not offline
    /// (a bot's entry always reads online), and the watching player, who is here whatever the presence record has
    /// caught up with. Without the team's record only the presence record's own count is known.
    /// </summary>
    public static int CountOnlineMembers(TeamData? team, TeamPresence? presence, string? playerId)
    {
        if (team == null || team.Members.Count == 0)
            return presence?.GetOnlineMembers() ?? 0;
        int online = 0;
        foreach (TeamMember member in team.Members)
        {
            if (!string.IsNullOrEmpty(playerId) && member.UserID == playerId)
                online++;
            else if (presence != null && presence.Members.TryGetValue(member.UserID, out PresenceUserData? entry) && entry != null
                     && (entry.State != PresenceState.Offline || member.Bot))
                online++;
        }
        return online;
    }
}
