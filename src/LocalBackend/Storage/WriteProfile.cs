/*
 * Tallies in memory what the writer thread does and prints it as text. Ran takes each finished
 * write and spreads it over the totals by kind, the waits, the slow list and the timeline, while
 * Part, Stored, Checkpointed, Begun and Grouped add figures of their own. Timestamps are Stopwatch
 * ticks taken by the caller, and times in the lists are milliseconds since the profile was made.
 * Nothing here locks, so recording belongs on one thread and Report comes after it has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Storage;

/// <summary>
/// Where the writer's time goes, by kind of write: what each took to run, how long it waited in the queue, and the
/// commits. Filled on the writer's thread only while a benchmark has set it on the store; read once it is done.
/// </summary>
public sealed class WriteProfile
{
    /// <summary>Writes that ran at least this long are listed one by one.</summary>
    public const double SLOW_MS = 20;

    private readonly Dictionary<string, Entry> m_Kinds = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps each write's wait and not a running figure, because the percentiles in Report need the
    /// whole sorted list.
    /// </summary>
    private readonly List<double> m_Waits = new();
    private readonly List<(double AtMs, string Kind, double Ms)> m_Slow = new();
    private readonly long m_Started = Stopwatch.GetTimestamp();
    private readonly List<(double AtMs, long LogFrames, double Ms)> m_Checkpoints = new();
    private readonly List<(double AtMs, double WaitMs, double GcPausedMs)> m_LongWaits = new();
    private readonly List<(double AtMs, int Writes, double RunMs, double CommitMs, double AfterMs)> m_LongGroups = new();
    /// <summary>
    /// Counts the writes since the last Grouped call, which reads it and sets it back to zero; Ran
    /// therefore has to be called for a group's writes before Grouped closes that group.
    /// </summary>
    private int m_RunsInGroup;
    private int m_Groups;
    private double m_BeginMs;
    private double m_AfterMs;
    /// <summary>
    /// The longest gap between two transactions, not a sum like the two fields above it.
    /// </summary>
    private double m_BetweenMs;
    private long m_LastGroupEnd;
    private double m_GroupMs;
    private double m_CommitMs;
    private double m_MaxGroupMs;

    private sealed class Entry
    {
        public int Count;
        public double TotalMs;
        public double MaxMs;
        /// <summary>
        /// Allocated bytes for entries in m_Kinds, but the size of the stored documents for entries
        /// in m_Stored.
        /// </summary>
        public long Bytes;
    }

    // Documents stored, by collection group and document id (a team's chat, a player's game data), apart from the
    // kinds of write: what one statement on the documents costs, which their indexes decide.
    private readonly Dictionary<(string Group, string Id), Entry> m_Stored = new();

    /// <summary>
    /// Adds one stored document to the entry for its pair of last path segments, so documents of
    /// different parents share an entry when both segments match.
    /// </summary>
    internal void Stored(string parent, string path, int bytes, long startedAt, long endedAt)
    {
        var key = (DocumentPath.LastSegment(parent), DocumentPath.LastSegment(path));
        if (!m_Stored.TryGetValue(key, out var entry)) m_Stored[key] = entry = new Entry();
        double ms = Stopwatch.GetElapsedTime(startedAt, endedAt).TotalMilliseconds;
        entry.Count++;
        entry.TotalMs += ms;
        entry.MaxMs = Math.Max(entry.MaxMs, ms);
        entry.Bytes += bytes;
    }

    // Per tenth of a second: writes run, their time, the longest wait, and the writer thread's time on a CPU and
    // waiting for one (Linux's schedstat), so a backlog shows whether the writer worked, waited for a CPU or stood.
    private readonly List<(int Writes, double RunMs, double MaxWaitMs, double CpuMs, double RunQueueMs)> m_Timeline = new();
    /// <summary>
    /// Zero until the first reading, then the writer's Linux thread id, or -1 once readings are
    /// known not to work here, so that they are not tried again.
    /// </summary>
    private int m_Tid;
    private (long Cpu, long Queue) m_Sched;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>
    /// Reads the calling thread's running totals in nanoseconds: time on a CPU, then time waiting
    /// for one. The thread id is kept from the first call, so that call must come from the writer's
    /// thread. Gives zeros where the figures can't be had.
    /// </summary>
    private (long Cpu, long Queue) Sched()
    {
        try
        {
            if (m_Tid == 0) m_Tid = OperatingSystem.IsLinux() ? GetTid() : -1;
            if (m_Tid < 0) return (0, 0);
            string[] parts = File.ReadAllText("/proc/self/task/" + m_Tid + "/schedstat").Split(' ');
            return (long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or EntryPointNotFoundException or DllNotFoundException or FormatException)
        {
            m_Tid = -1;
            return (0, 0);
        }
    }

    /// <summary>
    /// Books a write wholly in the tenth of a second it started in, so a bucket's run time can
    /// exceed 100 ms. A start 250 ms after the profile was made gives bucket 2.
    /// </summary>
    private void Tick(long at, double runMs, double waitMs)
    {
        int bucket = (int)(Stopwatch.GetElapsedTime(m_Started, at).TotalMilliseconds / 100);
        if (m_Timeline.Count == 0) m_Sched = Sched();
        // Adds buckets up to the current one, empty ones for idle stretches included. Each pass
        // first gives the last bucket the CPU time since the previous reading. If the last write
        // was in bucket 2 and the next starts in bucket 5, the whole stretch lands on bucket 2,
        // while 3 and 4 get close to nothing.
        while (m_Timeline.Count <= bucket)
        {
            var now = Sched();
            if (m_Timeline.Count > 0)
            {
                var last = m_Timeline[^1];
                m_Timeline[^1] = (last.Writes, last.RunMs, last.MaxWaitMs, (now.Cpu - m_Sched.Cpu) / 1e6, (now.Queue - m_Sched.Queue) / 1e6);
            }
            m_Sched = now;
            m_Timeline.Add((0, 0, 0, 0, 0));
        }
        var b = m_Timeline[bucket];
        m_Timeline[bucket] = (b.Writes + 1, b.RunMs + runMs, Math.Max(b.MaxWaitMs, waitMs), b.CpuMs, b.RunQueueMs);
    }

    /// <summary>
    /// Records one finished write; the wait runs from queuedAt to startedAt and the run from there
    /// to endedAt.
    /// </summary>
    internal void Ran(string kind, long queuedAt, long startedAt, long endedAt, long allocatedBytes = 0)
    {
        Tick(startedAt, Stopwatch.GetElapsedTime(startedAt, endedAt).TotalMilliseconds, Stopwatch.GetElapsedTime(queuedAt, startedAt).TotalMilliseconds);
        if (!m_Kinds.TryGetValue(kind, out var entry)) m_Kinds[kind] = entry = new Entry();
        double ms = Stopwatch.GetElapsedTime(startedAt, endedAt).TotalMilliseconds;
        double wait = Stopwatch.GetElapsedTime(queuedAt, startedAt).TotalMilliseconds;
        // The pause total covers the process so far, so the difference between two listed waits
        // tells how much garbage collection fell between them. The cap bounds the list in a long
        // backlog.
        if (wait >= 100 && m_LongWaits.Count < 2000) m_LongWaits.Add((Stopwatch.GetElapsedTime(m_Started, startedAt).TotalMilliseconds, wait, GC.GetTotalPauseDuration().TotalMilliseconds));
        entry.Count++;
        entry.Bytes += allocatedBytes;
        m_RunsInGroup++;
        entry.TotalMs += ms;
        entry.MaxMs = Math.Max(entry.MaxMs, ms);
        m_Waits.Add(Stopwatch.GetElapsedTime(queuedAt, startedAt).TotalMilliseconds);
        if (ms >= SLOW_MS) m_Slow.Add((Stopwatch.GetElapsedTime(m_Started, startedAt).TotalMilliseconds, kind, ms));
    }

    /// <summary>A part of a write timed apart (listed with the kinds, outside the writer's timeline and groups).</summary>
    internal void Part(string kind, long startedAt, long allocatedBefore)
    {
        if (!m_Kinds.TryGetValue(kind, out var entry)) m_Kinds[kind] = entry = new Entry();
        double ms = Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
        entry.Count++;
        entry.TotalMs += ms;
        entry.MaxMs = Math.Max(entry.MaxMs, ms);
        // The thread's allocation counter only compares with itself, so allocatedBefore must have
        // been read on this same thread when the part began.
        entry.Bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    internal void Checkpointed(long logFrames, long startedAt, long endedAt)
    {
        double ms = Stopwatch.GetElapsedTime(startedAt, endedAt).TotalMilliseconds;
        m_Checkpoints.Add((Stopwatch.GetElapsedTime(m_Started, startedAt).TotalMilliseconds, logFrames, ms));
    }

    internal void Begun(long startedAt, long endedAt) => m_BeginMs += Stopwatch.GetElapsedTime(startedAt, endedAt).TotalMilliseconds;

    /// <summary>
    /// Closes a transaction from four timestamps in rising order: begin and runs up to commitAt,
    /// the commit up to committedAt, then the work after it.
    /// </summary>
    internal void Grouped(long startedAt, long commitAt, long committedAt, long endedAt)
    {
        double ms = Stopwatch.GetElapsedTime(startedAt, endedAt).TotalMilliseconds;
        m_Groups++;
        m_GroupMs += ms;
        m_CommitMs += Stopwatch.GetElapsedTime(commitAt, committedAt).TotalMilliseconds;
        m_AfterMs += Stopwatch.GetElapsedTime(committedAt, endedAt).TotalMilliseconds;
        m_MaxGroupMs = Math.Max(m_MaxGroupMs, ms);
        if (ms >= 100 && m_LongGroups.Count < 100)
            m_LongGroups.Add((Stopwatch.GetElapsedTime(m_Started, startedAt).TotalMilliseconds, m_RunsInGroup, Stopwatch.GetElapsedTime(startedAt, commitAt).TotalMilliseconds,
                Stopwatch.GetElapsedTime(commitAt, committedAt).TotalMilliseconds, Stopwatch.GetElapsedTime(committedAt, endedAt).TotalMilliseconds));
        m_RunsInGroup = 0;
        // Zero means no transaction has ended yet, so the first one has no gap to measure.
        if (m_LastGroupEnd != 0) m_BetweenMs = Math.Max(m_BetweenMs, Stopwatch.GetElapsedTime(m_LastGroupEnd, startedAt).TotalMilliseconds);
        m_LastGroupEnd = endedAt;
    }

    /// <summary>A few lines: the kinds by the time they took, the queue's waits, the groups and the slow writes.</summary>
    public string Report(int slowListed = 25)
    {
        var text = new StringBuilder();
        double seconds = Stopwatch.GetElapsedTime(m_Started).TotalSeconds;
        text.Append(CultureInfo.InvariantCulture, $"// writer: {m_Groups} transactions in {seconds:F1} s, busy {m_GroupMs / 1000:F1} s ({100 * m_GroupMs / 1000 / seconds:F0} %), " +
                                                  $"begins {m_BeginMs / 1000:F1} s, commits {m_CommitMs / 1000:F1} s, after commits {m_AfterMs / 1000:F1} s, longest transaction {m_MaxGroupMs:F1} ms, " +
                                                  $"longest gap between two {m_BetweenMs:F1} ms\n");
        foreach (var (at, writes, run, commit, after) in m_LongGroups)
            text.Append(CultureInfo.InvariantCulture, $"//   {at / 1000,7:F2} s a transaction of {writes} writes: begin and runs {run:F1} ms, commit {commit:F1} ms, after {after:F1} ms\n");
        // Starts far enough below zero that the first long wait is printed.
        double lastAt = -1000;
        foreach (var (at, wait, paused) in m_LongWaits)
        {
            // Writes queued behind the same holdup start close together, so one line stands for
            // them. Starts at 1000, 1030 and 1060 ms print the first and the third, since the
            // distance counts from the last one printed.
            if (at - lastAt < 50) continue;
            lastAt = at;
            text.Append(CultureInfo.InvariantCulture, $"//   {at / 1000,7:F2} s a write waited {wait:F1} ms (GC paused {paused:F0} ms so far)\n");
        }
        if (m_Waits.Count > 0)
        {
            var waits = m_Waits.Order().ToList();
            // Both indexes stay inside the list for any count above zero: 200 waits give 100 and
            // 198, a single wait gives 0 twice.
            text.Append(CultureInfo.InvariantCulture, $"// queue wait: n={waits.Count} p50={waits[waits.Count / 2]:F2} ms p99={waits[(int)(waits.Count * 0.99)]:F2} ms max={waits[^1]:F2} ms\n");
        }
        // No count here is zero, as an entry is made and counted in the same call, so the means
        // can divide by it.
        foreach (var (kind, e) in m_Kinds.OrderByDescending(k => k.Value.TotalMs))
            text.Append(CultureInfo.InvariantCulture, $"//   {kind,-40} n={e.Count,7} total={e.TotalMs / 1000,7:F2} s mean={e.TotalMs / e.Count,7:F3} ms max={e.MaxMs,8:F1} ms, allocated {e.Bytes / e.Count / 1024,6} KiB each\n");
        foreach (var ((group, id), e) in m_Stored.OrderByDescending(k => k.Value.TotalMs).Take(12))
            text.Append(CultureInfo.InvariantCulture, $"//   stored {group + "/" + id,-33} n={e.Count,7} total={e.TotalMs / 1000,7:F2} s mean={e.TotalMs / e.Count,7:F3} ms, {e.Bytes / e.Count,6} bytes\n");
        foreach (var (at, frames, ms) in m_Checkpoints)
            text.Append(CultureInfo.InvariantCulture, $"//   {at / 1000,7:F2} s the writer copied a log of {frames} pages: {ms:F1} ms\n");
        for (int i = 0; i < m_Timeline.Count; i++)
        {
            var t = m_Timeline[i];
            // Only tenths with a wait of 50 ms or more are printed; the index over ten is the
            // second.
            if (t.MaxWaitMs < 50) continue;
            text.Append(CultureInfo.InvariantCulture, $"//   {i / 10.0,6:F1} s: {t.Writes,5} writes ran {t.RunMs,6:F1} ms, longest wait {t.MaxWaitMs,6:F1} ms; writer on a CPU {t.CpuMs,6:F1} ms, waiting for one {t.RunQueueMs,6:F1} ms\n");
        }
        if (m_Slow.Count > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"// {m_Slow.Count} writes of {SLOW_MS} ms or more (at, kind, took), the longest:\n");
            // Picks the longest first, then puts those back in order of time, so they can be
            // matched with the timeline.
            foreach (var (at, kind, ms) in m_Slow.OrderByDescending(s => s.Ms).Take(slowListed).OrderBy(s => s.AtMs))
                text.Append(CultureInfo.InvariantCulture, $"//   {at / 1000,7:F2} s {kind,-40} {ms,8:F1} ms\n");
        }
        return text.ToString();
    }

    /// <summary>A kind for a write that names none: the method its work was written in.</summary>
    internal static string KindOf(Delegate work)
    {
        // For a lambda written in Save, the method name "<Save>b__0_0" is cut to "Save", and the
        // loop climbs out of generated types to the one that holds Save. The result is
        // "Type.Save".
        var method = work.Method;
        var type = method.DeclaringType;
        string name = method.Name;
        // A lambda sits in a generated method ("<Outer>b__0_0") of a generated type nested in the one it was written in.
        if (name.StartsWith('<') && name.IndexOf('>') is > 1 and var end) name = name[1..end];
        while (type is { DeclaringType: not null } && type.Name.StartsWith('<')) type = type.DeclaringType;
        return (type?.Name ?? "?") + "." + name;
    }
}
