/*
 * Checks the team records by themselves, with no backend: member order and look-up, the livery in
 * force, presence, cosmetic unlocks, cup rewards and the JSON form. The constructor attaches a
 * client context built on fake views, with "me" signed in, no server offset and a fixed device
 * clock, and Dispose detaches it after each test. Methods such as SortMembers and
 * CanClaimCupReward take no player argument but go by the signed-in player, so tests steer them
 * through m_Views.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Data.Teams;

public sealed class TeamRecordTests : IDisposable
{
    private readonly FakeDataViews m_Views = new();
    private readonly ClientContext m_Context;

    public TeamRecordTests()
    {
        m_Views.Player.SignedInUserId = "me";
        m_Context = m_Views.Attach();
        ServerTime.SetOffsetForTests(TimeSpan.Zero, true);
        m_Context.DeviceClock = new FakeDeviceClock(static () => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        m_Context.Detach();
    }

    /// <summary>
    /// The DateTimeOffset constructor throws when a zero offset meets a DateTime of kind Local on a
    /// machine whose zone is not at zero, so pass a UTC or unspecified time. Its clock reading is
    /// taken as UTC.
    /// </summary>
    private static long Ms(DateTime utc) => new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeMilliseconds();

    private static TeamsData.TeamMember Member(string id, int level, bool leader = false) => new() { UserID = id, Level = level, Leader = leader };

    [Fact]
    public void Members_sort_by_level_with_the_signed_in_player_after_his_equals()
    {
        // "me" stands before B in the list although both have level 7, so a sort that merely kept
        // the entry order among equals would fail here.
        var team = new TeamsData.TeamData { Members = { Member("A", 5), Member("me", 7), Member("B", 7) } };
        team.SortMembers();
        Assert.Equal(new[] { "B", "me", "A" }, team.Members.Select(m => m.UserID));
        // 5 + 7 + 7.
        Assert.Equal(19, team.CombinedTeamLevel);
    }

    [Fact]
    public void Member_look_ups_answer_for_members_and_strangers()
    {
        var team = new TeamsData.TeamData { Members = { Member("A", 5, leader: true), Member("me", 7) } };
        Assert.True(team.IsTeamLeader("A"));
        Assert.False(team.IsTeamLeader("me"));
        Assert.False(team.IsTeamLeader("nobody"));
        // Ids are compared with case: "a" does not find member "A", and the answer is null rather
        // than an exception.
        Assert.Null(team.GetTeamMember("a"));
        Assert.Equal(team.Members[1], team.GetTeamMember("me"));
    }

    /// <summary>
    /// Position in the list decides among entries already valid, not the newest timestamp: offsets
    /// -1 and -2 still give the second livery, 20. An entry in the future is passed over, so -1 and
    /// 1 give 10, and with both in the future the answer is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 10, 20 }, 0)]
    [InlineData(new[] { -2, -1 }, new[] { 10, 20 }, 20)]
    [InlineData(new[] { -1, -2 }, new[] { 10, 20 }, 20)]
    [InlineData(new[] { -1, 1 }, new[] { 10, 20 }, 10)]
    public void The_current_livery_is_the_last_entry_already_valid(int[] daysFromNow, int[] liveries, int expected)
    {
        DateTime now = ServerTime.LocalNow();
        var team = new TeamsData.TeamData
        {
            TeamLiveryHistory = daysFromNow.Zip(liveries, (d, l) => new TeamsData.EquippedLiveryData { LiveryId = l, ValidTimestamp = Ms(now.AddDays(d)) }).ToList(),
        };
        Assert.Equal(expected, team.CurrentLiveryId);
        // An empty history gives 0, the same as a history with nothing valid yet.
        Assert.Equal(0, new TeamsData.TeamData().CurrentLiveryId);
    }

    [Fact]
    public void Presence_counts_the_online_and_a_missing_member_is_offline()
    {
        // "a" and "c" have state 1 and "b" has 0, hence two online. "b" also carries no
        // LastChanged, which must not stop the read.
        var presence = JsonSerializer.Deserialize<TeamsData.TeamPresence>("""{"Members":{"a":{"State":1,"LastChanged":5},"b":{"State":0},"c":{"State":1}}}""", BackendJson.Options)!;
        Assert.Equal(2, presence.GetOnlineMembers());
        Assert.Equal(PresenceState.Online, presence.GetTeamMemberPresenceStatus("a"));
        Assert.Equal(PresenceState.Offline, presence.GetTeamMemberPresenceStatus("nobody"));
    }

    /// <summary>
    /// Each id sits in just one list, so the slot alone decides: slot 1 with id 2 is true, while
    /// slot 1 with id 1 is false because 1 is a badge. Slot 4 answers from the liveries, and 3 and
    /// -1 answer false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 3, true)]
    [InlineData(4, 4, true)]
    [InlineData(1, 1, false)]
    [InlineData(3, 1, false)]
    [InlineData(-1, 1, false)]
    public void Unlocks_are_looked_up_in_the_list_of_their_slot(int slot, int id, bool expected)
    {
        var unlocks = new TeamsData.TeamCosmeticUnlocksData { Badges = { 1 }, Icons = { 2 }, Colours = { 3 }, Liveries = { 4 } };
        Assert.Equal(expected, unlocks.Contains(slot, id));
    }

    [Fact]
    public void A_cup_reward_is_due_only_to_a_member_whose_entry_is_false()
    {
        // Three states count here: false means the reward is still due, true means it was taken,
        // and no entry means the player has no claim. The observed flag is kept apart from the
        // claim, so "me" can claim while having nothing left to observe.
        var history = JsonSerializer.Deserialize<TeamsData.TeamData>("""{"CupHistory":{"3":{"HighestRound":2,"PlayerClaimedRewards":{"me":false,"b":true},"PlayerObservedCupEnd":{"me":true}}}}""", BackendJson.Options)!
            .CupHistory["3"];
        Assert.True(history.CanClaimCupReward());
        Assert.False(history.CanObserveCupEnd());
        // The same history object answers differently once the signed-in id changes, because that
        // id is read at each call.
        m_Views.Player.SignedInUserId = "b";
        Assert.False(history.CanClaimCupReward());
        m_Views.Player.SignedInUserId = "stranger";
        Assert.False(history.CanClaimCupReward());
    }

    [Fact]
    public void Client_only_fields_never_travel_and_a_team_document_reads_whole()
    {
        // Fake is set to true so that its absence from the JSON cannot come from a serializer that
        // leaves out default values; Pending is treated the same way below.
        var team = new TeamsData.TeamData { ID = "t", Fake = true };
        string json = JsonSerializer.Serialize(team, BackendJson.Options);
        Assert.DoesNotContain("Fake", json);
        Assert.DoesNotContain("CurrentLiveryId", json);
        Assert.DoesNotContain("Pending", JsonSerializer.Serialize(new TeamsData.ChatItem { Pending = true }, BackendJson.Options));
        var read = JsonSerializer.Deserialize<TeamsData.TeamData>("""{"ID":"t","Tier":3,"RecruitmentState":1,"Tags":[0,4],"Members":[{"UserID":"m","License":2}],"RequestCupType":3,"MinPlayerLevelIdxArray":[1,2]}""", BackendJson.Options)!;
        // Enums travel as numbers: Tier 3 reads as Tier3, RecruitmentState 1 as Request, License 2
        // as SuperLicense, and the tags 0 and 4 as Competitive and Friendly.
        Assert.Equal((SeasonsData.Tier.Tier3, TeamsData.RecruitmentState.Request, UserData.LicenseType.SuperLicense), (read.Tier, read.RecruitmentState, read.Members[0].License));
        Assert.Equal(new[] { TeamsData.Tag.Competitive, TeamsData.Tag.Friendly }, read.Tags);
        // The JSON holds no DocID, so the record has to supply it.
        Assert.Equal(TeamsData.TEAM_DATA, read.DocID);
    }
}
