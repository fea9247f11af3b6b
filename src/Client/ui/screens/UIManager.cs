using System.Collections;
using Pitwall.Client.UI;
using Pitwall.Engine;

/// <summary>
/// The screen manager: loads the scenes that hold the screens, keeps the registry and the back stack, switches
/// the current screen, answers back and continue, runs the start-up fade and unloads the screens on a restart.
/// </summary>
public class UIManager : Component
{
    public enum ScreenSet
    {
        Boot = 0,
        Shared = 1,
        Frontend = 2,
        Count = 3,
        NotSet = 4,
    }

    public enum NavigationResult
    {
        HandledByNavigationStack = 0,
        HandledByScreen = 1,
        LetGameStateHandle = 2,
    }

    public delegate void ScreenChangeDelegate(UIScreen? screen);

    public const string SCREEN_SET_PATH = "UI/ScreenSets";
    public const string LOADING_SCREEN = "LoadingScreen";
    public const string DIALOG_BOXES = "DialogBoxes";
    public const string NAVIGATION_SCREEN = "navigation";
    public const string FIELD_SCREEN = "MatchRepresentation";
    public const string TUTORIAL_SCENE = "Tutorial";
    public const string RACE_SCENE_2D = "RaceRepresentation2D";
    public const float FADE_DURATION = 0.5f;

    private static UIManager? s_Instance;
    private static Rect s_SafeArea;

    /// <summary>Reads the screen-set asset; tests give their own sets.</summary>
    public static Func<ScreenSetAsset?> ScreenSetLoader { get; set; } = DefaultScreenSetLoader;

    /// <summary>Whether the pointer is over a UI element: the UI toolkit's raycast; tests may answer for it.</summary>
    public static Func<bool> PointerOverUI { get; set; } = static () => Pitwall.Engine.UI.EventSystem.PointerOverUI;

    public event ScreenChangeDelegate? OnScreenChange;

    public UINavigation? navigation;
    public UIDialogBoxManager? dialogBoxManager;
    public Component? tutorialScreenHolder;
    public GameObject? screenFade;
    /// <summary>The cover's image; only its alpha is changed.</summary>
    public Pitwall.Engine.UI.Image? screenFadeImage;
    private float m_ScreenFadeAlpha = 1f;
    private readonly bool[] m_ScreenSetLoaded = new bool[(int)ScreenSet.Count];
    private ScreenSetAsset m_ScreenSets = new();
    public readonly List<UIScreen> screens = new();
    private UIScreen? m_CurrentScreen;
    private bool m_IsPointerOverUIObject;
    private int m_LoadingCount;
    private int m_UnloadingCount;
    private float m_LoadingProgress;
    private readonly Stack<UIScreen> m_BackStack = new();
    private MatchRepresentation? m_RaceRepresentation;
    private int m_RaceScreenIndex = -1;
    private bool m_HighPriority;
    private bool m_FadeRunning;

    public static UIManager? instance => s_Instance;

    public static Rect safeArea => s_SafeArea;

    public bool isReady => m_LoadingCount == 0 && m_UnloadingCount == 0;

    public bool isLoadingScreens => m_LoadingCount > 0;

    public float loading01 => m_LoadingProgress;

    public int loadingCount => m_LoadingCount;

    public int unloadingCount => m_UnloadingCount;

    /// <summary>Whether loads run at the platform's high background priority.</summary>
    public bool highLoadingPriority => m_HighPriority;

    public UIScreen? currentScreen => m_CurrentScreen;

    public string? CurrentScreenName => m_CurrentScreen?.GameObject.Name;

    public bool hasBackStack => m_BackStack.Count > 0;

    public int backStackCount => m_BackStack.Count;

    public bool isScreenFadeActive => screenFade != null && screenFade.ActiveInHierarchy;

    public float screenFadeAlpha => m_ScreenFadeAlpha;

    public bool isPointerOverUIObject => m_IsPointerOverUIObject;

    public MatchRepresentation? RaceScene => m_RaceRepresentation;

    public int RaceSceneIndex => m_RaceScreenIndex;

    public ScreenSetAsset screenSetAsset => m_ScreenSets;

    protected override void Awake()
    {
        s_Instance = this;
        screens.Clear();
        Vector2Size canvas = CanvasSize();
        s_SafeArea = new Rect(0, 0, canvas.Width, canvas.Height);
        ClientScenes.Install(GameObject.Loop.Scenes);
        try
        {
            m_ScreenSets = ScreenSetLoader() ?? new ScreenSetAsset();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"The screen-set asset '{SCREEN_SET_PATH}' could not be read", "UI");
            m_ScreenSets = new ScreenSetAsset();
        }
        if (screenFade == null)
        {
            // The start-up cover: the background colour over everything until the boot state fades it out.
            Pitwall.Engine.UI.RectTransform cover = Views.Fill("ScreenFade", GameObject);
            Views.CanvasRoot(cover.GameObject, Theme.CoverLayer);
            screenFadeImage = cover.With(new Pitwall.Engine.UI.Image { Color = Theme.Background });
            screenFade = cover.GameObject;
        }
        screenFade.SetActive(true);
        SetFadeAlpha(1f);
    }

    private void SetFadeAlpha(float alpha)
    {
        m_ScreenFadeAlpha = alpha;
        if (screenFadeImage != null)
            screenFadeImage.Color = screenFadeImage.Color.WithAlpha(alpha);
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
            s_Instance = null;
    }

    protected override void Update()
    {
        m_CurrentScreen?.OnUpdate();
        Vector2Size canvas = CanvasSize();
        var area = new Rect(0, 0, canvas.Width, canvas.Height);
        if (area != s_SafeArea)
            s_SafeArea = area;
    }

    protected override void LateUpdate()
    {
        InputState input = GameObject.Loop.Input;
        if (input.PointerDown)
            m_IsPointerOverUIObject = PointerOverUI();
        else if (input.PointerUp)
            m_IsPointerOverUIObject = false;
    }

    // ---- Screen sets and scenes ----

    public void LoadBootScreens()
    {
        if (GameObject.Loop.Scenes.IsLoaded(LOADING_SCREEN))
            ChangeScreen(LOADING_SCREEN, false);
        else
            LoadScreenSet(ScreenSet.Boot, () => ChangeScreen(LOADING_SCREEN, false));
        StartRoutine(LoadCoreScenes());
        LoadScreenSet(ScreenSet.Shared, null);
    }

    public ScreenSetData? GetScreenSet(ScreenSet set)
    {
        int index = (int)set;
        return index >= 0 && index < m_ScreenSets.ScreenSets.Length ? m_ScreenSets.ScreenSets[index] : null;
    }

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
        StartRoutine(UnloadRoutine(data.Screens.Select(s => s.Screen).ToList(), onComplete));
    }

    public void UnloadScreens(List<string> sceneNames, Action? onComplete) => StartRoutine(UnloadRoutine(sceneNames, onComplete));

    public bool IsScreenSetLoaded(ScreenSet set)
    {
        int index = (int)set;
        return index >= 0 && index < m_ScreenSetLoaded.Length && m_ScreenSetLoaded[index];
    }

    // ---- Screens ----

    public UIScreen? GetScreen(string name)
    {
        foreach (UIScreen s in screens)
            if (s.GameObject.Name == name)
                return s;
        return null;
    }

    public T? GetScreen<T>(Action<T>? callback) where T : UIScreen
    {
        foreach (UIScreen s in screens)
        {
            if (s is T t)
            {
                callback?.Invoke(t);
                return t;
            }
        }
        StartRoutine(AsyncScreenLoad(typeof(T).Name, true, () =>
        {
            T? loaded = screens.OfType<T>().FirstOrDefault();
            if (loaded != null)
                callback?.Invoke(loaded);
            else
                Log.Error($"Screen {typeof(T).Name} did not register after its scene loaded.", "UI");
        }));
        return null;
    }

    /// <summary>The first root object of a loaded scene that carries a T (core scenes; no registration).</summary>
    public T? FindScreen<T>(string sceneName) where T : class
    {
        Scene? scene = GameObject.Loop.Scenes.GetLoaded(sceneName);
        if (scene == null)
            return null;
        foreach (GameObject root in scene.RootObjects)
            if (root.GetComponent<T>() is T found)
                return found;
        return null;
    }

    /// <summary>Switches by name: at once when the screen is registered, after loading its scene otherwise.</summary>
    public void ChangeScreen(string name, bool push = true)
    {
        UIScreen? found = GetScreen(name);
        if (found == m_CurrentScreen)
            return;
        if (found != null)
        {
            ChangeScreen(found, push);
            return;
        }
        StartRoutine(AsyncScreenLoad(name, true, () =>
        {
            // A scene that loads without a screen must not be loaded again and again.
            if (GetScreen(name) != null)
                ChangeScreen(name, push);
            else
                Log.Error($"Screen '{name}' could not be loaded.", "UI");
        }));
    }

    public void ChangeScreen<T>(T? screen, bool push) where T : UIScreen
    {
        UIScreen? current = m_CurrentScreen;
        if (current != null && !current.AllowScreenChange(() => ChangeScreen(screen, push)))
            return;
        if (current != null)
        {
            if (current.NavigationSettings.addToBackStack && push)
                m_BackStack.Push(current);
            current.OnExit();
        }
        if (screen != null)
        {
            m_CurrentScreen = screen;
            screen.GameObject.SetActive(true);
            screen.SetUIActive(true, true, true);
            screen.OnEnter();
        }
        m_IsPointerOverUIObject = false;
        OnScreenChange?.Invoke(m_CurrentScreen);
    }

    public void RefreshCurrentScreen()
    {
        UIScreen? current = m_CurrentScreen;
        if (current == null)
            return;
        current.DelayTurnOff(true);
        current.OnExit();
        current.OnEnter();
        current.DelayTurnOff(false);
    }

    // ---- Back stack ----

    public void AddScreenToBackStack(UIScreen screen, UIScreen? nextScreen) => m_BackStack.Push(screen);

    public void ClearBackStack() => m_BackStack.Clear();

    public UIScreen? PeekBackStack() => m_BackStack.Count > 0 ? m_BackStack.Peek() : null;

    public UIScreen? PopBackStack() => m_BackStack.Count > 0 ? m_BackStack.Pop() : null;

    public NavigationResult OnBackButton()
    {
        if (m_CurrentScreen == null)
            return NavigationResult.LetGameStateHandle;
        NavigationResult answer = m_CurrentScreen.OnBackButton();
        if (answer != NavigationResult.LetGameStateHandle)
            return answer;
        UIScreen? previous = PopBackStack();
        if (previous == null)
            return NavigationResult.LetGameStateHandle;
        ChangeScreen(previous, false);
        return NavigationResult.HandledByNavigationStack;
    }

    public NavigationResult OnContinueButton() => m_CurrentScreen?.OnContinueButton() ?? NavigationResult.LetGameStateHandle;

    // ---- Fade ----

    /// <summary>Fades the start-up cover out when it is shown.</summary>
    public void FadeOut()
    {
        if (screenFade == null || !screenFade.ActiveInHierarchy || m_FadeRunning)
            return;
        StartRoutine(FadeOutRoutine());
    }

    // ---- Race and tutorial scenes ----

    public void LoadFieldSceneOnBoot() => StartRoutine(LoadRaceScene(FIELD_SCREEN, background: true, null));

    public void LoadFieldScene(Action? callback)
    {
        callback ??= ShowLiveRace;
        if (m_RaceRepresentation == null)
        {
            dialogBoxManager?.TalkingToServerDialogBox?.Show();
            StartRoutine(LoadRaceScene(FIELD_SCREEN, background: false, callback));
        }
        else
        {
            callback();
        }
    }

    /// <summary>Shows the live race, loading the named race scene first when no race picture is known.</summary>
    public void LoadFieldScene(string sceneName)
    {
        if (m_RaceRepresentation != null)
        {
            ShowLiveRace();
            return;
        }
        dialogBoxManager?.TalkingToServerDialogBox?.Show();
        StartRoutine(LoadRaceScene(sceneName, background: false, ShowLiveRace));
    }

    public bool IsCircuitScreenLoaded() => m_RaceRepresentation != null;

    /// <summary>Swaps the race scene for a fresh one, loaded in the background, behind the busy overlay.</summary>
    public void SwitchCircuitScene()
    {
        dialogBoxManager?.TalkingToServerDialogBox?.Show();
        StartRoutine(SwitchCircuitRoutine());
    }

    private IEnumerator SwitchCircuitRoutine()
    {
        if (m_RaceRepresentation != null)
        {
            string name = m_RaceRepresentation.GameObject.Scene.Name;
            m_RaceRepresentation = null;
            yield return AsyncScreenUnload(name, null);
        }
        yield return LoadRaceScene(FIELD_SCREEN, background: true, null);
        dialogBoxManager?.TalkingToServerDialogBox?.Hide();
    }

    /// <summary>Unloads the race scene and goes back to the hub.</summary>
    public void UnloadCircuitScene()
    {
        dialogBoxManager?.TalkingToServerDialogBox?.Show();
        // By the race scene's own name: the active scene may be the first scene, which holds the root object.
        string name = m_RaceRepresentation?.GameObject.Scene.Name ?? FIELD_SCREEN;
        StartRoutine(AsyncScreenUnload(name, () =>
        {
            m_RaceRepresentation = null;
            ChangeScreen(nameof(SeasonScreen), true);
            dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        }));
    }

    public void EnableRaceScene()
    {
        if (m_RaceRepresentation == null || GraphicsQualityManager.IsIn2DMode)
            return;
        m_RaceRepresentation.GameObject.SetActive(m_CurrentScreen?.raceRepresentationEnabled ?? false);
    }

    public void DisableRaceScene()
    {
        if (m_RaceRepresentation == null || GraphicsQualityManager.IsIn2DMode)
            return;
        m_RaceRepresentation.GameObject.SetActive(false);
    }

    public void LoadTutorialScreen(Action? callback) => StartRoutine(LoadTutorialRoutine(callback));

    // ---- Restart ----

    public void Restart(Action? onComplete)
    {
        ChangeScreen(LOADING_SCREEN, false);
        var names = new List<string>();
        if (GetScreenSet(ScreenSet.Frontend) is ScreenSetData front)
            names.AddRange(front.Screens.Select(s => s.Screen));
        if (GetScreenSet(ScreenSet.Shared) is ScreenSetData shared)
            names.AddRange(shared.Screens.Select(s => s.Screen));
        names.Add(RACE_SCENE_2D);
        names.Add(TUTORIAL_SCENE);
        Array.Clear(m_ScreenSetLoaded);
        StartRoutine(UnloadRoutine(names, onComplete));
    }

    // ---- Routines ----

    private void IncrementLoading(bool highPriority)
    {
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
        float step = 1f / data.Screens.Length;
        while (true)
        {
            bool pending = false;
            foreach (ScreenData entry in data.Screens)
            {
                if (entry.LoadOnRequest || GetScreen(entry.Screen) != null || !ops.TryGetValue(entry.Screen, out SceneOperation? op))
                    continue;
                if (op.Progress < 1f)
                {
                    pending = true;
                    continue;
                }
                ops.Remove(entry.Screen);
                m_LoadingProgress += step;
                OnScreenLoaded(entry.Screen);
            }
            if (!pending)
                break;
            yield return null;
        }
        DecrementLoading();
        while (m_UnloadingCount > 0)
            yield return null;
        if (set != ScreenSet.NotSet && (int)set < m_ScreenSetLoaded.Length)
            m_ScreenSetLoaded[(int)set] = true;
        onComplete?.Invoke();
        m_LoadingProgress = 1f;
    }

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

    private IEnumerator AsyncScreenLoad(string name, bool register, Action? callback)
    {
        SceneOperation op = GameObject.Loop.Scenes.LoadAdditive(name);
        while (op.Progress < 1f)
            yield return null;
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
        foreach (SceneOperation op in ops)
            while (op.Progress < 1f)
                yield return null;
        yield return FinishUnload(onComplete);
    }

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
        m_UnloadingCount--;
        yield return null;
        GC.Collect();
        yield return null;
        callback?.Invoke();
    }

    private IEnumerator FadeOutRoutine()
    {
        m_FadeRunning = true;
        screenFade!.SetActive(true);
        SetFadeAlpha(1f);
        float timer = FADE_DURATION;
        while (true)
        {
            SetFadeAlpha(Math.Clamp(timer / FADE_DURATION, 0f, 1f));
            yield return null;
            // Smoothed frame time: one long frame does not end the fade abruptly.
            timer -= GameObject.Loop.Time.SmoothDeltaTime;
            if (timer <= 0f)
                break;
        }
        SetFadeAlpha(0f);
        screenFade.SetActive(false);
        m_FadeRunning = false;
    }

    private IEnumerator LoadRaceScene(string sceneName, bool background, Action? callback)
    {
        IncrementLoading(highPriority: false);
        SceneManager scenes = GameObject.Loop.Scenes;
        if (!scenes.IsLoaded(sceneName))
        {
            SceneOperation op = scenes.LoadAdditive(sceneName);
            while (op.Progress < 1f)
                yield return null;
        }
        Scene? scene = scenes.GetLoaded(sceneName);
        // A stable number per scene name, so the foreground check compares scenes, not load order.
        int index = scene != null ? ClientScenes.BuildIndex(sceneName) : -1;
        if (background)
            m_RaceScreenIndex = index;
        else if (scene != null)
            scenes.SetActive(scene);
        if (scene != null)
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (root.GetComponent<MatchRepresentation>() is MatchRepresentation race)
                {
                    m_RaceRepresentation = race;
                    root.SetActive(false);
                    break;
                }
            }
        }
        DecrementLoading();
        yield return null;
        callback?.Invoke();
        if (m_RaceRepresentation != null)
            m_RaceRepresentation.GameObject.SetActive(!background && index == m_RaceScreenIndex);
    }

    private IEnumerator LoadTutorialRoutine(Action? callback)
    {
        SceneManager scenes = GameObject.Loop.Scenes;
        if (!scenes.IsLoaded(TUTORIAL_SCENE) && scenes.IsRegistered(TUTORIAL_SCENE))
        {
            SceneOperation op = scenes.LoadAdditive(TUTORIAL_SCENE);
            while (op.Progress < 1f)
                yield return null;
        }
        Scene? scene = scenes.GetLoaded(TUTORIAL_SCENE);
        tutorialScreenHolder = scene?.RootObjects.Select(r => r.Components.FirstOrDefault()).FirstOrDefault(c => c != null);
        callback?.Invoke();
    }

    private void ShowLiveRace()
    {
        dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        Log.Info("Live race screen: not built yet.", "UI");
    }

    private Vector2Size CanvasSize()
    {
        System.Numerics.Vector2 size = GameObject.Loop.Renderer.CanvasSize;
        return new Vector2Size(size.X, size.Y);
    }

    private readonly record struct Vector2Size(float Width, float Height);

    private static ScreenSetAsset? DefaultScreenSetLoader()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", SCREEN_SET_PATH + ".json");
        if (!File.Exists(path))
        {
            Log.Error($"The screen-set asset is missing: {path}", "UI");
            return null;
        }
        return ScreenSetAsset.Parse(File.ReadAllText(path));
    }
}
