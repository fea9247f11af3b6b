/*
 * Actions handed to MainThread.Post are queued on the loop that the calling flow carries and run
 * when that loop's next frame does. The tests post from workers, from inside a running post and
 * from a thread without a loop, then run frames by hand and compare what ran, where and in which
 * order.
 */
using System.Collections.Concurrent;
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public class MainThreadTests
{
    [Fact]
    public async Task Posts_from_worker_threads_run_in_order_on_the_main_thread_at_the_next_frame()
    {
        using var driver = new FrameDriver();
        // A plain list is enough, since the posts that fill it run one after another inside
        // driver.Frame().
        var ran = new List<(int Worker, int Seq)>();
        var threads = new ConcurrentBag<int>();
        const int WORKERS = 4, EACH = 500;

        await Task.WhenAll(Enumerable.Range(0, WORKERS).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < EACH; i++)
            {
                // The closures would all share the loop variable i and read its final value, 500,
                // by the time they run, so each captures its own copy.
                int seq = i;
                MainThread.Post(() =>
                {
                    threads.Add(Environment.CurrentManagedThreadId);
                    ran.Add((w, seq));
                });
            }
        })));
        // The workers have finished by now, so an empty list shows that posting only queues.
        Assert.Empty(ran);

        // Whichever thread runs the frame is the main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        driver.Frame();

        Assert.Equal(WORKERS * EACH, ran.Count);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        // Order is promised per worker only. How the four sequences interleave is left open.
        for (int w = 0; w < WORKERS; w++)
            Assert.Equal(Enumerable.Range(0, EACH), ran.Where(r => r.Worker == w).Select(r => r.Seq));
    }

    [Fact]
    public void A_throwing_post_is_logged_and_the_others_still_run()
    {
        using var expectedLog = LogAssert.Expect("[MainThread] A posted action threw");
        using var driver = new FrameDriver();
        using var logs = new LogCapture();
        var ran = new List<string>();
        string marker = "post-boom-" + Guid.NewGuid().ToString("N");
        MainThread.Post(() => ran.Add("a"));
        MainThread.Post(() => throw new InvalidOperationException(marker));
        MainThread.Post(() => ran.Add("b"));
        driver.Frame();

        Assert.Equal(["a", "b"], ran);
        Assert.Equal(1, logs.Count(marker));
    }

    [Fact]
    public void A_post_made_while_posts_run_waits_for_the_next_frame()
    {
        using var driver = new FrameDriver();
        var ran = new List<int>();
        MainThread.Post(() =>
        {
            // The outer post runs in frame 1 and queues the inner one, which runs in frame 2,
            // giving [1, 2].
            ran.Add(driver.Loop.Time.FrameCount);
            MainThread.Post(() => ran.Add(driver.Loop.Time.FrameCount));
        });
        driver.Frames(2);

        Assert.Equal([1, 2], ran);
        Assert.Equal(0, driver.Loop.Posts.Pending);
    }

    [Fact]
    public void A_post_from_a_thread_no_loop_reached_fails_rather_than_landing_on_the_newest_loop()
    {
        using var older = new FrameDriver();
        using var newer = new FrameDriver();
        Exception? failure = null;
        var outside = new Thread(() => failure = Record.Exception(() => MainThread.Post(() => { })));
        // With the flow suppressed the thread carries neither loop, so Post has no queue to choose
        // and throws.
        using (ExecutionContext.SuppressFlow())
            outside.Start();
        outside.Join();

        Assert.IsType<InvalidOperationException>(failure);
        // Both queues are checked, so a post that threw but was still queued on either loop would
        // fail the test.
        Assert.Equal(0, older.Loop.Posts.Pending);
        Assert.Equal(0, newer.Loop.Posts.Pending);
    }
}
