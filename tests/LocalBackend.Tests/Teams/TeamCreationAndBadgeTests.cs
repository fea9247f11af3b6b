/*
 * Covers how team creation picks its place in the season and how badge parts are checked at
 * creation and at a later change. Each test starts its own world, sends a cosmetics array whose
 * first three numbers are backing, logo and colours, and reads the team and its unlock document
 * back. The unlock document links the two halves: creation records the chosen logo in it, and a
 * later change is allowed or refused by what it lists.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

using static Pitwall.LocalBackend.Tests.Teams.TeamWorldHarness;

/// <summary>A new team races in the running season at once, and a badge is made only of parts the team may use.</summary>
public class TeamCreationAndBadgeTests
{
    /// <summary>
    /// Only the name and the badge vary between the tests; the other settings stay valid, so a
    /// refusal can be traced to the badge.
    /// </summary>
    private static object Settings(string name, int[] cosmetics) =>
        new { CurrentTeamId = "", DisplayName = name, MinLevelIndex = 0, TeamCosmetics = cosmetics, Tags = new[] { 2 }, RecruitState = 0 };

    [Fact]
    public async Task A_created_team_takes_a_place_in_the_running_season_and_is_found_by_the_transfer_search()
    {
        await using var h = await StartAsync();
        // The expected team is worked out before the call, because creation gives it a player and
        // it would no longer match. It is the team of the highest Tier value among those without
        // players.
        TeamDocument empty = h.ClubTeams().Where(t => !t.HasRealMembers).OrderByDescending(t => t.Tier).First();
        var founder = await h.NewPlayerAsync(tokens: 500, nationality: 77);

        JsonObject reply = await CallAsync(founder, "team-createteam", Settings("Night Owls", [4, 5, 6, 0, 0]));

        Assert.Equal(0, Code(reply));
        TeamDocument team = h.Team(reply["UserData"]!["TeamID"]!.GetValue<string>());
        Assert.True(team.ActiveSeason);
        Assert.Equal("Night Owls", team.TeamName);
        Assert.True(team.IsLeader(founder.Uid));
        Assert.Equal([4, 5, 6], team.TeamCosmetics.Take(3).ToArray());
        // The team of the season without players is the one that became the new team, with its races and tier.
        Assert.Equal(empty.ID, team.ID);
        Assert.Equal(empty.Tier, team.Tier);
        Assert.Equal(77, team.NationalityId);
        Assert.Equal(500 - h.Balance.CreateTeamHCCost, reply["UserData"]!["Tokens"]!.GetValue<int>());
        JsonObject unlocks = h.Doc(TeamWorld.TeamPath(team.ID, TeamWorld.COSMETIC_UNLOCKS))!;
        // The founder chose logo 5, and the new team's unlock document must list it among its
        // Icons.
        Assert.Contains(5, unlocks["Icons"]!.AsArray().Select(n => n!.GetValue<int>()));
    }

    /// <summary>
    /// Each row puts one number out of bounds and leaves the others at 0. A part that is not
    /// unlocked gives PERMISSION_DENIED, while colour 99 gives INVALID_ARGUMENT.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 0, ErrorStatus.PERMISSION_DENIED)]
    [InlineData(0, 15, 0, ErrorStatus.PERMISSION_DENIED)]
    [InlineData(0, 0, 99, ErrorStatus.INVALID_ARGUMENT)]
    public async Task A_new_team_with_a_badge_part_it_has_not_unlocked_is_refused_and_nothing_is_written(int backing, int logo, int colours, string status)
    {
        await using var h = await StartAsync();
        var founder = await h.NewPlayerAsync(tokens: 500);
        // Taken after the founder is created, since adding a player changes the world too.
        string before = h.Snapshot();

        Assert.Equal(status, await RefusalAsync(founder, "team-createteam", Settings("Night Owls", [backing, logo, colours, 0, 0])));

        Assert.Equal(before, h.Snapshot());
    }

    [Fact]
    public async Task A_leader_changes_the_badge_to_default_or_unlocked_parts_only()
    {
        await using var h = await StartAsync();
        string teamId = h.OpenTeam().ID;
        var leader = await h.NewPlayerAsync(name: "Leader");
        Assert.Equal(0, Code(await CallAsync(leader, "team-jointeam", new { NewTeamId = teamId })));
        int[] before = h.Team(teamId).TeamCosmetics;

        // The logo and colours are sent back unchanged, so backing 13 is the only thing that can
        // be refused.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(leader, "teamadmin-updateteamcosmetics", new { TeamId = teamId, TeamCosmetics = new[] { 13, before[1], before[2], 0, 0 } }));
        Assert.Equal(before, h.Team(teamId).TeamCosmetics);

        // Only the colours change: the backing and logo the team has are not looked at again.
        JsonObject reply = await CallAsync(leader, "teamadmin-updateteamcosmetics", new { TeamId = teamId, TeamCosmetics = new[] { before[0], before[1], 7, 9, 9 } });
        Assert.Equal(new[] { before[0], before[1], 7 }, reply["Cosmetics"]!.AsArray().Take(3).Select(n => n!.GetValue<int>()).ToArray());
        // The request sent 9 in the last slot, yet the stored value stays what it was: the slots
        // after the third are not taken from the request.
        Assert.Equal(before[4], h.Team(teamId).TeamCosmetics[4]);

        // Writing 13 into the team's Badges unlocks that backing. The next call sends the same
        // backing that was refused above and now succeeds, which shows that the refusal hung on
        // this document.
        await h.Backend.SeedAsync((TeamWorld.TeamPath(teamId, TeamWorld.COSMETIC_UNLOCKS), new { Badges = new[] { 13 }, Icons = Array.Empty<int>(), Colours = Array.Empty<int>(), Liveries = Array.Empty<int>() }));
        reply = await CallAsync(leader, "teamadmin-updateteamcosmetics", new { TeamId = teamId, TeamCosmetics = new[] { 13, before[1], 7, 0, 0 } });
        Assert.Equal(13, reply["Cosmetics"]![0]!.GetValue<int>());
        Assert.Contains(h.Doc(TeamWorld.TeamPath(teamId, TeamWorld.CHAT_DATA))!["TeamNotifications"]!.AsArray(), e => e!["Notification"]!.GetValue<int>() == TeamWorld.EVENT_BADGE_CHANGED);
    }
}
