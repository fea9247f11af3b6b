/*
 * Runs the transfer screen's team searches against a freshly seeded world as a level 1 player,
 * joins one of the teams found, and checks the stored fields the searches rely on. The searches go
 * through the client's query interface, while the balance and the final state are read straight
 * from the backend.
 */
using Pitwall.BackendSdk.Vocabulary;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

/// <summary>What the transfer screen's searches find in the seeded world for a newcomer, and what a tap on a find does.</summary>
public sealed class TransferSearchWorldTests
{
    // The client's search without a name: the member band, open recruitment, the player's level band, any nationality.
    private static Query Search(int[] band, int levelBand, int maxResults) =>
        Query.CollectionGroup("TeamDataCollection").WhereEqualTo("ActiveSeason", true)
            .OrderBy("RealMembersAmount", descending: true)
            .WhereLessThanOrEqualTo("RealMembersAmount", band[1])
            .WhereGreaterThan("RealMembersAmount", band[0])
            .WhereEqualTo("RecruitmentState", RecruitmentStates.OPEN)
            .WhereArrayContains("MinPlayerLevelIdxArray", levelBand)
            .Limit(maxResults + 1);

    [Fact]
    public async Task A_first_level_player_is_offered_open_teams_that_admit_him_and_a_tap_on_one_joins_that_team()
    {
        await using var world = await TeamWorldHarness.StartAsync();
        var player = await world.NewPlayerAsync(level: 1);
        TitleBalance balance = world.Balance;
        // The member bands are read from the raw balance document.
        var arrays = JsonNode.Parse(world.Backend.Read(TitleBalance.DocumentPath(TitleBalance.BALANCE))!)!["BalanceDataArray"]!;
        int levelBand = balance.BandOfLevel(1);

        var offered = new List<TeamDocument>();
        foreach (string name in new[] { "QueryTeamsHigh", "QueryTeamsMedium", "QueryTeamsLow" })
        {
            // A band excludes its lower bound and includes its upper one. Seeded clubs have no
            // real members, so only a band starting below zero can find them.
            int[] band = arrays[name]!.Deserialize<int[]>()!;
            // A maximum of 8 asks for 9 documents, so the three searches together offer at most 27
            // teams.
            var found = await player.Client.Documents.QueryAsync(Search(band, levelBand, 8));
            offered.AddRange(found.Documents.Select(d => JsonSerializer.Deserialize<TeamDocument>(d.Data.GetRawText(), BackendJson.Options)!));
        }
        Assert.True(offered.Count >= 5, "only " + offered.Count + " teams offered");
        Assert.All(offered, t => Assert.True(balance.MinLevelOfBand(t.MinPlayerLevelIdx) <= 1, t.TeamName + " asks for level " + balance.MinLevelOfBand(t.MinPlayerLevelIdx)));
        // Distinct names across the combined list also show that no team was offered by two of the
        // bands.
        Assert.Equal(offered.Count, offered.Select(t => t.TeamName).Distinct(StringComparer.OrdinalIgnoreCase).Count());

        TeamDocument picked = offered[^1];
        var reply = await TeamWorldHarness.CallAsync(player, "team-jointeam", new { CurrentTeamId = "", NewTeamId = picked.ID });
        Assert.Equal((int)TeamActionResponseCode.Success, TeamWorldHarness.Code(reply));
        Assert.Equal(picked.ID, world.Game(player)["TeamID"]!.GetValue<string>());
        // The picked club had only bots, so the newcomer is its first real member.
        Assert.Equal(1, world.Team(picked.ID).RealMembersAmount);
    }

    [Fact]
    public async Task Every_team_of_the_seeded_world_has_a_name_of_its_own_and_carries_its_real_member_count()
    {
        await using var world = await TeamWorldHarness.StartAsync();
        // Parses the stored JSON directly instead of through TeamDocument, so the check covers the
        // fields as queries see them.
        var teams = world.Backend.Host.Services.Store.Query(new Pitwall.BackendSdk.Wire.QueryDefinition { Path = "TeamDataCollection", CollectionGroup = true })
            .Where(d => d.Path.EndsWith("/TeamData", StringComparison.Ordinal))
            .Select(d => JsonNode.Parse(d.Json!)!.AsObject()).ToList();
        // A document without the national flag counts as a club. Only clubs need unique names; the
        // member count below is checked for national teams too.
        var clubs = teams.Where(t => !(t["IsNationalTeam"]?.GetValue<bool>() ?? false)).ToList();
        Assert.Equal(clubs.Count, clubs.Select(t => t["TeamName"]!.GetValue<string>()).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // A member without a Bot flag counts as real.
        Assert.All(teams, t => Assert.Equal(
            t["Members"]!.AsArray().Count(m => !(m!["Bot"]?.GetValue<bool>() ?? false)), t["RealMembersAmount"]!.GetValue<int>()));
    }
}
