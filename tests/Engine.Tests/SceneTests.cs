/*
 * Scenes are registered as a name with a builder, then loaded and unloaded through operations that
 * finish over later frames. The tests start an operation, run frames until it is done, and look at
 * its result, its error and the scenes the manager reports. Recorder components write to a
 * journal, which shows whether the objects built were really started and destroyed.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Additive_load_and_unload_take_frames_report_progress_and_give_the_roots()
    {
        using var driver = new FrameDriver();
        var journal = new List<string>();
        SceneManager scenes = driver.Loop.Scenes;
        scenes.Register("DialogBoxes", _ =>
        {
            new GameObject("Dialogs").AddComponent(new Recorder(journal));
            new GameObject("Busy");
        });
        // Made outside the builder, this object belongs to the active scene and must outlive the
        // unload below.
        var main = new GameObject("Kept");

        SceneOperation load = scenes.LoadAdditive("DialogBoxes");
        int completions = 0;
        load.Completed += _ => completions++;
        // The call only starts the operation. Without a frame nothing is built and the scene is
        // not reported as loaded.
        Assert.False(load.IsDone);
        Assert.Equal(0f, load.Progress);
        Assert.False(scenes.IsLoaded("DialogBoxes"));

        driver.Frame();
        Assert.False(load.IsDone);
        // Loading takes two frames here, and the first must show progress strictly between the
        // ends.
        Assert.InRange(load.Progress, 0.01f, 0.99f);
        driver.Frame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, completions);
        Assert.Null(load.Error);
        Assert.Equal(["Dialogs", "Busy"], load.Scene!.RootObjects.Select(o => o.Name));
        Assert.True(scenes.IsLoaded("DialogBoxes"));
        // Start has already run when the operation reports done, so whoever waits for it finds
        // live objects.
        Assert.Contains("Dialogs.Start", journal);

        SceneOperation unload = scenes.Unload("DialogBoxes");
        // Unloading is deferred as well, and the scene stays loaded until a frame carries it out.
        Assert.True(scenes.IsLoaded("DialogBoxes"));
        driver.RunUntil(() => unload.IsDone, maxFrames: 5);
        Assert.False(scenes.IsLoaded("DialogBoxes"));
        Assert.Contains("Dialogs.OnDestroy", journal);
        Assert.False(main.IsDestroyed);
        Assert.Same(main.Scene, scenes.Active);
    }

    [Fact]
    public void Loading_an_unknown_scene_completes_with_an_error_and_a_log_line()
    {
        using var expectedLog = LogAssert.Expect("[Scenes] No scene named");
        using var driver = new FrameDriver();
        using var logs = new LogCapture();
        // A random name makes sure nothing is registered under it and lets the log count pick out
        // this test's line.
        string name = "NoSuchScene-" + Guid.NewGuid().ToString("N");
        SceneOperation op = driver.Loop.Scenes.LoadAdditive(name);
        driver.RunUntil(() => op.IsDone, maxFrames: 5);

        Assert.Null(op.Scene);
        Assert.Contains(name, op.Error);
        Assert.Equal(1, logs.Count(name));
    }

    [Fact]
    public void A_scene_whose_build_throws_is_not_loaded_and_what_it_made_is_destroyed()
    {
        using var expectedLog = LogAssert.Expect("[Scenes] Building scene");
        using var driver = new FrameDriver();
        using var logs = new LogCapture();
        var journal = new List<string>();
        // The builder reads this variable each time it runs, so one registration can fail first
        // and succeed later.
        bool fail = true;
        driver.Loop.Scenes.Register("Broken", _ =>
        {
            // This object exists before the throw, so its OnDestroy entry proves that a half-built
            // scene is cleared away.
            new GameObject("Half").AddComponent(new Recorder(journal));
            if (fail)
                throw new InvalidOperationException("broken build");
        });
        SceneOperation op = driver.Loop.Scenes.LoadAdditive("Broken");
        driver.RunUntil(() => op.IsDone, maxFrames: 5);

        Assert.Null(op.Scene);
        // The operation carries the exception's message as its error. The exception itself does
        // not come out of the frame.
        Assert.Equal("broken build", op.Error);
        Assert.False(driver.Loop.Scenes.IsLoaded("Broken"));
        Assert.Contains("Half.OnDestroy", journal);
        Assert.Equal(1, logs.Count("Broken"));

        fail = false;
        SceneOperation again = driver.Loop.Scenes.LoadAdditive("Broken");
        driver.RunUntil(() => again.IsDone, maxFrames: 5);
        Assert.Null(again.Error);
        // A single root shows that the failed attempt left nothing behind in the scene built by
        // the second.
        Assert.Single(again.Scene!.RootObjects);
    }

    [Fact]
    public void Loading_a_loaded_scene_gives_the_same_scene_and_unloading_every_scene_leaves_one_for_new_objects()
    {
        using var driver = new FrameDriver();
        SceneManager scenes = driver.Loop.Scenes;
        scenes.Register("navigation", _ => new GameObject("Nav"));
        SceneOperation first = scenes.LoadAdditive("navigation");
        driver.RunUntil(() => first.IsDone);
        // The second load still gives an operation to wait for, but it ends with the existing
        // scene. The single root checked below shows that the builder did not run again.
        SceneOperation second = scenes.LoadAdditive("navigation");
        driver.RunUntil(() => second.IsDone);
        Assert.Same(first.Scene, second.Scene);
        Assert.Single(first.Scene!.RootObjects);

        SceneOperation a = scenes.Unload("navigation");
        // The scene that was active from the start goes too, so both known scenes are being
        // unloaded at once.
        SceneOperation b = scenes.Unload(scenes.Active.Name);
        driver.RunUntil(() => a.IsDone && b.IsDone);

        // With both gone, a new object still needs a scene to belong to. It gets a loaded one, and
        // that is the only scene left.
        var fresh = new GameObject("After");
        Assert.True(fresh.Scene.IsLoaded);
        Assert.Single(scenes.Loaded);
    }
}
