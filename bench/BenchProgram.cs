using BenchmarkDotNet.Running;

namespace Pitwall.Bench;

public static class BenchProgram
{
    // Each benchmark class runs in a process of its own (the project is named after its assembly, as the generated
    // project needs), so what one class left behind — its heap, the code the JIT tuned to it — never weighs on the next.
    // --inProcess still runs everything here, for a quick look.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
