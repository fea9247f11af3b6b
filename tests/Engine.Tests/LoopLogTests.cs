/*
 * Two frame drivers, each with its own loop, log through the static Log while capture sinks on
 * each loop and one process-wide sink record what arrives. Capture attaches a sink to a driver's
 * loop, and Marked reads back only the lines carrying a test's marker. The loop a line belongs to
 * travels with the execution flow, so where drivers are made and where threads start decides the
 * outcome.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

/// <summary>A loop's own log sinks hear the lines of that loop only, wherever the loop's work ran.</summary>
public class LoopLogTests
{
    private sealed class Probe(Action onUpdate) : Component
    {
        protected internal override void Update() => onUpdate();
    }

    private static CaptureLogSink Capture(FrameDriver driver)
    {
        var sink = new CaptureLogSink();
        driver.Loop.LogSinks.Add(sink);
        return sink;
    }

    private static string[] Marked(CaptureLogSink sink, string marker) =>
        sink.Lines.Where(l => l.Message.Contains(marker, StringComparison.Ordinal)).Select(l => l.Message.Replace(marker, "")).ToArray();

    [Fact]
    public async Task Lines_of_two_loops_in_one_flow_reach_the_sinks_of_the_loop_whose_frame_or_task_logged_them()
    {
        // Log.AddSink reaches past this test's loops, so a fresh marker lets Marked drop lines
        // logged by others before comparing whole lists.
        string marker = " " + Guid.NewGuid().ToString("N");
        Task? aWork = null;
        using var a = new FrameDriver();
        // The probe has to be made before b exists: a new object joins the current loop, and
        // a.Frame() must be what runs it.
        new GameObject("a-probe").AddComponent(new Probe(() =>
        {
            Log.Info("a frame" + marker);
            // A reply's worker carries the loop whose frame started it, not the one this flow made last.
            aWork ??= Task.Run(() => Log.Info("a task" + marker));
        }));
        using var b = new FrameDriver();
        new GameObject("b-probe").AddComponent(new Probe(() => Log.Info("b frame" + marker)));
        CaptureLogSink aLines = Capture(a), bLines = Capture(b);
        var process = new CaptureLogSink();
        Log.AddSink(process);
        try
        {

            a.Frame();
            // Waiting here, before b runs, fixes the order of the lines in the process sink, which
            // the last assertion compares exactly.
            await aWork!;
            b.Frame();
            // Outside any frame the flow's loop is the one it made last.
            Log.Info("b flow" + marker);

            Assert.Equal(["a frame", "a task"], Marked(aLines, marker));
            Assert.Equal(["b frame", "b flow"], Marked(bLines, marker));
            Assert.Equal(["a frame", "a task", "b frame", "b flow"], Marked(process, marker));
        }
        finally
        {
            Log.RemoveSink(process);
        }
    }

    [Fact]
    public async Task A_thread_no_loop_reached_logs_to_the_process_sinks_only_and_a_removed_sink_hears_nothing_more()
    {
        string marker = " " + Guid.NewGuid().ToString("N");
        using var driver = new FrameDriver();
        CaptureLogSink lines = Capture(driver);
        var process = new CaptureLogSink();
        Log.AddSink(process);
        try
        {
            var outside = new Thread(() => Log.Info("no loop" + marker));
            // A new thread normally inherits the flow and with it the driver's loop. Suppressing
            // that leaves the thread with no loop.
            using (ExecutionContext.SuppressFlow())
                outside.Start();
            outside.Join();
            driver.Loop.LogSinks.Remove(lines);
            // This task does inherit the flow, so only the removal above keeps its line from the
            // loop's sink.
            await Task.Run(() => Log.Info("after removal" + marker));

            Assert.Empty(Marked(lines, marker));
            Assert.Equal(["no loop", "after removal"], Marked(process, marker));
        }
        finally
        {
            Log.RemoveSink(process);
        }
    }
}
