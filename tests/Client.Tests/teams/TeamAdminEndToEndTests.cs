/*
 * Plays the game client against a backend world, with SecondPlayer instances acting as the other
 * people in it. Each test boots to the hub, opens a screen through UIManager or its buttons, acts
 * on the widgets and then waits with Until for the backend's answer to reach the client's data.
 * Assertions made straight after an action check what the client does on its own, while those
 * behind Until check what comes back. Several tests also read the world's store, so that a change
 * seen only in the client does not pass.
 */
using System.Text.Json.Nodes;
using Pitwall.Engine;
using Pitwall.Engine.UI;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Teams;

/// <summary>
/// Running a team against a world of the test's own with a second player: the badge creator, the administration
/// screen's settings and creation, and the transfer screen's invitations and join requests.
/// </summary>
public sealed class TeamAdminEndToEndTests : WorldClientTestBase
{
    private readonly List<SecondPlayer> m_Others = new();

    public TeamAdminEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// The second players hold connections to the world that the base class provides, so they are
    /// closed before the base is disposed.
    /// </summary>
    public override void Dispose()
    {
        foreach (SecondPlayer other in m_Others)
            other.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>
    /// Looked up again at each use, so it follows the player when he changes team. A test that
    /// needs the earlier team must keep its id beforehand.
    /// </summary>
    private TeamsData.TeamData Club => Game.TeamsData.PlayerTeamData!;

    private UIDialogBoxManager DialogBoxes => UIManager.instance!.dialogBoxManager!;

    private SecondPlayer Other(string name, int level = 10)
    {
        SecondPlayer other = SecondPlayer.Join(World, name, level);
        m_Others.Add(other);
        return other;
    }

    private void Boot()
    {
        // The expectation stays open until the hub is reached, so the message may come at any
        // moment of the boot.
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
    }

    /// <summary>
    /// Waits until the screen is of the wanted type, active and no longer fading. A click sent
    /// earlier could meet a screen still in transition.
    /// </summary>
    private T Current<T>() where T : UIScreen
    {
        Until(() => UIManager.instance!.currentScreen is T { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
        return (T)UIManager.instance!.currentScreen!;
    }

    /// <summary>
    /// Goes by way of the team screen's button, which opens the settings in Edit mode. The transfer
    /// screen's create button opens the same screen in Create mode.
    /// </summary>
    private AdminScreen OpenAdmin()
    {
        UIManager.instance!.ChangeScreen(TeamScreen.SCREEN, true);
        Current<TeamScreen>().m_TeamAdminButton!.Click();
        return Current<AdminScreen>();
    }

    /// <summary>
    /// The dialog object can be fetched before it is shown, so the click waits until it is active.
    /// </summary>
    private void Confirm()
    {
        var question = DialogBoxes.GetDialog<GenericConfirmationDialogBox>()!;
        Until(() => question.IsActive());
        question.m_ContinueButton!.Click();
    }

    [Fact]
    public void The_leader_recolours_the_badge_and_a_team_mate_sees_it_while_a_locked_part_cannot_be_chosen()
    {
        Boot();
        SecondPlayer mate = Other("Team Mate");
        Assert.Equal(0, mate.Call("team-jointeam", new { NewTeamId = Club.ID, CurrentTeamId = "" })["ResponseCode"]!.GetValue<int>());
        string teamId = Club.ID;
        // A copy, so the old values survive even if the team's array is changed in place. Index 1
        // holds the logo and index 2 the colour, as the tests' assertions show.
        int[] before = (int[])Club.TeamCosmetics.Clone();

        AdminScreen admin = OpenAdmin();
        Assert.Equal(AdminScreen.Mode.Edit, admin.m_Mode);
        admin.m_EditTeamBadge!.Click();
        BadgeCreatorScreen creator = Current<BadgeCreatorScreen>();
        // The button stores an existing team's badge, and says so.
        Assert.Equal(BadgeCreatorScreen.SAVE_LABEL.ToString(System.Globalization.CultureInfo.InvariantCulture), creator.m_ApplyButton!.Label);
        Until(() => creator.m_LogoSelection!.ActiveSelf && creator.m_LogoCells[0].Root!.ActiveSelf);
        // A locked logo is shown with its lock and cannot be chosen.
        BadgeSelectionEntry locked = creator.m_LogoCells.First(c => c.Root.ActiveSelf && !c.Unlocked);
        Assert.True(locked.Locked!.ActiveSelf);
        Assert.False(locked.Toggle!.Interactable);

        creator.m_ColourTab!.IsOn = true;
        Assert.True(creator.m_ColourSelection!.ActiveSelf);
        Assert.False(creator.m_LogoSelection!.ActiveSelf);
        // Picks a colour that differs from the stored one: 5 becomes 6, anything else becomes 5.
        // Otherwise the wait for the new colour would be met before anything was saved.
        int colour = before[2] == 5 ? 6 : 5;
        creator.m_ColourCells.First(c => c.Id == colour).Toggle!.IsOn = true;
        Assert.Equal(colour, creator.m_CurrentColourId);
        creator.m_ApplyButton!.Click();

        // The new colour has to come back into the client's team data. The two parts that were not
        // touched must return unchanged with it.
        Until(() => Club.TeamCosmetics[2] == colour);
        Assert.Equal(before[0], Club.TeamCosmetics[0]);
        Assert.Equal(before[1], Club.TeamCosmetics[1]);
        Until(() => UIManager.instance!.currentScreen is AdminScreen);
        // Back on the settings the badge is the stored one, and nothing is left for the settings' Save to send.
        Assert.Equal(colour, admin.m_TeamData!.TeamCosmetics[2]);
        Assert.False(admin.m_ApplyButton!.Interactable);
        // The store is read directly, so the colour is proved in the world and not just in the
        // client's copy.
        string json = World.Services.Store.ReadDocument("Teams/" + teamId + "/TeamDataCollection/TeamData")!;
        Assert.Equal(colour, JsonNode.Parse(json)!["TeamCosmetics"]![2]!.GetValue<int>());
        // The team-mate reads the team as everyone does.
        Assert.Equal(colour, mate.TeamDocument(teamId)["TeamCosmetics"]![2]!.GetValue<int>());
    }

    [Fact]
    public void The_settings_apply_only_while_the_name_is_valid_and_something_differs_and_the_team_takes_them()
    {
        Boot();
        AdminScreen admin = OpenAdmin();
        ActionButton apply = admin.m_ApplyButton!;
        string name = Club.TeamName;
        Assert.False(apply.Interactable);

        // Two letters are too few, and \"Owl\" below shows that three are enough.
        admin.m_NameInput!.Text = "Ab";
        Assert.False(apply.Interactable);
        // The field takes no more than the longest valid name.
        admin.m_NameInput.Text = "Seventeen letters";
        Assert.Equal(16, admin.m_NameInput.Text.Length);
        Assert.False(AdminScreen.IsValidName("Seventeen letters"));
        Assert.True(AdminScreen.IsValidName("Sixteen letters!"));
        // Seven characters is a valid length, so it is the markup in the name that keeps the
        // button off.
        admin.m_NameInput.Text = "<b>Owls";
        Assert.False(apply.Interactable);
        admin.m_NameInput.Text = "Owl";
        Assert.True(apply.Interactable);
        // Typing the stored name again turns the button off: the form is compared with the team's
        // values, and having been edited does not count.
        admin.m_NameInput.Text = name;
        Assert.False(apply.Interactable);

        int state = (int)Club.RecruitmentState;
        // Any state but the present one will do: 1 gives 2, and 0 or 2 gives 1.
        int other = state == 1 ? 2 : 1;
        // Filling the options again sets the toggles without events; each toggle's light still follows.
        admin.m_RecruitmentToggles[other]!.IsOn = true;
        admin.SetupAdminOptions();
        // Builds one expected value per toggle, true only at the team's state. With state 0 the
        // first light is on and the rest are off, although another toggle was turned on just
        // before. Single also requires exactly one light per toggle.
        Assert.Equal(Enumerable.Range(0, admin.m_RecruitmentToggles.Length).Select(i => i == state), admin.m_RecruitmentToggles.Select(t => t!.onContainers.Single()!.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, admin.m_TagToggles.Length).Select(i => Club.Tags.Contains((TeamsData.Tag)i)), admin.m_TagToggles.Select(t => t!.onContainers.Single()!.ActiveSelf));
        admin.m_RecruitmentToggles[other]!.IsOn = true;
        Assert.True(apply.Interactable);
        admin.m_RecruitmentToggles[state]!.IsOn = true;
        Assert.False(apply.Interactable);

        // A tag the team lacks turned on and off again leaves the tags as they were.
        Settle(100);
        // First throws if the team already has every tag, so this step needs a team with at least
        // one to spare.
        int unused = Enumerable.Range(0, (int)TeamsData.Tag.COUNT).First(t => !Club.Tags.Contains((TeamsData.Tag)t));
        admin.m_TagToggles[unused]!.IsOn = true;
        Assert.True(apply.Interactable);
        admin.m_TagToggles[unused]!.IsOn = false;
        Assert.False(apply.Interactable);

        admin.m_NameInput.Text = "Night Owls";
        // Toggle indexes match the enum's values: index 2 is stored as Locked, which is checked
        // after the save.
        admin.m_RecruitmentToggles[2]!.IsOn = true;
        apply.Click();
        Until(() => Club.TeamName == "Night Owls");
        Assert.Equal(TeamsData.RecruitmentState.Locked, Club.RecruitmentState);
        Until(() => UIManager.instance!.currentScreen is TeamScreen);
    }

    [Fact]
    public void A_player_creates_a_team_with_his_own_badge_and_it_races_in_the_running_season()
    {
        Boot();
        SetPlayer("GameData", ("Tokens", 1000));
        // The client's own copy is set as well, so the screen sees the tokens without waiting for
        // an update.
        Game.UserData.gameData!.Tokens = 1000;
        UIManager.instance!.ChangeScreen(nameof(TransferScreen), true);
        Current<TransferScreen>().m_CreateTeamButton!.Click();
        AdminScreen admin = Current<AdminScreen>();
        Assert.Equal(AdminScreen.Mode.Create, admin.m_Mode);
        Assert.Contains("TMPMoneyIcon", admin.m_ApplyButton!.Label);
        // The name is still missing, so the team cannot be created yet.
        Assert.False(admin.m_ApplyButton.Interactable);

        admin.m_EditTeamBadge!.Click();
        BadgeCreatorScreen creator = Current<BadgeCreatorScreen>();
        Until(() => creator.m_LogoCells[3].Root!.ActiveSelf);
        creator.m_LogoCells.First(c => c.Id == 3).Toggle!.IsOn = true;
        creator.m_ApplyButton!.Click();
        // Here Apply returns to the settings with the badge held in m_CreateTeamData. There is no
        // team to store it on until the creation itself is sent.
        admin = Current<AdminScreen>();
        Assert.Equal(3, admin.m_CreateTeamData.TeamCosmetics[1]);

        admin.m_NameInput!.Text = "Apex Owls";
        Assert.True(admin.m_ApplyButton!.Interactable);
        admin.m_ApplyButton.Click();
        // The player already has a team after booting, so the wait is for the new name; a team
        // merely being present would prove nothing.
        Until(() => AtHub && Game.TeamsData.PlayerTeamData?.TeamName == "Apex Owls");

        Assert.True(Club.IsTeamLeader(Uid));
        Assert.Equal(3, Club.TeamCosmetics[1]);
        Assert.True(Club.ActiveSeason);
        // The team may be on either side of a pairing. The races reach the client separately from
        // the team, hence a second wait.
        Until(() => Game.SeasonsData.CombinedRaces.Any(r => r.Rivals.Any(p => p.TeamA == Club.ID || p.TeamB == Club.ID)));
    }

    [Fact]
    public void A_player_short_of_tokens_is_sent_to_the_store_and_no_team_is_made()
    {
        Boot();
        string before = Club.ID;
        UIManager.instance!.ChangeScreen(nameof(TransferScreen), true);
        Current<TransferScreen>().m_CreateTeamButton!.Click();
        AdminScreen admin = Current<AdminScreen>();
        admin.m_NameInput!.Text = "Poor Owls";
        // The price is checked on the click, not by the button's state: a valid name is enough to
        // press it. This test gives the player no tokens and relies on his starting amount being
        // too small.
        admin.m_ApplyButton!.Click();
        Until(() => UIManager.instance!.currentScreen is StoreScreen);
        Assert.Equal(before, Club.ID);
    }

    [Fact]
    public void An_invitation_from_another_leader_is_listed_on_the_transfer_screen_and_accepting_it_moves_the_player()
    {
        Boot();
        SecondPlayer leader = Other("Other Leader");
        // Join leaves him with 0 tokens. Seed writes the document as a whole, so the other fields
        // are repeated beside the new amount.
        leader.Seed("GameData", new JsonObject { ["XPLevel"] = 10, ["Tokens"] = 1000, ["NationalityID"] = 44, ["TeamID"] = "", ["SentTeamRequests"] = new JsonArray(), ["SentTeamInvites"] = new JsonArray() });
        string theirs = leader.Call("team-createteam", new { CurrentTeamId = "", DisplayName = "Far Away", MinLevelIndex = 0, TeamCosmetics = new[] { 1, 1, 1, 0, 0 }, Tags = Array.Empty<int>(), RecruitState = 0 })["UserData"]!["TeamID"]!.GetValue<string>();
        Assert.Equal(0, leader.Call("team-inviteusertoteam", new { TeamId = theirs, MemberRecipient = Uid })["ResponseCode"]!.GetValue<int>());
        // The invitation must have reached the client's data before the transfer screen is opened
        // to list it.
        Until(() => Game.UserData.subscribedData?.ReceivedTeamInvites.Exists(i => i.TeamId == theirs) == true);

        UIManager.instance!.ChangeScreen(nameof(TransferScreen), true);
        TransferScreen transfer = Current<TransferScreen>();
        Until(() => transfer.m_TeamInvitationsObject!.ActiveSelf);
        UITransferTeamEntry row = transfer.m_InvitationTeamEntries[0];
        Assert.Equal(theirs, row.data!.ID);
        Assert.Equal(UITransferTeamEntry.Mode.Invited, row.mode);
        Assert.False(transfer.m_JoinTeamRequestsObject!.ActiveSelf);
        // The answer buttons sit clear of every word the row shows.
        Settle(200);
        // The row has a button on its own object too, which is left out; what remains must be the
        // accept and the reject button.
        Rect[] answers = row.GameObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && b.GameObject != row.GameObject).Select(b => b.RectTransform.ScreenRect).ToArray();
        Assert.Equal(2, answers.Length);
        // A label centred inside a button is that button's caption and is skipped. With a button
        // from x 800 to 900, a label from 500 to 820 has its centre at 660, so it is tested and
        // fails for overlapping.
        foreach (Label label in row.GameObject.GetComponentsInChildren<Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0))
            if (!answers.Any(a => a.Contains(label.RectTransform.ScreenRect.Center)))
                Assert.False(answers.Any(a => a.Overlaps(label.RectTransform.ScreenRect)), label.Name + " \"" + label.Text + "\" runs under an answer button");

        // Accepting asks for confirmation first, whereas the rejection in the next test takes
        // effect without a dialog.
        row.OnAcceptInviteButton();
        Confirm();
        Until(() => AtHub && Game.TeamsData.PlayerTeamData?.ID == theirs);
        Assert.NotNull(Club.GetTeamMember(Uid));
    }

    [Fact]
    public void A_declined_invitation_leaves_the_panel_at_once_and_the_backend_drops_it()
    {
        Boot();
        SecondPlayer leader = Other("Other Leader");
        leader.Seed("GameData", new JsonObject { ["XPLevel"] = 10, ["Tokens"] = 1000, ["NationalityID"] = 44, ["TeamID"] = "", ["SentTeamRequests"] = new JsonArray(), ["SentTeamInvites"] = new JsonArray() });
        string theirs = leader.Call("team-createteam", new { CurrentTeamId = "", DisplayName = "Far Away", MinLevelIndex = 0, TeamCosmetics = new[] { 1, 1, 1, 0, 0 }, Tags = Array.Empty<int>(), RecruitState = 0 })["UserData"]!["TeamID"]!.GetValue<string>();
        leader.Call("team-inviteusertoteam", new { TeamId = theirs, MemberRecipient = Uid });
        // Exactly one invitation is needed, because the panel closes only when the rejected one
        // was the last.
        Until(() => Game.UserData.subscribedData?.ReceivedTeamInvites.Count == 1);
        UIManager.instance!.ChangeScreen(nameof(TransferScreen), true);
        TransferScreen transfer = Current<TransferScreen>();
        Until(() => transfer.m_TeamInvitationsObject!.ActiveSelf);

        transfer.m_InvitationTeamEntries[0].OnRejectInviteButton();
        // Gone from the view before the backend has answered: with no invitation left the panel closes.
        Assert.Empty(Game.UserData.subscribedData!.ReceivedTeamInvites);
        Assert.False(transfer.m_TeamInvitationsObject!.ActiveSelf);
        Assert.Empty(leader.Document("SubscribedData")?["ReceivedTeamInvites"]?.AsArray() ?? new JsonArray());
        // Searches the raw text, so it depends on the store writing JSON without spaces.
        Until(() => World.Services.Store.ReadDocument("Users/" + Uid + "/PlayerData/SubscribedData")!.Contains("\"ReceivedTeamInvites\":[]"));
    }

    [Fact]
    public void The_leader_sees_join_requests_accepts_one_and_declines_the_other()
    {
        Boot();
        SecondPlayer wanted = Other("Wanted Driver");
        SecondPlayer unwanted = Other("Other Driver");
        string teamId = Club.ID;
        Assert.Equal(0, wanted.Call("team-sendjointeamapplication", new { NewTeamId = teamId, CurrentTeamId = "" })["ResponseCode"]!.GetValue<int>());
        Assert.Equal(0, unwanted.Call("team-sendjointeamapplication", new { NewTeamId = teamId, CurrentTeamId = "" })["ResponseCode"]!.GetValue<int>());
        // Both requests must have arrived before the screen opens, since the row count is checked
        // as soon as the panel shows.
        Until(() => Club.ReceivedJoinRequests.Count == 2);
        Assert.Equal(2, UITransferTeamButton.GetValidRequestsCount(Club.ReceivedJoinRequests));

        UIManager.instance!.ChangeScreen(nameof(TransferScreen), true);
        TransferScreen transfer = Current<TransferScreen>();
        Until(() => transfer.m_JoinTeamRequestsObject!.ActiveSelf);
        // Entries without a request can remain in the array as inactive objects, so only active
        // ones count. The rows are then found by user id, which leaves their order free.
        UITransferUserEntry[] rows = transfer.m_JoinTeamRequestEntries.Where(r => r.GameObject.ActiveSelf).ToArray();
        Assert.Equal(2, rows.Length);
        UITransferUserEntry accept = rows.Single(r => r.m_ProfileData!.ID == wanted.Uid);
        UITransferUserEntry decline = rows.Single(r => r.m_ProfileData!.ID == unwanted.Uid);
        Assert.Equal("Wanted Driver", accept.m_NameLabel!.Text);

        // The applicant's card opens once his statistics are in.
        Until(() => accept.m_StatsData != null);
        accept.OnShowUserButton();
        var card = DialogBoxes.GetDialog<PlayerDataDialog>()!;
        Until(() => card.IsActive());
        Assert.Equal(wanted.Uid, card.m_ProfileData!.ID);
        card.Hide();

        // The declined request leaves at once; the backend drops it too.
        decline.OnRejectJoinRequestButton();
        Assert.DoesNotContain(Club.ReceivedJoinRequests, r => r.UserId == unwanted.Uid);
        // Looks for the id anywhere in the team's document, so he must be absent from the members
        // as well as from the requests.
        Until(() => !World.Services.Store.ReadDocument("Teams/" + teamId + "/TeamDataCollection/TeamData")!.Contains(unwanted.Uid));
        accept.OnAcceptJoinRequestButton();
        // The row is hidden within the call itself; the membership comes from the backend and has
        // to be waited for.
        Assert.False(accept.GameObject.ActiveSelf);
        Until(() => Club.GetTeamMember(wanted.Uid) != null);
        Assert.Null(Club.GetTeamMember(unwanted.Uid));
        // Join gave him an empty TeamID, so this value shows that the backend updated the
        // applicant's own document along with the team's.
        Assert.Equal(teamId, wanted.Document("GameData")!["TeamID"]!.GetValue<string>());
    }
}
