/*
 * Loads and unloads the scenes that hold screens, in routines spread over frames. Booting brings
 * up the loading screen, the dialog and navigation scenes and the shared set. Set loads and single
 * requests both register what they loaded through OnScreenLoaded, which fills the list that
 * GetScreen searches; UnloadRoutine takes screens out of it again. m_LoadingCount and
 * m_UnloadingCount tell the rest of the manager whether work is running, so a routine that raises
 * one must lower it again. A set load also waits for running unloads before it reports completion.
 */
using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>The screen manager's loading side: screen sets, scenes, the restart and the load and unload routines.</summary>
public partial class UIManager
{
    // ---- Screen sets and scenes ----

    public void LoadBootScreens()
    {
        if (GameObject.Loop.Scenes.IsLoaded(LOADING_SCREEN))
            ChangeScreen(LOADING_SCREEN, false);
        else
            LoadScreenSet(ScreenSet.Boot, () => ChangeScreen(LOADING_SCREEN, false));
        // This call and the next only start routines, so the core scenes and the shared set load
        // side by side and may still be loading when the method returns.
        StartRoutine(LoadCoreScenes());
        LoadScreenSet(ScreenSet.Shared, null);
    }

    public ScreenSetData? GetScreenSet(ScreenSet set)
    {
        int index = (int)set;
        // Values beyond the asset's array give null instead of throwing: NotSet is 4, so an asset
        // with three sets has nothing for it.
        return index >= 0 && index < m_ScreenSets.ScreenSets.Length ? m_ScreenSets.ScreenSets[index] : null;
    }

    /// <summary>
    /// A set that is unknown or has no screens starts no routine, and onComplete is then not
    /// called.
    /// </summary>
    public void LoadScreenSet(ScreenSet set, Action? onComplete = null)
    {
        ScreenSetData? data = GetScreenSet(set);
        if (data == null || data.Screens.Length == 0)
            return;
        StartRoutine(LoadScreenSetRoutine(data, set, onComplete));
    }

    public void UnloadScreenSet(ScreenSet set, Action? onComplete)
    {
        ScreenSetData? data = GetScreenSet(set);
        if (data == null || data.Screens.Length == 0)
            return;
        // On-request entries are in the list too; UnloadRoutine passes over names that are neither
        // registered nor loaded.
        StartRoutine(UnloadRoutine(data.Screens.Select(s => s.Screen).ToList(), onComplete));
    }

    public void UnloadScreens(List<string> sceneNames, Action? onComplete) => StartRoutine(UnloadRoutine(sceneNames, onComplete));

    /// <summary>
    /// The flag is raised at the end of LoadScreenSetRoutine and dropped by Restart. Count and
    /// NotSet lie outside the three flags and read as false.
    /// </summary>
    public bool IsScreenSetLoaded(ScreenSet set)
    {
        int index = (int)set;
        return index >= 0 && index < m_ScreenSetLoaded.Length && m_ScreenSetLoaded[index];
    }

    // ---- Restart ----

    // Each restart ends the run before it; loads that began in an earlier run are dropped when they finish.
    private int m_RestartCount;

    public void Restart(Action? onComplete)
    {
        // Leaves the current screen before its scene is unloaded; push is false, so that screen
        // does not land on the back stack.
        ChangeScreen(LOADING_SCREEN, false);
        var names = new List<string>();
        if (GetScreenSet(ScreenSet.Frontend) is ScreenSetData front)
            names.AddRange(front.Screens.Select(s => s.Screen));
        if (GetScreenSet(ScreenSet.Shared) is ScreenSetData shared)
            names.AddRange(shared.Screens.Select(s => s.Screen));
        names.Add(RACE_SCENE_2D);
        names.Add(TUTORIAL_SCENE);
        Array.Clear(m_ScreenSetLoaded);
        // Raised before the unloads start, so a request still waiting in AsyncScreenLoad sees a
        // different number and ends without running its callback.
        m_RestartCount++;
        StartRoutine(UnloadRoutine(names, onComplete));
    }

    // ---- Routines ----

    private void IncrementLoading(bool highPriority)
    {
        // The first load sets the priority and a later one can only raise it: a low race load
        // joined by a high set load turns high, and stays so until the count is back at zero.
        if (m_LoadingCount == 0 || (highPriority && !m_HighPriority))
            m_HighPriority = highPriority;
        m_LoadingCount++;
    }

    private void DecrementLoading()
    {
        m_LoadingCount--;
        if (m_LoadingCount <= 0)
        {
            m_LoadingCount = 0;
            m_HighPriority = false;
        }
    }

    private IEnumerator LoadCoreScenes()
    {
        IncrementLoading(highPriority: true);
        yield return null;
        SceneManager scenes = GameObject.Loop.Scenes;
        var ops = new List<SceneOperation>();
        if (!scenes.IsLoaded(DIALOG_BOXES))
        {
            ops.Add(scenes.LoadAdditive(DIALOG_BOXES));
            yield return null;
        }
        if (!scenes.IsLoaded(NAVIGATION_SCREEN))
            ops.Add(scenes.LoadAdditive(NAVIGATION_SCREEN));
        yield return null;
        while (ops.Any(o => !o.IsDone))
            yield return null;
        // The core scenes are kept in fields and not registered in screens. OnStart hides both
        // bars, and does nothing if the frame has already started.
        dialogBoxManager = FindScreen<UIDialogBoxManager>(DIALOG_BOXES);
        navigation = FindScreen<UINavigation>(NAVIGATION_SCREEN);
        navigation?.OnStart();
        DecrementLoading();
    }

    private IEnumerator LoadScreenSetRoutine(ScreenSetData data, ScreenSet set, Action? onComplete)
    {
        IncrementLoading(highPriority: true);
        m_LoadingProgress = 0f;
        yield return null;
        SceneManager scenes = GameObject.Loop.Scenes;
        var ops = new Dictionary<string, SceneOperation>(StringComparer.Ordinal);
        foreach (ScreenData entry in data.Screens)
        {
            if (entry.LoadOnRequest)
                continue;
            // One scene load is started per frame, so a set never stalls a single frame.
            ops[entry.Screen] = scenes.LoadAdditive(entry.Screen);
            yield return null;
        }
        // On-request entries count in the divisor but are not loaded here, so the sum can stop
        // short: with four screens, one of them on request, step is 0.25 and the loop ends at
        // 0.75. The routine's last line then sets 1.
        float step = 1f / data.Screens.Length;
        while (true)
        {
            bool pending = false;
            foreach (ScreenData entry in data.Screens)
            {
                // Passes over screens that are already registered, which a single request may have
                // done meanwhile, and entries dealt with in an earlier pass.
                if (entry.LoadOnRequest || GetScreen(entry.Screen) != null || !ops.TryGetValue(entry.Screen, out SceneOperation? op))
                    continue;
                if (op.Progress < 1f)
                {
                    pending = true;
                    continue;
                }
                // Removed before registering, so a scene that turns out to hold no UIScreen is
                // handled once and not again on the next pass.
                ops.Remove(entry.Screen);
                m_LoadingProgress += step;
                OnScreenLoaded(entry.Screen);
            }
            if (!pending)
                break;
            yield return null;
        }
        DecrementLoading();
        // The set counts as loaded, and the caller is told, only once no unload is running, for
        // instance one that a restart began.
        while (m_UnloadingCount > 0)
            yield return null;
        if (set != ScreenSet.NotSet && (int)set < m_ScreenSetLoaded.Length)
            m_ScreenSetLoaded[(int)set] = true;
        onComplete?.Invoke();
        m_LoadingProgress = 1f;
    }

    /// <summary>
    /// Registers the first root that carries a UIScreen and ignores later ones. The screen joins
    /// the list before OnStart, so GetScreen already finds it there. GetScreen compares the root
    /// object's name, which must therefore equal the scene name for lookups by scene name to work.
    /// </summary>
    private void OnScreenLoaded(string sceneName)
    {
        Scene? scene = GameObject.Loop.Scenes.GetLoaded(sceneName);
        if (scene == null)
        {
            Log.Debug("Scene finished loading, but scene with the same name is reported as not currently loaded: " + sceneName, "UI");
            return;
        }
        foreach (GameObject root in scene.RootObjects)
        {
            if (root.GetComponent<UIScreen>() is UIScreen screen)
            {
                screens.Add(screen);
                screen.OnStart();
                return;
            }
        }
    }

    /// <summary>
    /// Loads one scene outside a set. It leaves m_LoadingCount alone, so isReady does not reflect
    /// it.
    /// </summary>
    private IEnumerator AsyncScreenLoad(string name, bool register, Action? callback)
    {
        int restarts = m_RestartCount;
        SceneOperation op = GameObject.Loop.Scenes.LoadAdditive(name);
        while (op.Progress < 1f)
            yield return null;
        // A restart while the scene loaded: the request belongs to the run that ended, and so does the scene.
        if (restarts != m_RestartCount)
        {
            // A registered screen of this name means the present run is using the scene, so it
            // stays loaded.
            if (GetScreen(name) == null)
                GameObject.Loop.Scenes.Unload(name);
            yield break;
        }
        // Two requests for one scene can overlap; the later one finds the screen registered and
        // only runs its callback.
        if (register && GetScreen(name) == null)
            OnScreenLoaded(name);
        callback?.Invoke();
    }

    private IEnumerator UnloadRoutine(List<string> names, Action? onComplete)
    {
        m_UnloadingCount++;
        yield return null;
        SceneManager scenes = GameObject.Loop.Scenes;
        var ops = new List<SceneOperation>();
        foreach (string name in names)
        {
            try
            {
                UIScreen? screen = GetScreen(name);
                if (screen != null)
                {
                    // The current screen gets OnExit before OnUnload, and the field is cleared so
                    // that Update stops calling it.
                    if (screen == m_CurrentScreen)
                    {
                        screen.OnExit();
                        m_CurrentScreen = null;
                    }
                    screen.OnUnload();
                    screens.Remove(screen);
                }
                if (scenes.IsLoaded(name))
                    ops.Add(scenes.Unload(name));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Unloading screen '{name}' failed; going on with the rest", "UI");
            }
        }
        // The unloads are already under way, so waiting for them in turn takes about as long as
        // the slowest. The wait stands outside the try because C# forbids yield return in a try
        // block that has a catch.
        foreach (SceneOperation op in ops)
            while (op.Progress < 1f)
                yield return null;
        yield return FinishUnload(onComplete);
    }

    /// <summary>
    /// Unloads a scene without touching the screen registry. If the scene is not loaded, the
    /// callback still runs.
    /// </summary>
    private IEnumerator AsyncScreenUnload(string name, Action? callback)
    {
        m_UnloadingCount++;
        SceneManager scenes = GameObject.Loop.Scenes;
        if (scenes.IsLoaded(name))
        {
            SceneOperation op = scenes.Unload(name);
            while (op.Progress < 1f)
                yield return null;
        }
        yield return FinishUnload(callback);
    }

    // Nested routines run inline, so this costs no extra frame over writing it out in each unload.
    private IEnumerator FinishUnload(Action? callback)
    {
        // Lowered before the two yields, so isReady can be true again before the callback runs.
        m_UnloadingCount--;
        yield return null;
        GC.Collect();
        yield return null;
        callback?.Invoke();
    }

    /// <summary>The screen-set asset shipped beside the client; null (and an error) when it is missing.</summary>
    public static ScreenSetAsset? LoadShippedScreenSets()
    {
        // SCREEN_SET_PATH holds a folder and a name, so the path ends in
        // assets/UI/ScreenSets.json.
        string path = Path.Combine(AppContext.BaseDirectory, "assets", SCREEN_SET_PATH + ".json");
        if (!File.Exists(path))
        {
            Log.Error($"The screen-set asset is missing: {path}", "UI");
            return null;
        }
        return ScreenSetAsset.Parse(File.ReadAllText(path));
    }
}
