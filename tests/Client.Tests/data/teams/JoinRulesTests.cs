
/*
 * Checks the rules for requesting and joining a team, and the messages shown on refusal, using
 * fakes in place of a backend. The constructor loads a small balance table, fixes the time and
 * attaches a context whose dialogs are recorded in m_Dialogs. Tests then call TeamsData and read
 * the outcome from return values and recorded dialogs. Request ages are made with DaysAgo from the
 * fixed time, so the three-day expiry can be tested exactly at its edge.
 */
namespace Pitwall.Client.Tests.Data.Teams;

/// <summary>The join checks, the request limit and the messages of the response codes, without a backend.</summary>
public sealed class JoinRulesTests : IDisposable
{
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();
    private readonly List<ConfirmationRequest> m_Dialogs;
    /// <summary>
    /// The limits the expected results rest on: three open requests, expiry after three days and
    /// two transfers a season.
    /// </summary>
    private readonly Dictionary<string, int> m_Balance = new() { ["MaxPlayerTeamRequests"] = 3, ["TeamRequestExpireDays"] = 3, ["MaxTeamSeasonTransfers"] = 2, ["CreateTeamHCCost"] = 100 };
    private readonly FakeDataViews m_Views = new();
    private readonly ClientContext m_Context;
    private readonly DateTime m_Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public JoinRulesTests()
    {
        var dialogs = new RecordingDialogs();
        m_Dialogs = dialogs.Confirmations;
        m_Context = m_Views.On(TestContexts.Create(m_Driver.Loop, dialogs));
        foreach ((string key, int value) in m_Balance)
            m_Views.Balance.Ints[key] = value;
        // The lowest player level for each band index: band 0 needs level 1, band 1 level 5 and
        // band 2 level 10.
        m_Views.Balance.Arrays["TeamMinLevels"] = new[] { 1, 5, 10 };
        ServerTime.SetOffsetForTests(TimeSpan.Zero, true);
        m_Context.DeviceClock = new FakeDeviceClock(() => m_Now);
        // This value is static and outlives a test, so it is cleared; otherwise a leftover 10
        // could satisfy the level check in the join test.
        StringVariableParser.intValue1 = 0;
    }

    public void Dispose()
    {
        // The context was built on the driver's loop, so it is detached before the driver is
        // disposed.
        m_Context.Detach();
        m_Driver.Dispose();
    }

    private long DaysAgo(double days) => new DateTimeOffset(m_Now.AddDays(-days), TimeSpan.Zero).ToUnixTimeMilliseconds();

    private TeamsData.JoinTeamInvite Sent(double daysAgo) => new() { TeamId = "t" + daysAgo, Timestamp = DaysAgo(daysAgo) };

    /// <summary>
    /// The count runs from the newest request back to the first expired one. Ages 4, 1, 1, 1 leave
    /// three after the expired entry and are refused; 1, 4, 1, 1 leave two and pass. A request
    /// exactly three days old is already expired, so 3, 3, 3 passes.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1, 1 }, true)]
    [InlineData(new double[] { 1, 1, 1 }, false)]
    [InlineData(new double[] { 4, 1, 1 }, true)]
    [InlineData(new double[] { 1, 1, 4 }, true)]
    [InlineData(new double[] { 1, 1, 1, 4 }, true)]
    [InlineData(new double[] { 4, 1, 1, 1 }, false)]
    [InlineData(new double[] { 1, 4, 1, 1 }, true)]
    [InlineData(new double[] { 3, 3, 3 }, true)]
    public void The_requests_after_the_last_expired_one_count_against_the_limit(double[] daysAgo, bool allowed)
    {
        // The list is in the order the requests were made: an expired entry hides the ones before it.
        Assert.Equal(allowed, TeamsData.CanSendNewTeamRequest(daysAgo.Select(Sent).ToList()));
    }

    [Fact]
    public void Valid_requests_are_appended_by_user_or_by_team_without_emptying_the_output()
    {
        var requests = new List<TeamsData.JoinTeamInvite>
        {
            new() { UserId = "u1", TeamId = "a", Timestamp = DaysAgo(1) },
            new() { UserId = "u2", TeamId = "b", Timestamp = DaysAgo(5) },
            new() { UserId = "u3", TeamId = "c", Timestamp = DaysAgo(0.5) },
        };
        var output = new List<string> { "kept" };
        // Each call appends to the list it is given, so the caller clears it when needed. The flag
        // picks the user or the team id, and u2 with team b is missing from both because five days
        // is past expiry.
        TeamsData.GetValidTransferRequests(requests, output, isUserList: true);
        TeamsData.GetValidTransferRequests(requests, output, isUserList: false);
        Assert.Equal(new[] { "kept", "u1", "u3", "a", "c" }, output);
    }

    /// <summary>
    /// Several codes share the general message 8000645. A code outside the handled ones, here 12,
    /// still opens the dialog, with text 0.
    /// </summary>
    [Theory]
    [InlineData(TeamsData.TeamActionResponseCode.NoTransfersRemaining, 8000034)]
    [InlineData(TeamsData.TeamActionResponseCode.TeamIsFull, 8000645)]
    [InlineData(TeamsData.TeamActionResponseCode.CouldntFindUser, 8000645)]
    [InlineData(TeamsData.TeamActionResponseCode.TeamHasInvalidSeason, 8000645)]
    [InlineData(TeamsData.TeamActionResponseCode.NoEmptyTeamsToJoin, 8000645)]
    [InlineData(TeamsData.TeamActionResponseCode.InviteExpired, 8000652)]
    [InlineData(TeamsData.TeamActionResponseCode.ExceededMaxJoinRequests, 8000650)]
    [InlineData(TeamsData.TeamActionResponseCode.MissingSuperLicense, 8000353)]
    [InlineData(TeamsData.TeamActionResponseCode.TakeoverTeamNotEmpty, 8000709)]
    [InlineData((TeamsData.TeamActionResponseCode)12, 0)]
    public void Each_refusal_code_shows_the_games_message_for_it(TeamsData.TeamActionResponseCode code, int text)
    {
        int ran = 0;
        TeamsData.HandleTeamActionResponseCode(code, () => ran++);
        ConfirmationRequest dialog = Assert.Single(m_Dialogs);
        Assert.Equal((0, 8000342, text, 8000641), (dialog.CancelLabel, dialog.ConfirmLabel, dialog.Text, dialog.Title));
        dialog.OnConfirm!();
        // The callback belongs to the confirm button; had the handler also run it at once, the
        // count would be 2.
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// The defaults describe a team that can be joined, so a row states just what makes it fail.
    /// </summary>
    private static TeamsData.TeamData Team(int band = 0, bool free = true, bool players = true) =>
        new() { ID = "T", MinPlayerLevelIdx = band, HasFreeSpace = free, HasRealMembers = players };

    /// <summary>
    /// The two flags are freeJoin and checkLevel, and a text of 0 means the join is allowed. A free
    /// join skips the live-race check but not the level, space or same-season checks.
    /// </summary>
    public static TheoryData<string, TeamsData.TeamData, bool, bool, int> Checks => new()
    {
        { "level below the band, even when free", Team(band: 2), true, true, 8000646 },
        { "an invitation skips the band", Team(band: 2), true, false, 0 },
        { "full", Team(free: false), true, true, 8000645 },
        { "race live for a move", Team(), false, true, 8000648 },
        { "race live does not stop a first team", Team(), true, true, 0 },
        { "no players: the takeover offer", Team(players: false), false, true, 8000708 },
        { "no transfers left", Team(), false, true, 8000664 },
        { "this season's team again, even when free", new TeamsData.TeamData { ID = "gone", HasFreeSpace = true, HasRealMembers = true }, true, true, 8000647 },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_first_failed_join_check_shows_its_message_and_sends_nothing(string name, TeamsData.TeamData team, bool freeJoin, bool checkLevel, int text)
    {
        // Level 6 meets bands 0 and 1 but not band 2, which asks for level 10.
        m_Views.Player.XPLevel = 6;
        // The player's state is taken from the row's name, so renaming a "race live" or "no
        // transfers left" row changes what it tests.
        m_Views.Session.CurrentRaceIsLive = name.StartsWith("race live", StringComparison.Ordinal);
        // Two used transfers reach the season maximum of 2. The team "gone" is in the history for
        // every row, but just one row tries to join it.
        m_Views.Player.CurrentSeasonTransfers = new SeasonTransfers(name == "no transfers left" ? 2 : 0, new[] { "gone" });

        bool passed = m_Views.NewTeamsData().CheckCanJoinTeam(team, freeJoin, checkLevel);

        Assert.Equal(text == 0, passed);
        Assert.Equal(text == 0 ? Array.Empty<int>() : new[] { text }, m_Dialogs.Select(d => d.Text));
        if (text == 8000646)
            Assert.Equal(10, StringVariableParser.intValue1);
    }

    /// <summary>
    /// Of the two invitations, the nine-day-old one has expired, leaving 1. A leader also gets the
    /// applications aged 0.1 and 2 days, making 3; the one at exactly three days no longer counts.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void The_transfer_badge_counts_received_invitations_and_for_the_leader_the_teams_applications(bool leader, int expected)
    {
        m_Views.Player.SignedInUserId = "me";
        m_Views.Player.ReceivedTeamInvites = new List<TeamsData.JoinTeamInvite> { new() { TeamId = "x", Timestamp = DaysAgo(1) }, new() { TeamId = "y", Timestamp = DaysAgo(9) } };
        var teams = new TeamsData(m_Views.Player, m_Views.Balance, m_Views.Session)
        {
            PlayerTeamData = new TeamsData.TeamData
            {
                Members = { new TeamsData.TeamMember { UserID = "me", Leader = leader } },
                ReceivedJoinRequests = { new() { UserId = "a", Timestamp = DaysAgo(0.1) }, new() { UserId = "b", Timestamp = DaysAgo(2) }, new() { UserId = "c", Timestamp = DaysAgo(3) } },
            },
        };
        Assert.Equal(expected, teams.GetTotalTransferNotifications());
        // Without the player's team data set, the total is 0.
        Assert.Equal(0, m_Views.NewTeamsData().GetTotalTransferNotifications());
    }
}
