/*
 * Pins down the order in which a game loop calls systems, components, routines and posted actions.
 * Recorder components and NoteSystem entries write to one shared journal list, and each test runs
 * frames and compares the journal with the exact expected sequence. The journal is often cleared
 * between steps, so an assertion covers only what happened since. Other tests cover changes of
 * activity, exceptions in callbacks, loop notifications and lookup in the object tree.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_its_stages_in_the_fixed_order()
    {
        using var driver = new FrameDriver();
        var journal = new List<string>();
        GameLoop loop = driver.Loop;
        loop.AddSystem(FrameStage.Events, new NoteSystem(journal, "events"));
        loop.AddSystem(FrameStage.Layout, new NoteSystem(journal, "layout"));
        loop.AddSystem(FrameStage.Draw, new NoteSystem(journal, "draw"));
        loop.AddSystem(FrameStage.EndOfFrame, new NoteSystem(journal, "end"));

        var a = new GameObject("A");
        Recorder rec = a.AddComponent(new Recorder(journal));
        rec.StartRoutine(Loop(journal));
        loop.Posts.Post(() => journal.Add("post"));
        // Awake and OnEnable run inside AddComponent, and a routine runs to its first yield inside
        // StartRoutine. Start and the posted action wait for a frame.
        Assert.Equal(["A.Awake", "A.OnEnable", "routine"], journal);

        journal.Clear();
        driver.Frame();
        // The routine resumes after Update and before LateUpdate. Posted actions come first of
        // all, ahead of the Events stage.
        Assert.Equal(["post", "events", "A.Start", "A.Update", "routine", "A.LateUpdate", "layout", "draw", "end"], journal);

        journal.Clear();
        // The object is destroyed in the middle of its own Update, yet its routine and LateUpdate
        // still run in this frame. Post and Start are missing from the second journal because each
        // happens only once.
        rec.OnUpdate = () => GameObject.Destroy(a);
        driver.Frame();
        // Destroys wait for the end of the frame, after drawing and before end-of-frame work.
        Assert.Equal(["events", "A.Update", "routine", "A.LateUpdate", "layout", "draw", "A.OnDisable", "A.OnDestroy", "end"], journal);
        Assert.True(a.IsDestroyed);

        // Never finishes by itself; each yield of null gives up control until the next frame, so
        // it adds one entry a frame.
        static System.Collections.IEnumerator Loop(List<string> journal)
        {
            while (true)
            {
                journal.Add("routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void Updates_follow_creation_order_and_objects_made_during_an_update_start_next_frame()
    {
        using var driver = new FrameDriver();
        var journal = new List<string>();
        var a = new GameObject("A");
        Recorder ra = a.AddComponent(new Recorder(journal));
        new GameObject("B").AddComponent(new Recorder(journal));
        new GameObject("C").AddComponent(new Recorder(journal));
        ra.OnUpdate = () =>
        {
            // The hook clears itself first, so only one D is made however many frames run.
            ra.OnUpdate = null;
            new GameObject("D").AddComponent(new Recorder(journal));
        };
        driver.Frame();
        // Drops the first frame's entries, including D's Awake and OnEnable, so that only the next
        // frame is compared.
        journal.Clear();
        driver.Frame();

        // Pending Start calls run before the frame's first Update, so D.Start precedes A.Update
        // although D was created last. Its Update then takes its place at the end.
        Assert.Equal(["D.Start", "A.Update", "B.Update", "C.Update", "D.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate", "D.LateUpdate"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_subtree_and_reactivating_does_not_wake_or_start_again()
    {
        using var driver = new FrameDriver();
        var journal = new List<string>();
        var parent = new GameObject("P");
        parent.AddComponent(new Recorder(journal));
        var child = new GameObject("C", parent);
        child.AddComponent(new Recorder(journal));
        driver.Frame();

        journal.Clear();
        parent.SetActive(false);
        // Disabling happens inside SetActive, parent before child, without waiting for a frame.
        Assert.Equal(["P.OnDisable", "C.OnDisable"], journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched; only the combined state changed, which is why it
        // comes back with its parent.
        Assert.True(child.ActiveSelf);

        journal.Clear();
        driver.Frames(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        driver.Frame();
        Assert.Equal(["P.OnEnable", "C.OnEnable", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_becomes_active()
    {
        using var driver = new FrameDriver();
        var journal = new List<string>();
        var o = new GameObject("O");
        // Deactivated before the component is added, so AddComponent must hold back Awake as well
        // as OnEnable.
        o.SetActive(false);
        o.AddComponent(new Recorder(journal));
        driver.Frame();
        Assert.Empty(journal);

        o.SetActive(true);
        // Activation wakes and enables at once, but Start still waits for the next frame.
        Assert.Equal(["O.Awake", "O.OnEnable"], journal);
        driver.Frame();
        Assert.Equal(["O.Awake", "O.OnEnable", "O.Start", "O.Update", "O.LateUpdate"], journal);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        using var driver = new FrameDriver();
        var journal = new List<string>();
        var o = new GameObject("O");
        Recorder rec = o.AddComponent(new Recorder(journal));
        rec.Enabled = false;
        driver.Frame();
        // Turning Enabled off runs OnDisable at once. The frame then passes without Start, which
        // stays pending rather than being lost.
        Assert.Equal(["O.Awake", "O.OnEnable", "O.OnDisable"], journal);

        journal.Clear();
        rec.Enabled = true;
        driver.Frame();
        // Switching off and on between frames gives a matching OnDisable and OnEnable, but no
        // second Start.
        rec.Enabled = false;
        rec.Enabled = true;
        driver.Frame();
        Assert.Equal(["O.OnEnable", "O.Start", "O.Update", "O.LateUpdate", "O.OnDisable", "O.OnEnable", "O.Update", "O.LateUpdate"], journal);
    }

    [Fact]
    public void Enable_callbacks_that_change_the_tree_mid_pass_see_each_object_enabled_once()
    {
        using var driver = new FrameDriver();
        var journal = new List<string>();
        // The root stays inactive while the tree is built, so nothing wakes early and the whole
        // tree is enabled in one pass.
        var root = new GameObject("R");
        root.SetActive(false);
        var first = new GameObject("A", root);
        first.AddComponent(new Recorder(journal));
        var second = new GameObject("B", root);
        second.AddComponent(new Recorder(journal));
        var third = new GameObject("C", root);
        third.AddComponent(new Recorder(journal));
        var other = new GameObject("O");
        other.SetActive(false);
        new GameObject("O1", other).AddComponent(new Recorder(journal));
        // A's enable shows another tree (a nested pass), hides its sibling B and adds a component to C.
        first.AddComponent(new OnEnableHook(() =>
        {
            other.SetActive(true);
            second.SetActive(false);
            third.AddComponent(new Recorder(journal));
        }));

        root.SetActive(true);

        // O1 wakes within A's callback as a nested pass. B was hidden before its turn and never
        // wakes, while C's two recorders each wake and enable exactly once.
        Assert.Equal(["A.Awake", "A.OnEnable", "O1.Awake", "O1.OnEnable", "C.Awake", "C.OnEnable", "C.Awake", "C.OnEnable"], journal);
        Assert.False(second.ActiveInHierarchy);
        journal.Clear();
        root.SetActive(false);
        // Only what was enabled gets disabled: B is absent, and O1 belongs to another tree. C
        // appears twice, once for each recorder.
        Assert.Equal(["A.OnDisable", "C.OnDisable", "C.OnDisable"], journal);
    }

    /// <summary>
    /// Runs a given action whenever it is enabled, letting a test change the tree while an enable
    /// pass is still under way.
    /// </summary>
    private sealed class OnEnableHook(Action onEnable) : Component
    {
        protected internal override void OnEnable() => onEnable();
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_others_still_run()
    {
        using var expectedLog = LogAssert.Expect("threw in Update");
        using var driver = new FrameDriver();
        using var logs = new LogCapture();
        var journal = new List<string>();
        // A unique name lets the count below pick out this test's log lines, since a capture may
        // also see those of other tests.
        string name = "Thrower-" + Guid.NewGuid().ToString("N");
        var bad = new GameObject(name).AddComponent(new Recorder(journal));
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        new GameObject("Good").AddComponent(new Recorder(journal));
        driver.Frames(2);

        Assert.Equal(2, journal.Count(j => j == "Good.Update"));
        // One line for each of the two frames: a throwing component is not disabled and runs again
        // next frame.
        Assert.Equal(2, logs.Count(name));
    }

    [Fact]
    public void Focus_pause_and_quit_reach_subscribers_even_when_one_throws()
    {
        using var expectedLog = LogAssert.Expect("[GameLoop] A");
        using var driver = new FrameDriver();
        var seen = new List<string>();
        // The throwing subscriber is added first, so the recording one is reached only if each
        // subscriber is called separately.
        driver.Loop.FocusChanged += _ => throw new InvalidOperationException("bad subscriber");
        driver.Loop.FocusChanged += f => seen.Add("focus " + f);
        driver.Loop.PauseChanged += p => seen.Add("pause " + p);
        driver.Loop.Quitting += () => seen.Add("quit");

        driver.Loop.NotifyFocus(false);
        driver.Loop.NotifyPause(true);
        driver.Loop.RequestQuit();
        // The second request must not raise Quitting again, so the list below holds a single quit.
        // No frame is run in this test; the notifications arrive during the calls.
        driver.Loop.RequestQuit();

        Assert.Equal(["focus False", "pause True", "quit"], seen);
        Assert.True(driver.Loop.QuitRequested);
    }

    [Fact]
    public void Find_looks_among_inactive_children_and_by_path()
    {
        using var driver = new FrameDriver();
        var root = new GameObject("Root");
        var panel = new GameObject("Panel", root);
        var button = new GameObject("Button", panel);
        button.AddComponent(new Host());
        panel.SetActive(false);

        // A bare name matches at any depth, and inactive objects are included.
        Assert.Same(button, root.Find("Button"));
        Assert.Same(button, root.Find("Panel/Button"));
        // A path must run from parent to child, so the reversed order finds nothing.
        Assert.Null(root.Find("Button/Panel"));
        // Unlike Find, the component search skips inactive objects unless told otherwise.
        Assert.Null(root.GetComponentInChildren<Host>());
        Assert.NotNull(root.GetComponentInChildren<Host>(includeInactive: true));
    }
}
