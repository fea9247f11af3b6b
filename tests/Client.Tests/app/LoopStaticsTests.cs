using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>The state of the game's static types, on loops that run no client: each loop keeps its own.</summary>
public sealed class LoopStaticsTests
{
    [Fact]
    public void Two_loops_without_a_client_never_see_each_others_commands_and_a_client_on_a_loop_has_its_own()
    {
        using var first = new FrameDriver();
        ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData { ItemText = "only on the first loop" });
        using var second = new FrameDriver();
        Assert.Empty(ConsoleCommands.Commands);

        int onFirst = -1;
        first.Loop.Posts.Post(() => onFirst = ConsoleCommands.Commands.Count);
        first.Frame();
        Assert.Equal(1, onFirst);

        TestContexts.Create(first.Loop);
        first.Loop.Posts.Post(() => onFirst = ConsoleCommands.Commands.Count);
        first.Frame();
        Assert.Equal(0, onFirst);
    }
}
