using System.Diagnostics;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Bench;

/// <summary>
/// The seeded world's clock moved on by a whole season in one advance, as the developer menu moves it, with the
/// process's peak memory: a process of its own, so the peak is this run's alone.
/// dotnet run -c Release --project bench -- season [days-per-step]
/// </summary>
internal static class SeasonAdvanceHarness
{
    public static async Task<int> RunAsync(string[] args)
    {
        int step = args.Length > 0 ? int.Parse(args[0]) : Seasons.SEASON_DAYS;
        string directory = Path.Combine(Path.GetTempPath(), "pitwall-season-advance", Guid.NewGuid().ToString("N"));
        var host = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = directory });
        try
        {
            await host.WhenIdleAsync();
            long before = Process.GetCurrentProcess().PeakWorkingSet64;
            long start = host.Clock.NowMs;
            var watch = Stopwatch.StartNew();
            long peakHeap = 0;
            for (int day = step; day < Seasons.SEASON_DAYS + step; day += step)
            {
                await host.Services.Scheduler.AdvanceToAsync(host.Services, start + Math.Min(day, Seasons.SEASON_DAYS) * Seasons.DAY_MS);
                peakHeap = Math.Max(peakHeap, GC.GetGCMemoryInfo().HeapSizeBytes);
            }
            double seconds = watch.Elapsed.TotalSeconds;
            var process = Process.GetCurrentProcess();
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine($"// SEASON advance of the seeded world ({Seasons.SEASON_DAYS} days, {step} a step): {seconds:F2} s; " +
                              $"peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MB (at the start {before / (1024 * 1024)} MB); " +
                              $"GC committed {gc.TotalCommittedBytes / (1024 * 1024)} MB, heap {gc.HeapSizeBytes / (1024 * 1024)} MB; " +
                              $"allocated {GC.GetTotalAllocatedBytes() / (1024 * 1024)} MB; GC server={System.Runtime.GCSettings.IsServerGC}");
            return 0;
        }
        finally
        {
            await host.DisposeAsync();
            try { Directory.Delete(directory, true); } catch (IOException) { }
        }
    }
}
