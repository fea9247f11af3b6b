/*
 * Runs the team and profile queries of CloudData against a live local backend. The Team helper
 * stores a team document, the query under test is sent with callbacks, and Until waits for the
 * answer. Documents can be seen by other tests of the same backend, so tests use their own name
 * prefix, ids or nationality numbers to keep their matches apart. Several stored teams miss a
 * filter by one property, so a dropped filter shows up as an extra id.
 */
using System.Text.Json;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Data.Teams;

public sealed class TeamQueryTests : TeamsDataTestBase
{
    public TeamQueryTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// The derived fields are filled here as the queries expect them: the upper-case name from the
    /// name and HasRealMembers from the member count. The defaults give an active, openly
    /// recruiting team that accepts bands 0 to 2.
    /// </summary>
    private void Team(string id, string name, int members, int nation, bool active = true, int recruitment = 0, int[]? bands = null, long points = 0)
    {
        Backend.Write(("Teams/" + id + "/TeamDataCollection/TeamData", JsonSerializer.Serialize(new
        {
            DocID = "TeamData", ID = id, TeamName = name, TeamNameUpper = name.ToUpperInvariant(), RealMembersAmount = members, HasRealMembers = members > 0,
            NationalityId = nation, ActiveSeason = active, RecruitmentState = recruitment, MinPlayerLevelIdxArray = bands ?? new[] { 0, 1, 2 }, TotalSeasonPoints = points,
            Members = Array.Empty<object>(),
        })));
    }

    private List<TeamsData.TeamData> Search(CloudData.SearchForTeamsRequest request)
    {
        List<TeamsData.TeamData>? found = null;
        CloudData.SearchForTeamByName(request, t => found = t, e => throw new InvalidOperationException(e.ErrorMessage));
        // Null means no answer yet, so a search without matches has to answer with an empty list
        // or this wait would not end. An error from the query is thrown with its message.
        Until(() => found != null);
        return found!;
    }

    /// <summary>
    /// Sorted so that tests using it do not depend on the order of the answer.
    /// </summary>
    private static string[] Ids(IEnumerable<TeamsData.TeamData> teams) => teams.Select(t => t.ID).OrderBy(i => i).ToArray();

    [Fact]
    public void The_name_search_matches_a_prefix_of_the_upper_case_name_and_takes_the_text_as_data()
    {
        StartPlayer();
        Team("qn1", "Qzxab", 1, 44);
        Team("qn2", "QzxAbc", 1, 44);
        Team("qn3", "Qzxac", 1, 44);
        Team("qn4", "Qzx", 1, 44);
        Team("qn5", "QzxAbd", 1, 44, active: false);
        // The nationality -1 puts no limit on the country, and the player's own team is not left
        // out.
        CloudData.SearchForTeamsRequest Name(string text) => new() { Name = text, MaxResults = 10, IncludeCurrentTeam = true, NationalityID = -1 };

        // Just the names beginning with QZXAB match: qn3 differs in its last letter, qn4 is too
        // short and qn5 is inactive.
        Assert.Equal(new[] { "qn1", "qn2" }, Ids(Search(Name("QZXAB"))));
        // The search does not raise the text to upper case itself, so callers must do it. Quotes
        // and the percent sign in the next two searches are matched literally and find nothing.
        Assert.Empty(Search(Name("qzxab")));
        Assert.Empty(Search(Name("QZX' OR '1'='1")));
        Assert.Empty(Search(Name("QZX%")));
    }

    [Fact]
    public void The_fit_search_asks_for_the_member_window_open_recruitment_the_level_band_and_the_nationality()
    {
        StartPlayer(level: 12);
        // Level 12 maps to band 2, so a team must list 2 among its bands; fit5 lists just 0 and 1.
        Views.Balance.HigherTeamIndex = level => level >= 10 ? 2 : 0;
        Team("fit1", "Fit One", 3, 150);
        Team("fit2", "Fit Two", 5, 150);
        Team("fit3", "Fit Three", 2, 150);
        Team("fit4", "Fit Four", 4, 150, recruitment: 1);
        Team("fit5", "Fit Five", 4, 150, bands: new[] { 0, 1 });
        Team("fit6", "Fit Six", 6, 150);
        Team("fit7", "Fit Seven", 4, 151);
        // The minimum is exclusive and the maximum inclusive: fit3 with 2 members is out and fit2
        // with 5 is in. fit4 fails on recruitment, fit6 on size and fit7 on nationality.
        var request = new CloudData.SearchForTeamsRequest { MinimumMembersAmount = 2, MaximumMembersAmount = 5, NationalityID = 150, MaxResults = 10 };

        List<TeamsData.TeamData> found = Search(request);

        // The order matters here: fit2 with five members comes before fit1 with three.
        Assert.Equal(new[] { "fit2", "fit1" }, found.Select(t => t.ID));
        // Without the own team, one extra team is asked for and the own one dropped.
        Views.Player.PlayerTeamId = "fit2";
        Assert.Equal(new[] { "fit1" }, Search(request).Select(t => t.ID));
        // With no own team to drop, the extra team asked for must not reach the caller, so one
        // result comes back.
        request.MaxResults = 1;
        Views.Player.PlayerTeamId = "";
        Assert.Equal(new[] { "fit2" }, Search(request).Select(t => t.ID));
    }

    [Fact]
    public void Teams_and_profiles_by_ids_come_back_and_empty_lists_answer_null_at_once()
    {
        StartPlayer();
        Team("id1", "With Players", 2, 44);
        Team("id2", "Bots Only", 0, 44);
        List<TeamsData.TeamData>? teams = null;
        CloudData.GetMultipleTeamsData(new CloudData.GetMultipleTeamsDataRequest { TeamIds = { "id1", "id2", "missing" }, IncludeCurrentTeam = true }, t => teams = t, null);
        Until(() => teams != null);
        // "id2" has no real members and "missing" has no document; both are left out without an
        // error.
        Assert.Equal(new[] { "id1" }, Ids(teams!));

        // No ids: answered before the call returns, with null for "none".
        bool teamsAnswered = false, profilesAnswered = false;
        // Starts as a non-null list, so the null check below proves that the callback itself
        // delivered null.
        List<TeamsData.TeamData>? none = new();
        CloudData.GetMultipleTeamsData(new CloudData.GetMultipleTeamsDataRequest(), t => (none, teamsAnswered) = (t, true), null);
        List<UserData.PlayerProfileData>? noProfiles = new();
        CloudData.GetMultipleUsersData<UserData.PlayerProfileData>(new CloudData.GetMultipleUsersDataRequest(), p => (noProfiles, profilesAnswered) = (p, true), null);
        // There is no Until before this check, which is what proves that both callbacks ran inside
        // the calls.
        Assert.True(teamsAnswered && profilesAnswered);
        Assert.Null(none);
        Assert.Null(noProfiles);

        Other other = OtherPlayer();
        List<UserData.PlayerProfileData>? profiles = null;
        CloudData.GetMultipleUsersData<UserData.PlayerProfileData>(new CloudData.GetMultipleUsersDataRequest { UserIds = { Uid, other.Uid, "nobody" } }, p => profiles = p, null);
        Until(() => profiles != null);
        // The unknown id "nobody" is skipped. Both sides are sorted because the order of the
        // profiles is not part of the check.
        Assert.Equal(new[] { Uid, other.Uid }.OrderBy(i => i), profiles!.Select(p => p.ID).OrderBy(i => i));
    }

    [Fact]
    public void The_national_board_lists_a_countrys_teams_by_points_and_the_server_counts_them()
    {
        StartPlayer();
        Team("nb1", "Board One", 1, 160, points: 10);
        Team("nb2", "Board Two", 1, 160, points: 30);
        Team("nb3", "Board Three", 1, 160, points: 20);
        // Has the most points but is inactive, so it would head the board and raise the count if
        // the active filter were lost.
        Team("nb4", "Board Four", 1, 160, active: false, points: 99);
        List<TeamsData.TeamData>? board = null;
        int? count = null;
        var request = new CloudData.SearchForTeamsRequest { NationalityID = 160, MaxResults = 2, IncludeCurrentTeam = true };
        CloudData.GrabNationalLeaderboard(request, b => board = b, null);
        CloudData.GrabNationalLeaderboardCount(request, c => count = c, null);
        Until(() => board != null && count != null);
        Assert.Equal(new[] { "nb2", "nb3" }, board!.Select(t => t.ID));
        // The count covers the three active teams and ignores MaxResults, which cuts the board
        // itself to two.
        Assert.Equal(3, count);
    }
}
