/*
 * Routines are iterators that a component starts and the loop steps once a frame, with the yielded
 * object deciding when they go on. The tests drive frames of a fixed 0.1 seconds by hand and
 * compare frame counts or a journal of steps. They cover each kind of wait, nesting, and the ways
 * a routine ends: by itself, with its owner, by request or by throwing.
 */
using System.Collections;
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Seconds per frame, which turns waiting times into frame counts: 0.5 seconds is 5 frames at
    /// normal speed.
    /// </summary>
    private const float STEP = 0.1f;

    private static (FrameDriver Driver, Host Host) Make()
    {
        var driver = new FrameDriver(STEP);
        Host host = new GameObject("Host").AddComponent(new Host());
        // One frame runs before the host is handed out, so later counts start from an object that
        // has already been through a frame.
        driver.Frame();
        return (driver, host);
    }

    /// <summary>Runs a routine that yields one wait and returns the number of frames it took to resume.</summary>
    private static int FramesToResume(object wait, float timeScale = 1f, int maxFrames = 100)
    {
        (FrameDriver driver, Host host) = Make();
        using (driver)
        {
            driver.Loop.Time.TimeScale = timeScale;
            bool resumed = false;
            // The body runs up to its first yield inside this call, so the count below covers the
            // wait alone.
            host.StartRoutine(Body());
            // RunUntil throws TimeoutException when maxFrames pass without the condition holding,
            // which the stopped-clock test relies on.
            return driver.RunUntil(() => resumed, maxFrames);

            IEnumerator Body()
            {
                yield return wait;
                resumed = true;
            }
        }
    }

    /// <summary>
    /// Each row gives a name, the wait, the time scale and the expected frames. At double speed a
    /// frame adds 0.2 seconds, so 0.5 is not reached after two frames (0.4) but is after three
    /// (0.6). Frame counts and real seconds go on even at scale 0.
    /// </summary>
    public static TheoryData<string, object, float, int> Waits => new()
    {
        { "null", null!, 1f, 1 },
        { "seconds", new WaitForSeconds(0.5f), 1f, 5 },
        { "seconds at double speed", new WaitForSeconds(0.5f), 2f, 3 },
        { "real seconds ignore the time scale", new WaitForSecondsRealtime(0.5f), 0f, 5 },
        { "frames", new WaitForFrames(3), 1f, 3 },
        { "frames at a stopped clock", new WaitForFrames(3), 0f, 3 },
        { "zero seconds is the next frame", new WaitForSeconds(0f), 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_after_its_time(string name, object wait, float timeScale, int frames)
    {
        Assert.True(FramesToResume(wait, timeScale) == frames, $"{name}: expected {frames} frames");
    }

    [Fact]
    public void Scaled_seconds_never_pass_while_time_is_stopped()
    {
        // At scale 0 no scaled time adds up, so the wait outlasts all 30 frames. The exception is
        // the expected result here.
        Assert.Throws<TimeoutException>(() => FramesToResume(new WaitForSeconds(0.2f), timeScale: 0f, maxFrames: 30));
    }

    [Fact]
    public void Wait_until_resumes_on_the_frame_its_condition_holds()
    {
        (FrameDriver driver, Host host) = Make();
        using (driver)
        {
            bool open = false, resumed = false;
            host.StartRoutine(Body());
            driver.Frames(5);
            Assert.False(resumed);
            // The condition is looked at during a frame, so setting it resumes nothing until the
            // next one runs.
            open = true;
            driver.Frame();
            Assert.True(resumed);

            IEnumerator Body()
            {
                yield return new WaitUntil(() => open);
                resumed = true;
            }
        }
    }

    [Fact]
    public void A_nested_routine_runs_inline_and_a_started_one_is_waited_for()
    {
        (FrameDriver driver, Host host) = Make();
        using (driver)
        {
            var journal = new List<string>();
            host.StartRoutine(Outer());
            // Both first steps are there before any frame has run: starting a routine also enters
            // the iterator it yields.
            Assert.Equal(["outer", "inner 1"], journal);
            driver.Frame();
            // The outer routine goes on in the same step the inner one ends.
            Assert.Equal(["outer", "inner 1", "inner 2", "after inner", "other 1"], journal);
            // The started routine needs a later frame for its second step, and the outer one goes
            // on only once that has finished.
            driver.Frames(2);
            Assert.Equal(["outer", "inner 1", "inner 2", "after inner", "other 1", "other 2", "after other"], journal);

            IEnumerator Outer()
            {
                journal.Add("outer");
                // A yielded iterator becomes part of this routine. The started one further down is
                // a routine of its own, and only its end is awaited.
                yield return Inner("inner");
                journal.Add("after inner");
                yield return host.StartRoutine(Inner("other"));
                journal.Add("after other");
            }

            IEnumerator Inner(string name)
            {
                journal.Add(name + " 1");
                yield return null;
                journal.Add(name + " 2");
            }
        }
    }

    [Fact]
    public void A_task_is_waited_for_until_it_completes()
    {
        (FrameDriver driver, Host host) = Make();
        using (driver)
        {
            var tcs = new TaskCompletionSource();
            bool resumed = false;
            host.StartRoutine(Body());
            driver.Frames(3);
            Assert.False(resumed);
            // Completing the task does not run the body by itself. The routine goes on when the
            // next frame finds the task done.
            tcs.SetResult();
            driver.Frame();
            Assert.True(resumed);

            IEnumerator Body()
            {
                yield return tcs.Task;
                resumed = true;
            }
        }
    }

    [Fact]
    public void One_cached_wait_serves_routines_started_at_different_times()
    {
        (FrameDriver driver, Host host) = Make();
        using (driver)
        {
            // One wait object serves two routines at once, so the elapsed time has to be kept per
            // routine and not in the wait.
            var shared = new WaitForSeconds(0.5f);
            var resumedAt = new List<(string, int)>();
            host.StartRoutine(Body("first"));
            driver.Frames(2);
            host.StartRoutine(Body("second"));
            int start = driver.Loop.Time.FrameCount;
            driver.Frames(10);

            // Both need 5 frames. The first had already waited 2 when start was read, so 3 remain,
            // while the second has all 5 ahead.
            Assert.Equal([("first", start + 3), ("second", start + 5)], resumedAt);

            IEnumerator Body(string name)
            {
                yield return shared;
                resumedAt.Add((name, driver.Loop.Time.FrameCount));
            }
        }
    }

    /// <summary>
    /// Each way to stop takes the host as an argument, because the rows are built before any host
    /// exists. The parent row needs a host with a parent, which is why the test below builds its
    /// own objects instead of calling Make.
    /// </summary>
    public static TheoryData<string, Action<Host>> Stoppers => new()
    {
        { "component disabled", h => h.Enabled = false },
        { "object deactivated", h => h.GameObject.SetActive(false) },
        { "parent deactivated", h => h.GameObject.Parent!.SetActive(false) },
        { "object destroyed", h => GameObject.Destroy(h.GameObject) },
        { "component destroyed", h => GameObject.Destroy(h) },
        { "stop all", h => h.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routines_stop_with_their_owner(string how, Action<Host> stop)
    {
        using var driver = new FrameDriver(STEP);
        var parent = new GameObject("Parent");
        Host host = new GameObject("Host", parent).AddComponent(new Host());
        int ticks = 0;
        Routine r = host.StartRoutine(Count());
        driver.Frames(2);
        stop(host);
        // One frame is allowed for the stop to take effect before the count is read. From then on
        // it must not move.
        driver.Frame();
        int after = ticks;
        driver.Frames(3);

        Assert.True(r.IsDone, how);
        Assert.Equal(after, ticks);
        // The loop has to let go of the routine, not merely stop stepping it.
        Assert.Equal(0, driver.Loop.Routines.Count);

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_a_throwing_routine_is_stopped_and_logged()
    {
        using var expectedLog = LogAssert.Expect("[Routine] A routine threw");
        (FrameDriver driver, Host host) = Make();
        using (driver)
        using (var logs = new LogCapture())
        {
            int a = 0, b = 0;
            Routine ra = host.StartRoutine(Count(() => a++));
            host.StartRoutine(Count(() => b++));
            Routine bad = host.StartRoutine(Throws());
            driver.Frame();
            host.StopRoutine(ra);
            driver.Frames(3);

            // The first counter ticks once on start and once in the first frame, then stops at 2.
            // The second also ticks in the three later frames: 1 + 1 + 3 = 5.
            Assert.Equal(2, a);
            Assert.Equal(5, b);
            Assert.True(bad.IsDone);
            Assert.Equal(1, logs.Count("routine-boom-" + host.GetHashCode()));
        }

        IEnumerator Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }

        IEnumerator Throws()
        {
            // Yielding first moves the throw into a frame, so it is the loop's stepping that has
            // to catch it and not StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine-boom-" + host.GetHashCode());
        }
    }
}
