using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

/// <summary>One member on the team's medal board: place, name and the medals added to the team's pass.</summary>
public class SeasonPassTeamLeaderboardEntry : UIWidgetBase
{
    public Label? m_PositionLabel;
    public Label? m_PlayerName;
    public Label? m_PlayerContribution;
    public UIProfilePicture? m_PlayerProfile;
    public ActionButton? m_PlayerButton;
    public TeamsData.TeamMember? m_TeamMember;

    private string m_UserId = "";
    private int m_Medals;
    private bool m_Wired;

    public string userId => m_UserId;

    public int medals => m_Medals;

    public void Setup(int position, string userId, int medals)
    {
        if (!m_Wired)
        {
            m_Wired = true;
            m_PlayerButton?.SetListener(OnPlayerButton);
        }
        m_UserId = userId ?? "";
        m_Medals = medals;
        TeamsData.TeamData? club = Game.instance?.TeamsData.PlayerTeamData;
        CompetitionViews.Set(m_PositionLabel, position.ToString(CultureInfo.InvariantCulture));
        CompetitionViews.Set(m_PlayerName, club?.GetTeamMemberDisplayName(m_UserId) ?? "");
        // The medal icon is the game's own sprite tag; the number follows it.
        CompetitionViews.Set(m_PlayerContribution, UIConstants.SEASON_PASS_MEDAL_ICON + medals.ToString(CultureInfo.InvariantCulture));
        m_TeamMember = club?.Members?.Find(m => m.UserID == m_UserId);
        m_PlayerProfile?.SetProfilePicture(m_TeamMember);
    }

    /// <summary>The member's card, read by his id; a row without a member opens nothing.</summary>
    public void OnPlayerButton()
    {
        TeamsData.TeamData? club = Game.instance?.TeamsData.PlayerTeamData;
        if (m_TeamMember == null || club == null)
            return;
        UIManager.instance?.dialogBoxManager?.GetDialog<PlayerDataDialog>()?.ShowSanitized(m_TeamMember.UserID, club, m_TeamMember.DisplayName);
    }
}
