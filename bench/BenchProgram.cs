using BenchmarkDotNet.Running;

namespace Pitwall.Bench;

public static class BenchProgram
{
    // Each benchmark class runs in a process of its own (the project is named after its assembly, as the generated
    // project needs), so what one class left behind — its heap, the code the JIT tuned to it — never weighs on the next.
    // --inProcess still runs everything here, for a quick look.
    // The harnesses that BenchmarkDotNet's repeated invocations do not fit run by name.
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "players": return PlayerLoadHarness.RunAsync(args[1..]).GetAwaiter().GetResult();
            case "players-child": return PlayerLoadHarness.ChildAsync(args[1..]).GetAwaiter().GetResult();
            case "calls": return CallOverheadBenchmarks.InterleavedAsync(args[1..]).GetAwaiter().GetResult();
            case "season": return SeasonAdvanceHarness.RunAsync(args[1..]).GetAwaiter().GetResult();
            case "leaderboard": GlobalLeaderboardBenchmarks.Quick(engineWarm: !args.Contains("--cold")); return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
