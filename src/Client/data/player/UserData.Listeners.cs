using Pitwall.Engine;

namespace Pitwall.Client.Data.Player;

public partial class UserData
{
    public const int TAKEOVER_TEXT = 7000066;
    public const int TAKEOVER_TITLE = 7000065;
    public const int TAKEOVER_RELOAD_LABEL = 7000064;
    public const int TAKEOVER_QUIT_LABEL = 7000017;
    public const int ACCEPTED_TEXT = 8000674;
    public const int ACCEPTED_TITLE = 8000675;
    public const int ACCEPTED_CONFIRM_LABEL = 8000019;

    /// <summary>Turns a live snapshot of the subscribed data into the client's reactions.</summary>
    public void OnSubscribedDataUpdated(PlayerAlwaysSubscribedData record)
    {
        if (m_ClearingUserData || record == null)
            return;
        PlayerAlwaysSubscribedData? held = m_SubscribedData;
        // Without a held record every change counts as new, but a session id has nothing to be compared with.
        PlayerAlwaysSubscribedData old = held ?? new PlayerAlwaysSubscribedData();
        m_SubscribedData = record;

        if (record.PlayerFriendsUpdated)
            m_Session.RefreshFriendsList();
        if (record.GiftsLastChangeTimestamp != old.GiftsLastChangeTimestamp)
            m_Session.ParseGifts(record.Gifts ?? new List<GiftManager.GiftData>());
        if (record.ProtectionTimestamp != old.ProtectionTimestamp)
            m_Display.UpdateProtectionWidget();
        m_Display.RefreshNotificationBadges();

        if (record.RemovedFromTeamData != null && record.RemovedFromTeamData.Timestamp != old.RemovedFromTeamData?.Timestamp)
        {
            if (m_GameData != null)
                m_GameData.TeamID = "";
            m_Session.ProcessPlayerRemovedFromTeam(record.RemovedFromTeamData);
        }
        else if (record.WarningFromTeamData != null && record.WarningFromTeamData.Timestamp != old.WarningFromTeamData?.Timestamp)
        {
            m_Session.QueuePopup(PopupNotificationQueue.NotificationType.TeamWarning);
        }

        if (record.AcceptedToTeamData != null && record.AcceptedToTeamData.Timestamp != old.AcceptedToTeamData?.Timestamp)
            ProcessAcceptedToTeamEvent();
        if (record.DefendBreakTimestamp != old.DefendBreakTimestamp)
            m_Display.RefreshBlockTokens();
        if (record.XPLostTimestamp != old.XPLostTimestamp)
            RereadXPAfterLoss();
        if (record.TrophiesSeason != old.TrophiesSeason || record.Trophies != old.Trophies)
            m_Session.RefreshSeasonPassScreen();

        if (held != null && record.SessionID != held.SessionID && record.SessionID != m_Session.SessionId)
            OnSessionTakenOver();

        OnSubscribedDataChanged?.Invoke(record);
    }

    // The backend took XP away: the held XP is read again.
    private void RereadXPAfterLoss()
    {
        var request = new CloudData.GetUserDataRequest { ID = signedInUserId, Keys = new List<string> { GAME_DATA } };
        CloudData.GetUserData(request, OnRefreshXPResponse, null);
    }

    /// <summary>The game data read again after an XP loss: only its XP is taken, when it differs from the held XP.</summary>
    public void OnRefreshXPResponse(CloudData.GetDataResult result)
    {
        if (m_GameData == null || !result.Result.TryGetValue(GAME_DATA, out object? doc) || doc is not PlayerGameData fresh)
            return;
        if (fresh.XP == m_GameData.XP)
            return;
        m_GameData.XP = fresh.XP;
        m_Display.RefreshFinanceWidget(CurrencyType.XP);
    }

    // Another device started a session on this account.
    private void OnSessionTakenOver()
    {
        Log.Info("Another device has taken over this account's session", CATEGORY);
        m_Session.StopAutoRolling();
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(TAKEOVER_QUIT_LABEL, TAKEOVER_RELOAD_LABEL, TAKEOVER_TEXT, TAKEOVER_TITLE,
            OnConfirm: CloudFunctions.TryReloadGame, OnCancel: () => m_Session.QuitApplication()));
    }

    /// <summary>The dialog that tells the player a team accepted them.</summary>
    public void ProcessAcceptedToTeamEvent() =>
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(0, ACCEPTED_CONFIRM_LABEL, ACCEPTED_TEXT, ACCEPTED_TITLE, OnConfirm: OnJoinRequestConfirmed));

    /// <summary>Acknowledges the acceptance, then at once reloads into the new team when it is not the held one.</summary>
    public void OnJoinRequestConfirmed()
    {
        CloudFunctions.ExecuteCloudFunctionURL(MARK_TEAM_ACCEPTANCE_AS_SEEN, null, null, CloudFunctions.OnErrorCallback);
        ReloadIfAcceptedElsewhere(m_SubscribedData?.AcceptedToTeamData);
    }

    private void ReloadIfAcceptedElsewhere(AcceptedToTeamState? accepted)
    {
        if (accepted != null && accepted.TeamId != (m_GameData?.TeamID ?? ""))
            CloudFunctions.TryReloadGame();
    }
}
