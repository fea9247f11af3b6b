using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

/// <summary>The world grows with its players: newcomers keep finding teams of their own once the seeded ones are taken.</summary>
public sealed class TeamGrowthTests
{
    [Fact]
    public async Task Newcomers_past_the_seeded_teams_each_get_a_team_of_their_own_in_a_new_championship_of_the_lowest_tier()
    {
        await using var world = await TeamWorldHarness.StartAsync();
        int seeded = world.ClubTeams().Count;
        int lowest = world.ClubTeams().Max(t => t.Tier);
        var teams = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            var player = await world.NewPlayerAsync(level: 1);
            var reply = await TeamWorldHarness.CallAsync(player, "team-jointeam", new { CurrentTeamId = "", NewTeamId = Membership.FAKE_TEAM_ID });
            Assert.Equal((int)TeamActionResponseCode.Success, TeamWorldHarness.Code(reply));
            teams.Add(world.Game(player)["TeamID"]!.GetValue<string>());
        }
        await Wait.UntilAsync(() => world.ClubTeams().Count >= seeded + 24, "the world to grow");
        // Before it grew, the world had fewer open teams for newcomers than there were newcomers.
        Assert.Equal(40, teams.Distinct().Count());

        var clubs = world.ClubTeams();
        Assert.Equal(clubs.Count, clubs.Select(t => t.TeamName).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        var state = RacingWorldState(world);
        var grown = state.Where(id => id.StartsWith("S1-T" + lowest + "-", StringComparison.Ordinal)).ToList();
        Assert.True(grown.Count >= 3, "championships of the lowest tier: " + string.Join(", ", grown));
        Assert.All(clubs.Where(t => t.Tier == lowest), t => Assert.Contains(t.CurrentSeasonID, grown));
        Assert.All(clubs, t => Assert.Equal(t.Members.Count(m => !m.Bot), t.RealMembersAmount));
    }

    private static List<string> RacingWorldState(TeamWorldHarness world) =>
        System.Text.Json.JsonSerializer.Deserialize<WorldState>(world.Backend.Read(WorldState.PATH)!, Pitwall.BackendSdk.BackendJson.Options)!.Championships;
}
