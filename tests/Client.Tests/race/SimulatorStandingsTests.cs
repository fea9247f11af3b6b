/*
 * Checks the names and figures the standings dialog puts on its rows. The constructor attaches a
 * client context to a frame driver, hangs the dialog under a canvas and hands it five bot names
 * and a full set of rows, so each test starts from a dialog of its own. One test fills the rows
 * through Setup from an event's speeds; the other asks the name lookups directly.
 */
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race;

/// <summary>The standings dialog's names: bots by the group's name or one drawn from their id, empty places by filler names.</summary>
public sealed class SimulatorStandingsTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly SimulatorStandingsDialogBox m_Dialog;

    public SimulatorStandingsTests()
    {
        new ClientContext(m_Driver.Loop).Attach();
        var root = new RectTransform("Root");
        root.With(new Canvas());
        m_Dialog = root.With(new SimulatorStandingsDialogBox
        {
            m_BotsBalanceData = new BotBalance { Names = ["Alex Moreau", "Sofia Lindqvist", "Ravi Menon", "Hana Sato", "Lucas Ferreira"] },
        });
        RectTransform rows = root.Add(new RectTransform("Rows"));
        // The rows are built by hand, one for each index below ROWS, because the filler test reads
        // them all up to that bound.
        m_Dialog.m_LeaderboardEntries = Enumerable.Range(0, SimulatorStandingsDialogBox.ROWS).Select(i => (SimulatorSpeedLeaderboardEntry?)SimulatorSpeedLeaderboardEntry.Build(rows, "Row" + i)).ToArray();
    }

    public void Dispose() => m_Driver.Dispose();

    [Fact]
    public void Places_nobody_holds_show_the_same_filler_names_with_no_speed_and_no_prize_on_every_opening()
    {
        var running = new SimulatorData.SimulatorEvent();
        running.PlayersSpeed.Add("Bot_a", 300);
        running.PlayersSpeed.Add("Bot_b", 200);
        m_Dialog.Setup(running);
        string[] first = m_Dialog.m_LeaderboardEntries.Select(r => r!.ownerName).ToArray();
        m_Dialog.Setup(running);
        Assert.Equal(first, m_Dialog.m_LeaderboardEntries.Select(r => r!.ownerName).ToArray());
        // Two bots hold speeds, so places 0 and 1 are taken and index 2 is the first empty one.
        for (int i = 2; i < SimulatorStandingsDialogBox.ROWS; i++)
        {
            SimulatorSpeedLeaderboardEntry row = m_Dialog.m_LeaderboardEntries[i]!;
            Assert.Contains(row.ownerName, m_Dialog.m_BotsBalanceData!.Names);
            Assert.Equal("0", row.speedText);
            Assert.False(row.m_PrizeWidget!.m_PrizeImage!.GameObject.ActiveSelf);
        }
        // 300 is the larger of the two speeds, so row 0 belongs to the fastest.
        Assert.Equal("300", m_Dialog.m_LeaderboardEntries[0]!.speedText);
    }

    [Fact]
    public void A_bot_the_group_lists_keeps_its_name_and_another_gets_the_same_drawn_name_each_time()
    {
        m_Dialog.m_CurrentGroup = new SimulatorData.SimulatorGroup { FakeMembers = [new SimulatorData.FakeMember { ID = "Bot_listed", DisplayName = "Turbo42" }] };
        Assert.Equal("Turbo42", m_Dialog.GetBotName("Bot_listed"));
        string? drawn = m_Dialog.GetBotName("Bot_unlisted");
        Assert.Contains(drawn, m_Dialog.m_BotsBalanceData!.Names);
        // Bot_unlisted is not among FakeMembers, so its name comes from the pool by its id; the
        // seeded lookup must agree, or the same bot would change names between calls.
        Assert.Equal(drawn, m_Dialog.GetSeededBotName("Bot_unlisted"));
        // With no group the lookup gives null and does not fall back to a drawn name.
        m_Dialog.m_CurrentGroup = null;
        Assert.Null(m_Dialog.GetBotName("Bot_listed"));
    }
}
