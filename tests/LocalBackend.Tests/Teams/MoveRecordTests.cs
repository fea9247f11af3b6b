using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

using static Pitwall.LocalBackend.Tests.Teams.TeamWorldHarness;

/// <summary>
/// A move into a team leaves the player's game data and profile as every step of it once wrote them in turn: the
/// transfer recorded, the club team named, the requests to that team and the expired ones dropped, and the fields
/// the document lacked added in the order those steps added them.
/// </summary>
public class MoveRecordTests
{
    [Fact]
    public async Task A_join_records_the_transfer_names_the_team_and_settles_the_requests_in_one_game_data()
    {
        await using var h = await StartAsync();
        var player = await h.NewPlayerAsync();
        string joined = h.OpenTeam().ID, other = h.OpenTeam(1).ID, stale = h.OpenTeam(2).ID;
        long now = h.Backend.Host.Clock.NowMs;
        long expired = now - (h.Balance.TeamRequestExpireDays + 1) * 86_400_000L;
        await h.Backend.SeedAsync((TeamWorld.PlayerPath(player.Uid, "GameData"), new
        {
            XPLevel = 10, NationalityID = 44, TeamID = "",
            SentTeamRequests = new[]
            {
                new JoinRequestEntry { UserId = player.Uid, TeamId = joined, Timestamp = now },
                new JoinRequestEntry { UserId = player.Uid, TeamId = other, Timestamp = now },
                new JoinRequestEntry { UserId = player.Uid, TeamId = stale, Timestamp = expired },
            },
        }));

        Assert.Equal(0, Code(await CallAsync(player, "team-jointeam", new { CurrentTeamId = "", NewTeamId = joined })));

        JsonObject game = h.Game(player);
        Assert.Equal(new[] { "XPLevel", "NationalityID", "TeamID", "SentTeamRequests", "DocID", "TeamTransfers", "HasTeam" }, game.Select(p => p.Key));
        Assert.Equal(joined, game.TeamID());
        Assert.True(game["HasTeam"]!.GetValue<bool>());
        Assert.Equal(other, Assert.Single(game["SentTeamRequests"]!.AsArray())!["TeamId"]!.GetValue<string>());
        Assert.Equal(0, game["TeamTransfers"]!["SpentTransfers"]!.GetValue<int>());
        Assert.Equal(joined, Assert.Single(game["TeamTransfers"]!["Teams"]!.AsArray())!.GetValue<string>());
        Assert.Equal(joined, h.Doc(TeamWorld.PlayerPath(player.Uid, "ProfileData"))!["TeamID"]!.GetValue<string>());
    }
}
