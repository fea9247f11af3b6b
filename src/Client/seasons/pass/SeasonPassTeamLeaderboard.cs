/*
 * Fills a fixed set of rows in three steps: contributors by medals, then the player if not yet
 * listed, then other members with 0 medals. Show records each id, which keeps later steps from
 * listing a member twice. Rows left over are hidden.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

/// <summary>The club team's members by the medals each has added to the team's pass this season.</summary>
public class SeasonPassTeamLeaderboard : UIWidgetBase
{
    public Label? m_TeamName;
    public UITeamBadge? m_PlayerBadge;
    public SeasonPassTeamLeaderboardEntry[] m_PlayerEntries = [];
    private readonly List<string> m_IncludedMembers = new();

    public IReadOnlyList<string> includedMembers => m_IncludedMembers;

    public void Setup()
    {
        Game? game = Game.instance;
        TeamsData.TeamData? club = game?.TeamsData.PlayerTeamData;
        CompetitionViews.Set(m_TeamName, club?.TeamName ?? "");
        if (club != null)
            m_PlayerBadge?.Setup(club);
        m_IncludedMembers.Clear();
        int row = 0;
        TeamSeasonPassData? pass = club?.SeasonPass;
        if (pass != null && pass.IsValid() && pass.MedalsContribution != null)
        {
            // Most medals first; members with as many keep their order in the record.
            var ordered = pass.MedalsContribution.OrderByDescending(p => p.Value).ToList();
            // The sorted copy replaces the dictionary in the shared team record, so other readers
            // of that record get it too.
            pass.MedalsContribution = ordered.ToDictionary(p => p.Key, p => p.Value);
            foreach (KeyValuePair<string, int> member in ordered)
            {
                // Contributors beyond the last row are dropped, and with no row left the player
                // isn't added either.
                if (row >= m_PlayerEntries.Length)
                    break;
                Show(row++, member.Key, member.Value);
            }
        }
        string self = SeasonEntryPoints.UserId;
        if (row < m_PlayerEntries.Length && self.Length > 0 && !m_IncludedMembers.Contains(self))
            Show(row++, self, 0);
        List<TeamsData.TeamMember> members = club?.Members ?? new();
        while (row < m_PlayerEntries.Length)
        {
            // Members who are not bots fill the free rows first; bots follow when none of those
            // are left.
            TeamsData.TeamMember? next = members.Find(m => !m.Bot && !m_IncludedMembers.Contains(m.UserID))
                                         ?? members.Find(m => !m_IncludedMembers.Contains(m.UserID));
            // A team with fewer members than rows leaves the rest empty.
            if (next == null)
                break;
            Show(row++, next.UserID, 0);
        }
        for (; row < m_PlayerEntries.Length; row++)
            m_PlayerEntries[row].GameObject.SetActive(false);
    }

    /// <summary>
    /// Rows count from 0 and places from 1, so row 0 shows place 1.
    /// </summary>
    private void Show(int row, string userId, int medals)
    {
        SeasonPassTeamLeaderboardEntry entry = m_PlayerEntries[row];
        entry.GameObject.SetActive(true);
        m_IncludedMembers.Add(userId);
        entry.Setup(row + 1, userId, medals);
    }
}
