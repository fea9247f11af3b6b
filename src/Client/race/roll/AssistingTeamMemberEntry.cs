using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>One row of the lap's contributors: place, picture, name, level and the speed put into the lap.</summary>
public class AssistingTeamMemberEntry : Component
{
    public Label? m_PositionLabel;
    public Label? m_NameLabel;
    public Label? m_LevelLabel;
    public Label? m_SpeedLabel;
    public UIProfilePicture? m_ProfilePicture;
    public GameObject? m_PlayerHighlight;

    /// <summary>A player who is no longer a member shows the unknown-player name and no picture.</summary>
    public void Setup(int index, TeamsData.TeamMember? member, TeamsData.TeamData team, int speed, string playerId)
    {
        if (m_PositionLabel != null)
            m_PositionLabel.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        GameUtility.SetOptionalPlayerText(m_NameLabel, member?.DisplayName ?? team.GetTeamMemberDisplayName(playerId));
        if (m_LevelLabel != null)
            m_LevelLabel.Text = member != null ? UIConstants.XP_LEVEL_ICON + member.Level.ToString(CultureInfo.InvariantCulture) : "";
        m_ProfilePicture?.SetProfilePicture(member);
        GameUtility.SetActive(m_PlayerHighlight, playerId == Game.instance?.UserData.profile?.ID);
        if (m_SpeedLabel != null)
            m_SpeedLabel.Text = UIConstants.SPEED_ICON + speed.ToString(CultureInfo.InvariantCulture);
    }
}
