/*
 * Holds two ways of reading a team's members against each other: from parsed JSON nodes, and from
 * the stored text or a kept record. One theory asks whether a user is a member, with and without
 * kept records, and compares the answers with a result written by hand. The other compares whole
 * member lists, where agreement between the readings is what counts. Both write the team and read
 * it in the same transaction.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>The rolls' membership check from kept team records says what the check on the stored text says.</summary>
public sealed class RaceTeamsTests : IDisposable
{
    private const string TEAM = "T07";

    private readonly DocumentStore m_Store = new(TestBackend.NewDirectory());

    public void Dispose() => m_Store.Dispose();

    public static TheoryData<string, string, bool> Members => new()
    {
        { """{"ID":"T07","Members":[{"UserID":"u1","Bot":false}]}""", "u1", true },
        { """{"ID":"T07","Members":[{"UserID":"u1"}]}""", "u1", true },
        { """{"ID":"T07","Members":[{"UserID":"u2","Bot":false}]}""", "u1", false },
        { """{"ID":"T07","Members":[{"UserID":"u1","Bot":true}]}""", "u1", false },
        // A bot's id starts with its team's, flagged or not.
        { """{"ID":"T07","Members":[{"UserID":"T07_bot3","Bot":false}]}""", "T07_bot3", false },
        { """{"ID":"T07","Members":[]}""", "u1", false },
        { """{"ID":"T07"}""", "u1", false },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public async Task A_kept_team_answers_as_the_stored_one(string team, string uid, bool member)
    {
        var kept = new RaceDocuments();
        var answers = await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(RaceTeams.TeamPath(TEAM), JsonNode.Parse(team)!);
            // The first call with kept records starts from an empty set, the second can use what
            // the first left there; both must match the call that has none.
            return (RaceTeams.HasMember(tx, TEAM, uid), RaceTeams.HasMember(tx, TEAM, uid, kept), RaceTeams.HasMember(tx, TEAM, uid, kept));
        });
        Assert.Equal((member, member, member), answers);
        // T08 is never stored. The kept records, already used for T07, must not answer for another
        // team.
        Assert.Equal((false, false), await m_Store.WriteAsync(1, tx => (RaceTeams.HasMember(tx, "T08", uid), RaceTeams.HasMember(tx, "T08", uid, kept))));
    }

    /// <summary>
    /// Holds malformed and unusual shapes too: an empty or absent UserID, a bare number among the
    /// members, members as an object. No expected list is given, since both readings only have to
    /// treat them alike.
    /// </summary>
    public static TheoryData<string> Teams => new()
    {
        """{"ID":"T07","Members":[{"UserID":"u1","Bot":false},{"UserID":"T07_bot3"},{"UserID":"u2","Bot":true},{"UserID":""},{"Bot":false},7]}""",
        // The id after the members still tells the bots.
        """{"Members":[{"Level":3,"UserID":"T07_bot1","Cosmetics":[1,{"a":2}]},{"UserID":"u1","Bot":null}],"ID":"T07"}""",
        // Without an id every member counts as a bot, as the nodes read it.
        """{"Members":[{"UserID":"u1"}]}""",
        """{"ID":"T07","Members":{"u1":{}}}""",
        """{"ID":"T07"}""",
        """{"ID":"T07","Members":[{"UserID":"T07_bot1","Bot":true},{"Bot":false}]}""",
        """{"ID":"T07","Members":[{"UserID":"T07_bot1","Bot":true}]}""",
    };

    [Theory]
    [MemberData(nameof(Teams))]
    public async Task Members_read_from_the_text_are_those_read_from_the_nodes(string team)
    {
        var (fromText, fromNodes, missing) = await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(RaceTeams.TeamPath(TEAM), JsonNode.Parse(team)!);
            return (RaceTeams.Members(tx, TEAM), RaceTeams.Members(tx.Get(RaceTeams.TeamPath(TEAM))), RaceTeams.Members(tx, "T08"));
        });
        // Compared as pairs of id and bot flag, in order, so a member skipped or moved by one
        // reading fails the test.
        Assert.Equal(fromNodes.Select(m => (m.UserID, m.Bot)), fromText.Select(m => (m.UserID, m.Bot)));
        Assert.Empty(missing);
        var node = TeamRoster.Of(JsonNode.Parse(team)!.AsObject());
        var text = TeamRoster.Of(System.Text.Encoding.UTF8.GetBytes(team));
        Assert.Equal(node.HasPlayers, text.HasPlayers);
        Assert.Equal(node.Members.Select(m => (m.UserID, m.Bot)), text.Members.Select(m => (m.UserID, m.Bot)));
    }
}
