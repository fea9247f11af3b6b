
namespace Pitwall.Client.Data.Teams;

public partial class TeamsData
{
    public const string JOIN_TEAM = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAM_JOIN_TEAM;
    public const string CREATE_TEAM = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAM_CREATE_TEAM;
    public const string TAKEOVER_TEAM = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAM_TAKEOVER_TEAM;
    public const string ACCEPT_TEAM_INVITE = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAM_ACCEPT_TEAM_INVITE;
    public const string MAX_TEAM_TRANSFERS = "MaxTeamSeasonTransfers";
    public const string CREATE_TEAM_COST = "CreateTeamHCCost";
    public const string TEAM_MIN_LEVELS = "TeamMinLevels";

    public const int MESSAGE_CONFIRM_LABEL = 8000342;
    public const int MESSAGE_TITLE = 8000641;
    public const int CANCEL_LABEL = 8000018;
    public const int JOIN_CONFIRM_LABEL = 8000292;
    public const int JOIN_CONFIRM_TEXT = 8000649;
    public const int JOIN_CONFIRM_TITLE = 8000644;
    public const int TUTORIAL_NOT_FINISHED_TEXT = 8000353;
    public const int LEVEL_TOO_LOW_TEXT = 8000646;
    public const int TEAM_FULL_TEXT = 8000645;
    public const int RACE_LIVE_TEXT = 8000648;
    public const int NO_TRANSFERS_TEXT = 8000664;
    public const int ALREADY_IN_TEAM_THIS_SEASON_TEXT = 8000647;
    public const int TOO_MANY_REQUESTS_TEXT = 8000650;
    public const int TAKEOVER_TEXT = 8000708;
    public const int CREATE_DURING_LIVE_RACE_TEXT = 8000652;
    public const int CREATE_DURING_LIVE_RACE_TITLE = 8000642;
    public const int NO_TRANSFERS_REMAINING_TEXT = 8000034;
    public const int TAKEOVER_NOT_EMPTY_TEXT = 8000709;

    /// <summary>Text of an expired invitation: the one text the game has for an action it cannot take now (also a team created during a live race).</summary>
    public const int INVITE_EXPIRED_TEXT = 8000652;

    /// <summary>Text of a join the team has no place for: full, a player the backend cannot find, a team outside the season, no empty team left.</summary>
    public const int USER_NOT_FOUND_TEXT = TEAM_FULL_TEXT;

    /// <summary>Text of a team outside the running season, or of a join with no empty team left.</summary>
    public const int TEAM_UNAVAILABLE_TEXT = TEAM_FULL_TEXT;

    public class JoinTeamRequest
    {
        public string CurrentTeamId = "";
        public string NewTeamId = "";
    }

    /// <summary>
    /// Reply of the membership functions. The player's game data and profile travel as their documents' JSON and
    /// are handed to the player data object, which owns their records.
    /// </summary>
    public class JoinTeamResponse
    {
        public System.Text.Json.JsonElement? UserData;
        public System.Text.Json.JsonElement? ProfileData;
        public TeamActionResponseCode ResponseCode;
    }

    public class UpdateTeamSettingsRequest
    {
        public string CurrentTeamId = "";
        public string DisplayName = "";
        public int MinLevelIndex;
        public int[] TeamCosmetics = new int[5];
        public List<Tag> Tags = new();
        public RecruitmentState RecruitState;
    }

    private static int BalanceInt(string key) => ClientContext.Require().Balance.Int(key) ?? 0;

    /// <summary>Minimum player level of a team's level band; 0 without the balance table or for a band outside it.</summary>
    public static int RequiredLevel(TeamData team)
    {
        int[]? levels = ClientContext.Require().Balance.Array(TEAM_MIN_LEVELS);
        if (levels == null || levels.Length == 0)
            return 0;
        int band = Math.Clamp(team.MinPlayerLevelIdx, 0, levels.Length - 1);
        return levels[band];
    }

    private static void ShowMessage(int text, int title = MESSAGE_TITLE, Action? onConfirm = null) =>
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(0, MESSAGE_CONFIRM_LABEL, text, title, onConfirm));

    /// <summary>The client-side join checks; the first failure shows its message (or the takeover offer) and gives false.</summary>
    public bool CheckCanJoinTeam(TeamData team, bool freeJoin = false, bool checkLevel = true)
    {
        if (!freeJoin && !(Game.instance?.tutorialManager.MainTutorialFinished ?? true))
        {
            ShowMessage(TUTORIAL_NOT_FINISHED_TEXT);
            return false;
        }
        if (checkLevel)
        {
            int required = RequiredLevel(team);
            if (m_Player.XPLevel < required)
            {
                StringVariableParser.intValue1 = required;
                ShowMessage(LEVEL_TOO_LOW_TEXT);
                return false;
            }
        }
        if (!team.HasFreeSpace)
        {
            ShowMessage(TEAM_FULL_TEXT);
            return false;
        }
        if (!freeJoin)
        {
            if (m_Session.CurrentRaceIsLive)
            {
                ShowMessage(RACE_LIVE_TEXT);
                return false;
            }
            if (!team.HasRealMembers)
            {
                ShowTakeoverOffer(team);
                return false;
            }
        }
        SeasonTransfers transfers = m_Player.CurrentSeasonTransfers;
        if (!freeJoin && transfers.SpentTransfers >= BalanceInt(MAX_TEAM_TRANSFERS))
        {
            ShowMessage(NO_TRANSFERS_TEXT);
            return false;
        }
        if (transfers.Teams.Contains(team.ID))
        {
            ShowMessage(ALREADY_IN_TEAM_THIS_SEASON_TEXT);
            return false;
        }
        return true;
    }

    private void ShowTakeoverOffer(TeamData team)
    {
        int cost = BalanceInt(CREATE_TEAM_COST);
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(CANCEL_LABEL, 0, TAKEOVER_TEXT, MESSAGE_TITLE, () => TakeoverTeam(team.ID))
        {
            ConfirmText = cost.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + UIConstants.CASH_ICON,
        });
    }

    /// <summary>The join button of a team: joins an open team, applies to any other.</summary>
    public void AttemptJoinTeam(TeamData team)
    {
        bool freeJoin = string.IsNullOrEmpty(m_Player.PlayerTeamId);
        if (!CheckCanJoinTeam(team, freeJoin, true))
            return;
        if (team.RecruitmentState != RecruitmentState.Open)
        {
            if (CanSendNewTeamRequest(m_Player.SentTeamRequests))
                SendJoinTeamApplication(team.ID);
            else
                ShowMessage(TOO_MANY_REQUESTS_TEXT);
            return;
        }
        if (freeJoin)
        {
            JoinTeam(team.ID);
            return;
        }
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(CANCEL_LABEL, JOIN_CONFIRM_LABEL, JOIN_CONFIRM_TEXT, JOIN_CONFIRM_TITLE, () => JoinTeam(team.ID)));
    }

    /// <summary>The accept button of a received invitation; an invitation skips the level requirement.</summary>
    public void AttemptAcceptTeamInvitation(TeamData team)
    {
        bool freeJoin = string.IsNullOrEmpty(m_Player.PlayerTeamId);
        if (!CheckCanJoinTeam(team, freeJoin, false))
            return;
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(CANCEL_LABEL, JOIN_CONFIRM_LABEL, JOIN_CONFIRM_TEXT, JOIN_CONFIRM_TITLE, () => AcceptTeamInvite(team.ID)));
    }

    public void JoinTeam(string teamId) => SendMembershipCall(JOIN_TEAM, teamId);

    public void AcceptTeamInvite(string teamId) => SendMembershipCall(ACCEPT_TEAM_INVITE, teamId);

    public void TakeoverTeam(string teamId)
    {
        if (m_Player.Tokens < BalanceInt(CREATE_TEAM_COST))
        {
            OnStoreScreen();
            return;
        }
        SendMembershipCall(TAKEOVER_TEAM, teamId);
    }

    public void CreateTeam(UpdateTeamSettingsRequest request)
    {
        if (m_Player.Tokens < BalanceInt(CREATE_TEAM_COST))
        {
            OnStoreScreen();
            return;
        }
        if (m_Session.CurrentRaceIsLive)
        {
            ShowMessage(CREATE_DURING_LIVE_RACE_TEXT, CREATE_DURING_LIVE_RACE_TITLE);
            return;
        }
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        CloudFunctions.ExecuteCloudFunctionURL(CREATE_TEAM, request, OnTeamJoined, CloudFunctions.OnErrorCallback);
    }

    private void SendMembershipCall(string function, string teamId)
    {
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        var request = new JoinTeamRequest { NewTeamId = teamId, CurrentTeamId = m_Player.PlayerTeamId ?? "" };
        CloudFunctions.ExecuteCloudFunctionURL(function, request, OnTeamJoined, CloudFunctions.OnErrorCallback);
    }

    /// <summary>Opens the store on its currency section.</summary>
    public void OnStoreScreen()
    {
        UIManager.instance?.dialogBoxManager?.CloseAll();
        StoreScreen.OpenSection(StoreScreen.StoreSection.Currency);
    }

    /// <summary>Reply of a join, an accepted invitation, a creation or a takeover.</summary>
    public void OnTeamJoined(CloudFunctions.ExecutedFunctionResult result)
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out JoinTeamResponse? response) || response == null)
            return;
        if (response.ResponseCode != TeamActionResponseCode.Success)
        {
            HandleTeamActionResponseCode(response.ResponseCode, () => UIManager.instance?.RefreshCurrentScreen());
            OnTeamJoinFailed?.Invoke();
            return;
        }
        if (IsPlaying())
        {
            App.instance?.TryReloadGame(false);
            return;
        }
        m_Player.ApplyJoinedPlayerData(response.UserData?.GetRawText(), response.ProfileData?.GetRawText());
        // The replaced game data holds a new tutorial record: the manager writes to that one from now on.
        m_Session.RefreshTutorialData();
        string newTeamId = response.UserData is { } game && game.ValueKind == System.Text.Json.JsonValueKind.Object
            && game.TryGetProperty("TeamID", out System.Text.Json.JsonElement id) && id.ValueKind == System.Text.Json.JsonValueKind.String
            ? id.GetString() ?? ""
            : "";
        m_Session.GrabUpdatedTeamData(newTeamId);
        UIManager.instance?.ChangeScreen(UIManager.LOADING_SCREEN, false);
        UIManager.instance?.dialogBoxManager?.CloseAll();
    }

    /// <summary>The text of a refusal code; 0 (no text) for a number the game does not know.</summary>
    public static int GetResponseCodeText(TeamActionResponseCode code) => code switch
    {
        TeamActionResponseCode.NoTransfersRemaining => NO_TRANSFERS_REMAINING_TEXT,
        TeamActionResponseCode.TeamIsFull => TEAM_FULL_TEXT,
        TeamActionResponseCode.CouldntFindUser => USER_NOT_FOUND_TEXT,
        TeamActionResponseCode.TeamHasInvalidSeason => TEAM_UNAVAILABLE_TEXT,
        TeamActionResponseCode.NoEmptyTeamsToJoin => TEAM_UNAVAILABLE_TEXT,
        TeamActionResponseCode.InviteExpired => INVITE_EXPIRED_TEXT,
        TeamActionResponseCode.ExceededMaxJoinRequests => TOO_MANY_REQUESTS_TEXT,
        TeamActionResponseCode.MissingSuperLicense => TUTORIAL_NOT_FINISHED_TEXT,
        TeamActionResponseCode.TakeoverTeamNotEmpty => TAKEOVER_NOT_EMPTY_TEXT,
        _ => 0,
    };

    /// <summary>The message dialog of a refusal code; its confirm runs the action.</summary>
    public static void HandleTeamActionResponseCode(TeamActionResponseCode code, Action? confirmAction = null) =>
        ShowMessage(GetResponseCodeText(code), MESSAGE_TITLE, confirmAction);
}
