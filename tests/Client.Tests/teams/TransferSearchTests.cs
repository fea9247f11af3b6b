/*
 * Tests how the transfer screen searches for teams, mixes the results and fills free rows with bot
 * teams. The constructor boots a client whose team session is a fake: each query is recorded in
 * m_Requests and answered by m_Answer, either posted to the loop or, while m_Hold is set, kept in
 * m_Held for the test to deliver. A test sets m_Answer first, then calls OpenForced, which returns
 * when the screen's opening search is over. It then checks the requests sent, the teams retrieved
 * and the rows shown.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Teams;

/// <summary>The transfer screen's tiered search, name search and bot teams, with the team queries answered by script.</summary>
public sealed class TransferSearchTests : IDisposable
{
    private const int N = TransferScreen.SEARCH_ROWS;
    /// <summary>
    /// Queries with this value ask for the player's own nation, those with -1 for teams of any.
    /// </summary>
    private const int PLAYER_NATION = 50;
    private readonly ClientHarness m_H = new();
    /// <summary>
    /// In the order sent, which tells the stages apart: the first three belong to stage one.
    /// </summary>
    private readonly List<CloudData.SearchForTeamsRequest> m_Requests = new();
    /// <summary>
    /// Answers waiting to be delivered by hand, each already holding its result.
    /// </summary>
    private readonly List<Action> m_Held = new();
    /// <summary>
    /// Decides what a query finds; null makes it fail. It finds nothing unless a test replaces it.
    /// </summary>
    private Func<CloudData.SearchForTeamsRequest, List<TeamsData.TeamData>?> m_Answer = _ => [];
    private bool m_Hold;

    /// <summary>
    /// The fakes have to be in the context before BootToHub, so that the client runs on them from
    /// the start.
    /// </summary>
    public TransferSearchTests()
    {
        var balance = new BalanceDataDocument();
        // The member ranges of the three tiers. Their lower bounds 10, 4 and 0 are how the tests
        // recognise a query's tier, so IsHigh and IsMedium must change together with them.
        balance.BalanceDataArray["QueryTeamsHigh"] = [10, 15];
        balance.BalanceDataArray["QueryTeamsMedium"] = [4, 10];
        balance.BalanceDataArray["QueryTeamsLow"] = [0, 4];
        balance.BalanceDataFloat["TransferScreenNationalityWeight"] = 0.5f;
        balance.FeatureToggles["TransferScreenPriorityHighMemberCountTeams"] = true;
        ClientContext context = m_H.Driver.Loop.Services.Get<ClientContext>()!;
        var session = new FakeTeamsSession { Balance = balance };
        context.TeamsSession = session;
        // Wraps the session's player and changes only his nationality.
        context.Player = new PlayerOfNation(context.Player, PLAYER_NATION);
        session.OnSearch = (request, onResult, onError) =>
        {
            m_Requests.Add(request);
            // Evaluated when the query is sent, not when it is answered. A held answer thus keeps
            // the result of its own search even if m_Answer is replaced meanwhile.
            List<TeamsData.TeamData>? teams = m_Answer(request);
            Action answer = teams == null
                ? () => onError?.Invoke(new CloudFunctions.ExecutedFunctionError { ErrorMessage = "query failed" })
                : () => onResult?.Invoke(teams);
            // Neither way answers inside the call itself, so the screen meets its replies later,
            // as it would with a real backend.
            if (m_Hold)
                m_Held.Add(answer);
            else
                m_H.Driver.Loop.Posts.Post(answer);
        };
        m_H.BootToHub();
    }

    public void Dispose()
    {
        m_H.Dispose();
    }

    /// <summary>
    /// The member counts run in threes from the given number: a base of 11 and five teams give 11,
    /// 12, 13, 11, 12. The IDs are the prefix and the index, so a test can tell by the prefix which
    /// query a team came from.
    /// </summary>
    private static List<TeamsData.TeamData> Teams(string prefix, int count, int members) =>
        Enumerable.Range(0, count).Select(i => new TeamsData.TeamData { ID = prefix + i, TeamName = prefix + " " + i, RealMembersAmount = members + i % 3, TeamCosmetics = [0, 0, 0, 0, 0] }).ToList();

    /// <summary>
    /// Opening starts a search without a click, so m_Answer must be scripted beforehand. Returns
    /// once that search has ended.
    /// </summary>
    private TransferScreen OpenForced()
    {
        m_H.UI.GetScreen<TransferScreen>(s => s.ShowForced());
        m_H.RunUntil(() => m_H.UI.currentScreen is TransferScreen { isUIActive: true });
        var screen = (TransferScreen)m_H.UI.currentScreen!;
        m_H.RunUntil(() => !screen.m_Searching);
        return screen;
    }

    private static bool IsHigh(CloudData.SearchForTeamsRequest r) => r.MinimumMembersAmount == 10;

    private static bool IsMedium(CloudData.SearchForTeamsRequest r) => r.MinimumMembersAmount == 4;

    private static int ShownRows(TransferScreen s) => s.m_SearchedTeamEntries.Count(e => e.GameObject.ActiveSelf);

    /// <summary>
    /// Stage one sends three queries: national high, international high and national medium. The
    /// script gives each its own ID prefix, so the mix can be counted.
    /// </summary>
    [Fact]
    public void Stage_one_lists_the_national_high_band_then_mixes_by_weight_and_shows_the_fullest_first()
    {
        m_Answer = r => IsHigh(r) && r.NationalityID == PLAYER_NATION ? Teams("hn", 3, 13)
            : IsHigh(r) ? Teams("ha", 5, 11)
            : IsMedium(r) && r.NationalityID == PLAYER_NATION ? Teams("mn", 5, 5)
            : [];
        TransferScreen screen = OpenForced();

        Assert.Equal(3, m_Requests.Count); // the list was full enough after stage 1
        // With eight rows this is 16, 8 and 8.
        Assert.Equal([2 * N, N, N], m_Requests.Select(r => r.MaxResults));
        Assert.All(m_Requests, r => Assert.Equal(("", false), (r.Name, r.IncludeCurrentTeam)));
        Assert.Equal(N - 1, screen.m_RetrievedTeams.Count);
        // The three national high teams all get in. Of the seven places four are left, and a
        // weight of 0.5 splits them into two international and two national.
        Assert.Equal((3, 2, 2), (screen.m_RetrievedTeams.Count(t => t.ID.StartsWith("hn")), screen.m_RetrievedTeams.Count(t => t.ID.StartsWith("ha")), screen.m_RetrievedTeams.Count(t => t.ID.StartsWith("mn"))));
        // Compares member counts alone, so teams of equal size may stand in either order.
        Assert.Equal(screen.m_RetrievedTeams.OrderByDescending(t => t.RealMembersAmount).Select(t => t.RealMembersAmount), screen.m_RetrievedTeams.Select(t => t.RealMembersAmount));
        Assert.Equal(N - 1, ShownRows(screen));
        Assert.False(screen.m_SearchedTeamEntries[N - 1].GameObject.ActiveSelf);
        Assert.True(screen.m_SearchButton!.Interactable && screen.m_RefreshButton!.Interactable);
    }

    /// <summary>
    /// At a weight of 0.5, three free rows would be 1.5 each. The priority flag decides who gets
    /// the odd row: international with it (2, 1), national without (1, 2). With four rows and
    /// nothing international, all four go national; with only one national team, the other three go
    /// international.
    /// </summary>
    [Theory]
    [InlineData(3f, true, 9, 9, 2, 1)]
    [InlineData(3f, false, 9, 9, 1, 2)]
    [InlineData(4f, true, 0, 5, 0, 4)] // the international shortfall moves to the national side
    [InlineData(4f, true, 5, 1, 3, 1)] // and the other way round
    [InlineData(0f, true, 9, 9, 0, 0)]
    public void The_mix_splits_the_free_rows_by_weight_and_moves_shortfalls(float free, bool priority, int international, int national, int takeI, int takeN) =>
        Assert.Equal((takeI, takeN), TransferScreen.MixTakes(free, 0.5f, priority, international, national));

    [Fact]
    public void In_arabic_the_rows_and_the_search_row_read_from_the_right_and_come_back_in_english()
    {
        m_Answer = r => IsHigh(r) ? Teams("A", N, 10) : [];
        TransferScreen screen = OpenForced();
        GameObject row = screen.m_SearchedTeamEntries[0].GameObject;
        GameObject search = screen.m_SearchNameField!.GameObject;
        // Climbs from the field to its ancestor named Search, which holds both the field and the
        // button.
        while (search.Name != "Search")
            search = search.Parent!;
        float X(GameObject? node) => node!.GetComponent<RectTransform>()!.ScreenRect.Center.X;
        (float Badge, float Pill, float Field, float Button) Sides() =>
            (X(row.Find("TeamBadge")), X(row.Find("RegularMode")), X(search.Find("SearchNameField")), X(search.Find("SearchButton")));

        var english = Sides();
        // Fixes the left-to-right order first, so that the Arabic check proves a real reversal.
        Assert.True(english.Badge < english.Pill && english.Field < english.Button, english.ToString());
        try
        {
            // The language is static and shared with other tests, so the finally block sets
            // English again even when an assertion fails.
            Localisation.SetCurrentLanguage(DeviceLanguage.Arabic, load: true);
            m_H.Frames(2);
            var arabic = Sides();
            Assert.True(arabic.Badge > arabic.Pill && arabic.Field > arabic.Button, arabic.ToString());
        }
        finally
        {
            Localisation.SetCurrentLanguage(DeviceLanguage.English, load: true);
        }
        m_H.Frames(2);
        // Compares exact positions: the mirroring has to be undone completely, not just turned the
        // right way round.
        Assert.Equal(english, Sides());
    }

    /// <summary>
    /// Both high queries return the same two teams. Counted twice they would use up places, so
    /// duplicates have to go before the free rows are worked out.
    /// </summary>
    [Fact]
    public void A_team_found_twice_is_listed_once_and_its_copy_leaves_a_row_for_stage_two()
    {
        List<TeamsData.TeamData> shared = Teams("both", 2, 12);
        m_Answer = r => IsHigh(r) ? shared : r.MinimumMembersAmount == 0 && r.NationalityID == -1 ? Teams("low", 9, 1) : [];
        TransferScreen screen = OpenForced();

        // Two distinct teams leave the list short, so stage two adds three more queries. Twice the
        // five free places would be 10, which the limit cuts to 8.
        Assert.Equal(6, m_Requests.Count);
        Assert.Equal(screen.m_RetrievedTeams.Count, screen.m_RetrievedTeams.Select(t => t.ID).Distinct().Count());
        Assert.Equal(2, screen.m_RetrievedTeams.Count(t => t.ID.StartsWith("both")));
        // Two shared teams and five of the nine low ones make seven.
        Assert.Equal(N - 1, screen.m_RetrievedTeams.Count); // the filler walk stops at N - 1
        // Stage 2 asks for twice the rows still free, at most N.
        Assert.All(m_Requests.Skip(3), r => Assert.Equal(Math.Min(N, 2 * (N - 2 - 1)), r.MaxResults));
    }

    /// <summary>
    /// Runs on the default script, which finds nothing in either stage.
    /// </summary>
    [Fact]
    public void When_nothing_is_found_every_row_shows_a_bot_team_of_the_players_nationality()
    {
        TransferScreen screen = OpenForced();

        Assert.Equal(6, m_Requests.Count);
        // Bot teams fill all N rows, one more than the real teams reach in the mixed lists above.
        Assert.Equal(N, screen.m_RetrievedTeams.Count);
        Assert.All(screen.m_RetrievedTeams, t =>
        {
            Assert.True(t.Fake && t.HasFreeSpace);
            // Bot teams share a single ID, so nothing may tell them apart by it.
            Assert.Equal(TransferScreen.FAKE_TEAM_ID, t.ID);
            Assert.Equal(PLAYER_NATION, t.NationalityId);
            Assert.Equal(t.TeamName.ToUpperInvariant(), t.TeamNameUpper);
            Assert.Equal(5, t.TeamCosmetics.Length);
            Assert.Equal(TeamsData.RecruitmentState.Open, t.RecruitmentState);
        });
        Assert.Equal(N, ShownRows(screen));
    }

    /// <summary>
    /// The same screen object serves both modes, so its layout has to follow the mode each time it
    /// is shown.
    /// </summary>
    [Fact]
    public void The_optional_screen_starts_below_its_top_bar_and_the_forced_one_at_the_top()
    {
        TransferScreen forced = OpenForced();
        float Top() => forced.GameObject.Find("Title")!.GetComponent<RectTransform>()!.ScreenRect.Y;
        m_H.Frames(2);
        Assert.False(forced.NavigationSettings.showTopBar);
        Assert.True(Top() < NavigationLooks.TOP_BAR_HEIGHT);

        // Leaves the screen first, so that the next change really enters it again, this time
        // without ShowForced.
        m_H.UI.ChangeScreen("SeasonScreen", false);
        m_H.UI.ChangeScreen(nameof(TransferScreen), true);
        m_H.Frames(2);
        Assert.Equal(TransferScreen.Mode.Optional, forced.m_Mode);
        Assert.True(forced.NavigationSettings.showTopBar);
        Assert.True(Top() >= NavigationLooks.TOP_BAR_HEIGHT);
    }

    [Fact]
    public void A_bot_teams_question_answers_yes_or_no_in_the_words_the_quit_question_uses()
    {
        TransferScreen screen = OpenForced();
        UITransferTeamEntry row = screen.m_SearchedTeamEntries[0];
        // Nothing was scripted, so the first row is sure to hold a bot team.
        Assert.True(row.data!.Fake);
        row.m_ShowTeamButton[0]!.Click();
        var question = m_H.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        m_H.RunUntil(() => question.IsActive());
        Assert.Equal(UIText.Get(8000827), question.m_ContinueButton!.Label);
        Assert.Equal(UIText.Get(8000828), question.m_CancelButton!.Label);
        Assert.Equal(UIText.Get(LocId.QuitConfirmCancel.v), question.m_ContinueButton.Label);
    }

    /// <summary>
    /// A name counts as taken whatever its case: the real team here carries the first bot look's
    /// name in capitals, and that look must then be left out.
    /// </summary>
    [Fact]
    public void A_list_never_offers_two_teams_of_one_name_however_often_it_is_filled_with_bot_teams()
    {
        TransferScreen screen = OpenForced();
        string botName = screen.m_BotsBalanceData!.DefaultTeams[0].TeamName;
        // A real team that happens to carry a bot look's name, in upper case.
        m_Answer = r => IsHigh(r) && r.NationalityID == PLAYER_NATION
            ? [new TeamsData.TeamData { ID = "real", TeamName = botName.ToUpperInvariant(), RealMembersAmount = 12, HasRealMembers = true, TeamCosmetics = [0, 0, 0, 0, 0] }]
            : [];
        // Turns on filling with bot teams although a real one was found.
        screen.m_FakeTeamEnabled = true;
        for (int search = 0; search < 12; search++)
        {
            screen.SearchForTeams();
            // Waits for the search to begin before waiting for its end. Otherwise the second wait
            // could pass at once, on the state before the search.
            m_H.RunUntil(() => screen.m_Searching);
            m_H.RunUntil(() => !screen.m_Searching);
            List<string> names = screen.m_SearchedTeamEntries.Where(e => e.GameObject.ActiveSelf).Select(e => e.m_TeamName!.Text.ToUpperInvariant()).ToList();
            Assert.Equal(N, names.Count);
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.Equal("real", screen.m_RetrievedTeams[0].ID);
        }
    }

    [Fact]
    public void Bot_teams_share_one_id_yet_each_look_gets_its_own_badge()
    {
        // Loading the cosmetics takes real time and not just frames, so this waits by the clock,
        // for at most a minute.
        m_H.Driver.RunUntilReal(() => Game.instance!.teamCosmeticsManager.isLoaded, TimeSpan.FromSeconds(60));
        TransferScreen screen = OpenForced();

        var badges = screen.m_SearchedTeamEntries.Select(e => (Looks: string.Join(",", e.data!.TeamCosmetics), Entry: e.m_TeamBadge!.entry!)).ToList();
        // Compares every pair: equal looks must share one badge entry and different looks must
        // not. A badge stored by team ID alone would fail, as the bot teams have the same ID.
        foreach (var a in badges)
        {
            foreach (var b in badges)
                Assert.Equal(a.Looks == b.Looks, ReferenceEquals(a.Entry, b.Entry));
            // The first three cosmetics are the badge background, the logo and the colours, in
            // that order.
            Assert.Equal(string.Join(",", a.Entry.BadgeBgId, a.Entry.LogoId, a.Entry.TeamColoursId), string.Join(",", a.Looks.Split(',').Take(3)));
        }
    }

    /// <summary>
    /// Three real teams are found, and at first the other rows stay empty. Only a failed join turns
    /// on the bot teams, which then stand behind the real ones.
    /// </summary>
    [Fact]
    public void After_a_refused_join_the_free_rows_fill_with_bot_teams_behind_the_real_ones()
    {
        m_Answer = r => IsHigh(r) && r.NationalityID == -1 ? Teams("ha", 3, 11) : [];
        TransferScreen screen = OpenForced();
        Assert.Equal(3, screen.m_RetrievedTeams.Count);

        screen.OnTeamJoinFailed();
        Assert.Equal(N, screen.m_RetrievedTeams.Count);
        Assert.All(screen.m_RetrievedTeams.Take(3), t => Assert.False(t.Fake));
        Assert.All(screen.m_RetrievedTeams.Skip(3), t => Assert.True(t.Fake));

        // It stays on for every later search of the screen.
        screen.SearchForTeams();
        // Gives the search two frames to start, so the wait below does not end before it has
        // begun.
        m_H.Frames(2);
        m_H.RunUntil(() => !screen.m_Searching);
        Assert.Equal(N, screen.m_RetrievedTeams.Count);
    }

    [Fact]
    public void A_name_search_asks_once_in_upper_case_and_shows_only_what_it_found()
    {
        TransferScreen screen = OpenForced();
        // Drops the queries of the opening search, so that the one counted below is the name
        // search.
        m_Requests.Clear();
        m_Answer = r => r.Name.Length > 0 ? Teams("named", 2, 3) : [];
        screen.m_SearchNameField!.Text = "Red Line";
        screen.SearchForTeams();
        m_H.Frames(2);
        m_H.RunUntil(() => !screen.m_Searching);

        CloudData.SearchForTeamsRequest request = Assert.Single(m_Requests);
        // A name search goes out in capitals, with no nationality and a limit of one screenful.
        Assert.Equal(("RED LINE", N, -1), (request.Name, request.MaxResults, request.NationalityID));
        Assert.Equal(["named0", "named1"], screen.m_RetrievedTeams.Select(t => t.ID).Order()); // shuffled, not sorted
        Assert.Equal(2, ShownRows(screen));

        m_Answer = _ => [];
        screen.SearchForTeams();
        m_H.Frames(2);
        m_H.RunUntil(() => !screen.m_Searching);
        Assert.Empty(screen.m_RetrievedTeams); // no bot teams for a name that matched nothing
        Assert.Equal(0, ShownRows(screen));
    }

    /// <summary>
    /// Null from the script makes the medium queries fail. The search must still finish, or the
    /// buttons would stay off and the forced player would be stuck.
    /// </summary>
    [Fact]
    public void A_failed_query_ends_the_search_with_bot_teams_so_a_forced_player_can_still_choose()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] query failed");
        m_Answer = r => IsMedium(r) ? null : [];
        TransferScreen screen = OpenForced();

        Assert.False(screen.m_Searching);
        Assert.Equal(N, ShownRows(screen));
        Assert.All(screen.m_RetrievedTeams, t => Assert.True(t.Fake));
        Assert.True(screen.m_SearchButton!.Interactable && screen.m_RefreshButton!.Interactable);
    }

    /// <summary>
    /// Starts a second search while the answers to the first are still held, then delivers the old
    /// ones first. The screen has to tell by itself that they are out of date.
    /// </summary>
    [Fact]
    public void Replies_of_an_earlier_search_do_not_leak_into_the_next_one()
    {
        TransferScreen screen = OpenForced();
        m_Hold = true;
        m_Answer = _ => Teams("old", 5, 12);
        screen.SearchForTeams();
        m_H.Frames(2);
        // A copy, because m_Held is emptied next to collect the second search's answers
        // separately.
        List<Action> stale = new(m_Held);
        m_Held.Clear();
        m_Answer = r => IsHigh(r) && r.NationalityID == -1 ? Teams("new", 2, 12) : [];
        screen.SearchForTeams();
        m_H.Frames(2);
        foreach (Action answer in stale)
            answer();
        // Switched off before the new answers are delivered. They set off further queries, which
        // would otherwise be held with nobody to release them.
        m_Hold = false;
        foreach (Action answer in m_Held.ToList())
            answer();
        m_Held.Clear();
        m_H.RunUntil(() => !screen.m_Searching);

        Assert.DoesNotContain(screen.m_RetrievedTeams, t => t.ID.StartsWith("old"));
        Assert.Equal(2, screen.m_RetrievedTeams.Count(t => t.ID.StartsWith("new")));
    }

    /// <summary>The session's player, of the test's nationality.</summary>
    private sealed class PlayerOfNation(IPlayerView player, int nationality) : IPlayerView
    {
        public string SignedInUserId => player.SignedInUserId;
        public string PlayerTeamId => player.PlayerTeamId;
        public string PlayerNationalTeamId => player.PlayerNationalTeamId;
        public string ProfileTeamId => player.ProfileTeamId;
        /// <summary>
        /// The one member that does not pass through to the wrapped player.
        /// </summary>
        public int NationalityId => nationality;
        public int XPLevel => player.XPLevel;
        public int Level => player.Level;
        public int Tokens => player.Tokens;
        public bool HasPremiumSeasonPass => player.HasPremiumSeasonPass;
        public List<TeamsData.JoinTeamInvite>? SentTeamRequests => player.SentTeamRequests;
        public List<TeamsData.JoinTeamInvite>? SentTeamInvites => player.SentTeamInvites;
        public List<TeamsData.JoinTeamInvite>? ReceivedTeamInvites => player.ReceivedTeamInvites;
        public RemovedFromTeam? RemovedFromTeam => player.RemovedFromTeam;
        public SeasonTransfers CurrentSeasonTransfers => player.CurrentSeasonTransfers;
        public void ApplyJoinedPlayerData(string? gameDataJson, string? profileJson) => player.ApplyJoinedPlayerData(gameDataJson, profileJson);
    }
}
