/*
 * Draws a team's header and member rows from the records that the session's Teams holds, and keeps
 * them current while the screen is open. OnEnter subscribes to team data, presence and mode
 * changes, and OnExit takes those subscriptions back. A mode change runs the full RefreshScreen,
 * new club data runs the lighter TeamDataUpdated, and a presence record or a new minute only
 * rewrites presence. These paths share m_TeamData, m_TeamPresence and m_TeamStats, which must
 * describe the same team, because presence is looked up by the user ids of the members shown.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>
/// The player's own team, club or national by the game's team mode: name, badge, flag, fill, combined level,
/// accolades and a row per member with live presence, and the ways on to administration, transfers, history,
/// competitions, friends, chat, the player's own history and a share of the team's card.
/// </summary>
public partial class TeamScreen : UIScreen
{
    public const string SCREEN = "TeamScreen";
    public const string TEAM_MAX_SIZE = "TeamMaxSize";
    public const string COMPETITIONS_SCREEN = "CompetitionsScreen";
    public const string FRIENDS_SCREEN = "FriendsScreen";
    public const int MEMBER_ROWS = 15;

    public Label? m_TeamNameLabel;
    public UITeamBadge? m_TeamBadge;
    public UIFlag? m_TeamFlag;
    public Label? m_TeamCapacityLabel;
    public Label? m_TeamCombinedLevelLabel;
    public TeamMemberEntry[] m_TeamMemberEntries = Array.Empty<TeamMemberEntry>();
    public ScrollRect? m_MemberScroll;
    public ActionButton? m_TeamAdminButton;
    public ActionButton? m_ChangeTeamButton;
    public ActionButton? m_TeamHistoryButton;
    public ActionButton? m_FriendsButton;
    public ActionButton? m_CompetitionsButton;
    public ActionButton? m_ChatButton;
    public GameObject? m_LicenceSeparator;
    public UICountBadge? m_TeamTransferNotificationsBadge;
    public UIAccolades? m_GoldAccolades;
    public UIAccolades? m_SilverAccolades;
    public UIAccolades? m_BronzeAccolades;
    public ActionButton? m_ProfileButton;
    public ActionButton? m_GameTypeToggleButton;
    public UITeamBadge? m_NationalFlagTeamBadge;
    private Label? m_ModeLabel;
    public GameObject? m_NationalTeamContainer;
    public bool m_TryShowInviteButton = true;
    public TeamMemberEntry? m_InviteButtonEntry;
    public ActionButton? m_ShareButton;

    public TeamsData.TeamData? m_TeamData;
    public TeamsData.TeamPresence? m_TeamPresence;
    public TeamsData.TeamStatsData? m_TeamStats;
    /// <summary>
    /// Stays -1 until OnEnter subscribes. Club and national each have an id of their own, since a
    /// player with national access listens to both at once, whichever mode is on show.
    /// </summary>
    public int m_TeamPresenceListenerId = -1;
    public int m_NationalTeamPresenceListenerId = -1;
    /// <summary>
    /// The minute and second last seen by OnUpdate. OnEnter sets both to the present time, so the
    /// starting -1 is not taken for a change of minute.
    /// </summary>
    public int m_LastMinute = -1;
    public int m_LastSecond = -1;
    /// <summary>
    /// The instance OnEnter hooked onto. OnExit must unhook from this one, as Teams is looked up
    /// afresh on each use and could by then give another object or null.
    /// </summary>
    private TeamsData? m_SubscribedTeams;
    private int m_PlayerRow;

    public TeamScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = true, showTopBar = true, showBottomBar = true, showBottomBarNavigation = true };
    }

    /// <summary>
    /// With no Game instance the comparison of null with National is false, so the screen falls
    /// back to club mode.
    /// </summary>
    private static bool National => Game.instance?.m_TeamMode == Game.TeamMode.National;

    private static TeamsData? Teams => ClientContext.Require().TeamSession.Teams;

    /// <summary>The row the signed-in player stands in (0 when not found).</summary>
    public int playerRow => m_PlayerRow;

    public override void OnStart()
    {
        base.OnStart();
        m_TeamAdminButton?.SetListener(OnTeamAdminButton);
        m_ChangeTeamButton?.SetListener(OnChangeTeamButton);
        m_TeamHistoryButton?.SetListener(OnTeamHistoryButton);
        m_FriendsButton?.SetListener(OnFriendsButton);
        m_CompetitionsButton?.SetListener(OnCompetitionsButton);
        m_ProfileButton?.SetListener(OnProfileButton);
        m_GameTypeToggleButton?.SetListener(OnSwapGameTypes);
        m_ShareButton?.SetListener(OnShareButton);
        m_ChatButton?.SetListener(OnChatButton);
    }

    public override void OnEnter()
    {
        TeamScreenViews.ClearTopBar(m_Page, NavigationSettings.showTopBar, Theme.Space3);
        base.OnEnter();
        m_SubscribedTeams = Teams;
        if (m_SubscribedTeams != null)
            m_SubscribedTeams.OnTeamDataUpdated += TeamDataUpdated;
        DateTime now = ServerTime.LocalNow();
        m_LastMinute = now.Minute;
        m_LastSecond = now.Second;
        if (m_SubscribedTeams?.PlayerTeamData is { } club)
            m_TeamPresenceListenerId = SubscribePresence(club.ID, OnClubPresenceUpdated);
        // Subscribed whatever the mode, so that the national presence in Teams stays fresh while
        // the club is shown and a switch of mode can draw from it at once.
        UserData.PlayerGameData? game = TeamsSession.Current?.User?.gameData;
        if (game != null && game.HasNationalTeamAccess())
            m_NationalTeamPresenceListenerId = SubscribePresence(game.TeamIDNational, OnNationalPresenceUpdated);
        // This event belongs to the Game type and not to an instance, so a handler left on it
        // would go on redrawing a closed screen; OnExit removes it.
        Game.OnGameModeChanged += UpdateGameModeUI;
        if (!National)
            App.instance?.analytics.firebase?.SendViewTeamScreenEvent(Game.IsActiveAndReady, m_SubscribedTeams?.PlayerTeamData?.Members.Count);
    }

    public override void OnExit()
    {
        base.OnExit();
        CloudData.UnsubscribeToDataUpdates(m_TeamPresenceListenerId);
        CloudData.UnsubscribeToDataUpdates(m_NationalTeamPresenceListenerId);
        if (m_SubscribedTeams != null)
            m_SubscribedTeams.OnTeamDataUpdated -= TeamDataUpdated;
        m_SubscribedTeams = null;
        Game.OnGameModeChanged -= UpdateGameModeUI;
    }

    private static int SubscribePresence(string teamId, Action<TeamsData.TeamPresence> onSnapshot) =>
        CloudData.SubscribeToTeamDataUpdates(new CloudData.SubscribeToTeamDataRequest { ID = teamId, Key = TeamsData.PRESENCE_DATA }, onSnapshot, CloudFunctions.OnErrorCallback);

    public override void UpdateGameModeUI()
    {
        base.UpdateGameModeUI();
        RefreshScreen();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // The offline members' "last seen" advances once a minute; the clock is looked at every 30th frame.
        if (GameObject.Loop.Time.FrameCount % 30 != 0)
            return;
        // At 60 frames a second the clock is read twice a second. Going from 12:04:59 to 12:05:00
        // the minute differs and presence is rewritten; from 12:05:00 to 12:05:01 only the new
        // second is stored.
        DateTime now = ServerTime.LocalNow();
        if (now.Second == m_LastSecond)
            return;
        m_LastSecond = now.Second;
        if (now.Minute != m_LastMinute)
        {
            m_LastMinute = now.Minute;
            RefreshMemberPresence();
        }
    }

    /// <summary>Takes the shown team's records again and redraws everything.</summary>
    public void RefreshScreen()
    {
        TeamsData? teams = Teams;
        if (teams == null)
            return;
        bool national = National;
        m_TeamData = teams.GetPlayerTeamData(national);
        m_TeamPresence = teams.GetPlayerTeamPresence(national);
        m_TeamStats = national ? teams.NationalTeamStats : teams.TeamStats;
        // Sorting must come before RefreshMemberEntries, which gives row j to member j and places
        // the licence separator by counting back from the end of the list.
        m_TeamData?.SortMembers();
        GameUtility.SetOptionalText(m_TeamNameLabel, m_TeamData?.TeamName ?? "");
        UserData? user = TeamsSession.Current?.User;
        // Needs both loaded national data and the player's access; comparing with true turns a
        // missing user or missing game data into a hidden container.
        GameUtility.SetActive(m_NationalTeamContainer, teams.NationalTeamData != null && user?.gameData?.HasNationalTeamAccess() == true);
        RefreshMemberEntries(true);
        m_TeamTransferNotificationsBadge?.Setup(teams.GetTotalTransferNotifications());
        if (m_TeamData != null)
            m_TeamFlag?.SetNationality(m_TeamData.NationalityId);
        int nationality = user?.profile?.NationalityId ?? 0;
        if (m_ModeLabel != null)
            m_ModeLabel.Text = TeamViews.T(national ? CLUB_MODE_LABEL : MODE_LABEL);
        // m_TeamBadge stands for the team on show and m_NationalFlagTeamBadge for the other one,
        // so the two swap content with the mode. The nationality used here comes from the user's
        // profile, 0 when there is none, while m_TeamFlag takes the team's own.
        if (national)
        {
            m_NationalFlagTeamBadge?.Setup(teams.PlayerTeamData);
            m_TeamBadge?.SetupNationality(nationality);
        }
        else
        {
            m_NationalFlagTeamBadge?.SetupNationality(nationality);
            m_TeamBadge?.Setup(teams.PlayerTeamData);
        }
        m_GoldAccolades?.Setup(m_TeamStats?.AccoladesGold ?? 0);
        m_SilverAccolades?.Setup(m_TeamStats?.AccoladesSilver ?? 0);
        m_BronzeAccolades?.Setup(m_TeamStats?.AccoladesBronze ?? 0);
    }

    /// <summary>The member rows, the invitation row, the licence separator, fill and combined level.</summary>
    public void RefreshMemberEntries(bool scroll)
    {
        // The rows are a fixed pool that is filled or hidden, never created here. With 15 rows and
        // 11 members, rows 0 to 10 are set up and 11 to 14 hidden; without a team they are all
        // hidden.
        TeamsData.TeamData? team = m_TeamData;
        List<TeamsData.TeamMember> members = team?.Members ?? new List<TeamsData.TeamMember>();
        string me = TeamsSession.SignedInUserId;
        // Reset first, or a player who is not found would keep the row held in the team drawn
        // before.
        m_PlayerRow = 0;
        bool showAdmin = false;
        for (int j = 0; j < m_TeamMemberEntries.Length; j++)
        {
            if (team != null && j < members.Count)
            {
                m_TeamMemberEntries[j].Setup(j, members[j], team);
                if (members[j].UserID == me)
                {
                    // Only the leader of a club gets the admin button; it stays hidden when the
                    // player's own row is not found.
                    showAdmin = members[j].Leader && !team.IsNationalTeam;
                    m_PlayerRow = j;
                }
            }
            else
            {
                m_TeamMemberEntries[j].GameObject.SetActive(false);
            }
        }
        m_TeamAdminButton?.SetShown(showAdmin);
        // Bots are left out whatever licence they hold. The count covers the whole member list,
        // even members beyond the last row.
        int unlicensed = members.Count(m => !m.Bot && (int)m.License < 2);
        if (m_InviteButtonEntry != null)
        {
            if (m_TryShowInviteButton && team != null && !team.IsNationalTeam && team.HasFreeSpace)
                m_InviteButtonEntry.SetupAsInvitation(team);
            else
                m_InviteButtonEntry.GameObject.SetActive(false);
        }
        // The length test covers an empty row array: m_PlayerRow is then 0, and 0 < 0 is false, so
        // nothing is indexed. TeamDataUpdated passes false for scroll, so that incoming data does
        // not move a list the player is reading.
        if (scroll && m_MemberScroll != null && m_PlayerRow < m_TeamMemberEntries.Length)
            GameUtility.SnapScrollViewTo(m_TeamMemberEntries[m_PlayerRow], m_MemberScroll, GameUtility.AnchorType.Y, 0);
        if (m_LicenceSeparator != null)
        {
            if (unlicensed > 0)
            {
                // With 12 members of whom 3 are counted as unlicensed, the separator gets sibling
                // index 9, behind nine rows. This marks the right place only while the sorted list
                // keeps those members last.
                GameUtility.SetSiblingIndex(m_LicenceSeparator, members.Count - unlicensed);
                m_LicenceSeparator.SetActive(true);
            }
            else
            {
                m_LicenceSeparator.SetActive(false);
            }
        }
        // The maximum is 0 when the session, its balance or the key is missing.
        int maxSize = TeamsSession.Current?.Balance?.GetIntOrDefault(TEAM_MAX_SIZE, 0) ?? 0;
        GameUtility.SetOptionalTextFraction(m_TeamCapacityLabel, team?.RealMembersAmount ?? 0, maxSize);
        GameUtility.SetOptionalTextIntValue(m_TeamCombinedLevelLabel, team?.CombinedTeamLevel ?? 0);
        RefreshMemberPresence();
    }

    /// <summary>Writes each row's presence from the shown presence record; a member without an entry keeps an empty label.</summary>
    public void RefreshMemberPresence()
    {
        // Team data and presence arrive separately, so nothing is written until both are there.
        if (m_TeamData == null || m_TeamPresence == null)
            return;
        List<TeamsData.TeamMember> members = m_TeamData.Members;
        for (int j = 0; j < m_TeamMemberEntries.Length && j < members.Count; j++)
        {
            if (m_TeamPresence.Members.TryGetValue(members[j].UserID, out PresenceUserData? entry) && entry != null)
                m_TeamMemberEntries[j].SetPresenceState(entry);
        }
    }

    /// <summary>A new club team document: in club mode the rows are redrawn without scrolling.</summary>
    public void TeamDataUpdated(TeamsData.TeamData team)
    {
        // Nothing is lost by ignoring a club update in national mode, since RefreshScreen reads
        // the records from Teams again at the next switch.
        if (National || Teams is not { } teams)
            return;
        // The argument is not drawn; data, presence and stats are all taken from Teams, so the
        // three come from one place.
        m_TeamData = teams.PlayerTeamData;
        m_TeamPresence = teams.PlayerTeamPresence;
        m_TeamStats = teams.TeamStats;
        m_TeamData?.SortMembers();
        GameUtility.SetOptionalText(m_TeamNameLabel, m_TeamData?.TeamName ?? "");
        m_TeamBadge?.Setup(m_TeamData);
        RefreshMemberEntries(false);
        m_TeamTransferNotificationsBadge?.Setup(teams.GetTotalTransferNotifications());
    }

    public void OnClubPresenceUpdated(TeamsData.TeamPresence presence)
    {
        // Stored even while the national team is on show, so that the next switch to club mode
        // finds it. A null record is not stored, which leaves the last known one in Teams.
        if (presence != null && Teams is { } teams)
            teams.PlayerTeamPresence = presence;
        if (!National)
        {
            m_TeamPresence = presence;
            RefreshMemberPresence();
        }
    }

    public void OnNationalPresenceUpdated(TeamsData.TeamPresence presence)
    {
        if (presence != null && Teams is { } teams)
            teams.NationalTeamPresence = presence;
        if (National)
        {
            m_TeamPresence = presence;
            RefreshMemberPresence();
        }
    }

    public void OnTeamAdminButton() => UIManager.instance?.GetScreen<AdminScreen>(screen => screen.ShowAdminScreenMode(AdminScreen.Mode.Edit));

    public void OnChangeTeamButton() => UIManager.instance?.ChangeScreen(nameof(TransferScreen), true);

    public void OnTeamHistoryButton()
    {
        // Local copies are taken because the callback may run after a refresh or mode switch has
        // replaced the fields; the history then still shows the team and stats of the moment the
        // button was pressed.
        TeamsData.TeamData? team = m_TeamData;
        TeamsData.TeamStatsData stats = m_TeamStats ?? new TeamsData.TeamStatsData();
        if (team != null)
            UIManager.instance?.GetScreen<TeamHistoryScreen>(screen => screen.Show(team, stats));
    }

    public void OnCompetitionsButton() => UIManager.instance?.ChangeScreen(COMPETITIONS_SCREEN, true);

    public void OnProfileButton() => UIManager.instance?.ChangeScreen(PlayerHistoryScreen.SCREEN, true);

    /// <summary>The friends button: the social account's upsell, or once a session the import of its friends.</summary>
    public void OnFriendsButton() => Game.instance?.friendManager.CheckFacebookUpsell(false);

    public static bool HasFriendsScreen => ClientScenes.ScreenNames.Contains(FRIENDS_SCREEN);

    public void OnChatButton() => UIManager.instance?.ChangeScreen(ChatScreen.SCREEN, true);

    /// <summary>
    /// Only asks for the switch; the redraw is left to UpdateGameModeUI, which OnEnter hooked to
    /// Game.OnGameModeChanged.
    /// </summary>
    public void OnSwapGameTypes() => Game.instance?.ToggleTeamMode();

    public void OnShareButton()
    {
        if (m_TeamData != null)
            UIManager.instance?.dialogBoxManager?.GetDialog<TeamDataDialog>()?.ShowForShare(m_TeamData, null);
    }
}
