/*
 * Shows one team member's name, points and marks, and opens that member's data from a button.
 * Setup stores the member and whether it is the signed-in player; SetPresenceState and
 * ViewMemberInfo work from those stored values, so Setup comes first.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>A member's row of a pit-stop contributions list: name, points, the player's and the leader's marks, presence.</summary>
public class UIPitstopContributionsMemberEntry : UIWidgetBase
{
    public Label? m_NameLabel;
    public UIProfilePicture? m_ProfileIcon;
    public Label? m_PitstopPointsLabel;
    public GameObject? m_PlayerObject;
    public GameObject? m_OnlineObject;
    public GameObject? m_LeaderObject;
    public GameObject? m_CompletedPitstopObject;
    public ActionButton? m_ViewMemberButton;
    public TeamsData.TeamMember? m_MemberData;
    public bool m_IsPlayer;

    public bool online => m_OnlineObject?.ActiveSelf ?? false;

    public override void OnStart()
    {
        base.OnStart();
        m_ViewMemberButton?.SetListener(ViewMemberInfo);
    }

    public void Setup(TeamsData.TeamMember member, int pitstopPoints)
    {
        m_MemberData = member;
        m_IsPlayer = member.UserID == Game.instance?.UserData.profile?.ID;
        if (m_NameLabel != null)
            m_NameLabel.Text = member.DisplayName ?? "";
        GameUtility.SetActive(m_PlayerObject, m_IsPlayer);
        GameUtility.SetActive(m_LeaderObject, member.Leader);
        // Presence is not known yet, so the mark starts off even for a bot or the player; the next
        // SetPresenceState call lights theirs whatever its argument.
        GameUtility.SetActive(m_OnlineObject, false);
        GameObject.SetActive(true);
        // One point is enough for the completed mark; at 0 the mark is hidden while the label
        // still reads "0".
        GameUtility.SetActive(m_CompletedPitstopObject, pitstopPoints > 0);
        if (m_PitstopPointsLabel != null)
            m_PitstopPointsLabel.Text = pitstopPoints.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Online when the presence says so; a bot and the player always are.</summary>
    public void SetPresenceState(bool presenceOnline) =>
        GameUtility.SetActive(m_OnlineObject, presenceOnline || (m_MemberData?.Bot ?? false) || m_IsPlayer);

    /// <summary>A bot has no player data to show: its row opens nothing.</summary>
    public void ViewMemberInfo()
    {
        if (m_MemberData == null || m_MemberData.Bot)
            return;
        // Other dialogs are closed before this one opens. The member's dialog also needs the
        // player's own team data, so without it nothing opens.
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        dialogs?.CloseAll();
        if (Game.instance?.TeamsData.PlayerTeamData is { } team)
            dialogs?.GetDialog<PlayerDataDialog>()?.ShowSanitized(m_MemberData.UserID, team, m_MemberData.DisplayName ?? "");
    }
}
