using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>How many members of a team are online; with the team's record, counted as its member rows show them.</summary>
public class UITeamPresence : Component
{
    public Label? m_NumberText;

    public void Setup(TeamsData.TeamPresence? presence, TeamsData.TeamData? team = null)
    {
        presence ??= WidgetSession.Current?.ClubPresence;
        if (presence == null && team == null)
            return;
        string? player = team != null ? WidgetSession.Current?.Authentication?.userID : null;
        GameUtility.SetOptionalTextIntValue(m_NumberText, TeamsData.CountOnlineMembers(team, presence, player));
    }
}
