/*
 * Presses the development commands by their text and checks their effect on a real local backend
 * and on the reachability switch. Each test gets its own host and data folder through
 * InitializeAsync, which xUnit awaits before the test, and gives them back in DisposeAsync. The
 * commands work asynchronously, so frames are driven until OnClockMoved has reported or the clock
 * has passed a mark.
 */
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine.Testing;
using Pitwall.LocalBackend;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>A development run's commands, against a backend of their own (its clock is moved).</summary>
public sealed class DevelopmentCommandsTests : IAsyncLifetime
{
    private readonly FrameDriver m_Driver = new();
    private readonly string m_Directory = BackendHost.NewDirectory();
    private LocalBackendHost m_Host = null!;

    public async Task InitializeAsync()
    {
        ConsoleCommands.Commands.Clear();
        m_Host = await LocalBackendHost.StartAsync(new LocalBackendOptions { NewPlayersFinishTutorial = true, DataDirectory = Path.Combine(m_Directory, "server"), CreateWorld = false });
    }

    public async Task DisposeAsync()
    {
        ConsoleCommands.Commands.Clear();
        // Reachability is static and would otherwise stay switched off for later tests.
        ReachabilityProvider.Reset();
        m_Driver.Dispose();
        await m_Host.DisposeAsync();
        // The host keeps its data in this folder, so it is stopped first.
        Directory.Delete(m_Directory, true);
    }

    /// <summary>
    /// Single makes a lookup fail both when the command is absent and when it was added twice.
    /// </summary>
    private static ConsoleCommands.CommandData Command(string text) => ConsoleCommands.Commands.Single(c => c.ItemText == text);

    [Fact]
    public void The_clock_commands_move_the_backends_clock_and_then_ask_for_a_reload()
    {
        DevelopmentCommands commands = DevelopmentCommands.Install(m_Driver.Loop, m_Host.Url, m_Host.AdminToken);
        var moves = new List<long>();
        // Takes the place of the reload and records the new time, so each entry is one finished
        // move.
        commands.OnClockMoved = moves.Add;
        Assert.All(ConsoleCommands.Commands, c => Assert.Equal(GameState.State.Frontend, c.GameState));

        long before = m_Host.Clock.NowMs;
        Command(DevelopmentCommands.FORWARD_HOUR).ButtonCallback!();
        m_Driver.RunUntilReal(() => moves.Count == 1, TimeSpan.FromSeconds(15));
        Command(DevelopmentCommands.FORWARD_DAY).ButtonCallback!();
        m_Driver.RunUntilReal(() => moves.Count == 2, TimeSpan.FromSeconds(15));
        long moved = moves[1] - before;
        // One hour and one day make 25 hours, or 90,000,000 ms. The extra minute allows for the
        // time the test itself takes.
        Assert.InRange(moved, 25 * 3_600_000L, 25 * 3_600_000L + 60_000);
        Assert.InRange(m_Host.Clock.NowMs, moves[1], moves[1] + 60_000);

        // Without a session there is no race to move to: nothing moves.
        Command(DevelopmentCommands.FORWARD_TO_RACE).ButtonCallback!();
        // Gives the command time to act: the backend's clock has to run 200 ms past the last move
        // before the count is read.
        m_Driver.RunUntilReal(() => m_Host.Clock.NowMs > moves[1] + 200, TimeSpan.FromSeconds(5));
        Assert.Equal(2, moves.Count);
    }

    [Fact]
    public void The_reachability_toggle_switches_the_connection_off_and_on()
    {
        DevelopmentCommands.Install(m_Driver.Loop, null, null);
        ConsoleCommands.CommandData toggle = Command("Internet reachable");
        Assert.True(toggle.ToggleEvaluator!());
        // The evaluator reads the current state each time, so it follows the callback at once.
        toggle.ToggleCallback!(false);
        Assert.False(ReachabilityProvider.IsReachable);
        Assert.False(toggle.ToggleEvaluator());
        toggle.ToggleCallback(true);
        Assert.True(ReachabilityProvider.IsReachable);
    }
}
