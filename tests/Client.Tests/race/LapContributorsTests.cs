/*
 * Checks the views that show who added speed to a lap. One test opens the contributors dialog on a
 * booted client, first with more players than it has rows and then with fewer. The other builds
 * the assisters widget by hand with three rows and refreshes it from a race with one lap. Both
 * make their lap entries with the same helper, where "me" is the first owner and "a" the second,
 * and take names from a shared team.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race;

/// <summary>Who put speed into a lap: the contributors dialog, the assisters leaderboard and the lap results dialog.</summary>
public sealed class LapContributorsTests : IDisposable
{
    private readonly ClientHarness m_H = new();
    private readonly TeamsData.TeamData m_Team = new() { ID = "T1", TeamName = "Silverstone 8" };

    public LapContributorsTests()
    {
        m_H.BootToHub();
        // "me" and seven others, which is enough for the leaderboard cases; the dialog test adds
        // more when its rows call for them.
        foreach (string id in new[] { "me", "a", "b", "c", "d", "e", "f", "g" })
            m_Team.Members.Add(new TeamsData.TeamMember { UserID = id, DisplayName = id + " name", Level = 4 });
    }

    public void Dispose() => m_H.Dispose();

    /// <summary>
    /// The owners are fixed whether or not they are among the players. An id given twice throws,
    /// since the speeds go into a dictionary.
    /// </summary>
    private static SeasonsData.LapDataTeamEntry Entry(params (string Id, int Speed)[] players) => new()
    {
        TeamId = "T1", Owner1 = "me", Owner2 = "a", PlayerSpeedEntries = players.ToDictionary(p => p.Id, p => p.Speed),
    };

    [Fact]
    public void The_contributors_dialog_lists_everyone_fastest_first_owners_included_with_a_row_for_each_even_past_its_rows()
    {
        AssistingPlayerDialogBox dialog = m_H.Dialogs.GetDialog<AssistingPlayerDialogBox>()!;
        // Read before Show, which adds rows when the players outnumber them. The list below has
        // three players more than this, with speeds rising by 10: "me" is slowest at 10 and "gone"
        // fastest.
        int rows = dialog.m_PlayerEntries.Count;
        // More players than rows, and one who has left the team since.
        var players = Enumerable.Range(0, rows + 3).Select(i => (i == 0 ? "me" : i == rows + 2 ? "gone" : ((char)('a' + i - 1)).ToString(), 10 * (i + 1))).ToArray();
        // Adds the missing players to the team so that they have names. "gone" is left out on
        // purpose, to stand for someone who has left.
        foreach ((string id, int _) in players.Where(p => m_Team.GetTeamMember(p.Item1) == null && p.Item1 != "gone"))
            m_Team.Members.Add(new TeamsData.TeamMember { UserID = id, DisplayName = id + " name" });
        dialog.Show(m_Team, Entry(players));
        m_H.Frame();
        Assert.True(dialog.IsActive());
        List<AssistingTeamMemberEntry> shown = dialog.m_PlayerEntries.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(players.Length, shown.Count);
        // "gone" has the highest speed and comes first. The row must show whatever name the team
        // gives for an id it doesn't know, so the test asks the team instead of fixing the text.
        Assert.Equal(m_Team.GetTeamMemberDisplayName("gone"), shown[0].m_NameLabel!.Text);
        Assert.Equal("me name", shown[^1].m_NameLabel!.Text);
        Assert.Equal(dialog.m_Contributions.Select(c => c.Speed).OrderByDescending(s => s), dialog.m_Contributions.Select(c => c.Speed));

        // Opened again on a smaller lap: the spare rows hide.
        dialog.Show(m_Team, Entry(("me", 5), ("b", 9)));
        // The rows added for the larger lap are still in the list, so it is the active ones that
        // are counted.
        Assert.Equal(2, dialog.m_PlayerEntries.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal("b name", dialog.m_PlayerEntries[0].m_NameLabel!.Text);
    }

    /// <summary>
    /// The board has three rows. Two assisters fit, with one row left hidden; five fill it and
    /// leave 5 - 3 = 2 for the overflow label.
    /// </summary>
    [Theory]
    [InlineData(0, false, "", false)]
    [InlineData(2, false, "+2", false)]
    [InlineData(5, true, "+5", true)]
    public void The_assisters_leaderboard_counts_everyone_but_the_first_owner_and_the_overflow_past_its_rows(int assisters, bool overflow, string count, bool boardFull)
    {
        var root = new RectTransform("Assisting");
        var board = new RectTransform("Board", root.GameObject);
        var more = new GameObject("More", root.GameObject);
        var moreLabel = new GameObject("MoreLabel", root.GameObject).AddComponent(new Label());
        var countLabel = new GameObject("Count", root.GameObject).AddComponent(new Label());
        var rows = Enumerable.Range(0, 3).Select(i => new GameObject("Row" + i, board.GameObject).AddComponent(new TeamSpeedLeaderboardEntry { m_OwnerLabel = new Label() })).ToArray();
        var widget = root.With(new PracticeHUDAssisting
        {
            m_AssistingLeaderboard = board.GameObject, m_AssistingEntries = rows, m_AssistingAdditionalSum = more, m_AssistingAdditionalSumLabel = moreLabel, m_AssisterCountLabel = countLabel,
        });
        var race = new SeasonsData.RaceData { Fixture = new SeasonsData.FixtureRaceData() };
        // "me" is the first owner and is not counted as an assister. The second owner "a" is, so
        // the number of assisters equals the number of players added here.
        var players = new List<(string, int)> { ("me", 50) };
        players.AddRange(Enumerable.Range(0, assisters).Select(i => (((char)('a' + i)).ToString(), i)));
        // The lap is stored under key 2, the same number that Refresh is given.
        race.Fixture.Laps[2] = new SeasonsData.LapData { TeamA = Entry(players.ToArray()) };
        widget.Refresh(false, 2, race, m_Team, "T1");
        Assert.Equal(assisters, widget.m_Assisters.Count);
        Assert.Equal(assisters > 0, board.GameObject.ActiveSelf);
        Assert.Equal(assisters > 0, countLabel.GameObject.ActiveSelf);
        // Without assisters the count label is hidden, so its text is not checked.
        if (assisters > 0)
            Assert.Equal(count, countLabel.Text);
        Assert.Equal(overflow, more.ActiveSelf);
        if (overflow)
            Assert.Equal("+2", moreLabel.Text);
        Assert.Equal(boardFull, rows.All(r => r.GameObject.ActiveSelf));
    }
}
