/*
 * Shows another player's card and sends what the viewer decides there. ShowSanitized, ShowTransfer
 * and ShowFriend store what they know in the fields, read what is missing from the cloud, and end
 * in Show, which fills the card and opens it. Replies come through OnDataRetrieved, and a read
 * counter discards those overtaken by a later read. The button handlers act on the player and team
 * last stored, opening other dialogs or calling the backend. BuildView has to run before
 * BuildLook, which places its buttons on the card.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>
/// Another player's card: name, level, presence, picture and flag, team with badge and tier, trophies, seasons,
/// former teams and accolades. It offers what the viewer may do: the leader's warn, kick and make-leader for a
/// team-mate, an invitation for a player outside the team, the friend actions, and always the player's team card.
/// </summary>
public class PlayerDataDialog : UIDialogBox, IDialogLook
{
    public const string SET_TEAM_LEADER = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAMADMIN_SET_TEAM_LEADER;
    public const int ONLINE_TEXT = TeamMemberEntry.ONLINE_TEXT;
    public const int LAST_SEEN_PREFIX = TeamMemberEntry.LAST_SEEN_PREFIX;
    public const int MAKE_LEADER_CANCEL = 8000828;
    public const int MAKE_LEADER_CONFIRM = 8000827;
    public const int MAKE_LEADER_TEXT = 8000846;
    public const int MAKE_LEADER_TITLE = 8000632;
    public const int REMOVE_FRIEND_CANCEL = 8000018;
    public const int REMOVE_FRIEND_CONFIRM = 8000292;
    public const int REMOVE_FRIEND_TEXT = 8000409;
    public const int REMOVE_FRIEND_TITLE = 8000407;
    public const int INVITE_LABEL = 9016670;
    public const int VIEW_TEAM_LABEL = 9016671;
    public const int WARN_LABEL = 9016672;
    public const int KICK_LABEL = 9016673;
    public const int MAKE_LEADER_LABEL = 9016674;
    public const int REMOVE_FRIEND_LABEL = 9016675;
    public const int JOIN_FRIEND_TEAM_LABEL = 9016676;
    public const int CLOSE_LABEL = TeamDataDialog.CLOSE_LABEL;
    public const int NO_SEASONS_TEXT = PlayerHistoryScreen.NO_SEASONS_TEXT;
    /// <summary>
    /// One championship row, four cup rows and a last row for MVP awards. With a smaller number
    /// Show drops cup rows.
    /// </summary>
    public const int TROPHY_ROWS = 6;
    public const int TEAM_ROWS = 8;
    private const float CARD_HEIGHT = 1640;

    public Label? m_DisplayNameLabel;
    public Label? m_LevelLabel;
    public Label? m_PresenceLabel;
    public Label? m_TeamNameLabel;
    public Label? m_TeamTierLabel;
    public UIProfilePicture? m_ProfileIcon;
    public UIFlag? m_PlayerNationality;
    public UITeamBadge? m_TeamBadge;
    public ActionButton? m_InviteButton;
    public ActionButton? m_ViewTeamButton;
    public ActionButton? m_WarnButton;
    public ActionButton? m_KickButton;
    public ActionButton? m_MakeOwnerButton;
    public ActionButton? m_RemoveFriendButton;
    public ActionButton? m_JoinFriendTeamButton;
    public GameObject? m_AdminObject;
    public GameObject? m_FriendOnly;
    public GameObject? m_EmptySeasonEntriesContainer;
    public Toggle? m_StatsSeasonsTab;
    public GameObject? m_StatsSeasonsTabContainer;
    public Toggle? m_StatsCareerTab;
    public GameObject? m_StatsCareerTabContainer;
    public UIAccolades? m_GoldAccolades;
    public UIAccolades? m_SilverAccolades;
    public UIAccolades? m_BronzeAccolades;
    public UITrophyEntry[] m_Trophies = [];
    public UISeasonStatsEntry[] m_Seasons = [];
    public PlayerHistoryTeamEntry[] m_Teams = [];
    private GameObject? m_TeamObject;
    private GameObject? m_ActionsRow;

    /// <summary>
    /// The records outlive the call that set them: a reply adds to them, and the button handlers
    /// read them later.
    /// </summary>
    public UserData.PlayerProfileData? m_ProfileData;
    public UserData.PlayerStatsData? m_StatsData;
    public TeamsData.TeamData? m_TeamData;
    /// <summary>
    /// Name to prefer over the profile's own; Show replaces it with the name it displays.
    /// </summary>
    public string? m_ForcedDisplayName;
    public bool m_IsShowingFriend;
    public Action? m_OnDeletion;
    // Each read is numbered: a reply for an earlier player never fills the card of a later one.
    private int m_Read;

    public PlayerDataDialog()
    {
        m_CanBeClosedWithBackButton = true;
        m_TransitionTime = 0.5f;
        m_TransitionEase = EaseCurve.OutBack;
    }

    /// <summary>
    /// Looked up anew on access, so a team record replaced by OnTeamAdminAction is seen at once. It
    /// can be null, and callers check for that.
    /// </summary>
    private static TeamsData? Teams => ClientContext.Require().TeamSession.Teams;

    public override void BuildView(GameObject root)
    {
        m_InviteButton = ActionButton.Create(root, "InviteButton", TeamViews.T(INVITE_LABEL));
        m_ViewTeamButton = ActionButton.Create(root, "ViewTeamButton", TeamViews.T(VIEW_TEAM_LABEL));
        m_WarnButton = ActionButton.Create(root, "WarnButton", TeamViews.T(WARN_LABEL));
        m_KickButton = ActionButton.Create(root, "KickButton", TeamViews.T(KICK_LABEL));
        m_MakeOwnerButton = ActionButton.Create(root, "MakeOwnerButton", TeamViews.T(MAKE_LEADER_LABEL));
        m_RemoveFriendButton = ActionButton.Create(root, "RemoveFriendButton", TeamViews.T(REMOVE_FRIEND_LABEL));
        m_JoinFriendTeamButton = ActionButton.Create(root, "JoinFriendTeamButton", TeamViews.T(JOIN_FRIEND_TEAM_LABEL));
        // Keeps a close button that is already registered; BuildLook needs a first entry.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", TeamViews.T(CLOSE_LABEL)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_KickButton?.SetListener(OnKickButton);
        m_WarnButton?.SetListener(OnWarnButton);
        m_MakeOwnerButton?.SetListener(OnMakeLeaderButton);
        m_InviteButton?.SetListener(OnInviteButton);
        m_ViewTeamButton?.SetListener(OnViewTeamButton);
        m_RemoveFriendButton?.SetListener(OnRemoveFriendButton);
        m_JoinFriendTeamButton?.SetListener(OnJoinFriendTeamButton);
    }

    /// <summary>A team member known by id: his profile and statistics are read first.</summary>
    public void ShowSanitized(string userId, TeamsData.TeamData team, string displayName)
    {
        m_TeamData = team;
        m_ForcedDisplayName = displayName;
        m_IsShowingFriend = false;
        // Cleared because OnDataRetrieved keeps a stored record when the reply lacks it; the
        // previous player's data would otherwise appear under this name.
        m_ProfileData = null;
        m_StatsData = null;
        Read(() => CloudData.GetUserData(new CloudData.GetUserDataRequest { ID = userId, Keys = [UserData.PROFILE_DATA, UserData.STATS_DATA] }, Replied(), Failed()));
    }

    /// <summary>A player whose documents are in hand: his team is read first.</summary>
    public void ShowTransfer(UserData.PlayerProfileData profile, UserData.PlayerStatsData? stats)
    {
        m_ProfileData = profile;
        m_StatsData = stats;
        m_ForcedDisplayName = null;
        m_IsShowingFriend = false;
        // Cleared so that a reply without a team record does not leave the last player's team on
        // the card.
        m_TeamData = null;
        ReadTeam(profile.TeamID);
    }

    /// <summary>A friend: as a player in hand, with the friend actions.</summary>
    public void ShowFriend(UserData.PlayerProfileData profile, UserData.PlayerStatsData? stats, Action? onDeletion, bool facebookFriend)
    {
        // A null callback leaves the one from an earlier call in place.
        if (onDeletion != null)
            m_OnDeletion = onDeletion;
        m_ForcedDisplayName = null;
        // A Facebook friend gets no remove button; other friends do.
        m_RemoveFriendButton?.SetShown(!facebookFriend);
        m_IsShowingFriend = true;
        m_ProfileData = profile;
        m_StatsData = stats;
        if (string.IsNullOrEmpty(profile.TeamID))
        {
            // No read starts on this path, so a waiting dialog left open before the call is closed
            // here.
            manager?.TalkingToServerDialogBox?.Hide();
            Show(profile, null, stats, null, true);
            return;
        }
        m_TeamData = null;
        ReadTeam(profile.TeamID);
    }

    private void ReadTeam(string? teamId)
    {
        // Without a team id there is nothing to read: the card shows the player without a team.
        if (string.IsNullOrEmpty(teamId))
        {
            if (m_ProfileData != null)
                Show(m_ProfileData, null, m_StatsData, m_ForcedDisplayName, m_IsShowingFriend);
            return;
        }
        Read(() => CloudData.GetTeamData(new CloudData.GetTeamDataRequest { ID = teamId, Keys = [TeamsData.TEAM_DATA] }, Replied(), Failed()));
    }

    /// <summary>
    /// Starts a cloud read. The request comes as an action rather than a finished call because the
    /// counter has to go up before Replied captures it.
    /// </summary>
    private void Read(Action send)
    {
        ++m_Read;
        manager?.TalkingToServerDialogBox?.Show();
        send();
    }

    /// <summary>
    /// Makes a callback bound to the read now current. Suppose the counter is 4 and a read raises
    /// it to 5: the callback keeps 5. If a second read raises it to 6 before the answer comes, 5 no
    /// longer matches and the reply is dropped, leaving the waiting dialog to the newer read.
    /// </summary>
    private Action<CloudData.GetDataResult> Replied()
    {
        int read = m_Read;
        return reply =>
        {
            if (read == m_Read)
                OnDataRetrieved(reply);
        };
    }

    /// <summary>
    /// Closes the waiting dialog before the shared error handling runs; the card is not opened.
    /// </summary>
    private Action<CloudFunctions.ExecutedFunctionError> Failed() => error =>
    {
        manager?.TalkingToServerDialogBox?.Hide();
        CloudFunctions.OnErrorCallback(error);
    };

    /// <summary>A read has answered: the records it holds replace the ones kept, then the card opens.</summary>
    public void OnDataRetrieved(CloudData.GetDataResult reply)
    {
        // A null reply or result does not end the method: the card can still open from the records
        // already stored, as after ShowTransfer.
        Dictionary<string, object>? result = reply?.Result;
        if (result != null)
        {
            // The type test guards against an entry of another kind, which is skipped like a
            // missing one.
            if (result.TryGetValue(UserData.PROFILE_DATA, out object? profile) && profile is UserData.PlayerProfileData p)
                m_ProfileData = p;
            if (result.TryGetValue(TeamsData.TEAM_DATA, out object? team) && team is TeamsData.TeamData t)
                m_TeamData = t;
            if (result.TryGetValue(UserData.STATS_DATA, out object? stats) && stats is UserData.PlayerStatsData s)
                m_StatsData = s;
        }
        manager?.TalkingToServerDialogBox?.Hide();
        // The profile is the one record the card can't do without; Show accepts a missing team or
        // missing statistics.
        if (m_ProfileData == null)
        {
            Pitwall.Engine.Log.Warning("The player's profile could not be read for his card.", "Teams");
            return;
        }
        Show(m_ProfileData, m_TeamData, m_StatsData, m_ForcedDisplayName, m_IsShowingFriend);
    }

    /// <summary>Fills the card from the records in hand and opens it.</summary>
    public void Show(UserData.PlayerProfileData profile, TeamsData.TeamData? team, UserData.PlayerStatsData? stats, string? displayName, bool showingFriend)
    {
        // The arguments are stored first because the button handlers work from the fields, and
        // some callers come here without a read.
        m_ProfileData = profile;
        m_TeamData = team;
        m_StatsData = stats;
        m_IsShowingFriend = showingFriend;
        // An empty name counts like null and falls back to the one in the profile.
        m_ForcedDisplayName = string.IsNullOrEmpty(displayName) ? profile.DisplayName : displayName;
        GameUtility.SetOptionalText(m_DisplayNameLabel, m_ForcedDisplayName);
        // The level text takes its number from the parser, so the value is set before the text is
        // looked up.
        StringVariableParser.intValue1 = profile.Level;
        GameUtility.SetOptionalText(m_LevelLabel, TeamViews.T(TeamMemberEntry.LEVEL_TEXT));
        GameUtility.SetOptionalText(m_TeamNameLabel, team?.TeamName ?? "");
        // A team whose tier has no balance entry gets an empty label.
        GameUtility.SetOptionalText(m_TeamTierLabel, team == null ? "" : Game.instance?.TitleData.TierGameData?.GetTierBalance(team.Tier)?.Name_ ?? "");
        m_JoinFriendTeamButton?.SetShown(team != null);
        GameUtility.SetActive(m_TeamObject, team != null);
        m_ViewTeamButton?.SetShown(team != null);
        if (team != null)
            m_TeamBadge?.Setup(team);
        if (profile.Presence != null)
        {
            bool online = profile.Presence.State == PresenceState.Online;
            if (online)
            {
                GameUtility.SetOptionalText(m_PresenceLabel, TeamViews.T(ONLINE_TEXT));
            }
            else
            {
                // LastChanged is converted first so that both sides of the subtraction are local
                // times.
                TimeSpan since = ServerTime.LocalNow() - ServerTime.GetCorrectedLocalTimeOffset(profile.Presence.LastChanged);
                GameUtility.SetOptionalTextTimeSpanPresence(m_PresenceLabel, since, TeamViews.T(LAST_SEEN_PREFIX) + " ");
            }
            if (m_PresenceLabel != null)
                m_PresenceLabel.Color = online ? Theme.Positive : Theme.TextSecondary;
        }
        TeamsData.TeamData? club = Teams?.PlayerTeamData;
        // Team actions need a shown team that isn't national, a club team of the viewer's, and a
        // player other than the viewer. When one is missing, invitation and leader actions are
        // both hidden, which also clears what the previous player left.
        if (team != null && !team.IsNationalTeam && club != null && profile.ID != TeamsSession.SignedInUserId)
        {
            SetupTeamActions(club, profile);
        }
        else
        {
            m_InviteButton?.SetShown(false);
            GameUtility.SetActive(m_AdminObject, false);
        }
        m_ProfileIcon?.SetProfilePicture(profile);
        // A missing presence compares unequal to Online and so counts as offline.
        m_ProfileIcon?.SetOnlineStatus(profile.Presence?.State == PresenceState.Online);
        m_PlayerNationality?.SetNationality(profile.NationalityId);
        if (stats != null)
        {
            // Missing global statistics are read as a fresh record, so the trophy rows still get
            // set up.
            StatsData.Stats global = stats.GlobalStats ?? new StatsData.Stats();
            // Fills at most rows 0 to 4 and leaves the last row free for MVP. With the six rows
            // from BuildLook it runs i = 0 to 4; with three it would run 0 and 1.
            for (int i = 0; i < m_Trophies.Length - 1 && i <= 4; i++)
            {
                int wins = global.GetEventWins(i);
                // Row 0 is the championship, where CupType.Count is passed in place of a cup. The
                // others shift down by one, so row 3 shows cup type 2.
                if (i == 0)
                    m_Trophies[i].Setup((int)SeasonsData.RaceEvent.ChampionshipRace, (int)CupsBalanceData.CupType.Count, wins);
                else
                    m_Trophies[i].Setup((int)SeasonsData.RaceEvent.CupRace, i - 1, wins);
            }
            // Needs two rows: with a single one the loop above does not run either, and the MVP
            // count is left out.
            if (m_Trophies.Length >= 2)
                m_Trophies[^1].SetupMVP(global.MVP);
            PlayerHistoryScreen.FillSeasons(m_Seasons, m_EmptySeasonEntriesContainer, stats.SeasonStats);
            PlayerHistoryScreen.FillTeams(m_Teams, stats.TeamHistory);
            m_GoldAccolades?.Setup(stats.AccoladesGold);
            m_SilverAccolades?.Setup(stats.AccoladesSilver);
            m_BronzeAccolades?.Setup(stats.AccoladesBronze);
        }
        else
        {
            m_GoldAccolades?.Setup(0);
            m_SilverAccolades?.Setup(0);
            m_BronzeAccolades?.Setup(0);
        }
        // Has to come after the team actions: a friend's card hides the leader actions even for a
        // team-mate, while the invite button keeps the state chosen above.
        if (showingFriend)
        {
            GameUtility.SetActive(m_FriendOnly, true);
            GameUtility.SetActive(m_AdminObject, false);
        }
        else
        {
            GameUtility.SetActive(m_FriendOnly, false);
        }
        // A row with no action for this viewer takes no room.
        GameUtility.SetActive(m_ActionsRow, m_InviteButton?.GameObject.ActiveSelf == true || m_AdminObject?.ActiveSelf == true || m_FriendOnly?.ActiveSelf == true);
        // Opened last, when the labels and buttons have been set for this player.
        base.Show();
    }

    /// <summary>The leader's actions for a team-mate, or an invitation for a player outside the team.</summary>
    private void SetupTeamActions(TeamsData.TeamData club, UserData.PlayerProfileData profile)
    {
        // Both lookups are made in the viewer's club team, so finding both means the two are
        // team-mates.
        TeamsData.TeamMember? me = club.GetTeamMember(TeamsSession.SignedInUserId);
        TeamsData.TeamMember? them = club.GetTeamMember(profile.ID);
        if (me != null && them != null)
        {
            // The leader group is withheld for bots, and a viewer who does not lead the team does
            // not see it.
            GameUtility.SetActive(m_AdminObject, me.Leader && !them.Bot);
            m_InviteButton?.SetShown(false);
            return;
        }
        // Without balance data the requirement is 0, so level does not block an invitation.
        int required = TeamsSession.Current?.Balance?.GetRequiredLevelForTeamMinIndex(club.MinPlayerLevelIdx) ?? 0;
        // With a required level of 10, a player at 9 gets no button, and one at 10 does if the
        // team has a free place.
        bool canInvite = club.HasFreeSpace && profile.Level >= required;
        bool invited = TeamsSession.Current?.User?.gameData?.SentTeamInvites?.Exists(i => i.UserId == profile.ID) == true;
        GameUtility.SetActive(m_AdminObject, false);
        m_InviteButton?.SetShown(canInvite);
        // A player already invited keeps a visible but locked button.
        if (m_InviteButton != null)
            m_InviteButton.Interactable = canInvite && !invited;
    }

    public void OnInviteButton()
    {
        // The button locks when the attempt reports success; after a refusal it stays usable.
        if (m_ProfileData != null && Teams?.AttemptInviteUserToTeam(m_ProfileData.ID) == true && m_InviteButton != null)
            m_InviteButton.Interactable = false;
    }

    public void OnWarnButton() => OpenMemberAction(AdminMemberActionDialogBox.Mode.Warn);

    public void OnKickButton() => OpenMemberAction(AdminMemberActionDialogBox.Mode.Kick);

    private void OpenMemberAction(AdminMemberActionDialogBox.Mode mode)
    {
        if (m_ProfileData == null)
            return;
        // Taken before hiding, so the next dialog gets its player whatever closing does to this
        // one.
        string id = m_ProfileData.ID;
        Hide();
        manager?.GetDialog<AdminMemberActionDialogBox>()?.Show(mode, id);
    }

    /// <summary>
    /// Sends nothing itself: MakeLeader is handed over as the action to run on confirmation.
    /// </summary>
    public void OnMakeLeaderButton() =>
        manager?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, new LocId(MAKE_LEADER_CANCEL), MakeLeader, new LocId(MAKE_LEADER_CONFIRM), new LocId(MAKE_LEADER_TEXT), new LocId(MAKE_LEADER_TITLE));

    /// <summary>Hands the club team to the shown player.</summary>
    public void MakeLeader()
    {
        TeamsData.TeamData? club = Teams?.PlayerTeamData;
        if (club == null || m_ProfileData == null)
            return;
        var request = new TeamsData.TeamMemberActionRequest { TeamId = club.ID, MemberRecipient = m_ProfileData.ID };
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(SET_TEAM_LEADER, request, OnTeamAdminAction, CloudFunctions.OnErrorCallback);
    }

    /// <summary>The backend answers with the team as it now stands; it becomes the club team record.</summary>
    public void OnTeamAdminAction(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        // An unreadable reply leaves the stored team as it was; the card closes all the same.
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out TeamsData.TeamData? team) && team != null && Teams is { } teams)
        {
            // Sorted before it is assigned, so that readers of PlayerTeamData get the members in
            // order.
            team.SortMembers();
            teams.PlayerTeamData = team;
        }
        Hide();
    }

    public void OnViewTeamButton()
    {
        // Kept in a local before hiding; without a team the button merely closes the card.
        TeamsData.TeamData? team = m_TeamData;
        Hide();
        if (team != null)
            manager?.GetDialog<TeamDataDialog>()?.Show(team, null);
    }

    public void OnRemoveFriendButton() =>
        manager?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, new LocId(REMOVE_FRIEND_CANCEL), RemoveFriend, new LocId(REMOVE_FRIEND_CONFIRM), new LocId(REMOVE_FRIEND_TEXT), new LocId(REMOVE_FRIEND_TITLE));

    /// <summary>Closes the card and removes the friend; the friends list reloads when the backend has answered, which ends the wait.</summary>
    public void RemoveFriend()
    {
        Hide();
        // Checked before the overlay goes up: with no id or no game no request would be sent, and
        // nothing would follow to take the overlay down.
        if (m_ProfileData?.ID is not { Length: > 0 } id || Game.instance is not { } game)
            return;
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        game.friendManager.OnDeleteFriend(id, m_OnDeletion);
    }

    public void OnJoinFriendTeamButton()
    {
        if (m_TeamData != null)
            Teams?.AttemptJoinTeam(m_TeamData);
    }

    /// <summary>
    /// Draws the card and stores the parts that Show fills. The buttons come from BuildView, so
    /// that has to run first.
    /// </summary>
    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = TeamViews.DialogCard(content, CARD_HEIGHT);

        RectTransform top = TeamViews.TopRow(card, 128);
        m_ProfileIcon = TeamViews.Picture(top, 128);
        RectTransform details = TeamViews.Details(top);
        RectTransform nameRow = TeamViews.Row("NameRow", 68, Theme.Space2);
        details.Add(nameRow);
        m_DisplayNameLabel = TeamViews.Text(nameRow, "Name", "", Theme.HeadingSize, Theme.Text, bold: true);
        m_PlayerNationality = TeamViews.Flag(nameRow, 54, 36);
        RectTransform levelRow = TeamViews.Row("LevelRow", 48, Theme.Space3);
        details.Add(levelRow);
        m_LevelLabel = TeamViews.Text(levelRow, "Level", "", Theme.BodySize, Theme.XP, bold: true, width: 200);
        m_PresenceLabel = TeamViews.Text(levelRow, "Presence", "", Theme.CaptionSize, Theme.TextSecondary);

        RectTransform team = TeamViews.Row("Team", 96, Theme.Space2);
        team.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        // Relies on TeamViews.Row attaching a horizontal layout group; a null would fail here.
        team.GameObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(Theme.Space2, 0);
        card.Add(team);
        m_TeamBadge = TeamViews.Badge(team, 80);
        RectTransform teamNames = TeamViews.Column("Names", 0, TextAnchor.MiddleLeft);
        teamNames.With(new LayoutElement { FlexibleWidth = 1 });
        team.Add(teamNames);
        m_TeamNameLabel = TeamViews.Text(teamNames, "TeamName", "", Theme.BodySize, Theme.Text, bold: true);
        m_TeamTierLabel = TeamViews.Text(teamNames, "Tier", "", Theme.CaptionSize, Theme.TextSecondary);
        TeamViews.Button(team, "ViewTeam", Theme.Link, m_ViewTeamButton!, 320, 80);
        // The whole row is kept so that Show can hide badge, names and view button together.
        m_TeamObject = team.GameObject;

        (m_GoldAccolades, m_SilverAccolades, m_BronzeAccolades) = TeamViews.Accolades(card);

        RectTransform actions = TeamViews.Row("Actions", Theme.MinTapTarget, Theme.Space2, TextAnchor.MiddleCenter);
        card.Add(actions);
        // Show decides this row's visibility from the ActiveSelf of its groups. That is their own
        // flag, so hiding the row does not make them look inactive at the next opening.
        m_ActionsRow = actions.GameObject;
        // The flexible widths follow the number of buttons: 1 for invite, 3 for the leader group,
        // 2 for the friend group. Invite beside the friend group therefore takes one share of
        // three.
        TeamViews.Button(actions, "Invite", Theme.Primary, m_InviteButton!, 0).GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        RectTransform admin = TeamViews.Row("Admin", Theme.MinTapTarget, Theme.Space2);
        admin.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 3;
        actions.Add(admin);
        admin.Add(Views.Button("Warn", Theme.Secondary, m_WarnButton!, Theme.MinTapTarget));
        admin.Add(Views.Button("Kick", Theme.Danger, m_KickButton!, Theme.MinTapTarget));
        admin.Add(Views.Button("MakeLeader", Theme.Secondary, m_MakeOwnerButton!, Theme.MinTapTarget));
        m_AdminObject = admin.GameObject;
        RectTransform friend = TeamViews.Row("Friend", Theme.MinTapTarget, Theme.Space2);
        friend.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 2;
        actions.Add(friend);
        friend.Add(Views.Button("RemoveFriend", Theme.Secondary, m_RemoveFriendButton!, Theme.MinTapTarget));
        friend.Add(Views.Button("JoinFriendTeam", Theme.Primary, m_JoinFriendTeamButton!, Theme.MinTapTarget));
        m_FriendOnly = friend.GameObject;

        PlayerHistoryScreen.StatsTabs stats = PlayerHistoryScreen.BuildStatsTabs(card, Theme.Space1, bodyMinHeight: 300);
        (m_StatsSeasonsTab, m_StatsCareerTab, m_Seasons) = (stats.SeasonsTab, stats.CareerTab, stats.Seasons);
        (m_EmptySeasonEntriesContainer, m_StatsSeasonsTabContainer) = (stats.EmptySeasons, stats.SeasonsPage);
        RectTransform career = stats.Career;
        m_Trophies = new UITrophyEntry[TROPHY_ROWS];
        for (int i = 0; i < TROPHY_ROWS; i++)
            m_Trophies[i] = UITrophyEntry.Create(career.Add(new RectTransform("Trophy" + i)));
        m_Teams = new PlayerHistoryTeamEntry[TEAM_ROWS];
        for (int i = 0; i < TEAM_ROWS; i++)
        {
            m_Teams[i] = PlayerHistoryTeamEntry.Create(career.Add(new RectTransform("Team" + i)));
            // Rows start hidden, so unfilled ones do not stand as blanks.
            m_Teams[i].GameObject.SetActive(false);
        }
        m_StatsCareerTabContainer = stats.CareerPage;
        // Each page follows its own toggle; neither listener touches the other page.
        m_StatsSeasonsTab.OnValueChanged.AddListener(on => GameUtility.SetActive(m_StatsSeasonsTabContainer, on));
        m_StatsCareerTab.OnValueChanged.AddListener(on => GameUtility.SetActive(m_StatsCareerTabContainer, on));

        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
    }
}
