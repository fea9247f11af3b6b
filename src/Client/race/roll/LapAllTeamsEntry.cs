/*
 * Draws one team's row in the lap results from the values passed to Setup, which
 * LapPerformanceDialogBox calls again for each shown row when it refills its list. The mode
 * decides the icon before the figure and whether the owner's picture is shown.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>One team's row of a lap's results: place, team, badge, the owner's picture and the lap figure.</summary>
public class LapAllTeamsEntry : Component
{
    public Label? m_PositionLabel;
    public Label? m_TeamNameLabel;
    public Label? m_PerformanceLabel;
    public UITeamBadge? m_TeamBadge;
    public GameObject? m_ProfilePictureObject;
    public UIProfilePicture? m_ProfilePicture;
    public GameObject? m_TeamHighlight;
    public GameObject? m_RivalHighlight;

    public void Setup(int position, string? ownerId, TeamsData.TeamData? team, int performance, bool playerTeam, bool rivalTeam, LapPerformanceDialogBox.Mode mode)
    {
        // The position counts from zero, so the best team's 0 is shown as "1".
        if (m_PositionLabel != null)
            m_PositionLabel.Text = (position + 1).ToString(CultureInfo.InvariantCulture);
        GameUtility.SetOptionalPlayerText(m_TeamNameLabel, team?.TeamName);
        string icon = mode switch
        {
            LapPerformanceDialogBox.Mode.Qualifying => UIConstants.QUALIFYING_POINTS_ICON,
            LapPerformanceDialogBox.Mode.Pitstop => UIConstants.PITSTOP_POINTS_ICON,
            _ => UIConstants.SPEED_ICON,
        };
        if (m_PerformanceLabel != null)
            m_PerformanceLabel.Text = icon + performance.ToString(CultureInfo.InvariantCulture);
        // The badge is set only from a known team; a null team leaves it as it was.
        if (team != null)
            m_TeamBadge?.Setup(team);
        bool laps = mode == LapPerformanceDialogBox.Mode.Laps;
        GameUtility.SetActive(m_ProfilePictureObject, laps);
        // Only a lap has an owner to picture. The picture is set to null when the team or the
        // owner id is missing.
        if (laps)
            m_ProfilePicture?.SetProfilePicture(team != null && ownerId != null ? team.GetTeamMember(ownerId) : null);
        GameUtility.SetActive(m_TeamHighlight, playerTeam);
        GameUtility.SetActive(m_RivalHighlight, rivalTeam);
    }
}
