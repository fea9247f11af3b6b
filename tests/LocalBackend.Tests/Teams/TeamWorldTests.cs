/*
 * Checks the seeded world of teams, the making of national teams, and how a player's status node
 * reaches the presence kept in team and profile documents. Each test starts its own backend
 * through the harness, so tests share no stored state. The presence tests first put a player in an
 * open club and wait for the realtime connection, then write the status node and read the
 * documents that follow it.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

public class TeamWorldTests
{
    [Fact]
    public async Task The_same_seed_makes_the_same_world_and_another_seed_another()
    {
        await using var a = await TeamWorldHarness.StartAsync(seed: 7);
        await using var b = await TeamWorldHarness.StartAsync(seed: 7);
        await using var c = await TeamWorldHarness.StartAsync(seed: 8);
        // Flattens the world to one string: teams sorted by ID, so the store's order does not
        // matter, and members in stored order, so a reordered roster counts as a difference.
        string Shape(TeamWorldHarness h) => string.Join("|", h.ClubTeams().OrderBy(t => t.ID).Select(t => t.ID + ":" + t.TeamName + ":" + string.Join(",", t.Members.Select(m => m.DisplayName + m.Level))));
        Assert.Equal(Shape(a), Shape(b));
        Assert.NotEqual(Shape(a), Shape(c));
    }

    /// <summary>
    /// The seeded world holds bots only. Each club starts with no real members, exactly one leader
    /// and free space for players to join.
    /// </summary>
    [Fact]
    public async Task Every_tier_has_bot_teams_whose_query_fields_match_their_members()
    {
        await using var h = await TeamWorldHarness.StartAsync();
        List<TeamDocument> teams = h.ClubTeams();
        // Compares the sorted distinct tiers with 0 to TIER_COUNT - 1, so both an empty tier and a
        // tier outside the range fail.
        Assert.Equal(Enumerable.Range(0, TeamWorld.TIER_COUNT), teams.Select(t => t.Tier).Distinct().OrderBy(t => t));
        Assert.All(teams, t =>
        {
            Assert.Equal(t.TeamName.ToUpperInvariant(), t.TeamNameUpper);
            Assert.True(t.ActiveSeason);
            Assert.Equal(0, t.RealMembersAmount);
            Assert.False(t.HasRealMembers);
            Assert.True(t.HasFreeSpace);
            // A bot's user ID begins with its team's ID, which ties the bot to that team.
            Assert.All(t.Members, m => Assert.StartsWith(t.ID, m.UserID));
            Assert.All(t.Members, m => Assert.True(m.Bot));
            Assert.Single(t.Members, m => m.Leader);
            // A roster of people: no two bots of a team share a name.
            Assert.Equal(t.Members.Count, t.Members.Select(m => m.DisplayName).Distinct().Count());
            Assert.Equal(t.MinPlayerLevelIdx, t.MinPlayerLevelIdxArray[0]);
            // The array is an unbroken run upward from the team's minimum band: a minimum of 2
            // with three entries must read 2, 3, 4. A search by array membership then finds the
            // team for each band it admits.
            Assert.Equal(Enumerable.Range(t.MinPlayerLevelIdx, t.MinPlayerLevelIdxArray.Count), t.MinPlayerLevelIdxArray);
            foreach (string doc in new[] { TeamWorld.CHAT_DATA, TeamWorld.PRESENCE_DATA, TeamWorld.STATS_DATA, TeamWorld.COSMETIC_UNLOCKS })
                Assert.NotNull(h.Doc(TeamWorld.TeamPath(t.ID, doc)));
        });
        Assert.Equal(teams.Count, teams.Select(t => t.TeamName).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Contains(teams, t => t.RecruitmentState == RecruitmentStates.REQUEST);
    }

    [Fact]
    public async Task A_national_team_is_made_with_its_first_player_and_later_players_join_it()
    {
        await using var h = await TeamWorldHarness.StartAsync();
        var first = await h.NewPlayerAsync(nationality: 44);
        var second = await h.NewPlayerAsync(nationality: 44);
        var other = await h.NewPlayerAsync(nationality: 33);
        var ids = new List<string?>();
        // The four joins run in one write, so the second player must find the team that the first
        // one made earlier in the same transaction.
        await h.Backend.Host.Services.Store.WriteAsync(h.Backend.Host.Clock.NowMs, tx =>
        {
            ids.Add(TeamWorld.JoinNationalTeam(tx, first.Uid));
            ids.Add(TeamWorld.JoinNationalTeam(tx, second.Uid));
            ids.Add(TeamWorld.JoinNationalTeam(tx, other.Uid));
            // This ID has no player documents, and the join answers null instead of making a team.
            ids.Add(TeamWorld.JoinNationalTeam(tx, "nobody"));
            return true;
        });
        Assert.Equal(new[] { "-NAT_1_44", "-NAT_1_44", "-NAT_1_33", null }, ids);
        TeamDocument national = h.Team("-NAT_1_44");
        Assert.True(national.IsNationalTeam);
        Assert.False(national.ActiveSeason);
        Assert.Equal(2, national.RealMembersAmount);
        // Members includes the bots: two places belong to the real players and bots fill the
        // others up to the maximum size.
        Assert.Equal(h.Balance.TeamMaxSize, national.Members.Count);
        Assert.Equal("-NAT_1_44", h.Game(first).TeamIDNational());
        Assert.True(h.Doc(TeamWorld.PlayerPath(second.Uid, "ProfileData"))!["HasTeamNational"]!.GetValue<bool>());
        Assert.NotNull(h.Doc(TeamWorld.TeamPath("-NAT_1_44", TeamWorld.CHAT_DATA)));
    }

    // A new player in an open team, with its realtime connection up, as presence needs.
    private static async Task<(TeamWorldHarness.Player Player, string TeamId)> JoinedAndConnectedAsync(TeamWorldHarness h)
    {
        var player = await h.NewPlayerAsync();
        string teamId = h.OpenTeam().ID;
        await TeamWorldHarness.CallAsync(player, "team-jointeam", new { NewTeamId = teamId, CurrentTeamId = "" });
        // The listener may report a connection more than once, hence TrySetResult, which ignores
        // repeats where SetResult would throw. The wait is bounded, so a connection that never
        // comes up fails the test after 60 seconds instead of hanging it.
        var connected = new TaskCompletionSource();
        using var _ = player.Client.Realtime.ListenConnected(c => { if (c) connected.TrySetResult(); });
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return (player, teamId);
    }

    [Fact]
    public async Task Team_presence_follows_the_members_status_nodes()
    {
        await using var h = await TeamWorldHarness.StartAsync();
        (TeamWorldHarness.Player player, string teamId) = await JoinedAndConnectedAsync(h);
        await player.Client.Realtime.SetValueAsync("Status/" + player.Uid, new Dictionary<string, object> { ["State"] = 1, ["LastChanged"] = 5 });
        await Wait.UntilAsync(() => h.Doc(TeamWorld.TeamPath(teamId, TeamWorld.PRESENCE_DATA))?["Members"]?[player.Uid]?["State"]?.GetValue<int>() == 1, "online presence");
        // The profile is read without a wait of its own, so it must be updated no later than the
        // team's presence.
        Assert.Equal(1, h.Doc(TeamWorld.PlayerPath(player.Uid, "ProfileData"))!["Presence"]!["State"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_set_then_a_partial_update_of_the_status_node_reach_the_club_and_national_presence_and_the_profile()
    {
        await using var h = await TeamWorldHarness.StartAsync();
        (TeamWorldHarness.Player player, string clubId) = await JoinedAndConnectedAsync(h);
        // Joining a national team as well gives the status node three followers: club presence,
        // national presence and the profile.
        string? nationalId = await h.Backend.Host.Services.Store.WriteAsync(h.Backend.Host.Clock.NowMs, tx => TeamWorld.JoinNationalTeam(tx, player.Uid));
        Assert.NotNull(nationalId);
        // The entry sits in different places: under Presence in a profile, and under Members by
        // user ID in a team's presence document.
        JsonNode? Entry(string path) => path.EndsWith("ProfileData", StringComparison.Ordinal) ? h.Doc(path)?["Presence"] : h.Doc(path)?["Members"]?[player.Uid];
        string[] followers = [TeamWorld.TeamPath(clubId, TeamWorld.PRESENCE_DATA), TeamWorld.TeamPath(nationalId!, TeamWorld.PRESENCE_DATA), TeamWorld.PlayerPath(player.Uid, "ProfileData")];

        await player.Client.Realtime.SetValueAsync("Status/" + player.Uid, new Dictionary<string, object> { ["State"] = 1, ["LastChanged"] = 5 });
        // The followers are written after the status node, so the test waits for the backend to go
        // idle before reading them. Comparing the whole JSON text also catches extra fields or a
        // changed field order.
        await h.Backend.Host.WhenIdleAsync();
        Assert.All(followers, path => Assert.Equal("{\"State\":1,\"LastChanged\":5}", Entry(path)?.ToJsonString()));

        // An update names only what changes: the entries take the node as it now stands, the kept time with the new state.
        await player.Client.Realtime.UpdateChildrenAsync("Status/" + player.Uid, new Dictionary<string, object?> { ["State"] = 0 });
        await h.Backend.Host.WhenIdleAsync();
        Assert.All(followers, path => Assert.Equal("{\"State\":0,\"LastChanged\":5}", Entry(path)?.ToJsonString()));
    }

    [Fact]
    public async Task An_online_player_marking_itself_online_again_leaves_team_presence_alone_while_each_offline_time_is_kept()
    {
        await using var h = await TeamWorldHarness.StartAsync();
        (TeamWorldHarness.Player player, string teamId) = await JoinedAndConnectedAsync(h);
        string presencePath = TeamWorld.TeamPath(teamId, TeamWorld.PRESENCE_DATA);
        string profilePath = TeamWorld.PlayerPath(player.Uid, "ProfileData");
        // Waits until the status node shows the given time. Each mark therefore needs a new time;
        // with a repeated one the wait would end at once on the old value.
        async Task Mark(int state, long lastChanged)
        {
            await player.Client.Realtime.SetValueAsync("Status/" + player.Uid, new Dictionary<string, object> { ["State"] = state, ["LastChanged"] = lastChanged });
            await Wait.UntilAsync(() => h.Doc("Status/" + player.Uid)?["LastChanged"]?.GetValue<long>() == lastChanged, "status " + lastChanged);
        }
        long Shown(string path, Func<JsonObject, JsonNode?> entry) => entry(h.Doc(path)!)!["LastChanged"]!.GetValue<long>();

        await Mark(1, 5);
        string presence = h.Backend.Read(presencePath)!;
        string profile = h.Backend.Read(profilePath)!;
        // The state stays 1 and only the time moves from 5 to 9. The status node takes the 9,
        // while both followers must keep their exact earlier text, still showing 5.
        await Mark(1, 9);
        Assert.Equal(presence, h.Backend.Read(presencePath));
        Assert.Equal(profile, h.Backend.Read(profilePath));

        // Offline, the time is what a team-mate reads as "last seen": every offline mark is written.
        foreach (long time in new long[] { 12, 20 })
        {
            await Mark(0, time);
            Assert.Equal(time, Shown(presencePath, d => d["Members"]![player.Uid]));
            Assert.Equal(time, Shown(profilePath, d => d["Presence"]));
        }
        // Going from offline to online changes the state, so this mark is written through and its
        // time, 30, replaces the 20.
        await Mark(1, 30);
        Assert.Equal(1, h.Doc(presencePath)!["Members"]![player.Uid]!["State"]!.GetValue<int>());
        Assert.Equal(30, Shown(profilePath, d => d["Presence"]));
    }
}

/// <summary>
/// Reads team IDs from a game data document, with a missing or null field read as an empty string.
/// </summary>
internal static class GameDataReads
{
    public static string TeamIDNational(this JsonObject game) => game["TeamIDNational"]?.GetValue<string>() ?? "";

    public static string TeamID(this JsonObject game) => game["TeamID"]?.GetValue<string>() ?? "";
}
