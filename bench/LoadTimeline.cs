/*
 * Joins three records on one scale of Stopwatch ticks: collector pauses built from the runtime's
 * events, pool samples taken by Sample, and call timings read from text files. The event callback
 * and Sample fill their lists under locks while the load runs; MarkStart sets the zero that
 * filters and dates them. Report comes last: it copies both lists, reads the files, weighs slow
 * calls against the pauses, then prints the 100 ms windows with a slow read or write.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Pitwall.Bench;

/// <summary>
/// The load phase per tenth of a second, in the backend's process: the players' reads, writes and deliveries (the
/// children note when each began, on the machine's monotonic clock) beside the collector's pauses and the pool's
/// queue, so a slow call shows what it met. Times count from <see cref="MarkStart"/>, as the writer's timeline does.
/// </summary>
internal sealed class LoadTimeline : EventListener
{
    public const string FILE_PREFIX = "timed-";

    private const int GC_KEYWORD = 0x1;
    private const int GC_START = 1;
    private const int GC_RESTART_END = 3;
    private const int GC_SUSPEND_BEGIN = 9;
    /// <summary>
    /// The report's header names 100 ms and 50 ms in its text, and its rows divide the window index
    /// by 10 to get seconds, so a change to either constant must reach those too.
    /// </summary>
    private const double WINDOW_MS = 100;
    private const double SLOW_MS = 50;

    /// <summary>
    /// These two readings tie wall time to Stopwatch ticks. Field initialisers run before the base
    /// constructor, which can already call OnEventSourceCreated, so the anchors and lists exist
    /// before an event arrives.
    /// </summary>
    private readonly long m_ClockAt = Stopwatch.GetTimestamp();
    private readonly DateTime m_WallAt = DateTime.UtcNow;
    private readonly List<(long At, double Ms, int Generation)> m_Pauses = new();
    private readonly List<(long At, long Pending, int Threads)> m_Pool = new();
    private long m_SuspendedAt;
    private int m_Generation = -1;
    private long m_Start;

    /// <summary>Time 0 of the report: the load phase's start.</summary>
    public void MarkStart() => m_Start = Stopwatch.GetTimestamp();

    /// <summary>Notes the pool's queue now; the harness calls it on its own tick.</summary>
    public void Sample()
    {
        lock (m_Pool) m_Pool.Add((Stopwatch.GetTimestamp(), ThreadPool.PendingWorkItemCount, ThreadPool.ThreadCount));
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)GC_KEYWORD);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Events carry wall time, so their distance from m_WallAt is turned into ticks: 2 s later
        // at 10,000,000 ticks a second gives m_ClockAt + 20,000,000.
        long at = m_ClockAt + (long)((e.TimeStamp.ToUniversalTime() - m_WallAt).TotalSeconds * Stopwatch.Frequency);
        lock (m_Pauses)
        {
            switch (e.EventId)
            {
                case GC_START when e.Payload is { Count: > 1 } p && p[1] is uint depth:
                    m_Generation = (int)depth;
                    break;
                case GC_SUSPEND_BEGIN:
                    m_SuspendedAt = at;
                    break;
                // A pause runs from suspend to restart and takes the generation last noted at a
                // collection's start, or -1 if none was. A restart with no open suspend is
                // ignored, as when listening begins mid-pause.
                case GC_RESTART_END when m_SuspendedAt != 0:
                    m_Pauses.Add((m_SuspendedAt, (at - m_SuspendedAt) * 1000.0 / Stopwatch.Frequency, m_Generation));
                    m_SuspendedAt = 0;
                    break;
            }
        }
    }

    private double MsOf(long at) => (at - m_Start) * 1000.0 / Stopwatch.Frequency;

    private static List<(long At, double Ms)> ReadTimed(string samples, string kind)
    {
        var list = new List<(long, double)>();
        foreach (string file in Directory.GetFiles(samples, FILE_PREFIX + kind + ".*.txt"))
            foreach (string line in File.ReadLines(file))
            {
                // A line holds the start tick, a space and the milliseconds; one without a space
                // throws.
                int space = line.IndexOf(' ');
                list.Add((long.Parse(line.AsSpan(0, space), CultureInfo.InvariantCulture), double.Parse(line.AsSpan(space + 1), CultureInfo.InvariantCulture)));
            }
        return list;
    }

    private static double P99(List<double> values)
    {
        // Sorts the caller's list in place; Report then needs only its count and maximum, which
        // order doesn't change.
        values.Sort();
        return Latency.Percentile(values, 0.99);
    }

    /// <summary>
    /// The windows where a read or write had a p99 past 50 ms, and for the slow calls of each kind how many met a pause
    /// of the collector and how much of their time it took.
    /// </summary>
    public string Report(string samples)
    {
        var text = new StringBuilder();
        // The order counts: the window code below takes index 0 as reads, 1 as writes and 2 as
        // deliveries.
        var kinds = new[] { "read", "write", "delivery" }.Select(k => (Kind: k, Samples: ReadTimed(samples, k))).ToArray();
        List<(long At, double Ms, int Generation)> pauses;
        lock (m_Pauses) pauses = m_Pauses.Where(p => p.At >= m_Start).ToList();
        List<(long At, long Pending, int Threads)> pool;
        lock (m_Pool) pool = m_Pool.Where(p => p.At >= m_Start).ToList();

        string longest = string.Join(", ", pauses.Where(p => p.Ms >= 20).Take(30).Select(p => string.Create(CultureInfo.InvariantCulture, $"{MsOf(p.At) / 1000:F1} s gen{p.Generation} {p.Ms:F0} ms")));
        text.Append(CultureInfo.InvariantCulture, $"// collector pauses in the load: {pauses.Count}, {pauses.Sum(p => p.Ms):F0} ms; over 20 ms: {longest}\n");
        foreach (var (kind, list) in kinds)
        {
            var slow = list.Where(s => s.Ms >= SLOW_MS).ToList();
            // Skipping here also keeps total above zero for the percentage below.
            if (slow.Count == 0) continue;
            int met = 0;
            double paused = 0, total = 0;
            foreach (var (at, ms) in slow)
            {
                long end = at + (long)(ms * Stopwatch.Frequency / 1000);
                // The shared part of two spans, or 0 if they don't touch: a call from 100 to 180
                // ms and a pause from 150 to 200 ms give 180 - 150 = 30 ms.
                double overlap = pauses.Sum(p => Math.Max(0, Math.Min(end, p.At + (long)(p.Ms * Stopwatch.Frequency / 1000)) - Math.Max(at, p.At)) * 1000.0 / Stopwatch.Frequency);
                if (overlap > 0) met++;
                paused += overlap;
                total += ms;
            }
            // The average is over the calls that met a pause, the percentage over the time of all
            // slow calls of the kind.
            text.Append(CultureInfo.InvariantCulture, $"// {kind} calls of {SLOW_MS} ms or more: {slow.Count} of {list.Count}; {met} met a collector pause, " +
                $"which took {paused / Math.Max(1, met):F1} ms of each on average ({100 * paused / total:F0} % of their time)\n");
        }

        int windows = (int)(kinds.SelectMany(k => k.Samples).Select(s => MsOf(s.At)).DefaultIfEmpty(0).Max() / WINDOW_MS) + 1;
        var byWindow = kinds.Select(k => Enumerable.Range(0, windows).Select(_ => new List<double>()).ToArray()).ToArray();
        // A call is filed by when it began, so one starting at 250 ms goes to window 2 however
        // long it ran; calls from before the start are dropped.
        for (int k = 0; k < kinds.Length; k++)
            foreach (var (at, ms) in kinds[k].Samples)
                if (MsOf(at) is var t and >= 0) byWindow[k][(int)(t / WINDOW_MS)].Add(ms);
        text.Append("// per 100 ms where a read or write p99 passed 50 ms: reads n p99 max | writes n p99 | deliveries p99 | collector paused (gens) | pool queue most\n");
        for (int w = 0; w < windows; w++)
        {
            var reads = byWindow[0][w];
            var writes = byWindow[1][w];
            double readP99 = P99(reads), writeP99 = P99(writes);
            if (readP99 < SLOW_MS && writeP99 < SLOW_MS) continue;
            // A pause counts whole in the window where it began, so the figure can pass 100 ms
            // while the next window shows none.
            var inWindow = pauses.Where(p => MsOf(p.At) >= w * WINDOW_MS && MsOf(p.At) < (w + 1) * WINDOW_MS).ToList();
            // -1 means no pool sample fell in the window, as against 0 for an empty queue.
            long pending = pool.Where(p => MsOf(p.At) >= w * WINDOW_MS && MsOf(p.At) < (w + 1) * WINDOW_MS).Select(p => p.Pending).DefaultIfEmpty(-1).Max();
            text.Append(CultureInfo.InvariantCulture, $"//   {w / 10.0,6:F1} s: reads {reads.Count,5} {readP99,6:F1} {reads.DefaultIfEmpty(0).Max(),6:F1} | writes {writes.Count,5} {writeP99,6:F1} | " +
                $"deliveries {P99(byWindow[2][w]),6:F1} | paused {inWindow.Sum(p => p.Ms),5:F1} ms ({string.Join("", inWindow.Select(p => p.Generation))}) | pool {pending}\n");
        }
        return text.ToString();
    }
}
