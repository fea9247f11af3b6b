/*
 * Checks the national teams of the world cups: filled with bots at first, joined by players of the
 * country, and made anew for the next cup with those players moved over. The tests start a backend
 * with a seeded world, create players through the profile function and read the stored documents
 * back. Team ids are built from the cup's number and the country, so the tests can name a team
 * without searching for it. Further tests cover the quick check for a full team, the country names
 * and the season's day.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>The seeded world's world cups: national teams made for each, renewed per world cup, and the season's day.</summary>
public sealed class NationalTeamTests
{
    private static JsonNode Shared(TestBackend backend, string path) => JsonNode.Parse(backend.Read(path)!)!;

    /// <summary>
    /// Gives null when the team has no document, whereas Shared expects its document to exist.
    /// </summary>
    private static TeamDocument? Team(TestBackend backend, string id) =>
        backend.Read(TeamWorld.TeamPath(id, TeamWorld.TEAM_DATA)) is { } json ? JsonSerializer.Deserialize<TeamDocument>(json, BackendJson.Options) : null;

    /// <summary>
    /// Only the nationality is passed; the test never asks for a team, so any national team the
    /// player ends up in was chosen by the backend while making the profile.
    /// </summary>
    private static async Task<string> NewPlayerAsync(TestBackend backend, int nationality)
    {
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await client.Functions.CallByUrlAsync("https://profile-generateuserclouddata-local.test",
            TestBackend.Envelope(uid, new { DisplayName = "Racer", Nationality = nationality, ProfilePic = 1, FacebookID = "", UseFBProfilePic = false, FBProfilePicURL = "" }));
        return uid;
    }

    /// <summary>
    /// Searches the collection group across all teams, not by id, so a second team founded for the
    /// same country would show up. The collection can hold other documents, hence the check on the
    /// end of the path.
    /// </summary>
    private static List<TeamDocument> NationalTeams(TestBackend backend, int nationality) =>
        backend.Host.Services.Store.Query(new Pitwall.BackendSdk.Wire.QueryDefinition { Path = "TeamDataCollection", CollectionGroup = true })
            .Where(d => d.Path.EndsWith("/TeamData", StringComparison.Ordinal) && d.Json != null)
            .Select(d => JsonSerializer.Deserialize<TeamDocument>(d.Json!, BackendJson.Options)!)
            .Where(t => t.IsNationalTeam && t.NationalityId == nationality).ToList();

    [Fact]
    public async Task The_seeded_world_plays_a_world_cup_of_bot_filled_national_teams_and_renews_them_with_their_players_for_the_next()
    {
        await using var backend = await TestBackend.StartAsync(world: true);
        var cup = Shared(backend, "Shared/WorldCupData");
        Assert.Equal("W1", cup["CurrentSeasonId"]!.GetValue<string>());
        var classified = cup["ClassifiedCountries"]!.AsArray();
        Assert.True(classified.Count >= 2, "a world cup needs two teams");
        // Taken from the balance document, so the test follows the configured size instead of
        // repeating a number.
        int teamSize = JsonNode.Parse(backend.Read(TitleBalance.DocumentPath(TitleBalance.BALANCE))!)!["BalanceData"]!["TeamMaxSize"]!.GetValue<int>();
        foreach (var entry in classified)
        {
            int country = entry!["CountryID"]!.GetValue<int>();
            Assert.Equal("-NAT_1_" + country, entry["TeamID"]!.GetValue<string>());
            TeamDocument team = Team(backend, "-NAT_1_" + country)!;
            Assert.True(team.IsNationalTeam);
            // Bots alone make up the full size, as no player has joined yet.
            Assert.Equal(teamSize, team.Members.Count(m => m.Bot));
            Assert.Equal(CountryNames.Of(country), team.TeamName);
        }

        int nation = classified[0]!["CountryID"]!.GetValue<int>();
        string first = await NewPlayerAsync(backend, nation);
        // The player's own game data must name the team too, as the membership is recorded on both
        // sides.
        Assert.Equal("-NAT_1_" + nation, Shared(backend, TeamWorld.PlayerPath(first, "GameData"))["TeamIDNational"]!.GetValue<string>());

        var state = RacingWorld.State(backend);
        // Runs one minute past the season's end so that the change of season is carried out within
        // this advance.
        await RacingWorld.AdvanceAsync(backend, (state.SeasonEndMs - backend.Host.Clock.NowMs) / 1000.0 + 60);
        Assert.Equal(2, RacingWorld.State(backend).SeasonIteration);
        cup = Shared(backend, "Shared/WorldCupData");
        Assert.Equal("W2", cup["CurrentSeasonId"]!.GetValue<string>());
        Assert.All(cup["ClassifiedCountries"]!.AsArray(), e => Assert.StartsWith("-NAT_2_", e!["TeamID"]!.GetValue<string>()));

        // The id a client derives names this world cup's team, and the player moved over with it.
        TeamDocument renewed = Team(backend, "-NAT_2_" + nation)!;
        Assert.NotNull(renewed.Member(first));
        // Bots are not counted here: the renewed team has a single real member, the player who
        // moved over.
        Assert.Equal(1, renewed.RealMembersAmount);
        Assert.Equal("-NAT_2_" + nation, Shared(backend, TeamWorld.PlayerPath(first, "GameData"))["TeamIDNational"]!.GetValue<string>());

        // A newcomer joins it rather than founding another team for the country.
        string second = await NewPlayerAsync(backend, nation);
        Assert.Equal("-NAT_2_" + nation, Shared(backend, TeamWorld.PlayerPath(second, "GameData"))["TeamIDNational"]!.GetValue<string>());
        Assert.Equal(2, Team(backend, "-NAT_2_" + nation)!.RealMembersAmount);
        // Exactly two teams remain for the country: the old cup's is kept, and the newcomer did
        // not cause a third.
        Assert.Equal(new[] { "-NAT_1_" + nation, "-NAT_2_" + nation }, NationalTeams(backend, nation).Select(t => t.ID).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_country_team_full_of_players_turns_the_next_newcomer_away_and_keeps_its_members()
    {
        await using var backend = await TestBackend.StartAsync(world: true);
        int nation = Shared(backend, "Shared/WorldCupData")["ClassifiedCountries"]!.AsArray()[0]!["CountryID"]!.GetValue<int>();
        int teamSize = JsonNode.Parse(backend.Read(TitleBalance.DocumentPath(TitleBalance.BALANCE))!)!["BalanceData"]!["TeamMaxSize"]!.GetValue<int>();
        string teamId = "-NAT_1_" + nation;
        var players = new List<string>();
        // The team starts full of bots, so reaching teamSize real members shows that a bot's seat
        // is open to a player.
        for (int n = 0; n < teamSize; n++)
            players.Add(await NewPlayerAsync(backend, nation));
        TeamDocument full = Team(backend, teamId)!;
        Assert.Equal(teamSize, full.RealMembersAmount);
        Assert.All(players, p => Assert.NotNull(full.Member(p)));
        // Keeps the whole text, so that even a small change to the full team by the next newcomer
        // is noticed.
        string before = backend.Read(TeamWorld.TeamPath(teamId, TeamWorld.TEAM_DATA))!;

        string late = await NewPlayerAsync(backend, nation);
        var game = Shared(backend, TeamWorld.PlayerPath(late, "GameData"));
        Assert.Equal("", game["TeamIDNational"]!.GetValue<string>());
        // The latecomer still gets a profile; only the national team is missing from it.
        Assert.False(game["HasTeamNational"]!.GetValue<bool>());
        Assert.Equal(before, backend.Read(TeamWorld.TeamPath(teamId, TeamWorld.TEAM_DATA)));
    }

    // A team's text decides "full, and not his" only when it can tell; otherwise the team is read in full.
    [Theory]
    [InlineData("{\"DocID\":\"TeamData\",\"RealMembersAmount\":5,\"Members\":[]}", "abc123", 5, true)]
    [InlineData("{\"DocID\":\"TeamData\",\"RealMembersAmount\":6,\"Members\":[]}", "abc123", 5, true)]
    [InlineData("{\"DocID\":\"TeamData\",\"RealMembersAmount\":4,\"Members\":[]}", "abc123", 5, false)]
    [InlineData("{\"RealMembersAmount\":5,\"Members\":[{\"UserID\":\"abc123\"}]}", "abc123", 5, false)]
    [InlineData("{\"Members\":[{\"RealMembersAmount\":9}]}", "abc123", 5, false)]
    [InlineData("{\"RealMembersAmount\":\"5\"}", "abc123", 5, false)]
    [InlineData("{\"RealMembersAmount\":5}", "a\\u0062c", 5, false)]
    [InlineData("[5]", "abc123", 5, false)]
    public void A_full_team_is_told_from_its_text_only_when_the_text_is_plain(string text, string uid, int capacity, bool full)
    {
        // True needs a count at or above capacity and a text without the player's id: 5 or 6 of 5
        // passes, 4 does not. False covers every doubtful case as well: a count nested inside a
        // member, a count written as a string, an id with a backslash that JSON would write
        // differently, or a text that is no object. So false does not mean that there is room.
        Assert.Equal(full, TeamWorld.FullWithout(System.Text.Encoding.UTF8.GetBytes(text), uid, capacity));
    }

    /// <summary>
    /// The last case is a number without a country, which still gets a usable name made from the
    /// number.
    /// </summary>
    [Theory]
    [InlineData(203, "United Kingdom")]
    [InlineData(207, "United States")]
    [InlineData(4, "American Samoa")]
    [InlineData(166, "St Vincent")]
    [InlineData(9999, "Country 9999")]
    public void A_national_team_is_called_after_its_country(int nationality, string name)
    {
        Assert.Equal(name, CountryNames.Of(nationality));
    }

    [Fact]
    public void Every_country_has_its_own_name_that_fits_a_team_name()
    {
        var names = Enumerable.Range(0, CountryNames.Count).Select(CountryNames.Of).ToList();
        // The limits hold for the whole list, so a new or changed country name has to stay within
        // 3 to 16 characters.
        Assert.All(names, n => Assert.InRange(n.Length, 3, 16));
        // Case is ignored, so two names differing only in capitals count as the same.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public async Task The_season_day_moves_on_with_the_race_days_and_starts_again_with_the_season()
    {
        await using var backend = await TestBackend.StartAsync(world: true);
        var state = RacingWorld.State(backend);
        Assert.Equal(0, Shared(backend, SharedDocuments.SEASON_DATA)["SeasonDayIndex"]!.GetValue<int>());
        long day0 = Seasons.DayStart(state.SeasonStartMs);
        int previous = 0;
        // Covers a jump over a day, a step to the next day and a jump over several, as a single
        // advance may pass many day changes.
        foreach (int day in new[] { 2, 3, 9 })
        {
            // Stops one minute before the day ends: for day 2 that is day0 + 3 days - 60 seconds,
            // where the index must still be 2.
            await backend.Host.Services.Scheduler.AdvanceToAsync(backend.Host.Services, day0 + day * Seasons.DAY_MS + Seasons.DAY_MS - 60_000);
            int index = Shared(backend, SharedDocuments.SEASON_DATA)["SeasonDayIndex"]!.GetValue<int>();
            Assert.Equal(day, index);
            Assert.True(index > previous);
            previous = index;
        }
    }
}
