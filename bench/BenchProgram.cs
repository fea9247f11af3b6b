using BenchmarkDotNet.Running;

namespace Pitwall.Bench;

public static class BenchProgram
{
    // In-process: the generated-project toolchain looks for a project named after the assembly (Pitwall.Bench), which this one is not.
    // Given as the command-line flag, it also applies to jobs named there (--job short).
    public static void Main(string[] args)
    {
        string[] all = args.Contains("--inProcess") || args.Contains("-i") ? args : [.. args, "--inProcess"];
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(all);
    }
}
