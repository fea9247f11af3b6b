
/*
 * Checks how the UI manager loads, changes, stacks and unloads screens, using probe screens that
 * record their life and answer as a test tells them. The static constructor registers the probes
 * as scenes, Sets arranges them into screen sets, and Booted brings a client to the loading screen
 * with the front-end set loaded. From there a test changes screens and reads the probe's Calls,
 * the current screen and the back stack. Changes to a loaded screen act within the call, while
 * scene loads and unloads need frames to run.
 */
namespace Pitwall.Client.Tests.UI;

/// <summary>A screen that records its life and answers back and continue as told.</summary>
public class ProbeScreen : UIScreen
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// By default the probe leaves back and continue to others, so the manager's own handling is
    /// what gets tested.
    /// </summary>
    public UIManager.NavigationResult BackAnswer = UIManager.NavigationResult.LetGameStateHandle;
    public UIManager.NavigationResult ContinueAnswer = UIManager.NavigationResult.LetGameStateHandle;
    public bool Allow = true;
    public Action? Retry;

    public override void OnStart()
    {
        // The base runs first in each of these overrides, so a call is noted only once the real
        // work is done.
        base.OnStart();
        Calls.Add("start");
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Calls.Add("enter");
    }

    public override void OnExit()
    {
        base.OnExit();
        Calls.Add("exit");
    }

    public override void OnUnload()
    {
        base.OnUnload();
        Calls.Add("unload");
    }

    public override UIManager.NavigationResult OnBackButton() => BackAnswer;

    public override UIManager.NavigationResult OnContinueButton() => ContinueAnswer;

    public override bool AllowScreenChange(Action retry)
    {
        // Kept whether or not the change is allowed, so a test can let a vetoed change go ahead
        // later.
        Retry = retry;
        return Allow;
    }
}

/// <summary>
/// The classes are empty because only their names and types matter: the manager finds screens by
/// class name and the tests by type.
/// </summary>
public class ProbeA : ProbeScreen { }
public class ProbeB : ProbeScreen { }
public class ProbeC : ProbeScreen { }
public class ProbeD : ProbeScreen { }
public class ProbeNoStack : ProbeScreen
{
    /// <summary>
    /// Keeps this screen off the back stack when it is left, whatever flag the change was made
    /// with.
    /// </summary>
    public ProbeNoStack() => NavigationSettings.addToBackStack = false;
}

public class ScreenManagerTests
{
    /// <summary>
    /// Static, so registration runs once before the first test, although the test framework makes a
    /// new instance for each.
    /// </summary>
    static ScreenManagerTests()
    {
        ClientScenes.AddScreen<ProbeA>();
        ClientScenes.AddScreen<ProbeB>();
        ClientScenes.AddScreen<ProbeC>();
        ClientScenes.AddScreen<ProbeD>();
        ClientScenes.AddScreen<ProbeNoStack>();
    }

    /// <summary>
    /// The position in the array decides the set: the probes passed in come third, which is where
    /// the front-end set is looked up. ProbeNoStack is on request, so it loads only when a test
    /// goes to it.
    /// </summary>
    private static ScreenSetAsset Sets(params (string Name, bool OnRequest)[] frontend) => new()
    {
        ScreenSets =
        [
            new ScreenSetData { Screens = [new ScreenData { Screen = "LoadingScreen" }, new ScreenData { Screen = "LoginScreen" }] },
            new ScreenSetData { Screens = [new ScreenData { Screen = "ProbeNoStack", LoadOnRequest = true }] },
            new ScreenSetData { Screens = frontend.Select(f => new ScreenData { Screen = f.Name, LoadOnRequest = f.OnRequest }).ToArray() },
        ],
    };

    private static ClientHarness Booted(params (string, bool)[] frontend)
    {
        // The SDK never starts, so the boot state stays out of the way on the loading screen.
        var h = new ClientHarness(new FakeBackend { SdkAnswers = false }, screenSets: Sets(frontend.Length > 0 ? frontend : [("ProbeA", false), ("ProbeB", false), ("ProbeC", false)]));
        h.RunUntil(() => h.UI.isReady && h.UI.currentScreen is LoadingScreen);
        // The boot is held on the loading screen, so the front-end set has to be asked for here.
        h.UI.LoadScreenSet(UIManager.ScreenSet.Frontend, null);
        h.RunUntil(() => h.UI.IsScreenSetLoaded(UIManager.ScreenSet.Frontend));
        return h;
    }

    /// <summary>
    /// Single throws when the screen is missing or registered twice, so each use is also a check.
    /// </summary>
    private static T Screen<T>(ClientHarness h) where T : UIScreen => h.UI.screens.OfType<T>().Single();

    [Fact]
    public void Loading_the_tutorial_scene_keeps_its_screen_holder()
    {
        using var h = new ClientHarness();
        h.RunUntil(() => h.UI.isReady);
        bool loaded = false;
        h.UI.LoadTutorialScreen(() => loaded = true);
        h.RunUntil(() => loaded);
        TutorialScreenHolder? holder = h.UI.tutorialScreenHolder;
        Assert.NotNull(holder);
        // Looks the holder up independently among the scene's root objects, to show the manager
        // kept that instance and not another.
        Assert.Same(h.UI.GameObject.Loop.Scenes.GetLoaded(UIManager.TUTORIAL_SCENE)!.RootObjects.Select(r => r.GetComponent<TutorialScreenHolder>()).First(c => c != null), holder);
    }

    [Fact]
    public void Boot_loads_the_boot_set_and_the_core_scenes_and_shows_the_loading_screen_first()
    {
        using var h = new ClientHarness();
        h.RunUntil(() => h.UI.currentScreen != null);
        Assert.IsType<LoadingScreen>(h.UI.currentScreen);
        // The loading screen is up before the rest is ready, so the checks on dialogs and
        // navigation wait for this.
        h.RunUntil(() => h.UI.isReady);
        Assert.NotNull(h.UI.dialogBoxManager);
        Assert.True(h.UI.navigation!.hasStarted);
        Assert.True(h.UI.IsScreenSetLoaded(UIManager.ScreenSet.Boot));
        Assert.True(h.UI.IsScreenSetLoaded(UIManager.ScreenSet.Shared));
        Assert.False(h.UI.IsScreenSetLoaded(UIManager.ScreenSet.Frontend));
        // NotSet is not a set and must answer false, not throw.
        Assert.False(h.UI.IsScreenSetLoaded(UIManager.ScreenSet.NotSet));
    }

    [Fact]
    public void A_set_with_one_screen_on_request_loads_the_others_on_consecutive_frames()
    {
        using var h = new ClientHarness(new FakeBackend { SdkAnswers = false }, screenSets: Sets(("ProbeA", false), ("ProbeB", false), ("ProbeC", true), ("ProbeD", false)));
        h.RunUntil(() => h.UI.isReady && h.UI.currentScreen is LoadingScreen);
        var loaded = new List<int>();
        bool done = false;
        h.UI.LoadScreenSet(UIManager.ScreenSet.Frontend, () => done = true);
        // The limit of twelve frames makes a set that never finishes fail the test instead of
        // hanging it.
        for (int i = 0; i < 12 && !done; i++)
        {
            h.Frame();
            int count = h.Driver.Loop.Scenes.Loaded.Count(s => s.Name.StartsWith("Probe", StringComparison.Ordinal));
            // Counts are kept for each frame. The later comparison drops zeros and repeats, so an
            // idle frame passes, but two scenes appearing together would give 1, 3 and fail.
            loaded.Add(count);
            // With three of the four entries registered, progress is 3 / 4 = 0.75. The on-request
            // screen counts in the total, and progress reaches 1 only on completion.
            if (!done && h.UI.screens.Count(s => s is ProbeScreen) == 3)
                Assert.Equal(0.75f, h.UI.loading01, 3);
        }
        Assert.True(done);
        Assert.Equal(1f, h.UI.loading01);
        Assert.DoesNotContain(h.UI.screens, s => s is ProbeC);
        // Builds appear one per frame: 1, 2, 3.
        Assert.Equal([1, 2, 3], loaded.Distinct().Where(c => c > 0).ToArray());
        // Loading starts a screen but neither enters it nor leaves it active.
        Assert.Equal(["start"], Screen<ProbeA>(h).Calls);
        Assert.False(Screen<ProbeA>(h).GameObject.ActiveSelf);
    }

    [Fact]
    public void Changing_by_name_to_a_registered_screen_is_immediate_and_to_the_current_one_does_nothing()
    {
        using var h = Booted();
        int changes = 0;
        h.UI.OnScreenChange += _ => changes++;
        h.UI.ChangeScreen("ProbeA", true);
        var a = Screen<ProbeA>(h);
        Assert.Same(a, h.UI.currentScreen);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.True(a.isUIActive);

        // Asking for the current screen again must cause no exit, no second entry and no change
        // event.
        h.UI.ChangeScreen("ProbeA", true);
        Assert.Equal(["start", "enter"], a.Calls);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Push_follows_the_flag_and_the_screens_own_setting()
    {
        using var h = Booted();
        h.UI.ClearBackStack();
        h.UI.ChangeScreen("ProbeA", true);
        // Clears whatever the move to A pushed, so the counts below start from zero.
        h.UI.ClearBackStack();
        h.UI.ChangeScreen("ProbeB", false);
        // B was opened with the flag off, so A was not pushed.
        Assert.False(h.UI.hasBackStack);
        h.UI.ChangeScreen("ProbeC", true);
        // The flag belongs to the change being made and decides about the screen being left: going
        // to C pushes B.
        Assert.Same(Screen<ProbeB>(h), h.UI.PeekBackStack());

        h.UI.ChangeScreen("ProbeNoStack", true);
        h.RunUntil(() => h.UI.currentScreen is ProbeNoStack);
        // The stack now holds B and C, since leaving C pushed it.
        Assert.Equal(2, h.UI.backStackCount);
        h.UI.ChangeScreen("ProbeA", true);
        // Leaving ProbeNoStack pushes nothing despite the flag being true, so the count stays at 2
        // with C on top.
        Assert.Equal(2, h.UI.backStackCount);
        Assert.Same(Screen<ProbeC>(h), h.UI.PeekBackStack());
    }

    [Fact]
    public void Changing_to_an_unloaded_screen_waits_for_its_scene_and_keeps_the_push_flag()
    {
        using var h = Booted(("ProbeA", false), ("ProbeB", true));
        h.UI.ChangeScreen("ProbeA", true);
        h.UI.ClearBackStack();
        h.UI.ChangeScreen("ProbeB", true);
        // B is on request, so A stays current until B's scene has loaded.
        Assert.IsType<ProbeA>(h.UI.currentScreen);
        h.RunUntil(() => h.UI.currentScreen is ProbeB);
        // The push happens when the delayed change is carried out, so the flag must have been
        // remembered with the request.
        Assert.IsType<ProbeA>(h.UI.PeekBackStack());
    }

    [Theory]
    [InlineData(UIManager.NavigationResult.HandledByScreen)]
    [InlineData(UIManager.NavigationResult.HandledByNavigationStack)]
    public void Back_that_the_screen_handles_neither_pops_nor_changes(UIManager.NavigationResult answer)
    {
        using var h = Booted();
        h.UI.ChangeScreen("ProbeA", true);
        h.UI.ChangeScreen("ProbeB", true);
        Screen<ProbeB>(h).BackAnswer = answer;
        // The answer is passed on unchanged and the stack, which holds A, is left alone.
        Assert.Equal(answer, h.UI.OnBackButton());
        Assert.IsType<ProbeB>(h.UI.currentScreen);
        Assert.True(h.UI.hasBackStack);
    }

    [Fact]
    public void Back_returns_to_the_top_of_the_stack_without_pushing_and_an_empty_stack_leaves_it_to_the_game_state()
    {
        using var h = Booted();
        h.UI.ChangeScreen("ProbeA", true);
        h.UI.ClearBackStack();
        h.UI.ChangeScreen("ProbeB", true);

        Assert.Equal(UIManager.NavigationResult.HandledByNavigationStack, h.UI.OnBackButton());
        Assert.IsType<ProbeA>(h.UI.currentScreen);
        // Going back pops A and does not push B, otherwise back would bounce between the two for
        // ever.
        Assert.False(h.UI.hasBackStack);
        // With nothing left to pop, the manager hands the decision on and stays on A.
        Assert.Equal(UIManager.NavigationResult.LetGameStateHandle, h.UI.OnBackButton());
        Assert.IsType<ProbeA>(h.UI.currentScreen);
    }

    [Fact]
    public void Continue_returns_the_screens_answer()
    {
        using var h = Booted();
        h.UI.ChangeScreen("ProbeA", true);
        // Differs from the probe's default, so the check fails if the manager gives an answer of
        // its own.
        Screen<ProbeA>(h).ContinueAnswer = UIManager.NavigationResult.HandledByScreen;
        Assert.Equal(UIManager.NavigationResult.HandledByScreen, h.UI.OnContinueButton());
    }

    [Fact]
    public void A_vetoed_change_changes_nothing_until_the_screen_retries()
    {
        using var h = Booted();
        h.UI.ChangeScreen("ProbeA", true);
        var a = Screen<ProbeA>(h);
        a.Allow = false;
        int stack = h.UI.backStackCount;
        h.UI.ChangeScreen("ProbeB", true);
        Assert.Same(a, h.UI.currentScreen);
        // The screen is asked before anything is pushed, so a veto leaves the stack as it was.
        Assert.Equal(stack, h.UI.backStackCount);
        // Set before the retry, because the retried change may ask the screen once more.
        a.Allow = true;
        a.Retry!();
        Assert.IsType<ProbeB>(h.UI.currentScreen);
    }

    [Fact]
    public void Get_screen_by_class_calls_back_at_once_when_registered_and_after_loading_otherwise()
    {
        using var h = Booted(("ProbeA", false), ("ProbeB", true));
        ProbeA? got = null;
        // For a registered screen the callback runs inside the call and the screen is returned as
        // well.
        Assert.NotNull(h.UI.GetScreen<ProbeA>(s => got = s));
        Assert.NotNull(got);

        ProbeB? later = null;
        // Null here means not loaded yet: the request starts the load, and the callback delivers
        // the screen later.
        Assert.Null(h.UI.GetScreen<ProbeB>(s => later = s));
        h.RunUntil(() => later != null);
        Assert.Same(later, h.UI.GetScreen("ProbeB"));
    }

    [Fact]
    public void Refresh_runs_exit_and_entry_and_keeps_the_ui_active()
    {
        using var h = Booted();
        h.UI.ChangeScreen("ProbeA", true);
        var a = Screen<ProbeA>(h);
        bool everOff = false;
        // Drops the earlier start and enter, so only the refresh is seen.
        a.Calls.Clear();
        // Watches at every navigation change, so the UI going off briefly during the refresh is
        // caught even if it is on again at the end.
        h.UI.navigation!.Changed += () => everOff |= !a.isUIActive;
        h.UI.RefreshCurrentScreen();
        Assert.Equal(["exit", "enter"], a.Calls);
        Assert.True(a.isUIActive);
        Assert.False(everOff);
    }

    [Fact]
    public void A_set_load_finishing_during_an_unload_calls_back_after_the_unload()
    {
        using var h = Booted(("ProbeA", false), ("ProbeB", true));
        h.UI.UnloadScreens(["ProbeA"], null);
        bool loaded = false;
        // No frame runs between the two calls, so the set load is asked for while the unload is
        // still being dealt with.
        h.UI.LoadScreenSet(UIManager.ScreenSet.Frontend, () => loaded = true);
        h.RunUntil(() => loaded);
        // The callback must not come while an unload is pending, so the count is already zero when
        // it has run.
        Assert.Equal(0, h.UI.unloadingCount);
    }

    [Fact]
    public void Restart_shows_the_loading_screen_clears_the_flags_and_unloads_shared_and_front_end_screens()
    {
        using var h = Booted();
        h.UI.ChangeScreen("ProbeA", true);
        var a = Screen<ProbeA>(h);
        bool done = false;
        h.UI.Restart(() => done = true);
        // The switch to the loading screen happens within the call, before anything is unloaded,
        // so there is always a screen to show.
        Assert.IsType<LoadingScreen>(h.UI.currentScreen);
        Assert.False(h.UI.IsScreenSetLoaded(UIManager.ScreenSet.Frontend));
        // The boot flag is cleared too, although the loading screen's scene stays loaded, as the
        // checks below show.
        Assert.False(h.UI.IsScreenSetLoaded(UIManager.ScreenSet.Boot));
        h.RunUntil(() => done);
        // The full life in order: the probe is exited by the change of screen and unloaded
        // afterwards, each once.
        Assert.Equal(["start", "enter", "exit", "unload"], a.Calls);
        Assert.DoesNotContain(h.UI.screens, s => s is ProbeScreen);
        Assert.False(h.Driver.Loop.Scenes.IsLoaded("ProbeA"));
        Assert.True(h.Driver.Loop.Scenes.IsLoaded("LoadingScreen"));
        Assert.IsType<LoadingScreen>(h.UI.currentScreen);
    }

    [Fact]
    public void A_screen_still_loading_when_the_game_restarts_is_dropped_with_its_run()
    {
        using var h = Booted(("ProbeA", false), ("ProbeB", true));
        h.UI.ChangeScreen("ProbeA", true);
        // B is still loading when the restart comes, with both this change and the GetScreen
        // callback waiting for it.
        h.UI.ChangeScreen("ProbeB", true);
        bool found = false;
        h.UI.GetScreen<ProbeB>(_ => found = true);
        bool done = false;
        h.UI.Restart(() => done = true);
        h.RunUntil(() => done);
        // The extra frames give the abandoned load time to finish, so a late callback or a
        // leftover scene would be noticed.
        h.Frames(30);
        Assert.False(found);
        Assert.IsType<LoadingScreen>(h.UI.currentScreen);
        Assert.False(h.Driver.Loop.Scenes.IsLoaded("ProbeB"));
    }

    [Fact]
    public void Unloading_the_current_screen_exits_it_before_unloading()
    {
        using var h = Booted();
        h.UI.ChangeScreen("ProbeA", true);
        var a = Screen<ProbeA>(h);
        bool done = false;
        h.UI.UnloadScreenSet(UIManager.ScreenSet.Frontend, () => done = true);
        h.RunUntil(() => done);
        // Exit must come before unload, so the screen can clean up while its scene still exists.
        Assert.Equal(["start", "enter", "exit", "unload"], a.Calls);
        // No other screen is chosen in its place, so callers have to cope with a null current
        // screen after this.
        Assert.Null(h.UI.currentScreen);
        // The loaded flag stays: only a restart clears it.
        Assert.True(h.UI.IsScreenSetLoaded(UIManager.ScreenSet.Frontend));
    }

    [Fact]
    public void The_start_up_fade_lasts_half_a_second_and_a_second_fade_does_nothing()
    {
        using var h = new ClientHarness();
        Assert.True(h.UI.isScreenFadeActive);
        h.UI.FadeOut();
        h.Frames(10);
        // After ten frames the fade has begun but is still at least half opaque.
        Assert.InRange(h.UI.screenFadeAlpha, 0.5f, 0.99f);
        // Longer than the whole half second, so the fade is over whatever the ten frames took.
        h.RunFor(0.6f);
        Assert.False(h.UI.isScreenFadeActive);
        // The fade is already finished, so this must not bring it back.
        h.UI.FadeOut();
        h.Frame();
        Assert.False(h.UI.isScreenFadeActive);
    }

    [Fact]
    public void A_missing_or_empty_set_never_calls_back()
    {
        using var h = Booted();
        bool called = false;
        // Neither value names a set that can be loaded or unloaded, and the callback is dropped
        // without an error. Code that waits for it would wait for ever.
        h.UI.LoadScreenSet(UIManager.ScreenSet.Count, () => called = true);
        h.UI.UnloadScreenSet(UIManager.ScreenSet.NotSet, () => called = true);
        h.Frames(10);
        Assert.False(called);
        // The ignored requests must not leave the manager counting itself as busy.
        Assert.True(h.UI.isReady);
    }

    [Fact]
    public void The_screen_set_asset_of_the_client_names_registered_scenes()
    {
        // Reads the client's own asset from the test output folder, not the small sets built by
        // Sets.
        ScreenSetAsset asset = ScreenSetAsset.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", UIManager.SCREEN_SET_PATH + ".json")));
        Assert.Equal(3, asset.ScreenSets.Length);
        Assert.Contains(asset.ScreenSets[0].Screens, s => s.Screen == "LoadingScreen" && !s.LoadOnRequest);
        Assert.Contains(asset.ScreenSets[2].Screens, s => s.Screen == "SeasonScreen");
        // A name with no registered scene could not be loaded, so a misspelt entry is caught here
        // and not in a running client.
        Assert.All(asset.ScreenSets.SelectMany(s => s.Screens), s => Assert.Contains(s.Screen, ClientScenes.ScreenNames));
    }
}
