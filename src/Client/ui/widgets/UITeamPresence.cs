using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>How many members of a team are online.</summary>
public class UITeamPresence : Component
{
    public Label? m_NumberText;

    public void Setup(TeamsData.TeamPresence? presence)
    {
        presence ??= WidgetSession.Current?.ClubPresence;
        if (presence == null)
            return;
        int online = 0;
        foreach (PresenceUserData? member in presence.Members.Values)
            if (member?.State == PresenceState.Online)
                online++;
        GameUtility.SetOptionalTextIntValue(m_NumberText, online);
    }
}
