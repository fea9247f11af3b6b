using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Admin;

/// <summary>A button to the transfer screen with the count of what waits there: invitations, and join requests for a leader.</summary>
public class UITransferTeamButton : Component
{
    public const string TEAM_REQUEST_EXPIRE_DAYS = "TeamRequestExpireDays";

    public ActionButton? m_TransferTeamButton;
    public GameObject? m_PendingInvitesObject;
    public Label? m_PendingInvitesLabel;

    protected override void Awake() => m_TransferTeamButton?.SetListener(OnTransferTeamButton);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        int count = GetValidRequestsCount(TeamsSession.Current?.User?.subscribedData?.ReceivedTeamInvites);
        TeamsData? teams = ClientContext.Current?.TeamSession.Teams;
        if (teams?.IsPlayerLeader == true)
            count += GetValidRequestsCount(teams.PlayerTeamData?.ReceivedJoinRequests);
        GameUtility.SetActive(m_PendingInvitesObject, count > 0);
        if (count > 0)
            GameUtility.SetOptionalTextIntValue(m_PendingInvitesLabel, count);
    }

    /// <summary>
    /// The requests from the first one still valid to the end of the list: they arrive in time order, so all after
    /// the first valid one are valid too.
    /// </summary>
    public static int GetValidRequestsCount(List<TeamsData.JoinTeamInvite>? requests)
    {
        if (requests == null)
            return 0;
        int days = TeamsSession.Current?.Balance?.GetIntOrDefault(TEAM_REQUEST_EXPIRE_DAYS, 0) ?? 0;
        DateTime cutOff = ServerTime.LocalNow() - TimeSpan.FromDays(days);
        int first = requests.FindIndex(r => ServerTime.GetCorrectedLocalTimeOffset(r.Timestamp) > cutOff);
        return first < 0 ? 0 : requests.Count - first;
    }

    public void OnTransferTeamButton() => UIManager.instance?.ChangeScreen(nameof(TransferScreen), true);
}
