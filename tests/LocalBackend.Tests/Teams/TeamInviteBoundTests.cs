/*
 * Fills one player's invitation inbox to the balance's limit, then checks that one more team is
 * refused until an invitation is turned down. Each inviting leader first joins a separate open
 * team, and the invitations go through the backend's functions. The outcome is read from both the
 * reply codes and the stored player documents.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.LocalBackend.Tests.Teams;

using static Pitwall.LocalBackend.Tests.Teams.TeamWorldHarness;

public class TeamInviteBoundTests
{
    [Fact]
    public async Task A_player_holds_a_bounded_number_of_invitations_and_a_full_inbox_refuses_new_teams_until_one_is_answered()
    {
        await using var h = await StartAsync();
        int bound = h.Balance.MaxPlayerTeamRequests;
        var invited = await h.NewPlayerAsync();
        var teams = new List<(Player Leader, string Team)>();
        // The loop runs through bound itself, giving one leader more than the inbox holds:
        // teams[0] to teams[bound - 1] fill it and teams[bound] meets the refusal.
        for (int i = 0; i <= bound; i++)
        {
            var leader = await h.NewPlayerAsync();
            // Each leader needs another team, because a second invitation from the same team
            // renews the first and takes no further place.
            string teamId = h.OpenTeam(i).ID;
            Assert.Equal(0, Code(await CallAsync(leader, "team-jointeam", new { NewTeamId = teamId, CurrentTeamId = "" })));
            teams.Add((leader, teamId));
        }

        for (int i = 0; i < bound; i++)
            Assert.Equal(0, Code(await CallAsync(teams[i].Leader, "team-inviteusertoteam", new { TeamId = teams[i].Team, MemberRecipient = invited.Uid })));
        var (lastLeader, lastTeam) = teams[bound];
        JsonObject refused = await CallAsync(lastLeader, "team-inviteusertoteam", new { TeamId = lastTeam, MemberRecipient = invited.Uid });
        Assert.Equal((int)TeamActionResponseCode.ExceededMaxJoinRequests, Code(refused));
        Assert.Equal(bound, h.Subscribed(invited)["ReceivedTeamInvites"]!.AsArray().Count);
        // The refused invitation is not counted against its leader either.
        Assert.Empty(h.Game(lastLeader)["SentTeamInvites"]!.AsArray());

        // Inviting again from a team already in the inbox renews it; turning one down makes room.
        Assert.Equal(0, Code(await CallAsync(teams[0].Leader, "team-inviteusertoteam", new { TeamId = teams[0].Team, MemberRecipient = invited.Uid })));
        await CallAsync(invited, "team-rejectteaminvite", new { TeamId = teams[1].Team });
        Assert.Equal(0, Code(await CallAsync(lastLeader, "team-inviteusertoteam", new { TeamId = lastTeam, MemberRecipient = invited.Uid })));
        // The renewal added nothing, the rejection freed one place and the last team took it, so
        // the count is back at the bound.
        Assert.Equal(bound, h.Subscribed(invited)["ReceivedTeamInvites"]!.AsArray().Count);
    }
}
