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

    // A growth reads the names that share a numbered name's stem once; the answers must stay those of one lookup a name.
    [Fact]
    public async Task A_name_a_growth_would_give_is_taken_exactly_when_a_team_has_it_whatever_its_case()
    {
        string directory = TestBackend.NewDirectory();
        using var store = new Pitwall.LocalBackend.Storage.DocumentStore(directory);
        string[] stored = ["Falcons", "FALCONS 2", "Falcons 02", "Falcons 4", "Falcons Racing", "Falcons Racing 2", "Falcon 3", "Team 7", "Hawks 12"];
        var asked = new (string Name, bool Taken)[]
        {
            ("Falcons 3", false), ("falcons 2", true), ("Falcons", true), ("Falcons 4", true), ("Falcons 10", false), ("Falcons 1", false),
            ("Falcons Racing", true), ("Falcons Racing 2", true), ("Falcons Racing 3", false), ("Falcon 2", false), ("Falcon 3", true),
            ("Team 7", true), ("Team 8", false), ("Hawks 1", false), ("Hawks 12", true), ("Hawks 121", false), ("Falcons 2b", false),
        };
        var answers = await store.WriteAsync(1, tx =>
        {
            for (int i = 0; i < stored.Length; i++)
                tx.Set(RaceTeams.TeamPath("T" + i), new System.Text.Json.Nodes.JsonObject { ["DocID"] = "TeamData", ["TeamName"] = stored[i], ["TeamNameUpper"] = stored[i].ToUpperInvariant() });
            var claims = new TeamGrowth.NameClaims(tx);
            var taken = asked.Select(a => claims.Taken(a.Name)).ToList();
            // The first number free after a name from the one asked, past the ones taken in any case.
            var first = new[] { ("Falcons ", 2), ("Falcons ", 4), ("falcons racing ", 2), ("Hawks ", 2), ("Hawks ", 12), ("Owls ", 2) }
                .Select(a => claims.FirstFree(a.Item1, a.Item2)).ToList();
            return (taken, first);
        });
        Assert.Equal(asked.Select(a => a.Taken), answers.taken);
        Assert.Equal([3, 5, 3, 2, 13, 2], answers.first);
    }

    // Passing over the numbers teams have must give the name trying each in turn gives, a long name losing words as
    // its number grows longer, and a number taken only by this growth so far found taken as well.
    [Theory]
    [InlineData("Apex Arrows", 30)]
    [InlineData("Thunder Valley GP", 120)]
    [InlineData("Night Owls Motorsport", 1200)]
    [InlineData("Crimson Line", 9)]
    public void A_name_passing_over_taken_numbers_is_the_one_tried_in_turn(string look, int teams)
    {
        var world = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < teams; i++) world.Add(BotMaker.UniqueName(look, world.Add));
        // A gap the world left, and a name the growth under way took already.
        var stored = world.Where((_, i) => i != teams / 2).ToList();
        var growth = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { BotMaker.UniqueName(look, n => !stored.Contains(n, StringComparer.OrdinalIgnoreCase)) };
        int FirstFree(string stem, int from)
        {
            int n = from;
            while (stored.Contains(stem + n, StringComparer.OrdinalIgnoreCase)) n++;
            return n;
        }
        for (int i = 0; i < 3; i++)
        {
            bool Claim(string n) => !stored.Contains(n, StringComparer.OrdinalIgnoreCase) && growth.Add(n);
            var taken = new HashSet<string>(growth, StringComparer.OrdinalIgnoreCase);
            string tried = BotMaker.UniqueName(look, n => !stored.Contains(n, StringComparer.OrdinalIgnoreCase) && taken.Add(n));
            Assert.Equal(tried, BotMaker.UniqueName(look, Claim, FirstFree));
        }
    }

    private static List<string> RacingWorldState(TeamWorldHarness world) =>
        System.Text.Json.JsonSerializer.Deserialize<WorldState>(world.Backend.Read(WorldState.PATH)!, Pitwall.BackendSdk.BackendJson.Options)!.Championships;
}
