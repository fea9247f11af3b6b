/*
 * Drives the real client and backend through the team screen, the player and team cards and the
 * two history screens. A test boots the client to the hub, with or without a team-mate, opens a
 * screen or card, clicks its buttons, and then checks the widgets, the client's team record and
 * the other player's documents. Changes made at the backend reach the client only after some
 * frames, so a check that depends on one goes through Until, while effects inside the client are
 * asserted directly. The second players live in fields so that Dispose can close them.
 */
using System.Text.Json.Nodes;
using System.Numerics;
using Pitwall.Engine.Platform;
using Pitwall.Engine.UI;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Teams;

/// <summary>
/// The team screen and the cards it opens, against a world of the test's own with a second player: member rows and
/// live presence, the player card's buttons by role, and the leader's warn, kick and make-leader as the other
/// player's documents see them.
/// </summary>
public sealed class TeamScreenEndToEndTests : WorldClientTestBase
{
    /// <summary>
    /// Null until a test joins a second player, which is why Dispose uses a null-conditional call.
    /// </summary>
    private SecondPlayer? m_Other;
    /// <summary>
    /// Needed when m_Other already holds the team-mate, as in the test where a new leader and an
    /// outsider are online together.
    /// </summary>
    private SecondPlayer? m_Outsider;

    public TeamScreenEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// The fixture's Dispose is synchronous, so the asynchronous closing of each player is waited
    /// for here. Both players close before the base class tears down what it set up.
    /// </summary>
    public override void Dispose()
    {
        m_Other?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Outsider?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>
    /// Read afresh at each use, so an assertion after a wait sees the team record as it is then. It
    /// may be used only once the player's team has loaded, which the tests ensure by waiting for
    /// AtHub.
    /// </summary>
    private TeamsData.TeamData Club => Game.TeamsData.PlayerTeamData!;

    private UIDialogBoxManager DialogBoxes => UIManager.instance!.dialogBoxManager!;

    // The game's player at the hub, leading his team, and a second player who joined it.
    private SecondPlayer BootWithTeamMate(string name = "Second Driver")
    {
        // Opened ahead of CreateRoot because the message is logged while the client boots.
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        // The tests built on this helper start from the player being leader: the admin buttons,
        // the warn and the kick depend on it.
        Assert.True(Game.TeamsData.IsPlayerLeader);
        m_Other = SecondPlayer.Join(World, name);
        JsonObject joined = m_Other.Call("team-jointeam", new { NewTeamId = Club.ID, CurrentTeamId = "" });
        // A refused join fails here with its response code, instead of later as a wait that never
        // ends.
        Assert.Equal(0, joined["ResponseCode"]!.GetValue<int>());
        string other = m_Other.Uid;
        // The join happened at the backend on the other player's behalf. The client has to receive
        // the changed team first, or no row for him could be found on the team screen.
        Until(() => Club.GetTeamMember(other) != null);
        return m_Other;
    }

    /// <summary>
    /// Forces the change to the team screen and returns once it is active and the fade is over, so
    /// callers can click and measure right away.
    /// </summary>
    private TeamScreen OpenTeamScreen()
    {
        UIManager.instance!.ChangeScreen(TeamScreen.SCREEN, true);
        Until(() => UIManager.instance.currentScreen is TeamScreen { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
        return (TeamScreen)UIManager.instance.currentScreen!;
    }

    /// <summary>
    /// Single throws when no visible row, or more than one, belongs to the player, so each lookup
    /// also checks that he is listed once. Hidden rows are passed over, as they may still hold a
    /// member.
    /// </summary>
    private static TeamMemberEntry Row(TeamScreen screen, string uid) =>
        screen.m_TeamMemberEntries.Single(e => e.GameObject.ActiveSelf && e.member?.UserID == uid);

    /// <summary>
    /// Clicks the row as a player would and waits for the profile data as well as the dialog,
    /// because the labels and buttons checked next are filled from it. The dialog is one shared
    /// instance: a test that opens it twice hides it in between, or the wait could end on the
    /// earlier showing.
    /// </summary>
    private PlayerDataDialog OpenCard(TeamMemberEntry row)
    {
        var card = DialogBoxes.GetDialog<PlayerDataDialog>()!;
        row.m_ViewMemberButton!.Click();
        Until(() => card.IsActive() && card.m_ProfileData != null);
        return card;
    }

    /// <summary>
    /// The presence label and the icon's online mark have to agree: 8000364 goes with the mark on,
    /// 8000366 with the mark off. The labels are compared as text numbers.
    /// </summary>
    [Fact]
    public void The_team_screen_lists_the_members_with_live_presence_and_a_member_who_leaves_the_game_shows_offline()
    {
        SecondPlayer other = BootWithTeamMate();
        other.GoOnline();
        TeamScreen screen = OpenTeamScreen();
        // Entering in club mode tells the hosted analytics how big the team is.
        AnalyticsEvent viewed = Assert.Single(Context.HostedAnalytics.Events, e => e.Name == FirebaseAnalyticsManager.VIEW_TEAM_EVENT);
        Assert.Equal((long)Club.Members.Count, Assert.Single(viewed.Parameters, p => p.Key == "team_size").Value);

        // Presence arrives some time after GoOnline, so the label is polled. The icon is asserted
        // directly afterwards, which requires both to be set in the same refresh.
        Until(() => Row(screen, other.Uid).m_PresenceLabel!.Text == "8000364");
        Assert.True(Row(screen, other.Uid).m_ProfileIcon!.isOnlineShown);
        TeamMemberEntry mine = Row(screen, Uid);
        Assert.True(mine.m_IsPlayer);
        Assert.True(mine.m_PlayerObject!.ActiveSelf);
        Assert.True(mine.m_LeaderObject!.ActiveSelf);
        Assert.False(Row(screen, other.Uid).m_LeaderObject!.ActiveSelf);
        Assert.True(screen.m_TeamAdminButton!.IsShown || screen.m_TeamAdminButton.GameObject.ActiveSelf);
        // One visible row for each member, bots included, since Members holds them too.
        Assert.Equal(Club.Members.Count, screen.m_TeamMemberEntries.Count(e => e.GameObject.ActiveSelf));
        // Highest level first: the rows follow the members' levels.
        int[] levels = screen.m_TeamMemberEntries.Where(e => e.GameObject.ActiveSelf).Select(e => e.member!.Level).ToArray();
        // Only the levels are compared, so members of equal level may stand in either order.
        Assert.Equal(levels.OrderByDescending(l => l), levels);

        other.Leave();
        // Matched by its beginning, which leaves open what the label adds after the offline text.
        Until(() => Row(screen, other.Uid).m_PresenceLabel!.Text.StartsWith("8000366", StringComparison.Ordinal));
        Assert.False(Row(screen, other.Uid).m_ProfileIcon!.isOnlineShown);
        // The player's own row is online whatever the presence document says.
        Assert.Equal("8000364", Row(screen, Uid).m_PresenceLabel!.Text);
    }

    /// <summary>
    /// Covers the time between linking an account and the team's member record learning of it. For
    /// his own row the client must prefer the local profile, or the top bar and the team screen
    /// would show two different pictures.
    /// </summary>
    [Fact]
    public void Just_linked_the_players_own_row_shows_the_picture_of_the_top_bar_before_the_member_record_catches_up()
    {
        using (LogAssert.Expect("[Game] The balance document lacks required values"))
        {
            RootApp = ClientHarness.CreateRoot(Driver.Loop);
            Until(() => AtHub);
        }
        // As a link leaves the profile; the team's member record still holds the helmet.
        UserData.PlayerProfileData profile = Game.UserData.profile!;
        // Set on the client's profile object alone. Nothing is sent to the backend, so the member
        // record keeps its old value, which the assertion below confirms before the screen opens.
        profile.UseFBProfilePic = true;
        profile.ProfilePic = World.Url + "/social/robin/picture";
        // Changing the profile fields by hand does not redraw the top bar, so it is told to reload
        // its picture.
        UIManager.instance!.navigation!.topBar!.RefreshProfilePicture();
        Assert.False(Club.GetTeamMember(Uid)!.UseFBProfilePic);

        TeamScreen screen = OpenTeamScreen();
        UIProfilePicture mine = Row(screen, Uid).m_ProfileIcon!;
        UIProfilePicture top = UIManager.instance.navigation.topBar.m_ProfilePic!;
        // The sprite is waited for along with the type, because the comparison below reads its
        // name and would fail on a picture still loading.
        Until(() => mine.shownType == UIProfilePicture.ImageType.Facebook && mine.m_FacebookImage!.Sprite != null);
        // Both show the linked account's picture, not a helmet.
        Until(() => top.m_CompactHelmet!.Sprite?.Name == mine.m_FacebookImage!.Sprite!.Name);
    }

    /// <summary>
    /// Walks one card through three viewers' situations: leader on a team-mate, leader on himself,
    /// and former leader on the new one. Invite stays off throughout the first two, since both
    /// people are already in the team.
    /// </summary>
    [Fact]
    public void The_leader_sees_his_actions_on_a_team_mate_but_not_on_himself_and_the_team_mate_sees_none()
    {
        SecondPlayer other = BootWithTeamMate();
        TeamScreen screen = OpenTeamScreen();

        PlayerDataDialog card = OpenCard(Row(screen, other.Uid));
        Assert.Equal("Second Driver", card.m_DisplayNameLabel!.Text);
        Assert.True(card.m_AdminObject!.ActiveSelf);
        Assert.False(card.m_InviteButton!.GameObject.ActiveSelf);
        Assert.False(card.m_FriendOnly!.ActiveSelf);
        // Hidden before the next row is clicked, so that OpenCard waits for the new showing and
        // not for this one.
        card.Hide();

        card = OpenCard(Row(screen, Uid));
        Assert.False(card.m_AdminObject!.ActiveSelf);
        Assert.False(card.m_InviteButton!.GameObject.ActiveSelf);
        card.Hide();

        // A bot team-mate has no card.
        TeamMemberEntry bot = screen.m_TeamMemberEntries.First(e => e.GameObject.ActiveSelf && e.member!.Bot);
        bot.m_ViewMemberButton!.Click();
        // Nothing signals that a card will not open, so some time is allowed to pass before
        // checking that it stayed closed.
        Settle();
        Assert.False(card.IsActive());

        // The leadership passes to the other player: the team record follows, and the admin actions go.
        card = OpenCard(Row(screen, other.Uid));
        card.MakeLeader();
        // Two effects are awaited: the card closes, and the team record arrives with the new
        // leader.
        Until(() => !card.IsActive() && Club.IsTeamLeader(other.Uid));
        Assert.False(Club.IsTeamLeader(Uid));
        // The screen takes the admin button away in its own time after the record changes, hence a
        // second wait.
        Until(() => !screen.m_TeamAdminButton!.GameObject.ActiveSelf);
        card = OpenCard(Row(screen, other.Uid));
        Assert.False(card.m_AdminObject!.ActiveSelf);
        JsonArray events = ChatEvents();
        // The change of leader also leaves an entry in the team chat, with notification 4 and the
        // new leader as its subject. The kick test looks for notification 3 in the same way.
        Assert.Contains(events, e => e!["Notification"]!.GetValue<int>() == 4 && e["Subject"]!.GetValue<string>() == other.Uid);
    }

    /// <summary>
    /// Uses real taps at a screen position instead of Button.Click, so the second tap meets the row
    /// as a finger would. The row has to ignore it while the hold lasts and then work again.
    /// </summary>
    [Fact]
    public void A_double_tap_on_the_invitation_row_shares_one_link_and_the_row_is_live_again_after()
    {
        // Records each share in Shared, which is what the test counts. It is put in place before
        // the client's root is created.
        var sheet = new FolderShareSheet(null);
        Context.ShareSheet = sheet;
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        TeamScreen screen = OpenTeamScreen();
        // A tap lands on whatever lies at its position, so a dialog left open over the list would
        // take it.
        CloseOpenDialogs();
        TeamMemberEntry invite = screen.m_InviteButtonEntry!;
        // The invitation row is ready when it is visible and holds no member, and the list is
        // complete when the filled rows match the member count. Waiting for both keeps later rows
        // from moving the position measured below.
        Until(() => invite.GameObject.ActiveInHierarchy && invite.m_MemberData == null
                    && screen.m_TeamMemberEntries.Count(e => e.GameObject.ActiveSelf && e.member != null) == Club.Members.Count);
        Settle();
        Button row = invite.GameObject.GetComponent<Button>()!;
        RectTransform rect = invite.GameObject.GetComponent<RectTransform>()!;
        // Measured once and used for all three taps, so the layout must have settled by now.
        Vector2 centre = rect.ScreenRect.Center;

        Driver.Tap(centre);
        Until(() => sheet.Shared.Count == 1);
        // The second tap of the burst comes a tenth of a second after the share was done.
        Driver.Frames(4);
        Driver.Tap(centre);
        // The share is done, yet the row is still held: the hold outlasts the share itself.
        Assert.False(row.Interactable);
        Settle();
        // After the pause the count is still one, so the second tap was dropped and not merely
        // delayed.
        Assert.Single(sheet.Shared);
        Assert.Contains(KRVShareUtility.TEAM_INVITE_TEXT.ToString(System.Globalization.CultureInfo.InvariantCulture), sheet.Shared[0].Text, StringComparison.Ordinal);

        // Past the burst the row takes a tap again.
        Driver.RunFor((float)DynamicLinkManager.SHARE_HOLD_SECONDS + 0.2f);
        // The wait above is the hold time plus 0.2 seconds, so it follows the constant if that
        // changes.
        Assert.True(row.Interactable);
        Driver.Tap(centre);
        Until(() => sheet.Shared.Count == 2);
    }

    /// <summary>
    /// The invited player never joins the team and so has no row. The card is therefore shown by
    /// hand, with a profile whose ID is that of a real second player, which lets the backend
    /// deliver the invitation.
    /// </summary>
    [Fact]
    public void A_player_outside_the_team_can_be_invited_once_and_the_invitation_reaches_him()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        m_Other = SecondPlayer.Join(World, "Outsider", level: 30);
        var profile = new UserData.PlayerProfileData { ID = m_Other.Uid, DisplayName = "Outsider", Level = 30, NationalityId = 44 };
        var card = DialogBoxes.GetDialog<PlayerDataDialog>()!;
        card.Show(profile, Club, new UserData.PlayerStatsData(), null, false);

        Assert.True(card.m_InviteButton!.GameObject.ActiveSelf);
        Assert.True(card.m_InviteButton.Interactable);
        Assert.False(card.m_AdminObject!.ActiveSelf);
        card.m_InviteButton.Click();
        // Checked without a wait: the button has to go off with the click itself, or a quick
        // second click could send another invitation.
        Assert.False(card.m_InviteButton.Interactable);
        string team = Club.ID;
        // The document or its list may not exist yet. The chain then yields null, which is not
        // equal to true, and the wait goes on.
        Until(() => m_Other.Document("SubscribedData")?["ReceivedTeamInvites"]?.AsArray().Any(i => i!["TeamId"]!.GetValue<string>() == team) == true);

        // Shown again, the invitation already sent keeps the button off.
        card.Hide();
        card.Show(profile, Club, null, null, false);
        // Still visible but not clickable, unlike the card of a team-mate, where the button's
        // object is off altogether.
        Assert.True(card.m_InviteButton.GameObject.ActiveSelf);
        Assert.False(card.m_InviteButton.Interactable);
    }

    /// <summary>
    /// Inviting is open to every member, not just to the leader. The player first gives the
    /// leadership away, then invites a third person.
    /// </summary>
    [Fact]
    public void A_team_mate_who_is_not_the_leader_invites_an_outsider_and_the_invitation_reaches_him()
    {
        SecondPlayer leader = BootWithTeamMate("New Leader");
        TeamScreen screen = OpenTeamScreen();
        PlayerDataDialog card = OpenCard(Row(screen, leader.Uid));
        card.MakeLeader();
        Until(() => !card.IsActive() && Club.IsTeamLeader(leader.Uid));
        // Without this the invitation would be sent by a leader and the test would prove nothing
        // new.
        Assert.False(Game.TeamsData.IsPlayerLeader);

        // The local variable gives the lambda below a value known not to be null, and the field
        // lets Dispose close him.
        SecondPlayer outsider = m_Outsider = SecondPlayer.Join(World, "Outsider", level: 30);
        var profile = new UserData.PlayerProfileData { ID = outsider.Uid, DisplayName = "Outsider", Level = 30, NationalityId = 44 };
        card.Show(profile, Club, new UserData.PlayerStatsData(), null, false);
        Assert.True(card.m_InviteButton!.GameObject.ActiveSelf);
        Assert.True(card.m_InviteButton.Interactable);
        card.m_InviteButton.Click();

        string team = Club.ID;
        Until(() => outsider.Document("SubscribedData")?["ReceivedTeamInvites"]?.AsArray().Any(i => i!["TeamId"]!.GetValue<string>() == team) == true);
        // A refusal would show up as a dialog after the reply, so the test gives it time to appear
        // before checking that there is none.
        Settle(100);
        // The backend took it: no error dialog came up over the card.
        Assert.False(DialogBoxes.GetDialog<GenericConfirmationDialogBox>()!.IsActive());
        // Read through the new leader's access to the team: the player is still a member after
        // handing over the leadership and inviting.
        Assert.Contains(Uid, leader.TeamDocument(team)["Members"]!.AsArray().Select(m => m!["UserID"]!.GetValue<string>()));
    }

    /// <summary>
    /// Runs both admin actions through the same dialog, which has to start clean each time. The
    /// warning uses reason 1 and the kick reason 0, so a reason carried over from the first would
    /// show in the second.
    /// </summary>
    [Fact]
    public void The_leader_warns_then_removes_a_team_mate_with_a_reason_and_the_team_mate_is_told_each_time()
    {
        SecondPlayer other = BootWithTeamMate();
        TeamScreen screen = OpenTeamScreen();
        var action = DialogBoxes.GetDialog<AdminMemberActionDialogBox>()!;

        OpenCard(Row(screen, other.Uid)).m_WarnButton!.Click();
        Until(() => action.IsActive());
        Assert.Equal(AdminMemberActionDialogBox.Mode.Warn, action.m_ActionMode);
        // No reason is chosen yet, so there is nothing to confirm.
        Assert.False(action.m_ConfirmButton!.Interactable);
        Assert.All(action.m_WarnObjects, o => Assert.True(o!.ActiveSelf));
        Assert.All(action.m_KickObjects, o => Assert.False(o!.ActiveSelf));
        Settle(100);
        action.m_ReasonToggles[1]!.IsOn = true;
        Assert.True(action.m_ConfirmButton.Interactable);
        // One reason always stays chosen once one was.
        action.m_ReasonToggles[1]!.IsOn = false;
        Assert.True(action.m_ReasonToggles[1]!.IsOn);
        action.m_ConfirmButton.Click();
        // The warning closes the dialog at once, whereas the kick further down is given time to
        // close it.
        Assert.False(action.IsActive());
        // While the warning has not arrived the chain gives null, which does not equal 1, so the
        // wait continues.
        Until(() => other.Document("SubscribedData")?["WarningFromTeamData"]?["ReasonIndex"]?.GetValue<int>() == 1);

        OpenCard(Row(screen, other.Uid)).m_KickButton!.Click();
        Until(() => action.IsActive());
        Assert.Equal(AdminMemberActionDialogBox.Mode.Kick, action.m_ActionMode);
        // -1 means no reason chosen. The 1 picked for the warning must be gone, or Confirm would
        // be live before the leader had chosen.
        Assert.Equal(-1, action.m_ReasonIndex);
        Assert.False(action.m_ConfirmButton.Interactable);
        action.m_ReasonToggles[0]!.IsOn = true;
        action.m_ConfirmButton.Click();
        Until(() => !action.IsActive());

        // Copied, since his uid is needed after he has left the team.
        string gone = other.Uid;
        Until(() => Club.GetTeamMember(gone) == null);
        // The team record loses him first and the screen follows. A hidden row may still hold his
        // data, so only visible rows count.
        Until(() => screen.m_TeamMemberEntries.All(e => !e.GameObject.ActiveSelf || e.member?.UserID != gone));
        // Reason 0 is a real choice here, the first toggle, and has to arrive as such.
        Assert.Equal(0, other.Document("SubscribedData")!["RemovedFromTeamData"]!["ReasonIndex"]!.GetValue<int>());
        Assert.Equal("", other.Document("GameData")!["TeamID"]!.GetValue<string>());
        Assert.Contains(ChatEvents(), e => e!["Notification"]!.GetValue<int>() == 3 && e["Subject"]!.GetValue<string>() == gone);
    }

    /// <summary>
    /// Calls the backend function directly as the second player, past the client, whose card would
    /// not offer him the button. The backend has to enforce the role by itself.
    /// </summary>
    [Fact]
    public void A_member_who_is_not_the_leader_is_refused_the_leaders_actions_by_the_backend()
    {
        SecondPlayer other = BootWithTeamMate();
        // The type of exception is left open; the message must mention the leader, so that a
        // failure for some other reason does not pass.
        var e = Assert.ThrowsAny<Exception>(() => other.Call("teamadmin-kickteammember", new { TeamId = Club.ID, MemberRecipient = Uid, ReasonIndex = 0 }));
        Assert.Contains("leader", e.Message, StringComparison.OrdinalIgnoreCase);
        Assert.NotNull(Club.GetTeamMember(Uid));
    }

    /// <summary>
    /// Shows the same card for four teams in a row, so each showing must also undo what the
    /// previous one switched on. The three teams besides the player's own exist only as objects in
    /// the test.
    /// </summary>
    [Fact]
    public void The_team_card_shows_join_for_an_open_team_request_for_a_team_that_takes_requests_and_nothing_for_the_own_team()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        var card = DialogBoxes.GetDialog<TeamDataDialog>()!;

        card.Show(Club, null);
        Assert.False(card.m_JoinOpenTeamButton!.GameObject.ActiveSelf);
        Assert.False(card.m_RequestJoinTeamButton!.GameObject.ActiveSelf);
        Assert.Equal(Club.Members.Count, card.m_TeamMemberEntries.Count(r => r.GameObject.ActiveSelf));

        var open = new TeamsData.TeamData { ID = "T-open", TeamName = "Open Road", RecruitmentState = TeamsData.RecruitmentState.Open, Tags = [TeamsData.Tag.ActiveDaily, TeamsData.Tag.Friendly] };
        card.Show(open, new TeamsData.TeamStatsData { AccoladesGold = 2 });
        Assert.True(card.m_JoinOpenTeamButton.GameObject.ActiveSelf);
        Assert.False(card.m_RequestJoinTeamButton.GameObject.ActiveSelf);
        // The card has six tag slots, and the team's two tags light those at index 1 and 4.
        Assert.Equal([false, true, false, false, true, false], card.m_TeamTags.Select(t => t!.ActiveSelf).ToArray());
        Assert.Equal("2", card.m_GoldAccolades!.m_AccoladeLabel!.Text);

        var locked = new TeamsData.TeamData { ID = "T-locked", RecruitmentState = TeamsData.RecruitmentState.Locked };
        card.Show(locked, null);
        // A locked team shows neither button and hides the recruitment state as well.
        Assert.False(card.m_RecruitStateContainer!.ActiveSelf);
        Assert.False(card.m_JoinOpenTeamButton.GameObject.ActiveSelf);
        Assert.False(card.m_RequestJoinTeamButton.GameObject.ActiveSelf);

        var byRequest = new TeamsData.TeamData { ID = "T-request", RecruitmentState = TeamsData.RecruitmentState.Request };
        card.Show(byRequest, null);
        Assert.True(card.m_RequestJoinTeamButton.GameObject.ActiveSelf);
        // Called directly with the shown team's ID. The request button has to go right away, so
        // the same request is not offered again.
        card.OnSendJoinTeamApplication("T-request");
        Assert.False(card.m_RequestJoinTeamButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Writes the team's statistics into the backend's store and checks how the history screen
    /// orders and words them.
    /// </summary>
    [Fact]
    public void The_history_screens_show_seasons_newest_first_trophies_by_kind_and_the_hall_of_fame()
    {
        SecondPlayer other = BootWithTeamMate("Medal Hunter");
        string club = Club.ID;
        // The season keys are unsorted and of different lengths. The hall of fame names two
        // members and one player who is in no team list, with his medals between theirs.
        var stats = new JsonObject
        {
            ["DocID"] = "TeamStats",
            ["GlobalStats"] = new JsonObject { ["Matches"] = 30, ["Wins"] = 12, ["ScoredPoints"] = 410, ["EventWins"] = new JsonObject { ["0"] = 2, ["2"] = 1 } },
            ["SeasonStats"] = new JsonObject
            {
                ["3"] = new JsonObject { ["Wins"] = 4, ["ScoredPoints"] = 90, ["Position"] = 2, ["MatchResult"] = new JsonArray(0, 2, 1, -1) },
                ["12"] = new JsonObject { ["Wins"] = 6, ["ScoredPoints"] = 120, ["Position"] = 1, ["MatchResult"] = new JsonArray(0, 0), ["EventWins"] = new JsonObject { ["0"] = 1 } },
                ["10"] = new JsonObject { ["Wins"] = 2, ["ScoredPoints"] = 40, ["Position"] = 0, ["MatchResult"] = new JsonArray() },
            },
            ["PlayerHallOfFame"] = new JsonObject { [Uid] = 3, [other.Uid] = 9, ["gone-player"] = 5 },
            ["AccoladesGold"] = 1,
        };
        // Sets field by field, leaving other fields of the document alone. The values are cloned
        // because a JSON node can have only one parent and these already belong to stats.
        Write("Teams/" + club + "/TeamDataCollection/TeamStats", doc =>
        {
            foreach ((string key, JsonNode? value) in stats)
                doc[key] = value?.DeepClone();
        });
        Until(() => Game.TeamsData.TeamStats?.SeasonStats.Count == 3);
        TeamScreen screen = OpenTeamScreen();
        screen.m_TeamHistoryButton!.Click();
        Until(() => UIManager.instance!.currentScreen is TeamHistoryScreen { isUIActive: true });
        var history = (TeamHistoryScreen)UIManager.instance!.currentScreen!;

        // Seasons 12, 10 and 3 have 120, 40 and 90 points. The keys are sorted as numbers: sorted
        // as text, 3 would come first and give 90, 120, 40.
        Assert.Equal([120, 40, 90], history.m_Seasons.Where(s => s.GameObject.ActiveSelf).Select(s => int.Parse(s.m_PointsLabel!.Text, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        UISeasonStatsEntry oldest = history.m_Seasons[2];
        // Season 3 holds the results 0, 2, 1 and -1, which give these four labels in order; -1
        // appears as a dash.
        Assert.Equal(["8000613", "8000614", "8000615", "-"], oldest.m_RacesLabels.Take(4).Select(l => l!.Text).ToArray());
        // All four entries of MatchResult count as races, the -1 included.
        Assert.Equal("/4", oldest.m_RaceWinsMaxLabel!.Text);
        // Season 10 has position 0, which is shown as a dash and not as a place.
        Assert.Equal("-", history.m_Seasons[1].m_PositionLabel!.Text);
        Assert.True(history.m_Seasons[0].m_OwnedTrophies[0]!.ActiveSelf);
        Assert.Equal("8000699", history.m_SeasonsHeaderLabel!.Text);
        // EventWins holds 2 for kind 0 and 1 for kind 2. Kind 1 is missing, so its trophy stays
        // locked below.
        Assert.Equal("2", history.m_Trophies[0].m_AmountLabel!.Text);
        Assert.False(history.m_Trophies[1].m_UnlockedContainer!.ActiveSelf);
        Assert.True(history.m_Trophies[2].m_UnlockedContainer!.ActiveSelf);
        // Players out of the team's size, as the team screen counts them.
        Assert.Equal(screen.m_TeamCapacityLabel!.Text, history.m_TeamCapacityLabel!.Text);
        Assert.EndsWith("/" + Game.TitleData.BalanceData!.GetIntOrDefault("TeamMaxSize"), history.m_TeamCapacityLabel.Text);
        Assert.False(history.m_NoHallOfFameLabel!.GameObject.ActiveSelf);
        // Team-mates by medals; a player who is no member any more is read from his profile, which does not exist.
        Until(() => history.m_Players.Count(p => p.GameObject.ActiveSelf) == 2);
        // Nine medals come before three. The unknown player's five would have put him between the
        // two, but he gets no row.
        Assert.Equal(["Medal Hunter", Game.UserData.profile!.DisplayName], history.m_Players.Where(p => p.GameObject.ActiveSelf).Select(p => p.m_NameLabel!.Text).ToArray());
    }

    /// <summary>
    /// The counterpart of the history test above: no statistics are written, so the header carries
    /// the no-seasons text in place of the usual one and the empty hall of fame shows its label.
    /// </summary>
    [Fact]
    public void A_new_teams_history_says_it_has_no_seasons_and_no_medals_yet()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        TeamScreen screen = OpenTeamScreen();
        screen.m_TeamHistoryButton!.Click();
        Until(() => UIManager.instance!.currentScreen is TeamHistoryScreen { isUIActive: true });
        var history = (TeamHistoryScreen)UIManager.instance!.currentScreen!;

        Assert.Equal(TeamHistoryScreen.NO_SEASONS_TEXT.ToString(System.Globalization.CultureInfo.InvariantCulture), history.m_SeasonsHeaderLabel!.Text);
        Assert.All(history.m_Seasons, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.True(history.m_NoHallOfFameLabel!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The same ordering rules as for the team, applied to the player's own statistics, plus the
    /// list of his former teams.
    /// </summary>
    [Fact]
    public void The_player_history_lists_the_players_own_seasons_and_teams_and_stops_at_the_club_cups()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        SetPlayer("PlayerStats",
            ("GlobalStats", new JsonObject { ["Matches"] = 9, ["Wins"] = 3, ["ScoredPoints"] = 77, ["MVP"] = 4, ["EventWins"] = new JsonObject { ["0"] = 3, ["2"] = 1, ["4"] = 5 } }),
            ("SeasonStats", new JsonObject
            {
                ["12"] = new JsonObject { ["TeamName"] = "Now", ["MatchResult"] = new JsonArray(0, 1) },
                ["3"] = new JsonObject { ["TeamName"] = "Then", ["MatchResult"] = new JsonArray() },
                ["10"] = new JsonObject { ["TeamName"] = "Between", ["MatchResult"] = new JsonArray(2) },
            }),
            ("TeamHistory", new JsonObject
            {
                ["a"] = new JsonObject { ["TeamName"] = "Two", ["Trophies"] = 2, ["TeamCosmetics"] = new JsonArray(0, 0, 0, 0) },
                ["b"] = new JsonObject { ["TeamName"] = "Nine", ["Trophies"] = 9, ["TeamCosmetics"] = new JsonArray(0, 0, 0, 0) },
                ["c"] = new JsonObject { ["TeamName"] = "Four", ["Trophies"] = 4, ["TeamCosmetics"] = new JsonArray(0, 0, 0, 0) },
            }));
        // The screen is opened only after the written statistics have reached the client.
        Until(() => Game.UserData.statsData?.SeasonStats.Count == 3);
        UIManager.instance!.ChangeScreen(PlayerHistoryScreen.SCREEN, true);
        Until(() => UIManager.instance.currentScreen is PlayerHistoryScreen { isUIActive: true });
        var screen = (PlayerHistoryScreen)UIManager.instance.currentScreen!;

        // By season number these are 12, 10 and 3, again not the order of the keys as text.
        Assert.Equal(["Now", "Between", "Then"], screen.m_Seasons.Where(s => s.GameObject.ActiveSelf).Select(s => s.m_TeamNameLabel!.Text).ToArray());
        Assert.False(screen.m_EmptySeasonEntriesContainer!.ActiveSelf);
        // Former teams are ordered by trophies: 9, 4, 2.
        Assert.Equal(["Nine", "Four", "Two"], screen.m_Teams.Where(t => t.GameObject.ActiveSelf).Select(t => t.m_TeamName!.Text).ToArray());
        // Wins exist for kinds 0, 2 and 4. Kinds 1 and 3 have no entry and show 0.
        Assert.Equal(["3", "0", "1", "0"], screen.m_Trophies.Take(4).Select(t => t.m_AmountLabel!.Text).ToArray());
        // The last trophy shows the MVP count of 4, not the 5 wins stored under kind 4.
        Assert.Equal("4", screen.m_Trophies[^1].m_AmountLabel!.Text);
        Assert.Equal("/2", screen.m_Seasons[0].m_RaceWinsMaxLabel!.Text);

        // Setting the toggle has to swap the two containers at once, so neither check waits.
        screen.m_StatsCareerTab!.IsOn = true;
        Assert.True(screen.m_StatsCareerTabContainer!.ActiveSelf);
        Assert.False(screen.m_StatsSeasonsTabContainer!.ActiveSelf);
    }

    /// <summary>
    /// Reads the chat from the backend's store, past the client, and parses it anew on each call.
    /// The team must have a chat document by then, or the parse fails.
    /// </summary>
    private JsonArray ChatEvents()
    {
        string json = World.Services.Store.ReadDocument("Teams/" + Club.ID + "/TeamDataCollection/TeamChat")!;
        return JsonNode.Parse(json)!["TeamNotifications"]!.AsArray();
    }
}
