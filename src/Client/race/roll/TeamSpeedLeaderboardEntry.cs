using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>One row of a lap's speeds: a player's picture, name and speed, with the bat or ball of the lap's duel.</summary>
public class TeamSpeedLeaderboardEntry : Component
{
    public Label? m_PositionLabel;
    public Label? m_TeamNameLabel;
    public Label? m_OwnerLabel;
    public Label? m_PerformanceLabel;
    public GameObject? m_PlayerHighlight;
    public GameObject? m_PlayerHighlightIconBat;
    public GameObject? m_PlayerHighlightIconBall;
    public UITeamBadge? m_TeamBadge;
    public UIProfilePicture? m_PlayerIcon;

    /// <summary>The row without a position: an id that is not a member shows no name.</summary>
    public void Setup(TeamsData.TeamData? team, string? ownerId, int performance, bool highlight)
    {
        GameUtility.SetOptionalPlayerText(m_TeamNameLabel, team?.TeamName);
        UpdateSpeed(performance);
        GameUtility.SetActive(m_PlayerHighlight, highlight);
        TeamsData.TeamMember? member = Member(team, ownerId);
        m_PlayerIcon?.SetProfilePicture(member);
        GameUtility.SetOptionalPlayerText(m_OwnerLabel, member?.DisplayName ?? "");
        m_PlayerIcon?.SetOnlineStatus(team?.ID, ownerId);
    }

    /// <summary>The row at a position (0 is first): an id that is not a member shows the unknown-player text.</summary>
    public void Setup(int position, TeamsData.TeamData? team, string? ownerId, int performance, bool highlight)
    {
        GameUtility.OrdinalStringSetTMProText(position + 1, m_PositionLabel);
        GameUtility.SetOptionalPlayerText(m_TeamNameLabel, team?.TeamName);
        GameUtility.SetOptionalPlayerText(m_OwnerLabel, team != null && ownerId != null ? team.GetTeamMemberDisplayName(ownerId) : "");
        UpdateSpeed(performance);
        GameUtility.SetActive(m_PlayerHighlight, highlight);
        if (team != null)
            m_TeamBadge?.Setup(team);
        TeamsData.TeamMember? member = Member(team, ownerId);
        m_PlayerIcon?.SetProfilePicture(member);
        m_PlayerIcon?.SetOnlineStatus(team?.ID, ownerId);
    }

    /// <summary>The bat goes to the leading side's top owner, the ball to the trailing side's.</summary>
    public void SetItem(bool bat)
    {
        GameUtility.SetActive(m_PlayerHighlightIconBat, bat);
        GameUtility.SetActive(m_PlayerHighlightIconBall, !bat);
    }

    public void UpdateSpeed(int performance)
    {
        if (m_PerformanceLabel != null)
            m_PerformanceLabel.Text = UIConstants.SPEED_ICON + performance.ToString(CultureInfo.InvariantCulture);
    }

    private static TeamsData.TeamMember? Member(TeamsData.TeamData? team, string? ownerId) =>
        team != null && !string.IsNullOrEmpty(ownerId) ? team.GetTeamMember(ownerId) : null;
}
