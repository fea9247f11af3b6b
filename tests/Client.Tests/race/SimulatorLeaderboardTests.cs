using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race;

using PlayerSpeedData = SimulatorHUDScreen.PlayerSpeedData;

/// <summary>The simulator leaderboard's six-row window, its separator, the animated gain and the players a roll names.</summary>
public sealed class SimulatorLeaderboardTests : IDisposable
{
    private const string ME = "me";
    private readonly FrameDriver m_Driver = new();
    private readonly SimulatorSpeedLeaderboard m_Board;
    private readonly SimulatorHUDScreen m_Screen;

    public SimulatorLeaderboardTests()
    {
        new ClientContext(m_Driver.Loop).Attach();
        var root = new RectTransform("Root");
        root.With(new Canvas());
        m_Screen = root.Add(new RectTransform("Screen")).With(new SimulatorHUDScreen { m_PlayerId = ME });
        m_Screen.m_RankUpLabel = root.Add(new RectTransform("RankUp")).With(new ThemeLabel());
        RectTransform rows = root.Add(new RectTransform("Rows"));
        m_Board = root.With(new SimulatorSpeedLeaderboard { m_SimulatorScreen = m_Screen });
        for (int r = 0; r < SimulatorSpeedLeaderboard.ROWS; r++)
            m_Board.m_Entries[r] = SimulatorSpeedLeaderboardEntry.Build(rows, "Row" + r);
    }

    public void Dispose() => m_Driver.Dispose();

    // Ten entries 1000, 900, ... 100 with the player at the given place.
    private static List<PlayerSpeedData> Group(int playerPlace, int count = 10) =>
        Enumerable.Range(0, count).Select(i => new PlayerSpeedData(i == playerPlace ? ME : "Bot_" + i, (count - i) * 100)).ToList();

    [Theory]
    [InlineData(0, 10, 0, 0)]   // the top: the first six, the player first
    [InlineData(2, 10, 0, 2)]   // third of ten: 1st to 6th, the player in the third row
    [InlineData(5, 10, 2, 3)]   // the middle: two rows below, three above
    [InlineData(8, 10, 4, 4)]   // one from the bottom
    [InlineData(9, 10, 4, 5)]   // the bottom: 5th to 10th, the player last
    [InlineData(3, 4, 0, 3)]    // a group of fewer than six shows everyone from the top
    [InlineData(0, 1, 0, 0)]
    public void The_window_follows_the_player(int p, int n, int first, int playerRow)
    {
        Assert.Equal((first, playerRow), SimulatorSpeedLeaderboard.Window(p, n));
        m_Board.SetupOnScreenEntry(Group(p, n), ME);
        Assert.Equal(first, m_Board.m_Index1);
        Assert.Equal(playerRow, m_Board.m_PlayerIndex);
        for (int r = 0; r < SimulatorSpeedLeaderboard.ROWS; r++)
        {
            SimulatorSpeedLeaderboardEntry row = m_Board.m_Entries[r]!;
            // Rows past the end of a small group stay empty instead of reading past the list.
            Assert.Equal(first + r < n, row.GameObject.ActiveSelf);
            if (first + r < n)
                Assert.Equal(r == playerRow, row.isPlayer);
        }
    }

    [Theory]
    [InlineData(0, 3)]   // inside the first bracket, wherever
    [InlineData(1, 2)]   // one below the first bracket's end
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(5, 2)]   // one below the second bracket's end
    [InlineData(20, 2)]  // below every bracket: the last one is "above"
    public void The_separator_sits_at_the_edge_of_the_next_better_bracket(int p, int child)
    {
        var balance = new BalanceDataDocument
        {
            SimulatorRewards = [new() { PositionStart = 0, PositionEnd = 0 }, new() { PositionStart = 1, PositionEnd = 4 }, new() { PositionStart = 5, PositionEnd = 19 }],
        };
        Assert.Equal(child, SimulatorSpeedLeaderboard.SeparatorChildIndex(p, balance));
    }

    [Fact]
    public void A_gain_past_two_rows_lays_the_rows_out_again_and_shows_the_places_gained()
    {
        List<PlayerSpeedData> list = Group(9);
        m_Board.SetupOnScreenEntry(list, ME);
        Assert.Equal("100", m_Board.m_Entries[5]!.speedText);
        // The event's update holds the new speed when the count starts: 100 + 250 passes 200 and 300.
        list.Find(e => e.Player == ME)!.Speed = 350;
        int done = 0;
        m_Board.UpdateStandingsCoroutine(ME, 250, () => done++);
        m_Driver.Frames(20);
        Assert.Equal(0, done);
        m_Driver.Frames(60);
        Assert.Equal(1, done);
        Assert.Equal(7, list.FindIndex(e => e.Player == ME));
        Assert.Equal(350, list[7].Speed);
        Assert.Equal(7, m_Board.m_Index1 + m_Board.m_PlayerIndex);
        Assert.Equal("350", m_Board.m_Entries[m_Board.m_PlayerIndex]!.speedText);
        Assert.Equal("+2", m_Screen.rankUpText);
    }

    [Fact]
    public void An_instant_update_above_the_shown_rows_changes_only_the_stored_speed()
    {
        List<PlayerSpeedData> list = Group(8);
        m_Board.SetupOnScreenEntry(list, ME);
        Assert.Equal(4, m_Board.m_Index1);
        string above = list[1].Player;
        m_Board.InstantUpdate(above, 5000);
        Assert.Equal(above, list[1].Player);
        Assert.Equal(5000, list[1].Speed);
        Assert.Equal(4, m_Board.m_Index1);

        // A shown entry that passes another is sorted in and the rows follow.
        string shown = list[9].Player;
        m_Board.InstantUpdate(shown, 650);
        Assert.Equal(shown, list[4].Player);
    }

    private static TeamsData.TeamMember Human(string id) => new() { UserID = id, DisplayName = id };

    private static TeamsData.TeamMember Bot(string id) => new() { UserID = id, DisplayName = id, Bot = true };

    [Theory]
    [InlineData("A,B,me,C,D", "A,D", "A", "D")]        // the humans directly ahead and behind, bots skipped
    [InlineData("me,B,A,C", "A", null, "A")]           // the player leads: nobody ahead
    [InlineData("A,me,B", "A,E", "A", "E")]            // no human below: the last other human of the group
    [InlineData("B,me,C", "B,C", null, "C")]           // no human at all: the last other member, bots included
    public void A_roll_names_the_humans_around_the_player(string order, string members, string? ahead, string? behind)
    {
        var people = new Dictionary<string, TeamsData.TeamMember>
        {
            ["A"] = Human("A"), ["D"] = Human("D"), ["E"] = Human("E"), ["me"] = Human("me"), ["B"] = Bot("B"), ["C"] = Bot("C"),
        };
        var running = new SimulatorData.SimulatorEvent();
        int speed = 1000;
        foreach (string id in order.Split(','))
            running.PlayersSpeed.Add(id, speed -= 10);
        var group = new SimulatorData.SimulatorGroup { Members = ["me", .. members.Split(',')] };
        (string? a, string? b) = SimulatorHUDScreen.PlayersAround(running, group, id => id != null && people.TryGetValue(id, out var m) ? m : null, "me");
        Assert.Equal(ahead, a);
        Assert.Equal(behind, b);
    }
}
